using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes.Special;

/// <summary>
/// The automatic player's part in the gold mine and the boss arenas (the fighting is the
/// <see cref="Duskblade.Game.Player.AutoPlayer"/>'s): once the congratulations window has been up
/// for <see cref="ReadSeconds"/> of real time, it presses the window's button to go back.
/// </summary>
public sealed class SpecialAutoPlayer : Component
{
    public const float ReadSeconds = 4f;

    private float shownFor;

    protected override void Update()
    {
        var window = OpenWindow();
        if (window == null)
        {
            shownFor = 0f;
            return;
        }
        shownFor += World.Time.UnscaledDeltaTime;
        if (shownFor < ReadSeconds) return;
        shownFor = float.NegativeInfinity;
        window.Owner.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Owner.Name == "ButtonBack")?.OnClick.Invoke();
    }

    private Duskblade.Game.Ui.UIWindow? OpenWindow()
    {
        foreach (var tag in new[] { GoldenRoomController.CongratsTag, BossController.CongratsTag })
            if (World.FindWithTag(tag)?.GetComponent<Duskblade.Game.Ui.UIWindow>() is { IsOpen: true } w) return w;
        return null;
    }
}
