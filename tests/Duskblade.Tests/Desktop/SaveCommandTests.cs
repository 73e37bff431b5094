using Duskblade.Desktop;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Desktop;

[Collection(InProcessGameCollection.Name)]
public class SaveCommandTests
{
    [Fact]
    public void An_exported_save_reads_back_and_a_file_that_is_no_save_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-savecmd-");
        try
        {
            string blob = Path.Combine(dir.FullName, "progress.blob");
            Assert.Equal(0, Program.Main(["--export-save", blob, "--data-dir", dir.FullName]));
            Assert.True(HelpSerialize.TryDecode(File.ReadAllBytes(blob), out var save, out var problem), problem);
            Assert.NotNull(save);

            string junk = Path.Combine(dir.FullName, "junk.blob");
            File.WriteAllText(junk, "not a save at all");
            Assert.Equal(1, Program.Main(["--inspect-save", junk]));
            Assert.Equal(0, Program.Main(["--inspect-save", blob]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_export_carries_the_stored_locations_and_items_whatever_scene_comes_first()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-savecmd-");
        try
        {
            using (var store = Duskblade.Engine.Storage.SqliteSettingsStore.InFolder(dir.FullName))
            {
                for (int id = 0; id <= 6; id++) store.SetInt($"FarmZone_{id}_current_upgrade", 1);
                store.SetInt("Sword_3_current_upgrade", 2);
                store.SetInt("Pet_307_current_upgrade", 0);
                store.SetInt("experience", 4321);
            }
            string blob = Path.Combine(dir.FullName, "progress.blob");
            Assert.Equal(0, Program.Main(["--export-save", blob, "--data-dir", dir.FullName]));
            Assert.True(HelpSerialize.TryDecode(File.ReadAllBytes(blob), out var save, out var problem), problem);
            Assert.Equal((6, 4321, 2, 0), (save!.lastLocatinID, save.exp, save.dictItems[3], save.dictItems[307]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
