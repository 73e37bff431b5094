/*
 * Checks the buff catalogue at three levels: the shipped JSON file, small JSON texts handed
 * straight to the parser, and the game's start-up load. The shipped file must hold IDs 1 to 4 with
 * sensible values and existing icon files, while broken texts must end in a DataFileException. The
 * start-up test works on a temporary copy of the data directory, loads it once intact and once
 * with the buff file overwritten, and looks buffs up through the database in between.
 */
using Duskblade.Engine;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;

namespace Duskblade.Tests.Game.Ui.Buffs;

public class BuffCatalogueTests
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void The_shipped_catalogue_has_the_four_buffs_with_fair_durations_and_an_icon_each()
    {
        var spells = BuffCatalogue.Load(Path.Combine(Data, BuffCatalogue.FileName));
        Assert.Equal([1, 2, 3, 4], spells.Select(s => s.ID).Order());
        Assert.All(spells, s =>
        {
            // The bounds are inclusive and in seconds: one minute to half an hour.
            Assert.InRange(s.Cooldown, 60f, 1800f);
            Assert.False(string.IsNullOrWhiteSpace(s.Name));
            Assert.False(string.IsNullOrWhiteSpace(s.Description));
            Assert.True(File.Exists(Path.Combine(Data, "icons", s.Icon + ".svg")), s.Icon);
        });
        // Four distinct names out of four buffs mean that no two share an icon.
        Assert.Equal(4, spells.Select(s => s.Icon).Distinct().Count());
    }

    /// <summary>
    /// Each row breaks one rule. An unknown top-level key and an unknown flag name are refused as
    /// invalid, while an empty object gets the message about the absent list. A left-out Cooldown,
    /// 0 and -30 share one message; Range differs in that 0 is allowed and only a negative value is
    /// refused. The last row holds IDs 1, 2 and 4, so the gap at 3 is what gets named.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a valid buff catalogue")]
    [InlineData("""{"items":[]}""", "not a valid buff catalogue")]
    [InlineData("""{}""", "has no \"spells\" list")]
    [InlineData("""{"spells":[{"Name":"a","Icon":"i","Cooldown":5}]}""", "has no \"ID\"")]
    [InlineData("""{"spells":[{"ID":1,"Icon":"i","Cooldown":5}]}""", "\"Name\" is missing")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Cooldown":5}]}""", "\"Icon\" is missing")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i"}]}""", "must be above 0")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":0}]}""", "must be above 0")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":-30}]}""", "must be above 0")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":5,"Range":-1}]}""", "\"Range\" must be 0 or more")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":5,"Flags":"Sticky"}]}""", "not a valid buff catalogue")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":5},{"ID":1,"Name":"b","Icon":"j","Cooldown":5}]}""", "used twice")]
    [InlineData("""{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":5},{"ID":2,"Name":"b","Icon":"j","Cooldown":5},{"ID":4,"Name":"d","Icon":"l","Cooldown":5}]}""", "the buff with ID 3 is missing")]
    public void A_broken_catalogue_is_refused_with_one_line_naming_the_file_and_the_problem(string json, string problem)
    {
        var e = Assert.Throws<DataFileException>(() => BuffCatalogue.Parse(json, "/x/buffs.json"));
        Assert.Contains(problem, e.Message);
        // The path passed in was "/x/buffs.json", so this also checks that the directory is left
        // out of the message.
        Assert.StartsWith("buffs.json: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Flags_read_by_name_and_together()
    {
        string json = """
            {"spells":[
              {"ID":1,"Name":"a","Icon":"i","Cooldown":5,"Flags":"Passive, PowerCostInPct"},
              {"ID":2,"Name":"b","Icon":"j","Cooldown":5},
              {"ID":3,"Name":"c","Icon":"k","Cooldown":5},
              {"ID":4,"Name":"d","Icon":"l","Cooldown":5,"Flags":"InstantCast"}]}
            """;
        // Indexes below rely on the buffs keeping the order of the text: position 3 is ID 4.
        var spells = BuffCatalogue.Parse(json, "buffs.json");
        Assert.Equal(UISpellInfo_Flags.Passive | UISpellInfo_Flags.PowerCostInPct, spells[0].Flags);
        Assert.Equal(UISpellInfo_Flags.None, spells[1].Flags);
        Assert.Equal(UISpellInfo_Flags.InstantCast, spells[3].Flags);
    }

    [Fact]
    public void The_game_does_not_start_on_a_broken_buff_catalogue_and_finds_its_buffs_by_id_on_a_good_one()
    {
        // A fresh GUID in the name keeps test runs that overlap from sharing a directory.
        string dir = Path.Combine(Path.GetTempPath(), "duskblade-buffs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The catalogues are copied whole, so after the overwrite below the buff file is the
            // one thing that can stop the load.
            foreach (var f in new[] { "items.json", "locations.json", BuffCatalogue.FileName })
                File.Copy(Path.Combine(Data, f), Path.Combine(dir, f));
            var world = new World(new MemorySettingsStore()) { DataDirectory = dir };
            using (GameServices.Use(new GameServices(world)))
            {
                GameStartup.LoadCatalogues(world);
                Assert.Equal(300f, NewUI_SpellDatabase.Instance().GetByID(1)!.Cooldown);
                // An ID outside the catalogue gives null, not an exception, so callers have to
                // check.
                Assert.Null(NewUI_SpellDatabase.Instance().GetByID(5));
            }
            File.WriteAllText(Path.Combine(dir, BuffCatalogue.FileName), """{"spells":[{"ID":1,"Name":"a","Icon":"i","Cooldown":0}]}""");
            // New services on the same world, so the second load does not start with the database
            // of the first.
            using (GameServices.Use(new GameServices(world)))
            {
                var e = Assert.Throws<DataFileException>(() => GameStartup.LoadCatalogues(world));
                Assert.Contains("buffs.json", e.Message);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
