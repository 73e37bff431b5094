namespace Duskblade.Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="AnimationController"/> once per frame in the frame loop's
/// animation slot, in the order they were enabled: game-time controllers by the frame's game
/// time, <see cref="UpdateMode.UnscaledTime"/> ones by its real time. A controller enabled during
/// this slot is first stepped in the next frame.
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

    public override void Animate(float dt)
    {
        float unscaled = World.Time.UnscaledDeltaTime;
        int n = controllers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = controllers[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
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
