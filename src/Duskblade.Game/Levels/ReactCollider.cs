using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Core;

namespace Duskblade.Game.Levels;

/// <summary>Passes its trigger's enter and leave on to listeners chosen by the scene (the stealth doors use it).</summary>
public sealed class ReactCollider : Component
{
    public ColliderEvent? OnReactTriggerEnter;
    public ColliderEvent? OnReactTriggerExit;

    protected override void Awake()
    {
        OnReactTriggerEnter ??= new ColliderEvent();
        OnReactTriggerExit ??= new ColliderEvent();
    }

    protected override void OnTriggerEnter(Collider other) => OnReactTriggerEnter?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => OnReactTriggerExit?.Invoke(other);

    protected override void OnDestroy()
    {
        OnReactTriggerEnter?.RemoveAllListeners();
        OnReactTriggerExit?.RemoveAllListeners();
    }
}
