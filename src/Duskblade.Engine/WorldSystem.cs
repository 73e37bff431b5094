namespace Duskblade.Engine;

/// <summary>
/// A service of the frame loop (physics, navigation, animation, UI…). Systems are stepped in
/// the order they were added, at fixed points of the frame described on <see cref="World"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Right after input, before the frame's first fixed step.</summary>
    public virtual void BeginFrame() { }

    /// <summary>At the start of one physics step, before the components' FixedUpdate.</summary>
    public virtual void BeginFixedStep(float dt) { }

    /// <summary>After the components' FixedUpdate of one physics step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After every system's FixedStep of one physics step: the step's places are final.</summary>
    public virtual void EndFixedStep(float dt) { }

    /// <summary>After Update and the sequences: animation advances and fires its clip events here.</summary>
    public virtual void Animate(float dt) { }

    /// <summary>After LateUpdate and the end-of-frame waits, before pending destroys.</summary>
    public virtual void EndFrame() { }

    /// <summary>The running scene was unloaded (kept objects stay).</summary>
    public virtual void SceneUnloaded() { }
}
