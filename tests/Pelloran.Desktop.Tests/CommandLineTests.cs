/*
 * Tests option parsing twice over: CommandLine.Parse directly, and then the built program as a
 * child process, judged by its exit code, its output and its log. Start prepares the launch and
 * Run waits for the exit and joins both output streams. Tests that change the environment or send
 * a signal launch the process themselves from Start. Each test works in a temporary folder of its
 * own.
 */
using System.Diagnostics;

namespace Pelloran.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_in_any_order()
    {
        // The seed's value starts with a dash and must still be read as a value, while "--data-dir
        // --headless" is refused in the theory below.
        var cl = CommandLine.Parse(new[]
        {
            "--seed", "-7", "--headless", "--data-dir", "/tmp/x", "--seconds", "2.5", "--wall-clock", "2026-03-10T10:00:00Z",
            "--fixed-dt", "0.02", "--debug-build", "--scene", "Game",
        });
        Assert.True(cl.Headless);
        Assert.Equal(-7, cl.Seed);
        Assert.Equal("/tmp/x", cl.DataDir);
        Assert.Equal(2.5, cl.Seconds);
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc), cl.WallClockStart);
        // DateTime equality compares ticks and ignores Kind, so the line above would also pass for
        // a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, cl.WallClockStart!.Value.Kind);
        Assert.Equal(0.02, cl.FixedDelta);
        Assert.True(cl.DebugBuild);
        Assert.Equal("Game", cl.Scene);
    }

    /// <summary>
    /// The second argument is the text the message must contain: the option, or the bad value
    /// itself. For --fixed-dt the rows refuse 0, 1e-12 and 0.5, while 0.02 is accepted above.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seconds 5", "--seconds")]                  // needs --headless
    [InlineData("--headless --seconds", "--seconds")]
    [InlineData("--headless --seconds -1", "--seconds")]
    [InlineData("--headless --seconds abc", "abc")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--wall-clock yesterday", "yesterday")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--fixed-dt 0.5", "--fixed-dt")]
    [InlineData("--fixed-dt 1e-12", "--fixed-dt")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir --headless", "--data-dir")]
    public void A_bad_option_is_refused_with_a_message_naming_it(string args, string named)
    {
        // The row is split at each space, so a value in these rows cannot contain one.
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(named, ex.Message);
    }
}

/// <summary>Runs the real program headless as a child process.</summary>
[Collection("Engine")]
public sealed class HeadlessProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("pelloran-cli-").FullName;

    public void Dispose()
    {
        // An IOException while deleting, such as from a file still in use, must not fail a test
        // whose checks have passed.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    private static ProcessStartInfo Start(string arguments)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Pelloran.Desktop.dll");
        // The dotnet CLI sets this variable to its own path, so the child runs on the same host as
        // the tests; otherwise dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The arguments form a single command line, so callers must put quotes around paths
        // themselves.
        return new ProcessStartInfo(dotnet, $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
    }

    private static (int Exit, string Output) Run(string arguments)
    {
        using var p = Process.Start(Start(arguments))!;
        // Both reads start before the wait. A child that fills a pipe nobody reads blocks on its
        // write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{arguments}' did not exit within 60 s");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (exit, output) = Run("--help");
        Assert.Equal(0, exit);
        // The list is kept by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--help", "--headless", "--seconds", "--data-dir", "--seed", "--wall-clock", "--fixed-dt", "--debug-build", "--scene", "--window", "--frames", "--services", "--service" })
            Assert.Contains(option, output);
        // Each code must open an indented line of its own and be followed by some text; a number
        // elsewhere in the help does not count.
        foreach (var code in new[] { ExitCodes.BadOption, ExitCodes.DataFolder, ExitCodes.NoWindow, ExitCodes.FinalFlushFailed, ExitCodes.AlreadyRunning })
            Assert.Matches($@"\n\s+{code}\s+\S", output);
    }

    [Fact]
    public void A_bad_option_exits_2_with_the_usage()
    {
        var (exit, output) = Run("--headless --frobnicate");
        // The literal pins the number a calling script sees, so renumbering the constant fails
        // here.
        Assert.Equal(2, exit);
        Assert.Contains("--frobnicate", output);
        Assert.Contains("usage:", output);
    }

    [Fact]
    public void An_unusable_data_folder_exits_3_naming_it()
    {
        // A regular file stands where a parent folder is needed, so the folder cannot be created
        // whatever rights the user has.
        var blocker = Path.Combine(_tmp, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var folder = Path.Combine(blocker, "data");
        var (exit, output) = Run($"--headless --seconds 1 --data-dir \"{folder}\"");
        Assert.Equal(3, exit);
        Assert.Contains(folder, output);
    }

    [Fact]
    public void A_headless_run_plays_its_seconds_unpaced_and_writes_the_log()
    {
        var data = Path.Combine(_tmp, "play-data");
        // The watch includes the start of the process, so boot and 30 game seconds together must
        // take under 30 real seconds, which a run paced to the clock could not do.
        var watch = Stopwatch.StartNew();
        var (exit, output) = Run($"--headless --seconds 30 --seed 5 --wall-clock 2026-03-10T10:00:00Z --data-dir \"{data}\"");
        Assert.True(exit == 0, output);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"took {watch.Elapsed}");
        var log = File.ReadAllText(Path.Combine(data, "Pelloran.log"));
        Assert.Contains("seed 5", log);
        Assert.Contains("2026-03-10T10:00:30", log);   // the wall clock followed 30 s of game time
        Assert.Contains("quit: final flush done", log);
    }

    [Theory]
    [InlineData("--frames 5", 4)]
    [InlineData("--headless --seconds 1", 0)]
    public async Task Without_a_display_the_window_exits_4_with_the_message_and_headless_still_runs(string arguments, int expected)
    {
        var data = Path.Combine(_tmp, "no-display");
        var start = Start($"{arguments} --data-dir \"{data}\"");
        // Both variables go, since either X11 or Wayland could otherwise supply a display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{arguments}' did not exit within 60 s");
        }
        var output = await stdout + await stderr;
        Assert.True(p.ExitCode == expected, $"exit {p.ExitCode}\n{output}");
        if (expected == WindowOptions.NoWindowExitCode) Assert.Contains(WindowHost.NoWindowMessage, output);
        else Assert.DoesNotContain(WindowHost.NoWindowMessage, output);
    }

    [Fact]
    public async Task SIGTERM_during_a_paced_run_runs_the_quit_path()
    {
        var data = Path.Combine(_tmp, "paced");
        using var p = Process.Start(Start($"--headless --data-dir \"{data}\""))!;
        var stderr = p.StandardError.ReadToEndAsync();
        // Waiting for this line makes the signal arrive in the running loop and not during boot.
        // If the program exits early the line is null and the next check fails.
        var first = await p.StandardOutput.ReadLineAsync();   // printed once the boot is done
        Assert.Contains("paced", first);
        // Process.Kill sends SIGKILL on Unix, which a program cannot handle, so SIGTERM goes
        // through the kill command.
        using (var kill = Process.Start("kill", $"-TERM {p.Id}")) kill.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program ignored SIGTERM");
        }
        Assert.True(p.ExitCode == 0, await stderr);
        var log = File.ReadAllText(Path.Combine(data, "Pelloran.log"));
        Assert.Contains("signal SIGTERM", log);
        Assert.Contains("quit: final flush done", log);
    }
}
