using Duskblade.Engine;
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
        StartSequence(FillDustPool());
    }

    public const int DustCopies = 3;

    // The dust of the zombies' deaths waits in its pool from the second frame, a copy a frame
    // as in the locations, so the first deaths build nothing in the middle of the fight.
    private System.Collections.IEnumerator FillDustPool()
    {
        for (int n = 1; n <= DustCopies; n++)
        {
            yield return null;
            World.Prewarm(FightTemplates.DeathEffect, n);
        }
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
        health?.Reserve(LineRoom);
        coins?.Reserve(LineRoom);
        level?.Reserve(LineRoom);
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

    private (int Health, int Of) healthShown = (-1, -1);

    // "HP 2147483647 / 2147483647" and "Coins -9223372036854775808" both fit.
    private const int LineRoom = 40;

    private void ShowHealth()
    {
        if (health == null || heroine == null) return;
        var shown = (Math.Max(0, heroine.health), PlayerCharacteristics.Instance().maxHealth);
        if (shown == healthShown) return;
        healthShown = shown;
        var text = new LineWriter(stackalloc char[LineRoom]);
        text.Add("HP ");
        text.Add(shown.Item1);
        text.Add(" / ");
        text.Add(shown.Item2);
        health.SetText(text.Text);
    }

    // Each counter's line is written into its label in place when the number shown changes, not
    // at every change of the experience or the wallet behind it, and makes no string.
    private long coinsShown = -1;
    private int levelShown = -1;

    private void ShowCoins()
    {
        if (coins == null || wallet == null || wallet.GetCoins() == coinsShown) return;
        coinsShown = wallet.GetCoins();
        var text = new LineWriter(stackalloc char[LineRoom]);
        text.Add("Coins ");
        text.Add(coinsShown);
        coins.SetText(text.Text);
    }

    private void ShowLevel()
    {
        if (level == null || experience == null) return;
        int shown = Math.Max(0, experience.level) + 1;
        if (shown == levelShown) return;
        levelShown = shown;
        var text = new LineWriter(stackalloc char[LineRoom]);
        text.Add("Level ");
        text.Add(shown);
        level.SetText(text.Text);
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
