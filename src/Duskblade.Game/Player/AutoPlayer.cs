using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// Plays the heroine by itself, for demos and headless runs: pushes the stick along a navigation
/// path toward the nearest enemy still fighting (with none at hand, first those going for an
/// ally) and holds attack while one is within reach. It feeds the world's input like a player at
/// the keyboard would, so everything else runs as in play.
/// When her health is down to <see cref="potionAtHealth"/> of its maximum she drinks a potion
/// through the HUD's potion button (which waits out its cooldown), or from the stock itself when
/// the scene has no HUD. Crouching through a stealth level she fights nobody.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Distance at which attack is held (the heroine's damage sphere reaches about this far).</summary>
    public float attackReach = 2.2f;
    /// <summary>Seconds between path searches.</summary>
    public float repathSeconds = 0.25f;
    /// <summary>Share of her maximum health at or below which she drinks a potion (a potion gives 60).</summary>
    public float potionAtHealth = 0.5f;
    /// <summary>Seconds between potions when there is no HUD button to wait out its cooldown.</summary>
    public float potionSecondsWithoutButton = 10f;

    private PlayerController? heroine;
    private SceneObject? camera;
    private NavigationSystem? navigation;
    private readonly NavPath path = new();
    private EnemyContext? target;
    private float untilRepath;
    private float untilNextPotion;

    public EnemyContext? Target => target;

    /// <summary>Potions she has drunk.</summary>
    public int PotionsDrunk { get; private set; }

    protected override void Start()
    {
        heroine = GetComponent<PlayerController>() ?? PlayerController.Instance();
        camera = World.FindWithTag("MainCamera");
        navigation = World.GetOrAddSystem<NavigationSystem>();
    }

    // Decided on the fixed steps, where her movement is worked out: the same game at any frame rate.
    protected override void FixedUpdate()
    {
        var input = World.Input;
        if (heroine == null || heroine.isDeath || heroine.IsDestroyed)
        {
            input.Stick = Vector2.Zero;
            input.AttackHeld = false;
            return;
        }
        DrinkWhenLow();
        if (heroine.isSteathMode)
        {
            // No sword while crouching: the location player leads her past them.
            target = null;
            input.Stick = Vector2.Zero;
            input.AttackHeld = false;
            return;
        }
        var here = heroine.Owner.Position;
        var nearest = Nearest(here, out float distance);
        if (nearest != target) untilRepath = 0f;
        target = nearest;
        if (target == null)
        {
            input.Stick = Vector2.Zero;
            input.AttackHeld = false;
            return;
        }
        var toward = target.Owner.Position - here;
        // Swings do not turn her, so attack is held only while the enemy is in front; otherwise
        // the chain runs out and the stick turns her toward it.
        var flat = MathUtil.Flat(toward);
        bool facing = flat.LengthSquared() < 1e-6f
            || Vector3.Dot(Vector3.Normalize(flat), MathUtil.Flat(heroine.Owner.Forward)) > 0.7f;
        input.AttackHeld = distance <= attackReach && facing;
        if (distance > attackReach * 0.6f)
        {
            untilRepath -= World.Time.DeltaTime;
            if (untilRepath <= 0f)
            {
                untilRepath = repathSeconds;
                navigation!.CalculatePath(here, target.Owner.Position, path);
            }
            toward = NextCorner(here) - here;
        }
        input.Stick = StickFor(MathUtil.Flat(toward));
    }

    private void DrinkWhenLow()
    {
        untilNextPotion -= World.Time.DeltaTime;
        int max = PlayerCharacteristics.Instance().maxHealth;
        if (heroine!.health <= 0 || heroine.health > max * potionAtHealth) return;
        var button = HUD.Instance()?.potionButton?.GetComponent<UIButton>();
        if (button != null)
        {
            if (!button.IsEnabled || !button.IsActiveAndEnabled) return;
            var potions = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<PotionsManager>();
            if (potions != null && potions.GetPotions() < 1) return;
            button.Press();
            PotionsDrunk++;
            return;
        }
        if (untilNextPotion > 0f) return;
        var stock = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<PotionsManager>();
        if (stock == null || stock.GetPotions() < 1) return;
        untilNextPotion = potionSecondsWithoutButton;
        stock.MinusOnePotion();
        PotionsDrunk++;
    }

    /// <summary>The nearest enemy; while any is after an ally and none is within her reach, the nearest of those: she heads it off.</summary>
    private EnemyContext? Nearest(Vector3 here, out float distance)
    {
        EnemyContext? best = null, hunter = null;
        float bestSq = float.PositiveInfinity, hunterSq = float.PositiveInfinity;
        var enemies = EnemyShared.Of(World).enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDead || e.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(MathUtil.Flat(e.Owner.Position), MathUtil.Flat(here));
            if (d < bestSq) { bestSq = d; best = e; }
            if (e.goal is { IsDestroyed: false, Layer: Layers.Ally } && d < hunterSq) { hunterSq = d; hunter = e; }
        }
        // The one at hand first: turning her back on it to run after another costs blows.
        if (hunter != null && bestSq > attackReach * attackReach) (best, bestSq) = (hunter, hunterSq);
        distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>
    /// The first corner of the path that is not where she already stands. The path's own first
    /// corner is where she stood when it was asked for (or the nearest cell's middle): already
    /// passed, it would turn her back.
    /// </summary>
    private Vector3 NextCorner(Vector3 here)
    {
        var corners = path.Corners;
        for (int i = corners.Count > 1 ? 1 : 0; i < corners.Count; i++)
        {
            var c = corners[i];
            float dx = c.X - here.X, dz = c.Z - here.Z;
            if (dx * dx + dz * dz > 0.09f) return c;
        }
        return target!.Owner.Position;
    }

    /// <summary>The stick deflection that moves her along a world direction, the stick being relative to the camera's heading.</summary>
    private Vector2 StickFor(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return Vector2.Zero;
        direction = Vector3.Normalize(direction);
        if (camera != null && !camera.IsDestroyed)
        {
            var heading = MathUtil.Flat(camera.Forward);
            if (heading.LengthSquared() > 1e-8f)
                direction = Vector3.Transform(direction, Quaternion.Inverse(MathUtil.LookRotation(heading, Vector3.UnitY)));
        }
        return new Vector2(direction.X, direction.Z);
    }
}
