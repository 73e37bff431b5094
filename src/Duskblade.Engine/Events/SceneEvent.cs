namespace Duskblade.Engine.Events;

/// <summary>
/// An event whose listeners are wired either by scene data or by code. Raising it calls the
/// scene-wired listeners first, then the code listeners, each in the order added. Listeners
/// added or removed while it is being raised take effect from the next raise.
/// </summary>
public class SceneEvent
{
    private Action[] scene = [];
    private Action[] code = [];

    public void AddSceneListener(Action listener) => scene = [.. scene, listener];
    public void AddListener(Action listener) => code = [.. code, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(code, listener);
        if (i >= 0) code = [.. code[..i], .. code[(i + 1)..]];
    }

    /// <summary>Removes the code listeners; scene-wired ones stay, as in the scene data.</summary>
    public void RemoveAllListeners() => code = [];

    public int ListenerCount => scene.Length + code.Length;

    public void Invoke()
    {
        var s = scene;
        var c = code;
        for (int i = 0; i < s.Length; i++) s[i]();
        for (int i = 0; i < c.Length; i++) c[i]();
    }
}

/// <summary>A <see cref="SceneEvent"/> with one argument.</summary>
public class SceneEvent<T>
{
    private Action<T>[] scene = [];
    private Action<T>[] code = [];

    public void AddSceneListener(Action<T> listener) => scene = [.. scene, listener];
    public void AddListener(Action<T> listener) => code = [.. code, listener];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(code, listener);
        if (i >= 0) code = [.. code[..i], .. code[(i + 1)..]];
    }

    public void RemoveAllListeners() => code = [];

    public int ListenerCount => scene.Length + code.Length;

    public void Invoke(T argument)
    {
        var s = scene;
        var c = code;
        for (int i = 0; i < s.Length; i++) s[i](argument);
        for (int i = 0; i < c.Length; i++) c[i](argument);
    }
}
