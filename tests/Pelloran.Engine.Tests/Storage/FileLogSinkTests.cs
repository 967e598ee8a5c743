/*
 * Checks the log file sink: the format of its lines, what it copies to stderr, how it keeps the
 * previous run, its size cap and its fallback when the folder cannot be used. Each test opens
 * sinks in a fresh temp folder with a fixed clock and a StringWriter in place of stderr. The sink
 * is closed before its file is read.
 */
using System.Text.RegularExpressions;

namespace Pelloran.Engine.Tests.Storage;

public class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _stderr = new();
    private long _frame = 42;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The frame is passed as a function over the field, so changing _frame between writes shows up
    /// in the next line.
    /// </summary>
    private FileLogSink Open(long cap = EngineDefaults.LogCapBytes) =>
        new(_folder.Path, () => new DateTime(2026, 3, 14, 15, 9, 26, 535, DateTimeKind.Utc), () => _frame, _stderr, cap);

    private string[] FileLines(string name = "Pelloran.log") =>
        File.ReadAllLines(_folder.File(name));

    [Fact]
    public void Lines_carry_utc_time_frame_level_and_text_and_warnings_also_reach_stderr()
    {
        using (var sink = Open())
        {
            sink.Write(LogLevel.Info, "booted");
            _frame = 43;
            sink.Write(LogLevel.Warning, "save key \"coins\" unreadable");
            sink.Write(LogLevel.Error, "cannot write");
        }

        Assert.Equal(
            [
                "2026-03-14T15:09:26.535Z [42] Info: booted",
                "2026-03-14T15:09:26.535Z [43] Warning: save key \"coins\" unreadable",
                "2026-03-14T15:09:26.535Z [43] Error: cannot write",
            ],
            FileLines());
        // Stderr gets only warnings and errors, in a shorter form without time or frame; the Info
        // line is missing here.
        Assert.Equal("[Warning] save key \"coins\" unreadable\n[Error] cannot write\n", _stderr.ToString());
    }

    [Fact]
    public void The_previous_run_is_kept_as_log_1()
    {
        using (var first = Open()) first.Write(LogLevel.Info, "run one");
        using (var second = Open()) second.Write(LogLevel.Info, "run two");
        // The third start pushes "run two" into Pelloran.log.1 and drops "run one", since a single
        // older run is kept.
        using (var third = Open()) third.Write(LogLevel.Info, "run three");

        Assert.EndsWith("run three", Assert.Single(FileLines()));
        Assert.EndsWith("run two", Assert.Single(FileLines("Pelloran.log.1")));
    }

    [Fact]
    public void The_file_stops_at_its_cap_with_one_notice_while_stderr_goes_on()
    {
        using (var sink = Open(cap: 400))
        {
            // A line takes about 46 bytes, so the cap of 400 is reached around the ninth of the 50
            // lines.
            for (int i = 0; i < 50; i++) sink.Write(LogLevel.Warning, $"line {i}");
        }

        var lines = FileLines();
        // The cap is not exact: 200 bytes are allowed on top for the closing notice.
        Assert.InRange(new FileInfo(_folder.File("Pelloran.log")).Length, 1, 400 + 200);
        Assert.Matches(new Regex("cap of 400 bytes"), lines[^1]);
        Assert.Single(lines, l => l.Contains("cap of"));
        Assert.Contains("[Warning] line 49", _stderr.ToString());
    }

    [Fact]
    public void An_unusable_folder_reports_once_and_then_writes_to_stderr_only()
    {
        File.WriteAllText(_folder.File("blocked"), "");
        // The folder path is that of an existing file, so no log can be opened in it. The
        // constructor must report this on stderr and not throw.
        using var sink = new FileLogSink(_folder.File("blocked"), () => DateTime.UnixEpoch, () => 0, _stderr);

        sink.Write(LogLevel.Error, "still heard");

        Assert.Contains("cannot open the log file", _stderr.ToString());
        Assert.Contains("[Error] still heard", _stderr.ToString());
    }
}
