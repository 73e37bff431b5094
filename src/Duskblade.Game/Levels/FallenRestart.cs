using System.Collections;
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// What happens when the heroine falls in a location until the death window with its revival
/// exists: a "You have fallen" banner, then, after <see cref="restartAfterSeconds"/> of real time,
/// the restart save (health back to at least 60 %) and the same location again. A level lost
/// another way (an ally she protected has died: the level's <c>OnLevelFailed</c>) ends the same
/// way. Lives on the UI root.
/// </summary>
public sealed class FallenRestart : Component
{
    public float restartAfterSeconds = 3f;
    public UILabel? banner;

    public const string FallenText = "You have fallen";
    public const string AllyLostText = "An ally has fallen";

    private PlayerController? heroine;
    private LevelController? level;
    private bool fallen;

    public bool HasFallen => fallen;

    protected override void Start()
    {
        heroine = World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();
        if (heroine != null) heroine.OnDeath += OnDeath;
        level = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        level?.OnLevelFailed.AddListener(OnLevelFailed);
        banner?.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (heroine != null) heroine.OnDeath -= OnDeath;
        if (level != null && !level.IsDestroyed) level.OnLevelFailed.RemoveListener(OnLevelFailed);
    }

    private void OnDeath() => Fall("The heroine has fallen", FallenText);

    private void OnLevelFailed() => Fall("An ally has fallen: the level is lost", AllyLostText);

    private void Fall(string line, string text)
    {
        if (fallen) return;
        fallen = true;
        Log.Info(line);
        if (banner != null)
        {
            banner.Text = text;
            banner.Owner.SetActive(true);
        }
        StartSequence(RestartLater());
    }

    private IEnumerator RestartLater()
    {
        yield return new WaitRealSeconds(restartAfterSeconds);
        World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.SaveRestart();
        World.Time.TimeScale = 1f;
        Log.Info("Restarting location " + World.ActiveSceneName);
        World.LoadScene(World.ActiveSceneName);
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
            l.Text = FallenText;
            l.Depth = 50;
        });
        return uiRoot.AddComponent<FallenRestart>(f => f.banner = label);
    }
}
