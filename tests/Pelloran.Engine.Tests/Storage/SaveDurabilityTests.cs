/*
 * Covers how SaveFile survives damaged files, failing writes and bursts of saves. Tests lay down
 * the main file and its .bak by hand, or block a path, then drive the store with EndOfFrame or
 * Flush and reopen it to see what reached the disk. Time moves only when a test sets the fake
 * clock, so the retry delay can be stepped exactly and the names of files kept aside are
 * predictable.
 */
using System.Text.Json;

namespace Pelloran.Engine.Tests.Storage;

public class SaveDurabilityTests : IDisposable
{
    private const string Good = """{ "coins": 5 }""";
    private const string OlderGood = """{ "coins": 4 }""";
    /// <summary>
    /// The coins value is complete before the cut, yet it must not be salvaged: the fixtures expect
    /// the backup's 4, or the default.
    /// </summary>
    private const string Truncated = """{ "coins": 5, "PlayerData": { "Coins": 1""";

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTime _time = new();

    public void Dispose() => _folder.Dispose();

    private string Main => _folder.File("PelloranData.json");
    private string Bak => _folder.File("PelloranData.json.bak");

    private SaveFile Open() => _time.OpenSave(_folder.Path, _log);

    /// <summary>
    /// Sorted because the file system promises no order.
    /// </summary>
    private string[] CorruptCopies() =>
        [.. Directory.GetFiles(_folder.Path, "PelloranData.corrupt-*.json").Select(Path.GetFileName).Order()!];

    // name, main file (null: none), .bak (null: none), coins read, warned, main kept aside
    public static TheoryData<string, string?, string?, int, bool, bool> Fixtures => new()
    {
        { "missing file", null, null, -1, false, false },
        { "good file", Good, OlderGood, 5, false, false },
        { "truncated, good .bak", Truncated, OlderGood, 4, true, true },
        { "truncated, no .bak", Truncated, null, -1, true, true },
        { "truncated, truncated .bak", Truncated, Truncated, -1, true, true },
        { "empty file, good .bak", "", OlderGood, 4, true, true },
        { "top level not an object", "[1, 2]", null, -1, true, true },
        { "moved aside earlier, good .bak", null, OlderGood, 4, true, false },
    };

