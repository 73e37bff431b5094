using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// A banner at the top of the window, in every scene, while nothing the player does can be saved
/// (a read-only data folder): the progress on screen is the stored one, and the player is told
/// that what is earned now is lost when the game closes.
/// </summary>
public static class SavingNotice
{
    public const string ObjectName = "Saving Notice";

    /// <summary>Shows the banner with <paramref name="reason"/> (kept across scene loads); returns its label.</summary>
    public static UILabel Show(World world, string reason)
    {
        var text = $"Progress is not being saved: {reason}. What you earn now is lost when the game closes.";
        var existing = world.Find(ObjectName);
        if (existing?.GetComponentInChildren<UILabel>() is { } shown)
        {
            shown.Text = text;
            return shown;
        }
        using (world.BeginBuild())
        {
            var root = KeptUiLayer.Create(world, ObjectName, 1000); // over every screen of the scene
            var back = world.CreateObject("Notice Background", root).AddComponent<UISprite>(s =>
            {
                s.SetAnchor(UiAnchor.Top);
                // Between the HUD's health bars (left) and its counters (right).
                s.Size = new Vector2(540, 62);
                s.Position = new Vector2(70, 6);
                s.Color = new Rgba(0.35f, 0.05f, 0.05f, 0.85f);
            });
            return world.CreateObject("Notice Text", back.Owner).AddComponent<UILabel>(l =>
            {
                l.SetAnchor(UiAnchor.Stretch);
                l.Size = new Vector2(-110, -6); // the drawn font runs wider than the layout's estimate
                l.FontSize = 18;
                l.Wrap = true;
                l.Color = new Rgba(1f, 0.9f, 0.8f);
                l.Text = text;
                l.Depth = 1;
            });
        }
    }
}
