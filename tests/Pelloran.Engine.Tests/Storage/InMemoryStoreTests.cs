/*
 * Boots the game with its only scene listed in MemoryStoreScenes, on a folder that already holds a
 * save file, then checks that values can be saved and read back while that file is neither read
 * nor changed.
 */
namespace Pelloran.Engine.Tests.Storage;

/// <summary>A run whose first scene keeps the stores in memory reads and writes nothing in the data folder.</summary>
public class InMemoryStoreTests
{
    [Fact]
    public void In_memory_stores_keep_values_for_the_run_and_never_touch_a_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, AppDefaults.SaveFileName), """{ "coins": 4 }""");
        // Taken before the boot, so the comparison at the end catches a rewrite of any byte.
        var before = File.ReadAllBytes(Path.Combine(folder.Path, AppDefaults.SaveFileName));
        using (var app = GameBoot.Start(new BootOptions
        {
            DataFolder = folder.Path,
            FixedDelta = 1 / 60.0,
            WarningEcho = TextWriter.Null,
            Scene = "Demo",
            MemoryStoreScenes = ["Demo"],
            InstallContent = host => host.Scenes.Register("Demo", _ => { }),
        }))
        {
            Assert.Same(app.Save, Stores.Save);
            // The file on disk says 4, so getting the default 0 shows it was not loaded.
            Assert.Equal(0, app.Save.Load("coins", 0));
            app.Save.Save("coins", 9);
            app.Prefs.SetInt("music", 1);
            Assert.True(app.Save.Flush());
            Assert.True(app.Prefs.Save());
            Assert.Equal(9, app.Save.Load("coins", 0));
            Assert.Equal(1, app.Prefs.GetInt("music"));
            Assert.Null(app.Save.UnsavedReport);
        }
        // Checked after the app is disposed, so a write made during shutdown would be caught too.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.Path, AppDefaults.SaveFileName)));
        Assert.False(File.Exists(Path.Combine(folder.Path, AppDefaults.PreferencesFileName)));
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.EndsWith(".bak", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
