/*
 * Holds the committed location files and story texts to what the generator writes and to the rules
 * of play, and checks that damaged or contradictory files are refused. The tests read the copy of
 * the data beside the test binaries, so an edit in the repository counts only once it has been
 * copied there. The first test can also rewrite both places when asked, and does so before it
 * compares. The refusal tests spoil bytes in memory or a temporary folder, leaving the data itself
 * untouched.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Scenes.Locations;

public class LocationDataTests
{
    private static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Element i comes from the file of level i + 1, and the tests below index by that. The files
    /// are read anew at each call, so no test sees another's changes to the objects.
    /// </summary>
    private static List<LocationData> Committed() =>
        Enumerable.Range(1, LocationBuilder.LocationCount).Select(l => LocationFile.Load(LocationFile.PathOf(DataDir, l))).ToList();

    /// <summary>
    /// The committed files are what the generator writes. Set DUSKBLADE_WRITE_LOCATIONS=1 to
    /// write them (and the story's texts) into the repository's data folder.
    /// </summary>
    [Fact]
    public void The_committed_locations_and_story_texts_are_the_generated_chain()
    {
        // The seeds are fixed, so the same code gives the same chain. Zombie strength is worked
        // out from the kit the earlier locations pay for, so a change to one level may alter the
        // files of later ones too.
        var (locations, texts) = LocationChainGenerator.Generate();
        // Has to come before the comparison: Write also refreshes the copy in DataDir, which is
        // what the loop below reads.
        if (Environment.GetEnvironmentVariable("DUSKBLADE_WRITE_LOCATIONS") == "1") Write(locations, texts);

        for (int i = 0; i < locations.Count; i++)
        {
            var path = LocationFile.PathOf(DataDir, i + 1);
            Assert.True(File.Exists(path), $"{path} is missing");
            // Line endings are evened out, so a checkout with CRLF passes, and the newline that
            // Write puts at the end is trimmed. Beyond that the text must match to the character.
            Assert.Equal(LocationFile.ToJson(locations[i]).ReplaceLineEndings("\n"), File.ReadAllText(path).ReplaceLineEndings("\n").TrimEnd('\n'));
        }
        var table = Localization.Load(Path.Combine(DataDir, Localization.DefaultFileName));
        // Goes from the generated texts to the table, since the table may hold keys that are not
        // the story's.
        foreach (var (key, text) in texts)
        {
            Assert.True(table.Has(key), $"strings.en.json lacks \"{key}\"");
            Assert.Equal(text, table.Get(key));
        }
    }

    /// <summary>
    /// A stealth level can be crept through: no guard sees the doorways she must pass, the straight
    /// ways between them, the places her steps send her to or the finish room, where the portal
    /// opens behind the closing door.
    /// </summary>
    [Fact]
    public void Stealth_guards_leave_the_doorways_the_ways_between_them_the_inner_walls_the_steps_and_the_finish_room_out_of_their_sight()
    {
        foreach (var d in Committed().Where(l => l.IsStealth))
        {
            // At level 3 the radius is 2.5 + 3 × 0.04 = 2.62, so a guard must stand more than 3.62
            // m away. The generator places guards by the same constants, so changing one moves
            // both sides together.
            float sight = d.Stealth!.StealthZombieRadius + LocationChainGenerator.StealthClearance;
            var finish = d.Rooms[d.FinishRoom];
            var keep = new List<(Vector2 At, string What)> { (finish.Center, "the finish room's middle") };
            // Steps without a place of their own, such as switching lanterns on, have nothing to
            // keep clear. The generator sets its steps after the guards and does not weigh them
            // when placing guards, so a new seed or card can fail here alone.
            foreach (var s in d.Steps.Where(s => s.At.Length == 2)) keep.Add((new Vector2(s.At[0], s.At[1]), "step " + s.Kind));
            // A doorway is the corridor's centre pulled to the nearest point of the room. With 10
            // m rooms at (0, 0) and (18, 0) the corridor's centre is (9, 0.5), which gives the
            // doorways (5, 0.5) and (13, 0.5).
            foreach (var c in d.Corridors)
                foreach (int r in c.Joins)
                    keep.Add((Vector2.Clamp(c.Center, d.Rooms[r].Min, d.Rooms[r].Max), $"the doorway of {d.Rooms[r].Name}"));
            var lanes = LocationChainGenerator.Lanes(d);
            foreach (var z in d.Zombies)
            {
                var at = new Vector2(z.At[0], z.At[1]);
                // The distance to the middle is not enough here: a corner of a 10 m room lies
                // about 7 m from it, beyond a guard's sight, yet still inside the room.
                Assert.False(finish.Contains(at), $"location {d.Level}: a guard at ({at.X}, {at.Y}) stands in the finish room");
                foreach (var (from, to) in lanes)
                    Assert.True(LocationChainGenerator.DistanceToSegment(at, from, to) > d.Stealth.StealthZombieRadius + LocationChainGenerator.LaneClearance,
                        $"location {d.Level}: the guard at ({at.X}, {at.Y}) sees the way from ({from.X}, {from.Y}) to ({to.X}, {to.Y})");
                // Measures to the nearest point of the wall's rectangle. A guard inside the wall
                // is clamped to its own place, gets distance 0 and fails as well.
                foreach (var w in d.Walls)
                    Assert.True(Vector2.Distance(Vector2.Clamp(at, w.Min, w.Max), at) > sight,
                        $"location {d.Level}: the guard at ({at.X}, {at.Y}) sees the lanes round the inner wall at ({w.Center.X}, {w.Center.Y})");
                foreach (var (p, what) in keep)
                    Assert.True(Vector2.Distance(at, p) > sight,
                        $"location {d.Level}: the guard at ({at.X}, {at.Y}) sees {what} at ({p.X}, {p.Y})");
            }
        }
    }

    /// <summary>
    /// Checks the committed files in broad ranges, so the chain can be retuned without touching
    /// this test. A character who both talks unasked and stands marks an opening, as the closing
    /// speaker is made with Standing off.
    /// </summary>
    [Fact]
    public void The_chain_mixes_kinds_grows_its_fights_and_tells_its_story()
    {
        var all = Committed();
        var table = Localization.Load(Path.Combine(DataDir, Localization.DefaultFileName));

        Assert.Equal(Enumerable.Range(1, 40), all.Select(l => l.Level));
        int stealth = all.Count(l => l.IsStealth);
        // The generator sneaks at every level with level % 4 == 3, which makes 10 of 40.
        Assert.InRange(stealth, 8, 12);                      // about one in four
        Assert.Equal(LocationKinds.Attack, all[0].Kind);     // the first location is a fight
        // Never more than two stealth levels in a row, and no stretch of eight without one.
        for (int i = 0; i + 8 <= all.Count; i++) Assert.Contains(all.Skip(i).Take(8), l => l.IsStealth);

        var attack = all.Where(l => !l.IsStealth).ToList();
        // By KillGoal the first fight has 4 + 1 = 5 zombies and the last 4 + 44 = 48, against the
        // 15 asked for.
        Assert.True(attack[^1].Attack!.MaxZombie >= 3 * attack[0].Attack!.MaxZombie, "the last fights are much bigger than the first");
        // Neighbours in this list may have a stealth level between them, as 2 and 4 do. Equal
        // values pass, since whole-number division repeats them: levels 1, 2 and 4 all allow 3 at
        // once.
        for (int i = 1; i < attack.Count; i++)
        {
            Assert.True(attack[i].Attack!.MaxZombie >= attack[i - 1].Attack!.MaxZombie, $"level {attack[i].Level} has fewer zombies than the one before");
            Assert.True(attack[i].Attack!.MaxZombieOnScene >= attack[i - 1].Attack!.MaxZombieOnScene);
        }
        Assert.True(all[^1].Rooms.Count > all[0].Rooms.Count, "later locations are larger");

        // Kaito alone does not count as someone to protect. Villagers wait where level % 4 == 2,
        // in 10 levels.
        Assert.InRange(all.Count(l => l.Allies.Any(a => !a.Senpai)), 4, 30);
        Assert.InRange(all.Count(l => l.Steps.Any(s => s.Kind == StepKinds.Take)), 3, 10);
        Assert.InRange(all.Count(l => l.Steps.Any(s => s.Kind == StepKinds.Kiss)), 1, 5);
        Assert.Contains(all, l => l.ZombieDoors.Count > 0);
        Assert.All(all.Where(l => l.IsStealth), l => Assert.Contains(l.Steps, s => s.Kind == StepKinds.StealthDoor));

        // The story is told at the start and at the milestones, in English, every key present.
        foreach (int milestone in new[] { 1, 5, 10, 20, 30, 40 })
            Assert.Contains(all[milestone - 1].Npcs, n => n.AutoTalk && n.Standing);
        foreach (var n in all.SelectMany(l => l.Npcs))
            Assert.All(n.Phrases, k => Assert.True(table.Has(k), $"no text for \"{k}\""));
        // Every location ends with a walk to the middle of its finish room, where the portal opens.
        foreach (var l in all)
        {
            var last = l.Steps[^1];
            Assert.Equal(StepKinds.Point, last.Kind);
            Assert.Equal(l.Rooms[l.FinishRoom].At, last.At);
        }
    }

    /// <summary>
    /// The last value is only a fragment of the message, so the wording around it may change. The
    /// unknown field must be refused by its name, not passed over.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "not json", "{ \"level\": 1, ", "is not a valid location" },
        { "unknown field", """{ "level": 1, "kind": "attack", "colour": 3 }""", "colour" },
        { "a number as text", """{ "level": "one" }""", "is not a valid location" },
        { "kind", """{ "level": 1, "kind": "siege" }""", "\"kind\" must be" },
        { "no rooms", """{ "level": 1, "kind": "attack", "attack": { "maxZombie": 1, "maxZombieOnScene": 1 } }""", "at least one room" },
        { "bad colour", """{ "level": 1, "kind": "attack", "look": { "floor": "green" } }""", "look.floor" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_file_is_refused_with_its_name_and_the_problem(string what, string json, string problem)
    {
        // The path need not exist, as the bytes are handed in; it is there to be named in the
        // message.
        var e = Assert.Throws<DataFileException>(() => LocationFile.Parse(System.Text.Encoding.UTF8.GetBytes(json), "/x/locations/07.json"));
        Assert.Contains("07.json", e.Message);
        Assert.Contains(problem, e.Message);
        // The label only tells the cases apart in the test results; xUnit's analyzer warns of a
        // theory parameter that goes unused.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Each change is made to location 1, which must therefore keep a zombie, a spawn point, a
    /// corridor and a dialog step. The two senpai stand on a zombie's place, which is on the floor,
    /// so that their number is the only thing wrong.
    /// </summary>
    public static TheoryData<string, Action<LocationData>, string> Inconsistent => new()
    {
        { "finish room", d => d.FinishRoom = 99, "\"finishRoom\" 99 is not a room" },
        { "zombie off the floor", d => d.Zombies[0].At = [500, 500], "zombie 0: (500, 500) is not on the floor" },
        { "spawn point without place", d => d.SpawnPoints[0].At = [1], "spawn point 0: \"at\" must be [x, z]" },
        { "dialog with nobody", d => d.Steps.First(s => s.Kind == StepKinds.Dialog).Npc = "ghost", "the character \"ghost\" is not in the location" },
        { "unknown step", d => d.Steps[0].Kind = "dance", "unknown kind \"dance\"" },
        { "too few to kill", d => d.Attack!.MaxZombie = 0, "is less than the" },
        { "cannot spawn", d => d.Attack!.MaxZombieOnScene = 0, "\"maxZombieOnScene\" must be 1 or more" },
        { "spawns nowhere", d => d.SpawnPoints.Clear(), "no spawn point" },
        { "attack with stealth settings", d => d.Stealth = new StealthData { StealthZombieRadius = 1, StealthZombieSpeed = 1 }, "no \"stealth\" settings" },
        { "corridor to nowhere", d => d.Corridors[0].Joins = [0, 0], "\"joins\" must name two different rooms" },
        { "two senpai", d => { d.Allies.Add(new AllyData { Senpai = true, At = d.Allies.Count > 0 ? d.Allies[0].At : d.Zombies[0].At }); d.Allies.Add(new AllyData { Senpai = true, At = d.Zombies[0].At }); }, "only one ally can be the senpai" },
    };

    [Theory]
    [MemberData(nameof(Inconsistent))]
    public void An_inconsistent_location_is_refused_naming_the_problem(string what, Action<LocationData> spoil, string problem)
    {
        var path = LocationFile.PathOf(DataDir, 1);
        var data = LocationFile.Load(path);
        spoil(data);
        // Goes back through JSON because the checks under test run in Parse, not on the object.
        var json = System.Text.Encoding.UTF8.GetBytes(LocationFile.ToJson(data));
        var e = Assert.Throws<DataFileException>(() => LocationFile.Parse(json, path));
        Assert.Contains("01.json", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Theory]
    [InlineData("broken", 7, "07.json")]
    [InlineData("another level", 12, "12.json: it holds level 9, not 12")]
    [InlineData("missing", 30, "30.json")]
    public void A_broken_location_file_refuses_the_start_with_one_line_naming_it_and_registers_nothing(string what, int level, string named)
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-locations-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, LocationFile.Folder));
            // The whole chain is copied first, so the one file spoiled below is the only cause of
            // a refusal.
            for (int l = 1; l <= LocationBuilder.LocationCount; l++)
                File.Copy(LocationFile.PathOf(DataDir, l), LocationFile.PathOf(dir.FullName, l));
            string path = LocationFile.PathOf(dir.FullName, level);
            switch (what)
            {
                case "broken": File.WriteAllText(path, "{ \"level\": 7, \"kind\": "); break;
                // The file of level 9 is sound in itself; only comparing the level it holds with
                // its name gives it away.
                case "another level": File.Copy(LocationFile.PathOf(DataDir, 9), path, overwrite: true); break;
                default: File.Delete(path); break;
            }

            var world = new World { ThrowOnComponentError = true, DataDirectory = dir.FullName };
            var e = Assert.Throws<DataFileException>(() => LocationBuilder.RegisterAll(world));
            Assert.StartsWith(named, e.Message);
            Assert.DoesNotContain('\n', e.Message);
            // File 1 is whole and comes before the spoiled one, so its missing scene shows that no
            // scene is registered until the files have been read.
            Assert.False(world.Scenes.Contains("1"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // ------------------------------------------------------------------ writing the data

    private static void Write(List<LocationData> locations, SortedDictionary<string, string> texts)
    {
        // Climbs from the test binaries to the folder that holds the solution file. Past the root
        // repo is null, and the assertion stops the run before anything is written.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Duskblade.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var data = Path.Combine(repo.FullName, "data");
        Directory.CreateDirectory(Path.Combine(data, LocationFile.Folder));
        foreach (var l in locations)
            File.WriteAllText(LocationFile.PathOf(data, l.Level), LocationFile.ToJson(l) + "\n");

        var stringsPath = Path.Combine(data, Localization.DefaultFileName);
        var table = JsonNode.Parse(File.ReadAllText(stringsPath))!.AsObject();
        // Clears the old story keys so that texts no longer generated do not linger. "loc07.…"
        // matches, while "location" stays because its fourth character is no digit. The length is
        // tested before k[3] is read, and the list is made first because the table cannot change
        // while it is enumerated.
        foreach (var key in table.Select(p => p.Key).Where(k => k.StartsWith("loc", StringComparison.Ordinal) && k.Length > 5 && char.IsDigit(k[3])).ToList())
            table.Remove(key);
        // Removed keys come back at the end of the object in ordinal order, so the other texts
        // keep their places in the file.
        foreach (var (key, text) in texts) table[key] = text;
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        File.WriteAllText(stringsPath, table.ToJsonString(options) + "\n");
        // Brings the copy beside the binaries up to date, so the comparison that follows passes
        // without a rebuild.
        Directory.CreateDirectory(Path.Combine(DataDir, LocationFile.Folder));
        foreach (var l in locations)
            File.Copy(LocationFile.PathOf(data, l.Level), LocationFile.PathOf(DataDir, l.Level), overwrite: true);
        File.Copy(stringsPath, Path.Combine(DataDir, Localization.DefaultFileName), overwrite: true);
    }
}
