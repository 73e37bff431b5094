using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Art;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Special;

/// <summary>
/// A chapter's boss arena ("Boss1" … "Boss5"): a square hall at the strength of the chapter's last
/// location, the chapter's boss across from the heroine (ten zombies' health, half again their
/// blow, slower swings) watched by its <see cref="BossController"/>, the boss's health bar on the
/// HUD and the "CongratsBoss" window.
/// </summary>
public static class BossScenes
{
    public const float HalfSize = 11f;
    public const int HealthOfZombies = 10;
    public const float BlowOfZombies = 1.5f;
    /// <summary>Its swings play at this share of a zombie's pace.</summary>
    public const float SwingPace = 0.6f;
    public const float ZombieSwing = 0.7f;

    private static readonly ArenaLook[] Looks =
    [
        new(new Rgba(0.34f, 0.4f, 0.25f), new Rgba(0.48f, 0.42f, 0.35f), new Rgba(0.96f, 0.9f, 0.82f)),
        new(new Rgba(0.29f, 0.25f, 0.22f), new Rgba(0.36f, 0.29f, 0.24f), new Rgba(0.94f, 0.78f, 0.6f)),
        new(new Rgba(0.24f, 0.34f, 0.31f), new Rgba(0.3f, 0.37f, 0.35f), new Rgba(0.78f, 0.88f, 0.86f)),
        new(new Rgba(0.54f, 0.52f, 0.45f), new Rgba(0.69f, 0.66f, 0.56f), new Rgba(0.91f, 0.89f, 0.94f)),
        new(new Rgba(0.24f, 0.19f, 0.28f), new Rgba(0.35f, 0.27f, 0.4f), new Rgba(0.85f, 0.69f, 0.91f)),
    ];

    public static string Template(int chapter) => "Bosses/Boss" + LevelNames.Of(chapter);

    public static BossController Build(World world, int chapter, bool autoplay)
    {
        using var batch = world.BeginBuild();
        int level = BossArenas.LastLevelOf(chapter);
        var arena = SpecialArena.Build(world, level, HalfSize, Looks[(chapter - 1) % Looks.Length], new Vector3(0, 0, -7), autoplay);
        var zombie = SpecialScenes.ZombieAsItFights(world, level);
        float rate = LevelController.RateOf(level);

        var boss = world.Spawn(Template(chapter), new Vector3(0, 0, 6), MathUtil.Euler(0, 180, 0))!.GetComponent<EnemyContext>()!;
        boss.Owner.Name = "Boss " + LevelNames.Of(chapter);
        // Its watcher scales it by the rate: it then strikes half again as hard as the chapter's
        // zombies, slower, and takes as many swings as ten of them.
        boss.pAttack = SpecialScenes.Unscaled(zombie.Attack * BlowOfZombies, rate, 1f);
        boss.maxHealth = boss.health = SpecialScenes.Unscaled(zombie.Health * HealthOfZombies, rate, 1f);
        boss.aSpeed = (zombie.Swing ?? ZombieSwing) * SwingPace;
        boss.detectRadius = HalfSize * 2f;

        SpecialArena.CongratsWindow(world, arena.UiRoot, BossController.CongratsTag, "The boss has fallen", "experience won");
        var watcher = world.CreateObject("Boss Watch").AddComponent<BossController>(b => b.boss = boss);
        BossHealthBar.Build(world, arena.Hud, boss, "Boss of chapter " + LevelNames.Of(chapter));
        return watcher;
    }
}

/// <summary>
/// The boss arenas of the location catalogue: one per chapter of <see cref="ChapterLength"/>
/// locations, open once the chapter's last location is reached (opened by play, bought or
/// taken over from the cloud).
/// </summary>
public static class BossArenas
{
    public const int ChapterLength = 8;

    public static int LastLevelOf(int chapter) => chapter * ChapterLength;

    public static bool IsOpen(MyLocationDatabase db, int chapter)
    {
        var last = db.GetListLocations(LocationType.FarmZone).FirstOrDefault(l => l.lvl_num == LastLevelOf(chapter));
        return last != null && (db.GetByID(last.id)?.IsUnlocked ?? false);
    }
}

/// <summary>The boss's own health bar, wide across the top of the HUD under its name; it goes when the boss falls.</summary>
public sealed class BossHealthBar : Component
{
    public EnemyContext? boss;
    public UIProgressBar? bar;

    public static BossHealthBar Build(World world, BuiltHud hud, EnemyContext boss, string title)
    {
        var o = world.CreateObject("BossHealth", hud.Hud.Owner);
        o.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Top);
            s.Position = new Vector2(0, 130);
            s.Size = new Vector2(620, 30);
            s.Color = HudPalette.Panel;
        });
        var fill = world.CreateObject("Fill", o).AddComponent<UISprite>(s => { s.Stretch(3, 3, 3, 3); s.Color = new Rgba(0.75f, 0.12f, 0.1f); s.Depth = 1; });
        var bar = o.AddComponent<UIProgressBar>(b => { b.Foreground = fill; b.Value = 1f; });
        world.CreateObject("Name", o).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Position = new Vector2(0, -34);
            l.Size = new Vector2(620, 32);
            l.FontSize = 24;
            l.Color = HudPalette.Text;
            l.Text = title;
        });
        return o.AddComponent<BossHealthBar>(b => { b.boss = boss; b.bar = bar; });
    }

    protected override void LateUpdate()
    {
        if (bar == null) return;
        if (boss == null || boss.IsDestroyed || boss.IsDead)
        {
            Owner.SetActive(false);
            return;
        }
        bar.Value = Math.Clamp(boss.GetPercentHP(), 0f, 1f);
    }
}
