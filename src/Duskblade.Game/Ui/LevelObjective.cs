using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Ui;

/// <summary>
/// What the player has to do now, in one line ("Defeat the zombies 3/12", "Talk to Elder
/// Rowan", "Find the portal"), read from the level's running step, with an arrow that turns
/// toward where it is to be done (up: straight ahead of the camera). The text is made only when
/// the objective changes; the arrow turns every frame without allocating.
/// </summary>
public sealed class LevelObjective : Component
{
    public const string FindPortal = "Find the portal";
    public const string DefeatZombies = "Defeat the zombies ";
    public const string SneakThrough = "Slip through the door unseen";
    public const string ReachPlace = "Go to the marked place";

    /// <summary>Closer than this the arrow hides: she is there.</summary>
    public const float ArrivedDistance = 2.5f;

    public UILabel? label;
    public UISprite? arrow;
    /// <summary>The whole line (hidden while there is no objective).</summary>
    public SceneObject? line;

    private LevelController? level;
    private SceneObject? heroine;
    private object? shownFor;
    private int shownKills = -1;

    /// <summary>The place the arrow points to, if any.</summary>
    public Vector3? Target { get; private set; }

    public string Text => label?.Text ?? "";

    protected override void Start()
    {
        level = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        heroine = World.FindWithTag("Player");
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (level == null || level.IsDestroyed)
        {
            line?.SetActive(false);
            return;
        }
        Target = null;
        if (level.portal is { IsDestroyed: false } portal)
        {
            Show(portal, FindPortal);
            Target = portal.Position;
        }
        else if (level.current is { IsDestroyed: false } step)
            ShowStep(step);
        else if (level is AttackLevelController attack)
        {
            if (shownFor != attack || shownKills != attack.killedZombies)
            {
                shownKills = attack.killedZombies;
                ShowKills(attack, attack.killedZombies, attack.maxZombie);
            }
            Target = NearestZombie();
        }
        PointArrow();
    }

    private void ShowStep(BaseLevelScript step)
    {
        switch (step)
        {
            case LevelDialog d:
                if (shownFor != step) Show(step, "Talk to " + (d.dialog?.npcName ?? "them"));
                Target = d.dialog?.Owner.Position;
                break;
            case LevelShowAnotherObjects t:
                if (shownFor != step) Show(step, "Pick up the " + (t.card?.Name ?? "object").ToLowerInvariant());
                Target = t.card?.Position ?? step.Owner.Position;
                break;
            case LevelKiss k:
                if (shownFor != step) Show(step, "Meet " + (k.senpai?.Owner.Name ?? "him"));
                Target = step.Owner.Position;
                break;
            case DoorStealthController:
                Show(step, SneakThrough);
                Target = step.Owner.Position;
                break;
            case LevelPoint:
                Show(step, ReachPlace);
                Target = step.Owner.Position;
                break;
            default:
                // Steps that finish at once (switching objects on or off) leave the line as it was.
                break;
        }
    }

    private void Show(object owner, string text, bool force = false)
    {
        if (shownFor == owner && !force) return;
        shownFor = owner;
        if (label != null) label.Text = text;
        line?.SetActive(true);
    }

    // The count changes at every kill: its line is written into the label in place, not made
    // as a new string each time.
    private void ShowKills(AttackLevelController attack, int kills, int of)
    {
        shownFor = attack;
        line?.SetActive(true);
        if (label == null) return;
        var text = new LineWriter(stackalloc char[DefeatZombies.Length + 23]);
        text.Add(DefeatZombies);
        text.Add(Math.Min(kills, of));
        text.Add("/");
        text.Add(of);
        label.SetText(text.Text);
    }

    private Vector3? NearestZombie()
    {
        if (heroine == null) return null;
        var enemies = EnemyShared.Of(World).enemies;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDestroyed || e.IsDead) continue;
            float d = Vector3.DistanceSquared(e.Owner.Position, heroine.Position);
            if (d < bestDistance) { bestDistance = d; best = e.Owner.Position; }
        }
        return best;
    }

    private void PointArrow()
    {
        if (arrow == null) return;
        var camera = Camera.Main(World);
        if (Target is not { } target || camera == null || heroine == null ||
            Vector3.Distance(Flat(target), Flat(heroine.Position)) < ArrivedDistance)
        {
            arrow.Enabled = false;
            return;
        }
        var local = camera.WorldToCameraSpace(target);
        arrow.Rotation = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        arrow.Enabled = true;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
