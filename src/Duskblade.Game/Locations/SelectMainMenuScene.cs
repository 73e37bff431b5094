using Duskblade.Engine.Logging;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// Back to the main menu, once confirmed: the progress is stored, then the menu loads. A heroine
/// who has fallen (the death window's Menu) is stored as a restart stores her, with at least
/// 60 % of her health: stored at 0 she would enter the next location dying.
/// </summary>
public sealed class SelectMainMenuScene : ConfirmedSceneChange
{
    protected override void Start()
    {
        base.Start();
        if (loadScene != null && loadScene.sceneName.Length == 0) loadScene.sceneName = UIManager.MainMenuScene;
    }

    protected override void Confirmed()
    {
        Log.Info("Leaving for the main menu");
        if (uIManager?.player is { IsDestroyed: false, isDeath: true }) uIManager.SaveRestart();
        else uIManager?.Save();
        loadScene?.Load();
    }
}
