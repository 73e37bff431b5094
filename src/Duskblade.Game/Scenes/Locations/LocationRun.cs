using System.Globalization;
using Duskblade.Engine;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// How a headless run of one location on the automatic player ended; <c>FinishStep</c> is the
/// scene's fixed step in which she stepped into the portal (-1 when she did not).
/// </summary>
public sealed record LocationRunResult(
    int Level, string Outcome, float GameSeconds, int Killed, int ToKill, int PotionsDrunk, int Health, int MaxHealth,
    int Damage, int Protection, int Talks, int FinishStep = -1)
{
    /// <summary>She stepped into the portal (the next location began loading, or this was the last one).</summary>
    public bool Finished => Outcome == LocationRun.Finished;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Level,2}: {Outcome,-9} {GameSeconds,6:0}s  kills {Killed}/{ToKill}  potions {PotionsDrunk}  health {Health}/{MaxHealth}  dmage {Damage} pdef {Protection}  talks {Talks}");
}

/// <summary>
/// Plays one location headless on the automatic players (<see cref="AutoPlayer"/> and
/// <see cref="LocationAutoPlayer"/>) until she walks into the portal, dies, loses the level
/// or runs out of frames. Used by the tests and the balance sweep of the bench.
/// </summary>
public static class LocationRun
{
    public const string Finished = "finished";
    public const string Died = "died";
    public const string Failed = "failed";
    public const string OutOfTime = "timeout";

    /// <summary>
    /// Loads location <paramref name="level"/> (registered in the world, the services set to
    /// autoplay) and steps it at <paramref name="dt"/> for at most <paramref name="maxFrames"/> frames.
    /// </summary>
    public static LocationRunResult Play(World world, int level, int maxFrames = 60 * 600, float dt = 1f / 30f)
    {
        if (!world.LoadScene(LocationBuilder.SceneName(level)))
            throw new InvalidOperationException($"location {level} is not registered");
        double sceneStart = world.Time.FixedTime;
        world.StepFrames(2, dt);
        var scene = LocationScene.Of(world) ?? throw new InvalidOperationException($"location {level} built no scene");
        var controller = scene.Level;
        var heroine = scene.Heroine.GetComponent<PlayerController>()!;
        var fighter = scene.Heroine.GetComponent<AutoPlayer>();
        bool failed = false;
        controller.OnLevelFailed.AddListener(() => failed = true);
        string? loaded = null;
        void OnLoaded(string name) => loaded ??= name;
        world.SceneLoaded += OnLoaded;
        int toKill = (controller as AttackLevelController)?.maxZombie ?? 0;
        int killed = 0, potions = 0, health = 0, talks = 0;
        var stats = PlayerCharacteristics.Instance();
        int maxHealth = stats.maxHealth, damage = stats.dmage, protection = stats.pdef;
        string outcome = OutOfTime;
        double start = world.Time.GameSeconds, end = start;
        int finishStep = -1;
        try
        {
            for (int frame = 0; frame < maxFrames; frame++)
            {
                world.Step(dt);
                // The last location's portal leads nowhere: stepping into it is the end of the chain.
                var portal = controller.portal?.GetComponent<PortalController>();
                if (loaded != null || portal is { HeroineEntered: true })
                {
                    outcome = Finished;
                    if (portal is { HeroineEntered: true }) finishStep = (int)System.Math.Round((portal.EnteredAt - sceneStart) / world.Time.FixedDeltaTime);
                    break;
                }
                killed = (controller as AttackLevelController)?.killedZombies ?? 0;
                potions = fighter?.PotionsDrunk ?? 0;
                health = heroine.health;
                talks = scene.Talkers.Values.Sum(t => t.TalksCompleted);
                maxHealth = stats.maxHealth;
                damage = stats.dmage;
                protection = stats.pdef;
                end = world.Time.GameSeconds;
                if (heroine.isDeath) { outcome = Died; break; }
                if (failed) { outcome = Failed; break; }
            }
        }
        finally
        {
            world.SceneLoaded -= OnLoaded;
        }
        return new LocationRunResult(level, outcome, (float)(end - start), killed, toKill, potions, health, maxHealth,
            damage, protection, talks, finishStep);
    }
}

/// <summary>
/// What a player would own on arriving at a location after playing the chain from the first:
/// the experience of every zombie of the earlier attack levels, and the swords, suits and hair
/// the coins they paid buy, spent greedily on whichever step raises damage or protection the
/// most for its price (damage and protection weighed by how far each already is). Stealth
/// levels pay nothing. Helmets are left out: the location scenes do not wear one.
/// </summary>
public sealed class PlayerKit
{
    // The stats' own bases (PlayerCharacteristics.baseDmage, basePdef, baseHP).
    public const int BaseDamage = 20, BaseProtection = 12, BaseHealth = 300;

    public int Experience { get; private set; }
    public long CoinsEarned { get; private set; }
    public long CoinsLeft { get; private set; }
    /// <summary>Worn item id by kind, and every owned item's upgrade level.</summary>
    public Dictionary<ItemType, int> Worn { get; } = new();
    public Dictionary<int, int> Upgrades { get; } = new();
    private readonly Dictionary<int, MyItemInfo> items = new();

