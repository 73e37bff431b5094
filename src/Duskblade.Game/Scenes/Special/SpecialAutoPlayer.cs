using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes.Special;

/// <summary>
/// The automatic player's part in the gold mine and the boss arenas (the fighting is the
/// <see cref="Duskblade.Game.Player.AutoPlayer"/>'s): once the congratulations window has been up
/// for <see cref="ReadSeconds"/> of real time, it presses the window's button to go back; when she
/// falls it takes the revive when a video is ready, else plays the place again.
/// </summary>
public sealed class SpecialAutoPlayer : Component
{
    public const float ReadSeconds = 4f;

    public const float ReviveWaitSeconds = 3f;

    private float shownFor, deadFor;

    public int Revives { get; private set; }
    public int Restarts { get; private set; }

    protected override void Update()
    {
        if (DeathWindow()) return;
        var window = OpenWindow();
        if (window == null)
        {
            shownFor = 0f;
            return;
        }
        shownFor += World.Time.UnscaledDeltaTime;
        if (shownFor < ReadSeconds) return;
        shownFor = float.NegativeInfinity;
        window.Owner.GetComponentsInChildren<UIButton>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == "ButtonBack")?.Press();
    }

    private bool DeathWindow()
    {
        var open = World.FindObjectsOfType<Duskblade.Game.Player.Respawn>(includeInactive: true).FirstOrDefault(r => r._windowDeath is { IsOpen: true });
        if (open == null)
        {
            deadFor = 0f;
            return false;
        }
        World.Input.Stick = System.Numerics.Vector2.Zero;
        World.Input.AttackHeld = false;
        if (open.IsWaitingForVideo) return true;
        deadFor += World.Time.UnscaledDeltaTime;
        if (open.buttonRespawn is { IsEnabled: true } revive)
        {
            revive.Press();
            Revives++;
        }
        else if (deadFor >= ReviveWaitSeconds)
        {
            open.GetComponentsInChildren<UIButton>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == "ButtonRestart")?.Press();
            Restarts++;
            deadFor = 0f;
        }
        return true;
    }

    private Duskblade.Game.Ui.UIWindow? OpenWindow()
    {
        foreach (var tag in new[] { GoldenRoomController.CongratsTag, BossController.CongratsTag })
            if (World.FindWithTag(tag)?.GetComponent<Duskblade.Game.Ui.UIWindow>() is { IsOpen: true } w) return w;
        return null;
    }
}
