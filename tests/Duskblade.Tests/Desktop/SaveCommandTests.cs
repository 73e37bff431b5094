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
}
