/*
 * Sets up a world with a built HUD so that UI tests need no full location. Build creates the
 * database, the optional cloud, the HUD and the optional heroine, then runs the caller's
 * configuration; only Step and StepSeconds make time pass. Properties filled by Build must not be
 * used before it, and Player, Figure and Cloud stay null when not asked for.
 */
using Duskblade.Engine.Objects;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

/// <summary>A game scene with the built HUD, optionally a heroine, and a small item catalogue.</summary>
internal sealed class HudTestKit : IDisposable
{
    public const float Dt = 0.25f; // exact in binary, so timers land on a frame

    public GameFixture Game { get; }
    public BuiltHud Hud { get; private set; } = null!;
    public SceneObject UiRoot { get; private set; } = null!;
    public PlayerController? Player { get; private set; }
    public RecordingFigure? Figure { get; private set; }
    public FakeCloud? Cloud { get; private set; }
    public MyItemDatabase Items { get; private set; } = null!;

    /// <summary>
    /// A fixture passed in is taken over: Dispose disposes it just like one created here.
    /// </summary>
    public HudTestKit(GameFixture? game = null) => Game = game ?? new GameFixture();

    public static readonly MyItemInfo[] Catalogue =
    [
        new() { id = 0, itemType = ItemType.Sword, value_start = 10, current_upgrade = 0 },
        new() { id = 1, itemType = ItemType.Sword, value_start = 40, current_upgrade = 0 },
        new() { id = 100, itemType = ItemType.Suit, value_start = 5, current_upgrade = 0 },
        new() { id = 101, itemType = ItemType.Suit, value_start = 25, current_upgrade = 0 },
        new() { id = 307, itemType = ItemType.Pet, value_start = 0, value_start_attk_spd = 15, current_upgrade = 0 },
        new() { id = 400, itemType = ItemType.Hair, value_start = 2, current_upgrade = 0 },
    ];

    /// <summary>Builds the scene (nothing has started yet); <paramref name="configure"/> runs before the first frame.</summary>
    public HudTestKit Build(bool withPlayer = true, bool withCloud = false, Action<BuiltHud>? configure = null)
    {
        var world = Game.World;
        // The catalogue is static and shared by tests, so each kit gets clones; an upgrade in one
        // test can't leak into another.
        Items = new MyItemDatabase(Game.Services, Catalogue.Select(i => i.Clone()));
        if (withCloud) Cloud = Game.AddCloud();
        UiRoot = world.CreateObject("UI Root");
        Hud = HudBuilder.Build(world, UiRoot);
        Hud.Manager.database = Items;
        if (withPlayer)
        {
            var hero = world.CreateObject("Heroine");
            hero.Tag = "Player";
            hero.Layer = Layers.Player;
            Figure = hero.AddComponent<RecordingFigure>();
            Player = hero.AddComponent<PlayerController>();
            HudBuilder.Wire(Hud, Player, camera: null);
        }
        // Runs after the wiring, so the callback finds the HUD complete and the heroine connected.
        configure?.Invoke(Hud);
        return this;
    }

    public void Step(int frames = 1) => Game.World.StepFrames(frames, Dt);

    /// <summary>
    /// Rounds to the nearest frame: 0.9 seconds is 3.6 frames and becomes 4, while 0.1 seconds is
    /// 0.4 and steps nothing.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public void Dispose() => Game.Dispose();
}

/// <summary>The heroine's figure: remembers what was put on it.</summary>
public sealed class RecordingFigure : Component, ICharacterDisplay
{
    /// <summary>
    /// Ids are kept in call order, and repeats stay in the list.
    /// </summary>
    public List<int> Dressed { get; } = new();
    public void DressItem(MyItemInfo itemInfo) => Dressed.Add(itemInfo.id);
}
