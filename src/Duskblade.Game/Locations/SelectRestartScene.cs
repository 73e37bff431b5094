using Duskblade.Engine.Logging;

namespace Duskblade.Game.Locations;

/// <summary>
/// Plays the running scene again, once confirmed: the restart save (the heroine's health back to
/// at least 60 %), then the same scene loads by name.
/// </summary>
public sealed class SelectRestartScene : ConfirmedSceneChange
{
    protected override void Start()
    {
        base.Start();
        if (loadScene != null) loadScene.sceneName = World.ActiveSceneName;
    }

    protected override void Confirmed()
    {
        Log.Info("OnClickRestart");
        uIManager?.SaveRestart();
        loadScene?.Load();
    }
}
