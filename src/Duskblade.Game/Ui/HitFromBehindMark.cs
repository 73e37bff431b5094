using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Ui;

/// <summary>
/// A red glow on the edge of the screen toward a zombie that hits her from out of sight: the
/// bottom edge for a blow from behind the camera, the left or right edge for one from the side.
/// Blows from zombies on screen mark nothing; she sees them coming.
/// </summary>
public sealed class HitFromBehindMark : Component
{
    public const float Duration = 0.8f;

    /// <summary>Half the camera's view, in degrees: attackers further round are out of sight.</summary>
    public const float SightAngle = 40f;

    public UISprite? bottom, left, right;

    private EnemyShared? shared;
    private UISprite? shown;
    private float age;

    /// <summary>The edge marked now, or null.</summary>
    public UISprite? Shown => shown;

    protected override void Awake()
    {
        foreach (var s in new[] { bottom, left, right }) if (s != null) s.Enabled = false;
    }

    protected override void Start()
    {
        shared = EnemyShared.Of(World);
        shared.OnHeroineHit += Mark;
    }

    protected override void OnDestroy()
    {
        if (shared != null) shared.OnHeroineHit -= Mark;
    }

    private void Mark(EnemyContext attacker, int lost)
    {
        var camera = Camera.Main(World);
        if (camera == null || attacker.IsDestroyed) return;
        var local = camera.WorldToCameraSpace(attacker.Owner.Position);
        float angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        if (MathF.Abs(angle) <= SightAngle) return;
        var edge = MathF.Abs(angle) >= 120f ? bottom : angle < 0 ? left : right;
        if (edge == null) return;
        if (shown != null && shown != edge) shown.Enabled = false;
        shown = edge;
        age = 0f;
        edge.Enabled = true;
        edge.Alpha = 0.85f;
    }

    protected override void LateUpdate()
    {
        if (shown == null) return;
        age += World.Time.UnscaledDeltaTime;
        if (age >= Duration)
        {
            shown.Enabled = false;
            shown = null;
            return;
        }
        shown.Alpha = 0.85f * (1f - age / Duration);
    }
}