    /// <summary>
    /// Whether players can buy equipment: with the item shop in the game they spend their coins
    /// on swords, suits and hair between locations, and the chain is balanced for that kit.
    /// </summary>
    public const bool ShopInTheGame = true;

    public static PlayerKit For(IReadOnlyDictionary<int, LocationData> locations, IEnumerable<MyItemInfo> catalogue, int level, bool withShop = ShopInTheGame)
    {
        var kit = new PlayerKit();
        foreach (var item in catalogue)
        {
            var copy = item.Clone();
            kit.items[copy.id] = copy;
            if (copy.current_upgrade >= 0) kit.Upgrades[copy.id] = copy.current_upgrade;
        }
        kit.Worn[ItemType.Sword] = MyItemDatabase.DefaultSwordId;
        kit.Worn[ItemType.Suit] = MyItemDatabase.DefaultSuitId;
        kit.Worn[ItemType.Hair] = MyItemDatabase.DefaultHairId;
        long coins = 0;
        long exp = 0;
        for (int l = 1; l < level; l++)
        {
            if (!locations.TryGetValue(l, out var d) || d.Attack == null) continue;
            float rate = LevelController.RateOf(l);
            var zombie = new Enemies.EnemyContext();
            // Per kill: the wallet's rate × gold × 2 and the experience manager's rate × exp.
            coins += d.Attack.MaxZombie * (long)GameMath.RoundToInt(rate * zombie.gold * 2);
            exp += d.Attack.MaxZombie * (long)GameMath.RoundToInt(rate * zombie.exp);
        }
        kit.CoinsEarned = coins;
        kit.Experience = GameMath.ClampToInt(exp);
        kit.CoinsLeft = withShop ? kit.Spend(coins) : coins;
        return kit;
    }

    private int Value(ItemType type) => items[Worn[type]].GetCurrentValue();

    private long Spend(long coins)
    {
        while (true)
        {
            int damage = BaseDamage + Value(ItemType.Sword);
            int protection = BaseProtection + Value(ItemType.Suit) + Value(ItemType.Hair);
            (MyItemInfo Item, long Cost, double Worth)? best = null;
            foreach (var item in items.Values)
            {
                if (!item.isForCoins || item.itemType is not (ItemType.Sword or ItemType.Suit or ItemType.Hair)) continue;
                int worn = Value(item.itemType);
                bool owned = item.current_upgrade >= 0;
                long cost = item.GetCostUpgrade();
                int gain;
                if (owned)
                {
                    if (Worn[item.itemType] != item.id) continue;
                    var next = item.Clone();
                    next.current_upgrade++;
                    gain = next.GetCurrentValue() - worn;
                }
                else gain = item.value_start - worn;
                if (cost > coins || cost <= 0) continue;
                if (gain <= 0 && owned)
                {
                    // A step that only counts toward the next gain: worth the next gain spread over the steps.
                    gain = item.value_upgrade;
                    cost *= item.step_upgrade;
                }
                if (gain <= 0) continue;
                double worth = gain / (double)(item.itemType == ItemType.Sword ? damage : protection) / cost;
                if (best == null || worth > best.Value.Worth) best = (item, item.GetCostUpgrade(), worth);
            }
            if (best == null) return coins;
            var (chosen, price, _) = best.Value;
            coins -= price;
            chosen.current_upgrade++;
            Upgrades[chosen.id] = chosen.current_upgrade;
            Worn[chosen.itemType] = chosen.id;
        }
    }

    /// <summary>Her experience level (0-based) on the game's curve: the largest L with 10·L⁴ ≤ experience.</summary>
    public int Level
    {
        get
        {
            int l = 0;
            while ((long)10 * (l + 1) * (l + 1) * (l + 1) * (l + 1) <= Experience) l++;
            return l;
        }
    }

    /// <summary>Her damage, protection and maximum health with this kit, as the game's stats work them out.</summary>
    public (int Damage, int Protection, int MaxHealth) Stats()
    {
        int level = Level;
        int damage = BaseDamage + GameMath.MulDiv(BaseDamage, level, 10) + Value(ItemType.Sword);
        int protection = BaseProtection + GameMath.MulDiv(BaseProtection, level, 10) + Value(ItemType.Suit) + Value(ItemType.Hair);
        int health = BaseHealth + GameMath.MulDiv(BaseHealth, level, 10);
        return (damage, protection, health);
    }

    /// <summary>Writes the kit into a store as the game keeps it: experience, coins, owned items and the worn ones.</summary>
    public void WriteTo(ISettingsStore store)
    {
        store.SetInt(SaveKeys.Experience, Experience);
        store.SetString(SaveKeys.CoinsGold, CoinsLeft.ToString(CultureInfo.InvariantCulture));
        foreach (var (id, upgrade) in Upgrades) store.SetInt(SaveKeys.ItemUpgrade(items[id].itemType, id), upgrade);
        foreach (var (type, id) in Worn) store.SetInt(SaveKeys.ItemSelected(type), id);
    }

    public override string ToString()
    {
        var worn = string.Join(", ", Worn.Select(w => $"{w.Key} {w.Value}+{Upgrades.GetValueOrDefault(w.Value)}"));
        return string.Create(CultureInfo.InvariantCulture, $"exp {Experience}, coins {CoinsEarned} ({CoinsLeft} left), {worn}");
    }
}
