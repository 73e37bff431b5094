using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// The UI kit's one tooltip: a title, a description and attribute lines on a dark card, placed
/// above the widget it explains and kept inside the screen.
/// </summary>
public sealed class VesperUI_Tooltip : Component
{
    public const float Gap = 10f;

    public UISprite? background;
    public UILabel? title;
    public UILabel? description;
    public UILabel? attributes;

    private readonly List<string> lines = new();

    /// <summary>The tooltip of the running scene, or null.</summary>
    public static VesperUI_Tooltip? Find(World world) => world.FindObjectsOfType<VesperUI_Tooltip>(includeInactive: true).FirstOrDefault();

    public bool IsShown => Owner.ActiveSelf;
    public string Title => title?.Text ?? "";
    public string Description => description?.Text ?? "";
    public IReadOnlyList<string> Attributes => lines;

    public void SetTitle(string text) { if (title != null) title.Text = text; }
    public void SetDescription(string text) { if (description != null) description.Text = text; }

    public void ClearAttributes()
    {
        lines.Clear();
        if (attributes != null) attributes.Text = "";
    }

    public void AddAttribute(string line)
    {
        lines.Add(line);
        if (attributes != null) attributes.Text = string.Join("\n", lines);
    }

    /// <summary>Centres the card above <paramref name="target"/> (below it when there is no room), inside the screen.</summary>
    public void PlaceAbove(UIRect? target)
    {
        var card = background ?? GetComponent<UISprite>();
        if (target == null || card == null) return;
        var t = target.Rect;
        var screen = UiSystem.For(World).ReferenceSize;
        var size = card.Rect;
        float x = Math.Clamp(t.Center.X - size.Width / 2f, 0f, MathF.Max(0f, screen.X - size.Width));
        float y = t.Y - Gap - size.Height;
        if (y < 0f) y = MathF.Min(t.Bottom + Gap, MathF.Max(0f, screen.Y - size.Height));
        // Moves by what is off, whatever the card's anchor and parent.
        card.Position += new Vector2(x - size.X, y - size.Y);
    }

    public void Show()
    {
        Owner.SetActive(true);
        UiSystem.For(World).BringToFront(Owner);
    }

    public void Hide() => Owner.SetActive(false);
}
