using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Game.Scenes;

/// <summary>
/// The arena's start on the UI root, before the wallet starts: loads the stored experience and
/// recomputes the heroine's stats (the UI manager's job in the locations).
/// </summary>
public sealed class ArenaStart : Component
{
    protected override void Start()
    {
        ExperienceManager.GetInstance().Load();
        PlayerCharacteristics.Instance().Init();
    }
}

/// <summary>
/// The arena's stand-in for the death window: when the heroine dies it logs it and freezes her.
/// Given labels, it also prints health, coins and the experience level as text.
/// </summary>
public sealed class ArenaHud : Component
{
    public UILabel? health, coins, level;
    private PlayerController? heroine;
    private CoinsGoldManager? wallet;
    private ExperienceManager? experience;

    public bool HeroineFell { get; private set; }

    protected override void Start()
    {
        heroine = World.FindWithTag("Player")?.GetComponent<PlayerController>();
        wallet = GetComponent<CoinsGoldManager>();
        experience = ExperienceManager.GetInstance();
        if (heroine != null)
        {
            heroine.OnHealthChanged += ShowHealth;
            heroine.OnDeath += OnHeroineDeath;
        }
        if (wallet != null) wallet.OnCoinsGoldChanged += ShowCoins;
        experience.OnExperienceChanged += ShowLevel;
        ShowHealth();
        ShowCoins();
        ShowLevel();
    }

    protected override void OnDestroy()
    {
        if (heroine != null)
        {
            heroine.OnHealthChanged -= ShowHealth;
            heroine.OnDeath -= OnHeroineDeath;
        }
        if (wallet != null) wallet.OnCoinsGoldChanged -= ShowCoins;
        if (experience != null) experience.OnExperienceChanged -= ShowLevel;
    }

    private void ShowHealth()
    {
        if (health != null && heroine != null)
            health.Text = string.Create(CultureInfo.InvariantCulture, $"HP {Math.Max(0, heroine.health)} / {PlayerCharacteristics.Instance().maxHealth}");
    }

    private void ShowCoins()
    {
        if (coins != null && wallet != null) coins.Text = "Coins " + wallet.GetCoins().ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLevel()
    {
        if (level != null && experience != null) level.Text = "Level " + (Math.Max(0, experience.level) + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void OnHeroineDeath()
    {
        HeroineFell = true;
        Log.Info("The heroine has fallen");
        if (heroine == null) return;
        heroine.freeze = true;
        heroine.Freeze();
        if (heroine.Body is { } body) body.Velocity = System.Numerics.Vector3.Zero;
    }
}
