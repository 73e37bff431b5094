using System.Globalization;
using Duskblade.Engine;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Player;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>One location finished in a campaign: the round, its number, the game seconds and falls of every visit until she travelled on.</summary>
public sealed record CampaignLine(int Round, int Location, double GameSeconds, int Falls, int Plays, long ManagedBytes)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"round {Round} location {Location,2}: {GameSeconds,7:0} s  falls {Falls}  plays {Plays}  memory {ManagedBytes / (1024 * 1024)} MB");
}

/// <summary>
/// Plays the chain headless on the automatic player, one scene after another in one world, from
/// the way into the world (the map or the main menu) through the end-of-location offers, until
/// the harder round <see cref="untilRound"/> has begun in its first location or the frames run
/// out. A location counts as finished when she travels on from it (for the last one: when she
/// takes its congratulations); each gets one line.
/// </summary>
public sealed class CampaignRun
{
    public int untilRound = 2;
    public float dt = 1f / 30f;
    public Action<CampaignLine>? OnLine;

    public List<CampaignLine> Lines { get; } = new();
    /// <summary>The round and location she is in when the run ends.</summary>
    public string Where { get; private set; } = "";

    private readonly Dictionary<int, (double Seconds, int Falls, int Plays)> visits = new();
    private int current = -1;
    private bool wasDead;

    /// <summary>True when the run reached the round it was asked for.</summary>
    public bool Play(World world, string startScene, long maxFrames)
    {
        world.SceneLoaded += OnSceneLoaded;
        try
        {
            if (!world.LoadScene(startScene)) return false;
            for (long frame = 0; frame < maxFrames; frame++)
            {
                double before = world.Time.GameSeconds;
                world.Step(dt);
                if (current > 0 && LocationScene.Of(world) is { } scene)
                {
                    var v = visits[current];
                    v.Seconds += world.Time.GameSeconds - before;
                    bool dead = scene.Heroine.GetComponent<PlayerController>() is { isDeath: true };
                    if (dead && !wasDead) v.Falls++;
                    wasDead = dead;
                    visits[current] = v;
                }
                if (Round(world) >= untilRound && current == 1) return true;
            }
            return false;
        }
        finally
        {
            world.SceneLoaded -= OnSceneLoaded;
            Where = $"round {Round(world)}, scene {world.ActiveSceneName}";
        }

        void OnSceneLoaded(string name)
        {
            int next = int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
            // On to the next location, or from the last one back to the way into the world.
            if (current > 0 && (next == current + 1 || (next < 0 && world.Settings.GetInt(SaveKeys.AllLocationsCompleted) == 1)))
                Finish(current, world);
            current = next;
            wasDead = false;
            if (next > 0)
            {
                var v = visits.GetValueOrDefault(next);
                visits[next] = (v.Seconds, v.Falls, v.Plays + 1);
            }
        }
    }

    private void Finish(int location, World world)
    {
        if (!visits.Remove(location, out var v)) return;
        var line = new CampaignLine(Round(world), location, v.Seconds, v.Falls, v.Plays, GC.GetTotalMemory(false));
        Lines.Add(line);
        OnLine?.Invoke(line);
    }

    private static int Round(World world) => SavedState.ReadCurrentHard(world.Settings);
}
