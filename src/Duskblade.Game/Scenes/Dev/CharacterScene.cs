using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// "character": the menu's character view by itself, for trying the looks on. A button per kind
/// puts the kind's next item of the catalogue on her (owned or not, and nothing is stored), one
/// more raises the sword's glow by five levels, the corner switch hides the helmet. With
/// --autoplay she starts in a full set (the dearest of each kind) and changes one item every two seconds.
/// </summary>
public static class CharacterScene
{
    public const string Name = "character";

    public static void Register(World world) => world.Scenes.Register(Name, w => Build(w, GameServices.Current.Autoplay));

    public static BuiltCharacterView Build(World world, bool autoplay = false)
    {
        using var batch = world.BeginBuild();
        var camera = world.CreateObject("Main Camera", new Vector3(0, 2, -6));
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>(c => c.BackgroundColor = new Rgba(0.13f, 0.11f, 0.17f));
        camera.LookAt(Vector3.Zero);

        var root = world.CreateObject("UI Root");
        root.Layer = Layers.Ui;
        root.AddComponent<UiRoot>();
        // The view is drawn under the UI: its frame is an empty place, its backdrop the camera's own.
        var frame = world.CreateObject("CharacterView", root).AddComponent<UiWidget>(w =>
        {
            w.Size = new Vector2(460, 600);
            w.Position = new Vector2(-120, 0);
        });
        var view = CharacterViewBuilder.Build(world, root, frame);
        view.Camera.GetComponent<Camera>()!.BackgroundColor = new Rgba(0.22f, 0.2f, 0.3f);

        var names = world.CreateObject("Worn", root).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopRight);
            l.Size = new Vector2(380, 300);
            l.Position = new Vector2(-24, 60);
            l.FontSize = 20;
            l.Color = HudPalette.Text;
        });
        var dressing = root.AddComponent<CharacterDressing>(d => { d.worn = names; d.autoplay = autoplay; });

        float y = 60;
        foreach (var (caption, kind) in new[] { ("Sword", ItemType.Sword), ("Helmet", ItemType.Helmet), ("Pet", ItemType.Pet), ("Suit", ItemType.Suit), ("Hair", ItemType.Hair) })
        {
            var type = kind;
            Button(world, root, caption + "  >", y).OnClick.AddListener(() => dressing.Next(type));
            y += 64;
        }
        Button(world, root, "Glow +5", y).OnClick.AddListener(dressing.RaiseGlow);
        return view;
    }

    private static UIButton Button(World world, SceneObject root, string caption, float y)
    {
        var o = world.CreateObject(caption, root);
        o.AddComponent<UISprite>(s =>
        {
            s.Sprite = HudPalette.PanelSprite;
            s.Color = new Rgba(0.55f, 0.38f, 0.16f);
            s.SetAnchor(UiAnchor.TopLeft);
            s.Size = new Vector2(200, 52);
            s.Position = new Vector2(40, y);
            s.RaycastTarget = true;
        });
        world.CreateObject("Label", o).AddComponent<UILabel>(l =>
        {
            l.Stretch();
            l.FontSize = 24;
            l.Color = HudPalette.Text;
            l.Text = caption;
        });
        return o.AddComponent<UIButton>();
    }
}

/// <summary>Tries the catalogue's items on the character view's heroine (copies of the records, so nothing the player owns changes).</summary>
public sealed class CharacterDressing : Component
{
    public UILabel? worn;
    public bool autoplay;
    /// <summary>Frames between the automatic changes (counted, so a slow first frame does not skip any).</summary>
    public int autoplayFrames = 120;

    private readonly Dictionary<ItemType, int> index = new();
    private readonly Dictionary<ItemType, MyItemInfo> current = new();
    private int swordLevel = 14;
    private int framesLeft;
    private int autoStep;

    private static readonly ItemType[] Kinds = [ItemType.Sword, ItemType.Helmet, ItemType.Pet, ItemType.Suit, ItemType.Hair];

    protected override void Start()
    {
        if (!autoplay) return;
        // A full set to begin with: the dearest of each kind.
        foreach (var kind in Kinds)
        {
            var items = Of(kind);
            if (items.Count == 0) continue;
            index[kind] = items.Count - 1;
            Wear(items[^1]);
        }
        framesLeft = autoplayFrames;
    }

    protected override void Update()
    {
        if (!autoplay || --framesLeft > 0) return;
        framesLeft = autoplayFrames;
        Next(Kinds[autoStep++ % Kinds.Length]);
    }

    /// <summary>Puts the next item of a kind on her.</summary>
    public void Next(ItemType kind)
    {
        var items = Of(kind);
        if (items.Count == 0) return;
        int i = index.TryGetValue(kind, out int at) ? (at + 1) % items.Count : 0;
        index[kind] = i;
        Wear(items[i]);
    }

    /// <summary>Five more levels of glow on the sword (after 60, none again).</summary>
    public void RaiseGlow()
    {
        swordLevel = swordLevel >= 60 ? 0 : swordLevel + 5;
        if (current.TryGetValue(ItemType.Sword, out var sword)) Wear(sword);
    }

    private void Wear(MyItemInfo record)
    {
        var copy = record.Clone();
        copy.current_upgrade = copy.itemType == ItemType.Sword ? swordLevel : System.Math.Max(0, copy.current_upgrade);
        current[copy.itemType] = copy;
        PlayerCharacteristics.Instance().Change(copy);
        if (worn == null) return;
        var texts = UiSystem.For(World).Localization;
        worn.Text = string.Join("\n", Kinds.Where(current.ContainsKey).Select(k =>
        {
            string key = current[k].key_name ?? "";
            string name = texts.Has(key) ? texts.Get(key) : key.Replace("item_", "").Replace('_', ' ');
            return k == ItemType.Sword ? $"{k}: {name}  (level {swordLevel})" : $"{k}: {name}";
        }));
    }

    private static List<MyItemInfo> Of(ItemType kind) => MyItemDatabase.Instance().items.Where(i => i.itemType == kind).ToList();
}
