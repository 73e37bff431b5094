using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;

namespace Duskblade.Game.Levels;

/// <summary>
/// A sequencer of its own, apart from the level: it switches its steps on one after another, each
/// when the one before has completed, and raises <see cref="OnScriptsComplited"/> after the last.
/// It never calls a step's Init: a step run this way does its work when switched on or through its
/// own contacts, so its component is stored switched off.
/// </summary>
public sealed class LevelScripts : Component
{
    public SceneEvent OnScriptsComplited = new();
    public BaseLevelScript?[]? scripts;
    public BaseLevelScript? current;
    public int c;

    protected override void Start()
    {
        if (scripts == null)
        {
            Log.Error($"Step list '{Owner.Name}' has no steps set");
            return;
        }
        foreach (var step in scripts) step?.OnScriptComplited.AddListener(Next);
        Next();
    }

    public void Next()
    {
        if (scripts == null) return;
        while (c <= scripts.Length - 1)
        {
            var step = scripts[c++];
            if (step == null || step.IsDestroyed)
            {
                Log.Error($"Step list '{Owner.Name}': step {c - 1} is missing; going on with the next one");
                continue;
            }
            current = step;
            step.Enabled = true;
            return;
        }
        OnScriptsComplited.Invoke();
    }

    protected override void OnDestroy() => OnScriptsComplited.RemoveAllListeners();
}
