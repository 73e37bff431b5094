namespace Duskblade.Engine.Events;

/// <summary>
/// An event whose listeners are wired either by scene data or by code. Raising it calls the
/// scene-wired listeners first, then the code listeners, each in the order added. Listeners
/// added or removed while it is being raised take effect from the next raise.
/// </summary>
public class SceneEvent
{
    private Action[] scene = [];
    private ListenerList<Action> code;

    public void AddSceneListener(Action listener) => scene = [.. scene, listener];
    public void AddListener(Action listener) => code.Add(listener);

    /// <summary>Makes room for this many code listeners now (at load), so adding them in play makes no garbage.</summary>
    public void Reserve(int listeners) => code.Reserve(listeners);

    public void RemoveListener(Action listener) => code.Remove(listener);

    /// <summary>Removes the code listeners; scene-wired ones stay, as in the scene data.</summary>
    public void RemoveAllListeners() => code.Clear();

    public int ListenerCount => scene.Length + code.Count;

    public void Invoke()
    {
        var s = scene;
        var c = code.BeginRaise(out int n);
        try
        {
            for (int i = 0; i < s.Length; i++) s[i]();
            for (int i = 0; i < n; i++) c![i]();
        }
        finally { code.EndRaise(); }
    }
}

/// <summary>A <see cref="SceneEvent"/> with one argument.</summary>
public class SceneEvent<T>
{
    private Action<T>[] scene = [];
    private ListenerList<Action<T>> code;

    public void AddSceneListener(Action<T> listener) => scene = [.. scene, listener];
    public void AddListener(Action<T> listener) => code.Add(listener);

    /// <summary>Makes room for this many code listeners now (at load), so adding them in play makes no garbage.</summary>
    public void Reserve(int listeners) => code.Reserve(listeners);

    public void RemoveListener(Action<T> listener) => code.Remove(listener);

    public void RemoveAllListeners() => code.Clear();

    public int ListenerCount => scene.Length + code.Count;

    public void Invoke(T argument)
    {
        var s = scene;
        var c = code.BeginRaise(out int n);
        try
        {
            for (int i = 0; i < s.Length; i++) s[i](argument);
            for (int i = 0; i < n; i++) c![i](argument);
        }
        finally { code.EndRaise(); }
    }
}
