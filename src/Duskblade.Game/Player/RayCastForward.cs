using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;

namespace Duskblade.Game.Player;

/// <summary>
/// Picks the enemy the heroine faces with a short forward ray and shows its portrait and health
/// in the HUD's target panel. The panel keeps the last enemy faced until its health runs out,
/// it loses its body volume, or another enemy is faced.
/// </summary>
public sealed class RayCastForward : Component
{
    public EnemyContext? target;
    /// <summary>The HUD's target panel; hidden at start.</summary>
    public SceneObject? targetUI;
    /// <summary>The target's health bar; the first one under <see cref="targetUI"/> when left empty.</summary>
    public UIProgressBar? targetSlider;
    /// <summary>The target's portrait; the first sprite under <see cref="targetUI"/> when left empty.</summary>
    public UISprite? targetIcon;
    /// <summary>Ray length.</summary>
    public float dist = 3f;
    public LayerMask layerEnemy = LayerMask.GetMask("Enemy");

    public (System.Numerics.Vector3 Origin, System.Numerics.Vector3 Direction) shootRay;
    public RaycastHit shootHit;

    private PhysicsSystem? physics;

    protected override void Start()
    {
        physics = World.GetOrAddSystem<PhysicsSystem>();
        if (targetUI != null)
        {
            targetSlider ??= targetUI.GetComponentInChildren<UIProgressBar>(includeInactive: true);
            targetIcon ??= FirstSpriteOutsideBar(targetUI);
            targetUI.SetActive(false);
        }
    }

    // The bar's own fill is a sprite too; the portrait is the first sprite that is not part of it.
    private UISprite? FirstSpriteOutsideBar(SceneObject panel)
    {
        foreach (var s in panel.GetComponentsInChildren<UISprite>(includeInactive: true))
        {
            if (targetSlider != null && (s.Owner == targetSlider.Owner || s.Owner.IsChildOf(targetSlider.Owner))) continue;
            return s;
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        shootRay = (Owner.Position, Owner.Forward);

        if (target != null && !HasBody(target)) ClearTarget();

        if (physics != null && physics.Raycast(shootRay.Origin, shootRay.Direction, dist, layerEnemy, out var hit))
        {
            shootHit = hit;
            var enemy = hit.Object.GetComponent<EnemyContext>() ?? hit.Object.GetComponentInParent<EnemyContext>();
            if (enemy != null)
            {
                target = enemy;
                targetUI?.SetActive(true);
                if (targetIcon != null) targetIcon.Sprite = enemy.icon;
            }
        }

        if (target == null) return;
        if (targetSlider != null)
        {
            targetSlider.Value = target.GetPercentHP();
            if (targetSlider.Value <= 0f) ClearTarget();
        }
        else if (target.GetPercentHP() <= 0f) ClearTarget();
    }

    private static bool HasBody(EnemyContext enemy)
    {
        if (enemy.IsDestroyed || enemy.Owner.IsDestroyed) return false;
        // Walks the component list itself: this runs every physics step and must not allocate.
        var components = enemy.Owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.IsActiveAndEnabled) return true;
        return false;
    }

    private void ClearTarget()
    {
        target = null;
        targetUI?.SetActive(false);
    }
}
