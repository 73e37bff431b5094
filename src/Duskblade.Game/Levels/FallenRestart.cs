using System.Collections;
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// What happens when the heroine falls in a location until the death window with its revival
/// exists: a "You have fallen" banner, then, after <see cref="restartAfterSeconds"/> of real time,
/// the restart save (health back to at least 60 %) and the same location again.
/// Lives on the UI root.
/// </summary>
public sealed class FallenRestart : Component
{
    public float restartAfterSeconds = 3f;
    public UILabel? banner;

    private PlayerController? heroine;
    private bool fallen;

    public bool HasFallen => fallen;

    protected override void Start()
    {
        heroine = World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();
        if (heroine != null) heroine.OnDeath += OnDeath;
        banner?.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (heroine != null) heroine.OnDeath -= OnDeath;
    }

    private void OnDeath()
    {
        if (fallen) return;
        fallen = true;
        Log.Info("The heroine has fallen");
        banner?.Owner.SetActive(true);
        StartSequence(RestartLater());
    }

    private IEnumerator RestartLater()
    {
        yield return new WaitRealSeconds(restartAfterSeconds);
        World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        World.Time.TimeScale = 1f;
        Log.Info("Restarting location " + World.ActiveSceneName);
        SceneChange.Load(World, World.ActiveSceneName);
    }

    /// <summary>Adds the component and its banner under a UI root.</summary>
    public static FallenRestart AddTo(SceneObject uiRoot)
    {
        var world = uiRoot.World;
        var label = world.CreateObject("Fallen Banner", uiRoot).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Center);
            l.Size = new Vector2(900, 120);
            l.FontSize = 64;
            l.Color = new Rgba(0.95f, 0.3f, 0.3f);
            l.Text = "You have fallen";
            l.Depth = 50;
        });
        return uiRoot.AddComponent<FallenRestart>(f => f.banner = label);
    }
}
