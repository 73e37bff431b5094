using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Game.Levels;

/// <summary>
/// A place the heroine has to reach: a trigger volume, stored inactive, that the step switches
/// on. Anything on the heroine's layer entering it completes the step; enemies and allies walk
/// through it.
/// </summary>
public sealed class LevelPoint : BaseLevelScript
{
    private bool reached;

    public override void Init() => Owner.SetActive(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (reached || other.Owner.Layer != Layers.Player) return;
        reached = true;
        OnScriptComplited.Invoke();
        World.Destroy(Owner);
    }
}
