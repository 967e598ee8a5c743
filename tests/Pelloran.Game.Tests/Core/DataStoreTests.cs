/*
 * Exercises the static DataStore records against a real save file in a temporary folder. Each test
 * changes records in memory, causes a save, an auto-save or a closing event, steps frames through
 * the host, and then checks the disk or the records a restarted app reads back. OnDisk goes
 * through a second SaveFile, so a value that exists only in memory cannot pass for a written one.
 * The host must be booted before a record is touched, which the field initializer sees to for each
 * test.
 */
using System.Text;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Core;

public class DataStoreTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The player record as it is on disk now, read by a second store on the same folder.</summary>
    private PlayerData OnDisk() =>
        new SaveFile(_game.Folder, () => 0, () => _game.Wall.UtcNow, new MemoryLogSink()).Load("PlayerData", new PlayerData());

    /// <summary>
    /// Matches by prefix, so copies set aside under a longer name are found too. Only bare names
    /// come back, so callers join them with the folder again.
    /// </summary>
    private string[] FilesBeside() =>
        Directory.GetFiles(_game.Folder, "PelloranData*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_first_run_gives_default_records_and_writes_nothing()
    {
        Assert.Equal(5, DataStore.PlayerData.Coin);
        Assert.Equal(1, DataStore.PlayerData.HammerGrade);
        Assert.Equal(1.0f, DataStore.PlayerData.HammerPower);
        Assert.Equal(-1, DataStore.MissionData.Time);
        Assert.Empty(DataStore.VIPData.Timers);
        Assert.Equal(0, DataStore.TutorialData.TutorialProgress);
        Assert.Equal("", DataStore.AnalyticsData.InstallVersion);
        Assert.Equal(0, DataStore.TicketData.VideoTicket);
        Assert.False(DataStore.Debug.GoldenItemDrop);
        // Frames run before the check so that a write queued by the boot or by reading the
        // defaults would have left a file.
        _game.Step(10);
        Assert.False(File.Exists(_game.SavePath));
    }

    [Fact]
    public void Each_save_writes_only_its_own_record_and_the_debug_flags_never_reach_the_file()
    {
        DataStore.PlayerData.Coin = 40;
        DataStore.MissionData.Time = 123;
        DataStore.TicketData.VideoTicket = 2;
        DataStore.TutorialData.TutorialProgress = 3;
        DataStore.Debug.GoldenItemDrop = true;
        // Four records have changed, but only the player and ticket records are saved. After the
        // restart the mission time is back at -1 and the tutorial at 0, which also shows that
        // quitting does not write records nobody asked to save.
        DataStore.Save();
        DataStore.SaveTicketData();
        _game.Restart();

        Assert.Equal(40, DataStore.PlayerData.Coin);
        Assert.Equal(2, DataStore.TicketData.VideoTicket);
        Assert.Equal(-1, DataStore.MissionData.Time);
        Assert.Equal(0, DataStore.TutorialData.TutorialProgress);
        Assert.False(DataStore.Debug.GoldenItemDrop);
        Assert.Equal(["PlayerData", "TicketData"], _game.Save.GetKeys());
    }

    /// <summary>
    /// StepSeconds counts unscaled time, so the waits shrink as the game runs faster: at scale 2,
    /// 4.9 seconds make 9.8 of game time, just short of the ten, and 5.1 make 10.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 9.9, 10.1)]
    [InlineData(2f, 4.9, 5.1)]
    public void The_first_auto_save_lands_ten_seconds_of_game_time_after_the_first_request(float timeScale, double before, double after)
    {
        Time.TimeScale = timeScale;
        DataStore.PlayerData.Scrap = 7;
        DataStore.AutoSave();
        Assert.Equal(1, DataStore.PendingAutoSaves);
        _game.StepSeconds(before);
        Assert.Equal(0, OnDisk().Scrap);
        _game.StepSeconds(after - before);
        Assert.Equal(7, OnDisk().Scrap);
        Assert.Equal(0, DataStore.PendingAutoSaves);
    }

    [Fact]
    public void Requests_within_one_period_make_one_write_and_a_save_in_between_leaves_the_pass_nothing_to_do()
    {
        DataStore.AutoSave();
        _game.Step();
        // Counted after the first request has had its frame, so the difference below covers only
        // what the period itself writes.
        var writes = _game.Save.WriteCount;
        for (var i = 1; i <= 3; i++)
        {
            DataStore.PlayerData.Scrap = i;
            DataStore.AutoSave();
            _game.StepSeconds(1);
        }
        // Three steps of one second plus these eight make 11 seconds, so the ten-second pass falls
        // inside them. It writes once, with the latest value 3, not once for each request.
        _game.StepSeconds(8);
        Assert.Equal(writes + 1, _game.Save.WriteCount);
        Assert.Equal(3, OnDisk().Scrap);

        DataStore.AutoSave();
        DataStore.Save();
        // Changed after the explicit save and with no new request. If the earlier request were
        // still open, the pass would put 99 on disk; the file keeps 3.
        DataStore.PlayerData.Scrap = 99;
        _game.StepSeconds(11);
        Assert.Equal(3, OnDisk().Scrap);
    }

    public static TheoryData<string> ClosingEvents => new() { "pause", "focus", "quit" };

    [Theory]
    [MemberData(nameof(ClosingEvents))]
    public void A_pending_auto_save_is_written_when_the_app_may_close(string closing)
    {
        DataStore.AutoSave();
        // The value changes between two requests, so the closing write has to take the record as
        // it is then, not as it was at the first request.
        DataStore.PlayerData.Scrap = 12;
        DataStore.AutoSave();
        switch (closing)
        {
            case "pause": _game.Host.SendPause(true); break;
            case "focus": _game.Host.SendFocus(false); break;
            case "quit": _game.Host.RequestQuit(); break;
        }
        // The event is only sent above; the frame gives the app its chance to act on it before the
        // disk is read.
        _game.Step();
        Assert.Equal(12, OnDisk().Scrap);
        Assert.Equal(0, DataStore.PendingAutoSaves);
    }

    [Fact]
    public void Closing_without_a_pending_request_writes_nothing()
    {
        DataStore.AutoSave();
        // The explicit save settles the request, so the pause finds nothing pending and the 12 set
        // afterwards stays in memory.
        DataStore.Save();
        DataStore.PlayerData.Scrap = 12;
        _game.Host.SendPause(true);
        _game.Step();
        Assert.Equal(0, OnDisk().Scrap);
    }

    /// <summary>
    /// The truncated case breaks off after a complete Coin of 900. Expecting the default 5
    /// therefore also shows that nothing is salvaged from a file that does not parse as a whole.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "garbage", "\u0001\u0002 not json at all" },
        { "truncated", "{\"PlayerData\":{\"Coin\":900,\"Scr" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_byte_for_byte_and_the_game_starts_from_defaults(string kind, string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(_game.SavePath, bytes);
        // The app booted by the field initializer never saw this file. Restarting makes a new one
        // read it, and the old one has nothing pending that would overwrite it on the way out.
        _game.Restart();

        Assert.Equal(5, DataStore.PlayerData.Coin);
        var aside = Assert.Single(FilesBeside(), f => f.Contains("corrupt", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_game.Folder, aside)));
        Assert.Contains(_game.Warnings, w => w.Contains(aside, StringComparison.Ordinal));

        // A later save must create a good file under the normal name and leave the copy set aside
        // untouched.
        DataStore.PlayerData.Coin = 6;
        DataStore.Save();
        _game.Step();
        Assert.Equal(6, OnDisk().Coin);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_game.Folder, aside)));
        Assert.Empty(_game.Errors);
        // The kind only labels the case in the test output; reading it here keeps it from being an
        // unused theory parameter, which the xUnit analyzers report.
        Assert.NotEqual("", kind);
    }

    [Fact]
    public void A_key_that_does_not_decode_loads_as_its_default_and_the_file_is_copied_aside_before_it_is_replaced()
    {
        // The text is valid JSON, but the player record is a number where an object is expected.
        // Only that key falls back to its default, while the tickets (4) and the tutorial (2) load
        // normally.
        var content = "{\"PlayerData\":7,\"TicketData\":{\"VideoTicket\":4},\"TutorialData\":{\"TutorialProgress\":2}}";
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(_game.SavePath, bytes);
        _game.Restart();

        Assert.Equal(5, DataStore.PlayerData.Coin);
        Assert.Equal(4, DataStore.TicketData.VideoTicket);
        Assert.Equal(2, DataStore.TutorialData.TutorialProgress);
        Assert.Contains(_game.Warnings, w => w.Contains("\"PlayerData\"", StringComparison.Ordinal));

        // Saving replaces the file and would lose the undecodable 7, so the copy is looked for
        // after this, and it must still hold the old bytes.
        DataStore.Save();
        _game.Step();
        var aside = Assert.Single(FilesBeside(), f => f.Contains("undecodable", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_game.Folder, aside)));
        Assert.Equal(5, OnDisk().Coin);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_write_the_folder_refuses_is_logged_not_thrown_and_retried()
    {
        var unblock = BlockWrites();
        DataStore.PlayerData.Coin = 77;
        DataStore.Save();
        _game.Step(3);
        Assert.Contains(_game.Errors, e => e.Contains("cannot be written", StringComparison.Ordinal));

        unblock();
        // Save is not called again: waiting just past the retry interval must be enough for the
        // store to write the 77 by itself.
        _game.StepSeconds(EngineDefaults.SaveRetrySeconds + 0.1);
        Assert.Equal(77, OnDisk().Coin);
    }

    /// <summary>Makes the folder refuse new files; as root, a folder's mode is not enforced, so the temporary file's name is taken instead.</summary>
    private Action BlockWrites()
    {
        var folder = _game.Folder;
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var probe = Path.Combine(folder, "probe");
            try
            {
                // Tries whether the mode is enforced. If the write is refused, the catch returns
                // an action that restores write access; if it succeeds, the probe file is removed
                // and the mode restored before the other way is used.
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            catch (UnauthorizedAccessException)
            {
                return () =>
                {
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                };
            }
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var tmp = AtomicFile.TempPath(_game.SavePath);
        // A file cannot be created where a directory of the same name stands, so the write fails
        // at its temporary file. Undoing it deletes without recursion, which needs the directory
        // to be still empty.
        Directory.CreateDirectory(tmp);
        return () => Directory.Delete(tmp);
    }

    [Fact]
    public void Reset_replaces_the_player_and_analytics_records_in_memory_only()
    {
        DataStore.PlayerData.Coin = 50;
        DataStore.AnalyticsData.InstallVersion = "0.1.0";
        DataStore.Save();
        DataStore.SaveAnalytics();
        // Coin 50 is on disk by now. Reset brings 5 back in memory, yet the restart reads 50
        // again, so neither Reset nor the quit that follows writes the fresh records.
        DataStore.Reset();
        Assert.Equal(5, DataStore.PlayerData.Coin);
        Assert.Equal("", DataStore.AnalyticsData.InstallVersion);
        _game.Restart();
        Assert.Equal(50, DataStore.PlayerData.Coin);
        Assert.Equal("0.1.0", DataStore.AnalyticsData.InstallVersion);
    }
}
