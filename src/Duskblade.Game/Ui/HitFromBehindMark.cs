using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Ui;

/// <summary>
/// A red glow on the edge of the screen when a zombie hits her where she cannot see it coming:
/// from behind her back, or from out of the camera's view. The edge is the side of the screen
/// the blow came from: the bottom edge for a blow from the camera's side of her, the left or
/// right edge otherwise. Blows from zombies she faces on screen mark nothing.
/// </summary>
public sealed class HitFromBehindMark : Component
{
    public const float Duration = 0.8f;

    /// <summary>Half the camera's view across, in degrees: attackers further round are out of sight.</summary>
    public const float SightAngle = 40f;

    /// <summary>A blow from further round than this from where she faces comes from behind her.</summary>
    public const float BehindAngle = 100f;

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
        var heroine = shared?.player;
        if (camera == null || heroine == null || attacker.IsDestroyed) return;
        var from = attacker.Owner.Position - heroine.Position;
        from.Y = 0;
        var facing = heroine.Forward with { Y = 0 };
        bool behindHer = from.LengthSquared() > 1e-6f && facing.LengthSquared() > 1e-6f &&
            Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(facing)) < MathF.Cos(BehindAngle * MathF.PI / 180f);
        var seen = camera.WorldToCameraSpace(attacker.Owner.Position);
        bool outOfSight = MathF.Abs(MathF.Atan2(seen.X, seen.Z) * 180f / MathF.PI) > SightAngle;
        if (!behindHer && !outOfSight) return;
        // Which side of her on screen: toward the camera is the bottom edge.
        var side = seen - camera.WorldToCameraSpace(heroine.Position);
        var edge = side.Z < 0 && MathF.Abs(side.Z) >= MathF.Abs(side.X) ? bottom : side.X < 0 ? left : right;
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
