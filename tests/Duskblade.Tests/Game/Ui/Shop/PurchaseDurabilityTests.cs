using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Microsoft.Data.Sqlite;

namespace Duskblade.Tests.Game.Ui.Shop;

/// <summary>
/// A purchase killed at any moment leaves the old coins and level or the new ones on the disk.
/// The store below looks at the file from a second connection after every single write, which
/// is what a kill -9 at that moment would leave behind (uncommitted writes die with the process).
/// </summary>
public class PurchaseDurabilityTests
{
    private sealed class WatchedStore(SqliteSettingsStore inner, string path, bool together) : ISettingsStore
    {
        public List<(string Coins, long? Level)> OnDisk { get; } = new();
        public bool Watching;

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { inner.DeleteKey(key); Look(); }
        public void SetInt(string key, int value) { inner.SetInt(key, value); Look(); }
        public void SetFloat(string key, float value) { inner.SetFloat(key, value); Look(); }
        public void SetString(string key, string value) { inner.SetString(key, value); Look(); }

        // Run one by one, the writes show what a store without transactions would leave.
        public void WriteTogether(Action writes)
        {
            if (together) inner.WriteTogether(writes);
            else writes();
            Look();
        }

        private void Look()
        {
            if (!Watching) return;
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            OnDisk.Add((Read(c, SaveKeys.CoinsGold)?.ToString() ?? "", Read(c, SaveKeys.ItemUpgrade(ItemType.Sword, 1)) as long?));
        }

        private static object? Read(SqliteConnection c, string key)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM settings WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar();
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]   // the check itself: without the transaction a torn state is seen
    public void Every_moment_of_a_purchase_leaves_the_old_or_the_new_coins_and_level_on_disk(bool together, bool tornExpected)
    {
        string dir = Directory.CreateTempSubdirectory("dusk-purchase-").FullName;
        try
        {
            string path = Path.Combine(dir, SqliteSettingsStore.DefaultFileName);
            using var sqlite = new SqliteSettingsStore(path);
            var store = new WatchedStore(sqlite, path, together);
            using var kit = new ShopKit(s => { SavedState.WriteCoins(s, 5_000); s.SetInt(SaveKeys.ItemUpgrade(ItemType.Sword, 1), -1); }, store);
            var card = kit.ShownCard(1);
            card.button!.Press();
            kit.World.StepFrames(2);
            store.Watching = true;
            kit.Ok.Press();
            store.Watching = false;

            var before = ("5000", (long?)-1);
            var after = ("3500", (long?)0);
            Assert.NotEmpty(store.OnDisk);
            Assert.Equal(after, store.OnDisk[^1]);
            bool torn = store.OnDisk.Any(s => s != before && s != after);
            Assert.Equal(tornExpected, torn);

            // And the store opened afresh, as the next start would, has the new state.
            using var reopened = new SqliteSettingsStore(path);
            Assert.Equal("3500", reopened.GetString(SaveKeys.CoinsGold));
            Assert.Equal(0, reopened.GetInt(SaveKeys.ItemUpgrade(ItemType.Sword, 1)));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Writes_that_fail_half_way_leave_nothing_of_themselves()
    {
        string dir = Directory.CreateTempSubdirectory("dusk-batch-").FullName;
        try
        {
            string path = Path.Combine(dir, SqliteSettingsStore.DefaultFileName);
            using (var store = new SqliteSettingsStore(path))
            {
                store.SetInt("a", 1);
                Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
                {
                    store.SetInt("a", 2);
                    store.WriteTogether(() => store.SetString("b", "x")); // nested: part of the outer one
                    throw new InvalidOperationException("crash");
                }));
                Assert.Equal(1, store.GetInt("a"));
                Assert.False(store.HasKey("b"));
                store.WriteTogether(() => { store.SetInt("a", 3); store.SetString("b", "y"); });
            }
            using var again = new SqliteSettingsStore(path);
            Assert.Equal(3, again.GetInt("a"));
            Assert.Equal("y", again.GetString("b"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
