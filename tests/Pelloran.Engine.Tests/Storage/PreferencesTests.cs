/*
 * Runs Preferences against real files in a temporary folder: typed values, defaults, writes per
 * frame and recovery from a damaged file. xUnit builds a new instance of the class for each test,
 * so folder, log and clock are not shared between tests. Open makes a new store on the same
 * folder, which is how a test sees what really reached the disk.
 */
namespace Pelloran.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTime _time = new();

    public void Dispose() => _folder.Dispose();

    private Preferences Open() => _time.OpenPrefs(_folder.Path, _log);

    [Fact]
    public void Texts_integers_and_floats_survive_a_reopen_in_their_own_file()
    {
        var prefs = Open();
        prefs.SetString("ostrelle_install_time", "03/14/2026 15:09:26");
        prefs.SetInt("music", -3);
        prefs.SetFloat("volume", 0.35f);
        Assert.True(prefs.Save());

        var reopened = Open();
        Assert.Equal("03/14/2026 15:09:26", reopened.GetString("ostrelle_install_time"));
        Assert.Equal(-3, reopened.GetInt("music"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.True(File.Exists(_folder.File("prefs.json")));
        Assert.False(File.Exists(_folder.File("PelloranData.json")));
    }

    [Fact]
    public void Missing_keys_and_values_of_another_type_give_the_default()
    {
        File.WriteAllText(_folder.File("prefs.json"), """{ "name": "Ana", "count": 1.5, "nothing": null }""");
        var prefs = Open();

        Assert.Equal("", prefs.GetString("missing"));
        Assert.Equal(9, prefs.GetInt("name", 9));
        Assert.Equal(9, prefs.GetInt("count", 9));
        // The same 1.5 that is refused as an integer is a valid float.
        Assert.Equal(1.5f, prefs.GetFloat("count"));
        Assert.Equal("fallback", prefs.GetString("nothing", "fallback"));
        // Four of the five reads fell back to a default but only two warned, so a fallback alone
        // is not a reason to log.
        Assert.Equal(2, _log.Of(LogLevel.Warning).Length);
        Assert.Contains(_log.Of(LogLevel.Warning), w => w.Contains("\"name\""));
    }

    [Fact]
    public void Changes_are_written_once_at_the_end_of_the_frame_and_delete_all_empties_the_file()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.DeleteKey("a");
        prefs.EndOfFrame();
        // Nothing has changed since the first call, so this one must not add a write attempt.
        prefs.EndOfFrame();
        Assert.Equal(1, prefs.WriteAttempts);
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        prefs.DeleteAll();
        prefs.Save();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_under_its_own_name_and_the_backup_restored()
    {
        // Cut off after the key, so it does not parse and the 4 can only come from the backup.
        File.WriteAllText(_folder.File("prefs.json"), "{ \"music\": ");
        File.WriteAllText(_folder.File("prefs.json.bak"), """{ "music": 4 }""");

        Assert.Equal(4, Open().GetInt("music"));
        // The stamp can be spelled out because the store takes its time from the fake clock.
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.corrupt-20260314T150926Z.json"));
    }
}
