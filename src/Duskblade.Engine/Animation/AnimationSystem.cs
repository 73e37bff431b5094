namespace Duskblade.Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="AnimationController"/> in the order they were enabled: once per
/// frame in the frame loop's animation slot, game-time controllers by the frame's game time and
/// <see cref="UpdateMode.UnscaledTime"/> ones by its real time; <see cref="UpdateMode.Fixed"/>
/// ones instead once per fixed step, by the fixed step. A controller enabled during a slot is
/// first stepped in the next one.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationController?> controllers = new();
    private bool holes;

    public int ControllerCount => controllers.Count - (holes ? CountHoles() : 0);

    internal void Register(AnimationController c)
    {
        if (c.system == this) return;
        c.system = this;
        c.systemIndex = controllers.Count;
        controllers.Add(c);
    }

    internal void Unregister(AnimationController c)
    {
        if (c.system != this) return;
        controllers[c.systemIndex] = null;
        c.system = null;
        c.systemIndex = -1;
        holes = true;
    }

    public override void FixedStep(float dt) => StepAll(dt, dt, fixedStep: true);

    public override void Animate(float dt) => StepAll(dt, World.Time.UnscaledDeltaTime, fixedStep: false);

    private void StepAll(float dt, float unscaled, bool fixedStep)
    {
        int n = controllers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = controllers[i];
            if (c == null || !c.IsActiveAndEnabled || (c.UpdateMode == UpdateMode.Fixed) != fixedStep) continue;
            try
            {
                c.Step(c.UpdateMode == UpdateMode.UnscaledTime ? unscaled : dt);
            }
            catch (Exception e) when (e is not ComponentException)
            {
                World.ReportComponentError(c, "animation step", e);
            }
        }
        Compact();
    }

    public override void SceneUnloaded() => Compact();

    private void Compact()
    {
        if (!holes) return;
        holes = false;
        int write = 0;
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (c == null) continue;
            c.systemIndex = write;
            controllers[write++] = c;
        }
        controllers.RemoveRange(write, controllers.Count - write);
    }

    private int CountHoles()
    {
        int n = 0;
        foreach (var c in controllers) if (c == null) n++;
        return n;
    }
}
