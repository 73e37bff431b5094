using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;
using Duskblade.Engine.Ui;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;
using Duskblade.Tests.Game.Player;
using Duskblade.Tests.Game.Services;

namespace Duskblade.Tests.Game.Ui.Buffs;

/// <summary>
/// The heroine with the HUD's four buff slots over the authored catalogue, the scene's
/// advertisement front end on the desktop stand-in (videos load 0.1 s after start and after each
/// show, a sponsored break counts down 1 s) and a wall clock that moves only when told to.
/// </summary>
internal sealed class BuffRig : IDisposable
{
    public const float Dt = 0.25f; // exact in binary
    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    public HeroineRig Heroine { get; }
    public World World => Heroine.World;
    public ManualClock Clock { get; }
    public SponsoredBreakAds Sdk { get; }
    public Ads Ads { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public IReadOnlyList<BuiltBuffSlot> Slots { get; }
    public SceneObject HudObject { get; }
    public PlayerCharacteristics Stats => Heroine.Stats;
    public MemorySettingsStore Store => Heroine.Game.Store;

    public BuffRig(MemorySettingsStore? store = null, DateTime? now = null, AdsMode mode = AdsMode.Instant, IEnumerable<UISpellInfo>? spells = null)
    {
        Heroine = new HeroineRig(store);
        Heroine.Game.Services.Analytics = Analytics;
        Clock = new ManualClock(now ?? Noon);
        World.Time.Clock = Clock;
        Sdk = World.AddSystem(new SponsoredBreakAds(mode) { LoadDelaySeconds = 0.1f, CountdownSeconds = 1f });
        var spellList = spells ?? BuffCatalogue.Load(Path.Combine(World.DataDirectory, BuffCatalogue.FileName));
        Heroine.Game.Services.Register(new NewUI_SpellDatabase(spellList));
        var root = World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        Ads = AdsBuilder.Build(World, root);
        HudObject = World.CreateObject("HUD", root);
        HudObject.AddComponent<UIPanel>();
        Slots = BuffSlotsBuilder.BuildHud(World, HudObject);
        World.Step(Dt);
    }

    public BuiltBuffSlot Slot(int id) => Slots.Single(s => s.Slot.spellInfo?.ID == id);

    /// <summary>Waits for a video, presses the slot and lets the buff reach the heroine.</summary>
    public void StartByVideo(int id)
    {
        while (!Ads.IsRewardedLoad(false)) World.Step(Dt);
        Slot(id).Button.Press();
        for (int i = 0; i < 10 && !Slot(id).Cooldown.IsApplied; i++) World.Step(Dt);
        Assert.True(Slot(id).Cooldown.IsApplied);
    }

    /// <summary>Steps game time and moves the wall clock with it.</summary>
    public void Play(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Dt));
            World.Step(Dt);
        }
    }

    public int Particles(int id) => id switch
    {
        1 => Heroine.Player.particleBaff_1!.PlayCount,
        2 => Heroine.Player.particleBaff_2!.PlayCount,
        3 => Heroine.Player.particleBaff_3!.PlayCount,
        _ => Heroine.Player.particleBaff_4!.PlayCount,
    };

    public void Dispose() => Heroine.Dispose();
}
