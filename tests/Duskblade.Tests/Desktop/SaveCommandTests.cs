/*
 * Exercises exporting a save from a data folder and inspecting a save file. Some tests call
 * Program.Main in this process and judge it by exit code, decoding the exported blob with
 * HelpSerialize. Others call SaveTools.Inspect directly with string writers, so its output and
 * error text can be checked too. Each test works in its own temporary folder, which the finally
 * block deletes even when an assertion fails.
 */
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
            // The data folder is still empty here, so the export has to succeed with no stored
            // progress.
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
            // The inner scope disposes the store before Program.Main opens the same folder.
            using (var store = Duskblade.Engine.Storage.SqliteSettingsStore.InFolder(dir.FullName))
            {
                for (int id = 0; id <= 6; id++) store.SetInt($"FarmZone_{id}_current_upgrade", 1);
                store.SetInt("Sword_3_current_upgrade", 2);
                // A stored level of 0 must still reach the save as an entry of its own, so
                // dictItems[307] is expected to be 0.
                store.SetInt("Pet_307_current_upgrade", 0);
                store.SetInt("experience", 4321);
            }
            string blob = Path.Combine(dir.FullName, "progress.blob");
            Assert.Equal(0, Program.Main(["--export-save", blob, "--data-dir", dir.FullName]));
            Assert.True(HelpSerialize.TryDecode(File.ReadAllBytes(blob), out var save, out var problem), problem);
            // Zones 0 to 6 were stored, so the last location is the highest id, 6. Items are keyed
            // by the number in the setting's name: Sword_3 at level 2 becomes dictItems[3] = 2.
            Assert.Equal((6, 4321, 2, 0), (save!.lastLocatinID, save.exp, save.dictItems[3], save.dictItems[307]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

[Collection(InProcessGameCollection.Name)]
public class InspectSaveTests
{
    private static (int Code, string Errors) Inspect(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // A read that hangs (a pipe waiting for a writer) fails the test instead of the run.
        var run = Task.Run(() => SaveTools.Inspect(file, output, errors));
        // Wait returns false after 20 seconds, which fails the assertion before run.Result below
        // could block on the unfinished task.
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), $"inspecting {file} did not finish");
        return (run.Result, errors.ToString());
    }

    [Fact]
    public void Devices_and_pipes_are_refused_without_being_read()
    {
        // The device paths and mkfifo below are needed for the checks, so on other systems the
        // test returns without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("duskblade-inspect-");
        try
        {
            string fifo = Path.Combine(dir.FullName, "pipe");
            // Nothing ever opens this pipe for writing, so a plain open for reading would block.
            // Waiting for mkfifo to exit ensures the pipe exists before it is used.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])!) mk.WaitForExit();
            Assert.True(File.Exists(fifo));
            foreach (var path in new[] { "/dev/zero", "/dev/urandom", fifo, dir.FullName })
            {
                var (code, errors) = Inspect(path);
                Assert.Equal(1, code);
                Assert.StartsWith(path + ": ", errors);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_saved_game_of_the_cloud_folder_is_inspected_like_a_bare_blob_and_an_oversized_file_is_not_read()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-inspect-");
        try
        {
            var blob = HelpSerialize.ObjectToByteArray(new SaveData { exp = 4242 });
            string packed = Path.Combine(dir.FullName, "save.txt");
            File.WriteAllBytes(packed, Duskblade.Game.Platform.SavedGameFile.Pack(new("save.txt", DateTime.Now, TimeSpan.FromMinutes(3), "d"), blob));
            var output = new StringWriter();
            Assert.Equal(0, SaveTools.Inspect(packed, output));
            Assert.Contains("\"exp\": 4242", output.ToString());

            string huge = Path.Combine(dir.FullName, "huge.blob");
            // SetLength makes the file one byte longer than the limit without writing that much
            // data from the test.
            using (var fs = File.Create(huge)) fs.SetLength(Duskblade.Game.Platform.FolderCloudSave.MaxBlobBytes + 1);
            var (code, errors) = Inspect(huge);
            Assert.Equal(1, code);
            Assert.Contains("more than a saved game can be", errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
