using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>
/// The heroine's health bar and, when given, its numbers ("170 / 300"): follows her health
/// changes (nothing is shown before the first one).
/// </summary>
public sealed class HealthVisibility : Component
{
    public UIProgressBar? bar;
    public BarNumbers? numbers;
    private PlayerController? player;

    protected override void Start()
    {
        bar ??= GetComponent<UIProgressBar>();
        player = World.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (player != null) player.OnHealthChanged += PlayerController_OnHealthChanged;
    }

    protected override void OnDestroy()
    {
        if (player != null) player.OnHealthChanged -= PlayerController_OnHealthChanged;
    }

    private void PlayerController_OnHealthChanged()
    {
        if (bar == null || player == null) return;
        bar.Value = player.GetHealth();
        numbers?.Show(Math.Max(0, player.health), PlayerCharacteristics.Instance().maxHealth);
    }
}
