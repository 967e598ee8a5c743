/*
 * Checks the service log, which turns each call or event into one JSON line, keeps it as a record
 * in memory and, given a path, appends it to a file. Most tests build a ServiceLog directly with a
 * fixed clock and frame number, so the whole line can be compared. The last one goes through
 * ServiceTestHost to check the time and frame the hub supplies. Files go to a temp folder with a
 * fresh name for each test instance.
 */
using System.Text.Json;
using Pelloran.Engine.Services;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Services;

public class ServiceLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelloran-svclog-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The 5 milliseconds check that the fraction is padded to three digits, as in 10:00:00.005Z.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 6, 1, 10, 0, 0, 5, DateTimeKind.Utc);

    public void Dispose()
    {
        // Tests that log only to memory never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Pairs of a value and its exact JSON text. Whole doubles keep a decimal point, so 3.0 is
    /// written 3.0 while the integer 3 is written 3; enums are written by name and times as UTC
    /// strings with milliseconds.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { "coin", "\"coin\"" },
        { "quote\"and\\", "\"quote\\\"and\\\\\"" },
        { 3, "3" },
        { 9_000_000_000L, "9000000000" },
        { 3.0, "3.0" },
        { 0.0125, "0.0125" },
        { 0.5f, "0.5" },
        { 1e-7, "1.0E-07" },
        { -2.0, "-2.0" },
        { true, "true" },
        { false, "false" },
        { null, "null" },
        { AdFormat.Rewarded, "\"Rewarded\"" },
        { new long[] { 0, 5, 100 }, "[0,5,100]" },
        { new DateTime(2026, 6, 2, 3, 4, 5, 678, DateTimeKind.Utc), "\"2026-06-02T03:04:05.678Z\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Parameters_keep_their_json_kind(object? value, string json)
    {
        // A null path means no file: the record exists in memory only.
        var log = new ServiceLog(null, () => T0, () => 7);
        var r = log.Write("svc", "op", "n", ("v", value));
        Assert.Equal("{\"t\":\"2026-06-01T10:00:00.005Z\",\"frame\":7,\"svc\":\"svc\",\"op\":\"op\",\"name\":\"n\",\"params\":{\"v\":" + json + "}}", r.Json);
    }

    [Fact]
    public void Nested_parameter_dictionaries_are_objects_in_order()
    {
        var log = new ServiceLog(null, () => T0, () => 0);
        // The inner key is also called "params", so the lookup below goes through two levels of
        // that name.
        var r = log.Write("publisher", "event", "StandardEvent", ("params", new Dictionary<string, object?> { ["level"] = 3, ["name"] = "x" }), ("n", null));
        using var doc = JsonDocument.Parse(r.Json);
        var p = doc.RootElement.GetProperty("params");
        Assert.Equal(3, p.GetProperty("params").GetProperty("level").GetInt64());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("n").ValueKind);
        // A call without a name still writes the field, as null, so each line has the same shape.
        Assert.Contains("\"name\":null", log.Write("ads", "showBanner").Json);
    }

    [Fact]
    public void Each_run_starts_with_an_app_line_and_appends_to_the_file()
    {
        var path = Path.Combine(_dir, ServiceLog.FileName);
        // The folder does not exist yet, so the log has to create it. The first log is disposed
        // before the second opens the same path.
        using (var first = new ServiceLog(path, () => T0, () => 0))
            first.Write("haptics", "tap", "Light");
        using (var second = new ServiceLog(path, () => T0, () => 0))
        {
            second.Write("url", "open", "https://example.invalid");
            // Records hold the current run only, here the app line and one call, while the file
            // has 4 lines from both runs.
            Assert.Equal(2, second.Records.Count);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var ops = lines.Select(l => { using var d = JsonDocument.Parse(l); return d.RootElement.GetProperty("svc").GetString() + "/" + d.RootElement.GetProperty("op").GetString(); });
        Assert.Equal(new[] { "app/start", "haptics/tap", "app/start", "url/open" }, ops);
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_records_stay_in_memory()
    {
        using var h = new TestHost();
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // A folder that cannot exist, because a file has its name.
        using var log = new ServiceLog(Path.Combine(blocker, ServiceLog.FileName), () => T0, () => 0);
        log.Write("a", "b");
        log.Write("a", "c");
        // The app line written at the start plus the two calls; three failed file writes still
        // give a single warning.
        Assert.Equal(3, log.Records.Count);
        Assert.Single(h.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("service log"));
    }

    [Fact]
    public void Hub_lines_carry_wall_clock_time_and_frame()
    {
        using var s = new ServiceTestHost(dataFolder: _dir);
        s.Step(16);   // one second at 1/16 s a frame
        s.Hub.Rewarded.ShowBanner();
        var r = s.Hub.Log.Records[^1];
        Assert.Equal(16, r.Frame);
        Assert.Equal(ServiceTestHost.Start.AddSeconds(1), r.T);
        // The hub is not disposed yet, so the line must already be on disk when the call returns.
        Assert.Contains("\"t\":\"2026-06-01T10:00:01.000Z\"", File.ReadAllLines(Path.Combine(_dir, ServiceLog.FileName))[^1]);
    }
}