    /// <summary>
    /// Coins of -1 means that no readable file held a value, as it is the default passed to Load.
    /// For "truncated, good .bak" the main file fails to parse, is kept aside under a stamped name
    /// with a warning, and the backup supplies 4. With the main file missing and a good .bak there
    /// is still a warning, but nothing to keep aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Opening_a_fixture_never_throws_and_keeps_what_it_could_not_read(
        string name, string? main, string? bak, int coins, bool warned, bool keptAside)
    {
        if (main is not null) File.WriteAllText(Main, main);
        if (bak is not null) File.WriteAllText(Bak, bak);

        var save = Open();

        // Uses True with a message, so a failure tells which fixture it was.
        Assert.True(coins == save.Load("coins", -1), name);
        Assert.Equal(warned, _log.Of(LogLevel.Warning).Length > 0);
        // Damage found while opening is a warning; the error level is seen below for a write that
        // fails.
        Assert.Empty(_log.Of(LogLevel.Error));
        var aside = CorruptCopies();
        if (keptAside)
        {
            Assert.Equal("PelloranData.corrupt-20260314T150926Z.json", Assert.Single(aside));
            Assert.Equal(main, File.ReadAllText(_folder.File(aside[0])));
        }
        else
        {
            Assert.Empty(aside);
        }

        // The first write leaves a whole main file and never touches the kept copy.
        save.Save("later", 1);
        save.EndOfFrame();
        var reopened = Open();
        // Where nothing was readable this is still -1, so the default given to the earlier Load
        // was not stored.
        Assert.Equal(coins, reopened.Load("coins", -1));
        Assert.Equal(1, reopened.Load("later", 0));
        if (keptAside) Assert.Equal(main, File.ReadAllText(_folder.File(aside[0])));
    }

    [Fact]
    public void A_restored_backup_is_written_back_as_the_main_file_at_the_end_of_the_frame()
    {
        File.WriteAllText(Main, Truncated);
        File.WriteAllText(Bak, OlderGood);

        var save = Open();
        // No Save was called: restoring from the backup counts as a pending change by itself.
        save.EndOfFrame();

        Assert.Equal(1, save.WriteCount);
        Assert.Equal(4, JsonDocument.Parse(File.ReadAllText(Main)).RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void Unreadable_files_moved_aside_in_the_same_second_never_overwrite_each_other()
    {
        File.WriteAllText(Main, "first");
        // Opening alone moves the bad file aside, so the returned store is not needed. The clock
        // stands still, so both copies get the same time stamp and the second must still find a
        // free name.
        Open();
        File.WriteAllText(Main, "second");
        Open();

        var aside = CorruptCopies();
        Assert.Equal(2, aside.Length);
        Assert.Equal(["first", "second"], aside.Select(a => File.ReadAllText(_folder.File(a))).Order());
    }

    [Fact]
    public void Three_saves_in_a_frame_make_one_write_and_a_quiet_frame_none()
    {
        var save = Open();
        save.Save("coins", 1);
        save.Save("coins", 2);
        save.Save("PlayerData", new PlayerRecord());
        // Save changes only the value in memory; the file waits for the end of the frame.
        Assert.False(File.Exists(Main));

        save.EndOfFrame();
        save.EndOfFrame();
        save.Save("coins", 2); // unchanged value
        save.EndOfFrame();

        // The three saves share one write. The second EndOfFrame finds nothing pending, and saving
        // an equal value does not make the store pending again.
        Assert.Equal(1, save.WriteAttempts);
        Assert.Equal(2, Open().Load("coins", 0));
    }

    [Fact]
    public void Each_write_keeps_the_previous_good_file_as_bak_and_leaves_no_temporary_file()
    {
        var save = Open();
        save.Save("coins", 1);
        save.Flush();
        save.Save("coins", 2);
        save.Flush();

        Assert.Equal(2, ReadCoins(Main));
        // The first write had no earlier file to keep, so the backup comes from the second one and
        // holds the first value.
        Assert.Equal(1, ReadCoins(Bak));
        Assert.Equal(["PelloranData.json", "PelloranData.json.bak"],
            Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Both make a write fail, but only the second also removes the files already there, so the
    /// check of the old main file below is limited to the first.
    /// </summary>
    public enum Blocker { TempPathIsAFolder, DataFolderIsAFile }

    // Tests run as root, so permissions cannot make a folder unwritable; a name taken by the wrong kind of entry can.
    private Action Block(Blocker blocker)
    {
        // The returned action undoes the block. After DataFolderIsAFile it leaves an empty folder,
        // so the next write has to produce the whole file from memory.
        switch (blocker)
        {
            case Blocker.TempPathIsAFolder:
                Directory.CreateDirectory(AtomicFile.TempPath(Main));
                return () => Directory.Delete(AtomicFile.TempPath(Main));
            default:
                Directory.Delete(_folder.Path, recursive: true);
                File.WriteAllText(_folder.Path, "not a folder");
                return () =>
                {
                    File.Delete(_folder.Path);
                    Directory.CreateDirectory(_folder.Path);
                };
        }
    }

    /// <summary>
    /// The write at 0 s fails. Frames up to 59/60 s keep saving without a new attempt, 1.0 s tries
    /// and fails again, 1.5 s is too early, and 2.0 s succeeds as the fourth attempt. The error is
    /// logged once for the whole run of failures.
    /// </summary>
    [Theory]
    [InlineData(Blocker.TempPathIsAFolder)]
    [InlineData(Blocker.DataFolderIsAFile)]
    public void A_failed_write_is_logged_once_retried_at_most_once_a_second_and_lands_once_writable(Blocker blocker)
    {
        var save = Open();
        save.Save("coins", 1);
        save.Flush();
        var unblock = Block(blocker);

        save.Save("coins", 2);
        save.EndOfFrame();
        // The failed write does not lose the value; it is still served from memory.
        Assert.Equal(2, save.Load("coins", 0));
        Assert.Single(_log.Of(LogLevel.Error));
        Assert.Contains("PelloranData.json", _log.Of(LogLevel.Error)[0]);

        for (int frame = 1; frame < 60; frame++)
        {
            _time.Seconds = frame / 60.0;
            save.Save("coins", 2 + frame);
            save.EndOfFrame();
        }
        Assert.Equal(2, save.WriteAttempts); // the first good write and the failed one

        _time.Seconds = 1.0;
        save.EndOfFrame();
        Assert.Equal(3, save.WriteAttempts);
        Assert.Single(_log.Of(LogLevel.Error));

        unblock();
        _time.Seconds = 1.5;
        save.EndOfFrame();
        Assert.Equal(3, save.WriteAttempts);
        // The failed attempts left the last good file as it was.
        if (blocker == Blocker.TempPathIsAFolder) Assert.Equal(1, ReadCoins(Main));

        _time.Seconds = 2.0;
        save.EndOfFrame();
        Assert.Equal(4, save.WriteAttempts);
        Assert.False(save.HasPendingChanges);
        // The newest value lands, not the one whose write first failed: the last loop frame saved
        // 2 + 59 = 61.
        Assert.Equal(61, ReadCoins(Main));
        Assert.Single(_log.Of(LogLevel.Error));
    }

    [Fact]
    public void Flush_tries_at_once_even_right_after_a_failure()
    {
        var save = Open();
        var unblock = Block(Blocker.TempPathIsAFolder);
        save.Save("coins", 1);
        Assert.False(save.Flush());

        unblock();
        // The clock has not moved since the failure, so this succeeds only because Flush does not
        // wait out the retry delay.
        Assert.True(save.Flush());
        Assert.Equal(1, ReadCoins(Main));
    }

    private static int ReadCoins(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("coins").GetInt32();
    }
}
