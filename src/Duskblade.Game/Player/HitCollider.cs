using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Game.Player;

public delegate void TriggerEnter(Collider other);

/// <summary>
/// The sword's own trigger ball, switched on and off by animation events. It only reports what
/// it touches; blows are dealt by the <see cref="DamageRoundSphere"/>.
/// </summary>
public sealed class HitCollider : Component
{
    public SphereCollider? _collider;

    public event TriggerEnter? OnTriggerEnterSword;

    protected override void Awake() => _collider ??= GetComponent<SphereCollider>();

    protected override void Start() => DisableTrigger();

    public void EnableTrigger()
    {
        if (_collider != null) _collider.Enabled = true;
    }

    public void DisableTrigger()
    {
        if (_collider != null) _collider.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterSword?.Invoke(other);
}
