using System.Collections;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Scenes;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// The scene loader: shows the loading window around <see cref="progressBar"/>, loads
/// <see cref="sceneName"/> in the background with activation held back, fills the bar at its own
/// pace and lets the new scene take over once the bar is full. On the way it tells the cloud
/// save: going to the main menu signs in, any other scene gets a fresh cloud copy.
/// <para>
/// It waits in real time and puts game time back to 1 as the new scene takes over, because it is
/// often started from a stopped game (the pause menu, a death window). The loader belongs to the
/// old scene and goes with it; its object must stay active meanwhile, or its sequence stops.
/// </para>
/// </summary>
public sealed class LoadScene : Component
{
    public UIProgressBar? progressBar;
    public string sceneName = "";

    private SceneLoadOperation? operation;

    /// <summary>A load is under way (from <see cref="Load"/> until the new scene takes over).</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The background load, once it has begun (0.2 s of real time after <see cref="Load"/>).</summary>
    public SceneLoadOperation? Operation => operation;

    /// <summary>The window around the bar: the nearest one among its ancestors.</summary>
    public UIWindow? LoadingWindow => progressBar?.GetComponentInParent<UIWindow>(includeInactive: true);

    /// <summary>Shows the loading window and starts loading <see cref="sceneName"/>; a second call while one load runs is ignored.</summary>
    public void Load()
    {
        if (IsLoading) return;
        IsLoading = true;
        LoadingWindow?.ShowAlternative();
        StartSequence(Loading());
    }

    private IEnumerator Loading()
    {
        yield return new WaitRealSeconds(0.2f);
        operation = World.LoadSceneAsync(sceneName);
        if (operation == null)
        {
            // An unknown scene (logged by the world): the player stays where she is.
            Finish();
            yield break;
        }
        operation.AllowSceneActivation = false;
        Log.Info("Loading scene " + sceneName);
        SceneChange.Announce(World, sceneName);
        // The bar first weighs the load once it has had a frame to report its progress.
        yield return null;
        while (true)
        {
            if (operation.IsDone)
            {
                Finish();
                yield break;
            }
            float v = NextBarValue(progressBar?.Value ?? 1f, operation.Progress);
            if (progressBar != null)
            {
                progressBar.Value = v;
                v = progressBar.Value;
            }
            if (v >= 1f)
            {
                operation.AllowSceneActivation = true;
                World.Time.TimeScale = 1f;
            }
            yield return null;
        }
    }

    private void Finish()
    {
        LoadingWindow?.HideAlternative();
        IsLoading = false;
    }

    /// <summary>
    /// One frame of the bar: behind the load it closes in by 0.1 while more than 0.1 behind (or
    /// once at 0.9), else by 0.01; caught up it climbs by 0.02. Not clamped here (the bar clamps).
    /// </summary>
    public static float NextBarValue(float v, float progress)
    {
        if (v < progress) return v + (progress - v > 0.1f || v >= 0.9f ? 0.1f : 0.01f);
        return v + 0.02f;
    }
}
