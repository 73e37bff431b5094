/*
 * Checks that singletons belong to a services context: GameServices.Use makes a context current
 * until its scope is disposed, and GetInstance returns the manager of the current context or of
 * the one passed in.
 */
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Core;

public class GameServicesTests
{
    [Fact]
    public void Each_context_has_its_own_singletons_over_its_own_store()
    {
        var a = new GameServices(new MemorySettingsStore());
        var b = new GameServices(new MemorySettingsStore());
        ExperienceManager inA, inB;
        using (GameServices.Use(a))
        {
            inA = ExperienceManager.GetInstance();
            Assert.Same(inA, ExperienceManager.GetInstance());
            Assert.Same(inA, ExperienceManager.GetInstance(a));
            inA.experience = 160;
            inA.Save();
            using (GameServices.Use(b)) inB = ExperienceManager.GetInstance();
            Assert.Same(inA, ExperienceManager.GetInstance()); // the inner scope ended
        }
        Assert.NotSame(inA, inB);
        Assert.Equal(160, a.Store.GetInt(SaveKeys.Experience));
        // A manager for b exists by now, so the missing key shows that neither creating it nor
        // saving a's manager wrote here.
        Assert.False(b.Store.HasKey(SaveKeys.Experience));
    }

    [Fact]
    public void A_new_item_database_replaces_the_registered_one()
    {
        using var game = new Tests.Game.GameFixture();
        var empty = MyItemDatabase.Instance();
        Assert.Empty(empty.items);
        // Constructing the database is enough to register it; no other call comes before the
        // check.
        var db = new MyItemDatabase([new MyItemInfo { id = 1 }]);
        Assert.Same(db, MyItemDatabase.Instance());
    }
}
