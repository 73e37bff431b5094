/*
 * Checks the item catalogue from two sides: the shipped items.json must meet the game's balance
 * and ownership rules, and the parser must refuse broken input with a message that names the file
 * and the problem. The shipped file is read from the test output directory. The parser tests build
 * small JSON texts from Good and With, which supply the required items, so a row needs to add only
 * its own defect.
 */
using Duskblade.Game.Core;
using Duskblade.Game.Economy;

namespace Duskblade.Tests.Game.Economy;

public class ItemCatalogueTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data", "items.json");

    [Fact]
    public void The_shipped_catalogue_holds_every_kind_and_the_starting_items()
    {
        var items = ItemCatalogue.Load(Shipped);
        // A kind missing from the catalogue has no entry here, so its lookup below throws and
        // fails the test too.
        var byKind = items.GroupBy(i => i.itemType).ToDictionary(g => g.Key, g => g.ToList());
        Assert.True(byKind[ItemType.Sword].Count >= 6);
        Assert.True(byKind[ItemType.Helmet].Count >= 4);
        Assert.True(byKind[ItemType.Pet].Count >= 4);
        Assert.True(byKind[ItemType.Suit].Count >= 6);
        Assert.True(byKind[ItemType.Hair].Count >= 6);
        Assert.Contains(items, i => !i.isForCoins);
        Assert.Contains(items, i => i.step_upgrade == 2);
        Assert.All(items, i => Assert.True(i.look.shape.Length > 0 && i.look.primary.StartsWith('#')));
        // The starting sword, suit and hair are owned; everything else is for sale.
        Assert.All(items, i => Assert.Equal(i.id is 0 or 100 or 400 ? 0 : -1, i.current_upgrade));
    }

    [Fact]
    public void Coin_items_of_each_kind_grow_dearer_and_stronger_within_reach_of_the_last_location()
    {
        // 70 * 40 * 40 * 40 = 4,480,000, the ceiling for the dearest coin item of a kind.
        long lastLocationPrice = 70L * 40 * 40 * 40;
        // Items not sold for coins are left out, so they need not fit into the price order.
        foreach (var kind in ItemCatalogue.Load(Shipped).Where(i => i.isForCoins).GroupBy(i => i.itemType))
        {
            var byPrice = kind.OrderBy(i => i.cost_start).ToList();
            // Neighbours in price order must rise strictly in value, so two items with equal value
            // fail even when their prices are equal too.
            for (int i = 1; i < byPrice.Count; i++)
                Assert.True(byPrice[i].value_start > byPrice[i - 1].value_start, $"{byPrice[i]} is dearer but not stronger");
            Assert.True(byPrice[^1].cost_start <= lastLocationPrice, $"{byPrice[^1]} costs more than the last location");
        }
    }

    /// <summary>
    /// A constant, because one of the InlineData rows below joins it into an attribute argument.
    /// </summary>
    private const string Good = """{"id":0,"itemType":"Sword","key_name":"a","look":{"primary":"#112233","secondary":"#445566","shape":"blade","glow":1}}""";
    /// <summary>
    /// Builds a catalogue with ids 0, 100, 307 and 400. The extra text goes straight after the last
    /// item, so it must be empty or begin with a comma.
    /// </summary>
    private static string With(string extra) => "{\"items\":[" + Good +
        """,{"id":100,"itemType":"Suit","key_name":"b","look":{"primary":"#112233","secondary":"#445566","shape":"tunic","glow":0}}""" +
        """,{"id":307,"itemType":"Pet","key_name":"c","look":{"primary":"#112233","secondary":"#445566","shape":"fox","glow":0}}""" +
        """,{"id":400,"itemType":"Hair","key_name":"d","look":{"primary":"#112233","secondary":"#445566","shape":"crop","glow":0}}""" +
        extra + "]}";

    [Fact]
    public void A_minimal_catalogue_with_the_required_ids_loads()
    {
        var items = ItemCatalogue.Parse(With(""), "items.json");
        Assert.Equal([0, 100, 307, 400], items.Select(i => i.id));
        // The JSON sets neither field, so this pins their defaults: a step of 1 and a price in
        // coins.
        Assert.Equal(1, items[0].step_upgrade);
        Assert.True(items[0].isForCoins);
    }

    /// <summary>
    /// Rows that start with a comma are one more item for a valid catalogue; the others are whole
    /// documents. The "prise" row shows that an unknown property is refused and not skipped, so a
    /// misspelt field cannot go unnoticed.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[", "not a valid catalogue")]
    [InlineData("[]", "not a valid catalogue")]
    [InlineData("{}", "no \"items\" list")]
    [InlineData("{\"items\":[" + Good + "]}", "required item id 100")]
    [InlineData(",{\"id\":0,\"itemType\":\"Sword\",\"key_name\":\"x\",\"look\":{\"primary\":\"#112233\",\"secondary\":\"#112233\",\"shape\":\"s\"}}", "used twice")]
    [InlineData(",{\"id\":9,\"itemType\":\"Axe\",\"key_name\":\"x\"}", "not a valid catalogue")]
    [InlineData(",{\"id\":9,\"itemType\":\"None\",\"key_name\":\"x\"}", "\"itemType\" must be")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"key_name\":\"x\",\"step_upgrade\":0,\"look\":{\"primary\":\"#112233\",\"secondary\":\"#112233\",\"shape\":\"s\"}}", "\"step_upgrade\" must be 1")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"key_name\":\"x\",\"cost_start\":-5,\"look\":{\"primary\":\"#112233\",\"secondary\":\"#112233\",\"shape\":\"s\"}}", "must not be negative")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"key_name\":\"x\",\"look\":{\"primary\":\"red\",\"secondary\":\"#112233\",\"shape\":\"s\"}}", "\"#RRGGBB\"")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"key_name\":\"x\",\"look\":{\"primary\":\"#112233\",\"secondary\":\"#112233\",\"shape\":\"s\",\"glow\":9}}", "\"glow\" must be")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"key_name\":\"x\"}", "\"look\" is missing")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"look\":{\"primary\":\"#112233\",\"secondary\":\"#112233\",\"shape\":\"s\"}}", "\"key_name\" is missing")]
    [InlineData(",{\"id\":9,\"itemType\":\"Sword\",\"key_name\":\"x\",\"prise\":5}", "not a valid catalogue")]
    [InlineData(",{\"itemType\":\"Sword\",\"key_name\":\"x\"}", "has no id")]
    public void A_broken_catalogue_stops_the_load_naming_the_file_and_the_problem(string jsonOrExtra, string problem)
    {
        string json = jsonOrExtra.StartsWith(',') ? With(jsonOrExtra) : jsonOrExtra;
        // The full path goes in, but the message must begin with the file name alone.
        var e = Assert.Throws<DataFileException>(() => ItemCatalogue.Parse(json, "/data/items.json"));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("items.json: ", e.Message);
    }

    [Fact]
    public void A_required_id_of_the_wrong_kind_is_refused()
    {
        // The replaced text must match With character for character; otherwise the catalogue stays
        // valid and no exception comes.
        string json = With("").Replace("\"id\":307,\"itemType\":\"Pet\"", "\"id\":307,\"itemType\":\"Helmet\"");
        Assert.Contains("307 must be a Pet", Assert.Throws<DataFileException>(() => ItemCatalogue.Parse(json, "items.json")).Message);
    }

    [Fact]
    public void A_missing_file_is_reported_as_unreadable_and_registers_nothing()
    {
        using var game = new GameFixture();
        var before = MyItemDatabase.Instance();
        var e = Assert.Throws<DataFileException>(() => MyItemDatabase.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-dusk", "items.json")));
        Assert.Contains("cannot be read", e.Message);
        // The failed load must leave the earlier database registered.
        Assert.Same(before, MyItemDatabase.Instance());
    }
}
