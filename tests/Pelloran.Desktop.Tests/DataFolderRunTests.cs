/*
 * Runs the program on data folders in a bad or contested state and checks the exit code, the log
 * and the files left behind. Each test has its own temporary folder, which successive runs inside
 * one test share. The full-disk test calls Program.Run in this process because it passes in its
 * own StoreDisk; the others go through ChildProcess, whose Run waits for the exit while Start
 * leaves the process running for the test to signal or kill.
 */
using System.Diagnostics;
using System.Text.Json;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

/// <summary>Runs of the real program against what a player's machine can hold: a full disk, a second copy, bad service files, far dates.</summary>
[Collection("Engine")]
public sealed class DataFolderRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pelloran-folder-").FullName;

    public void Dispose()
    {
        // A file still in use may block the deletion; that must not fail a test whose checks have
        // passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file again on each access, so a check sees what the log holds at that moment.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Combine(_data, AppDefaults.LogFileName));

    /// <summary>A full disk: every write of the stores stops half way.</summary>
    private sealed class FullDisk : StoreDisk
    {
        public override void WriteDurably(string path, ReadOnlySpan<byte> contents)
        {
            // The inner using closes the file before the throw, so the caller meets a truncated
            // file on disk that is no longer held open.
            using (var half = new FileStream(path, FileMode.Create)) half.Write(contents[..(contents.Length / 2)]);
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_quit_on_a_full_disk_says_the_flush_failed_exits_5_and_leaves_the_last_good_save()
    {
        // The last good save lacks the sound settings, which the quit always stores.
        var lastGood = """{ "PlayerData": { "Coin": 77, "LvCount": 3 } }""";
        var savePath = Path.Combine(_data, AppDefaults.SaveFileName);
        File.WriteAllText(savePath, lastGood);

        int exit = Program.Run(["--headless", "--seconds", "2", "--seed", "3", "--data-dir", _data], new FullDisk());

        Assert.Equal(ExitCodes.FinalFlushFailed, exit);
        var log = LogText;
        Assert.Contains("writes are failing", log);
        // The message must give the UTC time since which progress is unsaved and, in the brackets,
        // the disk's own error text.
        Assert.Matches(@"quit: final flush FAILED: progress since \d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ is not on disk \(.*No space left on device\)", log);
        Assert.DoesNotContain("final flush done", log);
        // This check and the next show that the half-written data neither replaced the save nor
        // stayed behind as a temporary file.
        Assert.Equal(lastGood, File.ReadAllText(savePath));
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
    }

    [Fact]
    public void A_second_copy_on_one_folder_exits_6_and_after_a_SIGKILL_of_the_first_a_new_start_runs()
    {
        // Without --seconds this copy keeps running and holds the folder until it is killed below.
        using var first = ChildProcess.Start($"--headless --seed 4 --data-dir \"{_data}\"");
        Assert.Contains("paced", first.StandardOutput.ReadLine());   // printed once the boot is done

        var (exit, output) = ChildProcess.Run($"--headless --seconds 1 --data-dir \"{_data}\"");
        Assert.Equal(ExitCodes.AlreadyRunning, exit);
        Assert.Contains($"another Pelloran is running on {_data}", output);
        Assert.False(first.HasExited);
        Thread.Sleep(300);
        // The refused copy never booted: the log is still the first copy's alone, and it goes on.
        Assert.Single(LogText.Split('\n'), l => l.Contains("boot:") && l.Contains("seed 4"));
        Assert.DoesNotContain("seed 5", LogText);

        // On Unix this is SIGKILL, so the first copy gets no chance to clean up, and the next
        // start must get in regardless.
        first.Kill();
        first.WaitForExit();
        (exit, output) = ChildProcess.Run($"--headless --seconds 1 --seed 5 --data-dir \"{_data}\"");
        Assert.True(exit == ExitCodes.Ok, output);
        Assert.Contains("quit: final flush done", LogText);
    }

    /// <summary>
    /// Each row holds the extra arguments, the content of services.json in the data folder or null
    /// for no file, and the text the warning must name. "[]" is valid JSON and is still refused.
    /// </summary>
    public static TheoryData<string, string?, string> BadServiceConfigurations => new()
    {
        { "", "{{{", "services.json" },
        { "", "[]", "services.json" },
        { "--service justtext", null, "justtext" },
        { "--service nokey=1", null, "nokey" },
        { "--service ads.rewarded.ready=after:abc", null, "after:abc" },
        { "--services /nonexistent.json", null, "/nonexistent.json" },
    };

    [Theory]
    [MemberData(nameof(BadServiceConfigurations))]
    public void Bad_service_configuration_gives_one_warning_in_the_log_and_on_the_terminal(string arguments, string? file, string named)
    {
        if (file is not null) File.WriteAllText(Path.Combine(_data, "services.json"), file);

        var (exit, output) = ChildProcess.Run($"--headless --seconds 1 {arguments} --data-dir \"{_data}\"");

        // Bad service configuration is not fatal: the run completes and exits with Ok.
        Assert.True(exit == ExitCodes.Ok, output);
        // Assert.Single fails on none as well as on two, so the problem must be logged exactly
        // once; it returns the matching line for the next check.
        var warning = Assert.Single(LogText.Split('\n'), l => l.Contains("Warning: services:"));
        Assert.Contains(named, warning);
        Assert.Contains(named, output);
    }

    /// <summary>
    /// The first start lies an hour before the end of DateTime's range, so adding more than that
    /// overflows. The second is Unix second 0, so anything earlier is negative.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:00:00Z")]
    [InlineData("1970-01-01T00:00:00Z")]
    public void A_wall_clock_at_either_end_of_the_calendar_runs_and_quits_without_an_error(string wallClock)
    {
        var (exit, output) = ChildProcess.Run($"--headless --seconds 3 --wall-clock {wallClock} --data-dir \"{_data}\"");

        Assert.True(exit == ExitCodes.Ok, output);
        Assert.DoesNotContain("Error:", LogText);
        Assert.Contains("quit: final flush done", LogText);
    }

    [Fact]
    public void SIGTERM_at_once_after_the_start_still_exits_cleanly()
    {
        using var p = ChildProcess.Start($"--headless --data-dir \"{_data}\"");
        // The short wait aims the signal at start-up; unlike the paced test, nothing here waits
        // for the boot to finish.
        Thread.Sleep(150);
        using (var kill = Process.Start("kill", $"-TERM {p.Id}")) kill.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program ignored SIGTERM");
        }
        Assert.True(p.ExitCode == ExitCodes.Ok, p.StandardError.ReadToEnd());
        // The signal can arrive before the log exists, so its content is checked only if the file
        // is there; the exit code must be Ok either way.
        if (File.Exists(Path.Combine(_data, AppDefaults.LogFileName))) Assert.Contains("quit: final flush done", LogText);
    }

    [Fact]
    public void Each_run_of_the_service_log_starts_on_a_fresh_line_after_a_cut_one()
    {
        var path = Path.Combine(_data, "services.jsonl");
        // The second record stops in the middle of a string with no newline, as a process killed
        // while writing would leave it.
        File.WriteAllText(path, "{\"svc\":\"app\",\"op\":\"start\"}\n{\"svc\":\"ads\",\"op\":\"sh");

        var (exit, output) = ChildProcess.Run($"--headless --seconds 1 --data-dir \"{_data}\"");

        Assert.True(exit == ExitCodes.Ok, output);
        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("{\"svc\":\"ads\",\"op\":\"sh", lines[1]);
        Assert.Contains("\"svc\":\"app\",\"op\":\"start\"", lines[2]);
        // The range skips the two old lines and the last piece, which is empty when the file ends
        // in a newline. Parse throws on a broken record and so fails the test.
        foreach (var line in lines[2..^1]) JsonDocument.Parse(line).Dispose();
    }
}

/// <summary>The program as a child process.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// The caller owns the returned process: disposing it releases the handle but does not stop the
    /// program.
    /// </summary>
    public static Process Start(string arguments)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Pelloran.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        return Process.Start(new ProcessStartInfo(dotnet, $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
    }

    public static (int Exit, string Output) Run(string arguments)
    {
        using var p = Start(arguments);
        // Reading both streams during the wait keeps the child from blocking on a full pipe. The
        // result is all of stdout followed by all of stderr, not the order in which they were
        // written.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{arguments}' did not exit within 60 s");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
