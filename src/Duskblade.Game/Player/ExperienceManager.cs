using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Levels;
using Duskblade.Game.Services;

namespace Duskblade.Game.Player;

/// <summary>
/// The heroine's total experience and the level it gives on a fourth-power curve
/// (level L starts at rate·L⁴: 10, 160, 810 …). One per process (<see cref="GetInstance"/>).
/// </summary>
public sealed class ExperienceManager
{
    private readonly GameServices services;

    public int maxExperience;
    public int sexp;
    /// <summary>Current level, 0-based; -1 until the first calculation in this process.</summary>
    public int level = -1;
    public int experience;
    public int rate = 10;
    public int tmpLvl;
    /// <summary>The experience buff is running: every gain counts twice.</summary>
    public bool isBaffExpUsed;

    public event Action? OnExperienceChanged;
    /// <summary>Raised when a calculation finds another level; <see cref="level"/> still holds the previous one then.</summary>
    public event Action? OnLevelUp;

    public LevelController? _levelController;
    public ICloudDataLoaded? playServices;

    private ExperienceManager(GameServices services) => this.services = services;

    public static ExperienceManager GetInstance() => GetInstance(GameServices.Current);

    public static ExperienceManager GetInstance(GameServices services) => services.Single(s => new ExperienceManager(s));

    /// <summary>Finds the scene's level and cloud save, reads the stored total and recalculates (each scene start).</summary>
    public void Load()
    {
        Init();
        experience = services.Store.GetInt(SaveKeys.Experience);
        Calculate();
        OnExperienceChanged?.Invoke();
    }

    /// <summary>
    /// Keeps the level controller of the object tagged "Level" (the previous one when there is
    /// none) and listens to the cloud save on the object tagged "IAPManager".
    /// </summary>
    public void Init()
    {
        var world = services.World;
        if (world == null) return;
        var levelObject = world.FindWithTag("Level");
        if (levelObject != null) _levelController = levelObject.GetComponent<LevelController>();
        var iap = world.FindWithTag("IAPManager");
        if (iap == null) return;
        var cloud = iap.GetComponent<ICloudDataLoaded>();
        if (cloud == null || ReferenceEquals(cloud, playServices)) return;
        if (playServices != null) playServices.OnDataLoaded -= PlayServices_OnDataLoaded;
        playServices = cloud;
        playServices.OnDataLoaded += PlayServices_OnDataLoaded;
    }

    /// <summary>
    /// Adds a defeated enemy's experience scaled by the location's multiplier (rounded, halves
    /// to even), doubled while the experience buff runs.
    /// </summary>
    public void AddExperience(int exp)
    {
        float multiplier = _levelController?.rate ?? 1f;
        if (_levelController == null) Log.Warning("AddExperience without a level controller; experience is not scaled");
        int gained = GameMath.RoundToInt(multiplier * exp);
        LogAmount("MOB EXP: ", gained, multiplier);
        if (isBaffExpUsed) gained = GameMath.ClampToInt(2L * gained);
        experience = GameMath.AddClamped(experience, gained);
        LogAmount("experience ", experience, multiplier);
        Calculate();
        OnExperienceChanged?.Invoke();
    }

    // "<label><amount> <multiplier>", put together on the stack: these lines come at every kill.
    private static void LogAmount(string label, int amount, float multiplier)
    {
        if (!Log.IsListening) return;
        var line = new LineWriter(stackalloc char[64]);
        line.Add(label);
        line.Add(amount);
        line.Add(" ");
        line.Add(multiplier);
        Log.Info(line.Text);
    }

    public void Save() => services.Store.SetInt(SaveKeys.Experience, experience);

    /// <summary>A cloud copy with more experience won: take its total.</summary>
    public void PlayServices_OnDataLoaded(SaveData save)
    {
        experience = save.exp;
        Save();
        Calculate();
        OnExperienceChanged?.Invoke();
    }

    public void Calculate()
    {
        tmpLvl = CalculateLevel(experience);
        if (tmpLvl != level)
        {
            if (level != -1) OnLevelUp?.Invoke();
            level = tmpLvl;
        }
        int start = CalculateExp(level);
        sexp = experience - start;
        maxExperience = CalculateExp(level + 1) - start;
    }

    /// <summary>The largest level L with rate·L⁴ ≤ total; 0 for a total below the first threshold.</summary>
    public int CalculateLevel(int exp)
    {
        if (exp <= 0 || rate <= 0) return 0;
        long quotient = exp / rate;
        long l = (long)Math.Floor(Math.Sqrt(Math.Sqrt(quotient)));
        // Settle the floating-point root on the exact integer answer.
        while (l > 0 && l * l * l * l > quotient) l--;
        while ((l + 1) * (l + 1) * (l + 1) * (l + 1) <= quotient) l++;
        return (int)l;
    }

    /// <summary>Threshold of a level: rate·L⁴, held at the 32-bit maximum from level 122 on.</summary>
    public int CalculateExp(int level)
    {
        long l2 = (long)level * level;
        return GameMath.ClampToInt(GameMath.MultiplyClamped(GameMath.MultiplyClamped(l2, l2), rate));
    }

    public int GetExpValue() => experience;

    /// <summary>Progress inside the level, 0 to just below 1.</summary>
    public float GetExperience() => maxExperience == 0 ? 0f : (float)sexp / maxExperience;
}
