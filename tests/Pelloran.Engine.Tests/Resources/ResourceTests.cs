/*
 * Tests two ways of getting at content: the in-memory registry behind Assets.Resources and the
 * JSON settings read by SettingsFiles. Lookups that find nothing give null in both; the settings
 * loader also logs one warning. The settings tests share a fixture that points the static
 * ContentFolder at a temporary folder and captures the log.
 */
using Pelloran.Engine;
using Pelloran.Engine.Tests.Async;

namespace Pelloran.Engine.Tests.Resources;

public class ResourceTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void Load_finds_registered_assets_by_path_and_reads_null_otherwise()
    {
        using var h = new LoopTestHost();
        // Registered as a function that builds the object, unlike the list below, which is
        // registered ready made. Load hands out a Template, and instantiating it must bring the
        // Marker component along.
        Engine.Assets.Resources.Register("Dialog/Shop", () => { var go = new GameObject("Shop"); go.AddComponent<Marker>(); return go; });
        Engine.Assets.Resources.Register("Numbers", new List<int> { 1, 2 });

        var template = Engine.Assets.Resources.Load<Template>("Dialog/Shop");
        Assert.NotNull(template);
        Assert.NotNull(EngineObject.Instantiate<Marker>(template));
        Assert.Null(Engine.Assets.Resources.Load<Template>("Dialog/Missing"));
        Assert.Null(Engine.Assets.Resources.Load<Template>("dialog/shop"));     // paths are exact
        Assert.Null(Engine.Assets.Resources.Load<Template>("Numbers"));         // another type reads as a miss
        Assert.Equal(2, Engine.Assets.Resources.Load<List<int>>("Numbers")!.Count);
    }

    [Fact]
    public void LoadAsync_completes_in_the_next_frame()
    {
        using var h = new LoopTestHost();
        Engine.Assets.Resources.Register("A", "asset");
        var hit = Engine.Assets.Resources.LoadAsync<string>("A");
        var miss = Engine.Assets.Resources.LoadAsync<string>("B");
        // Even an asset that is already registered is not delivered within the calling frame.
        Assert.False(hit.IsCompleted);
        h.Step(1);
        Assert.Equal("asset", Completed.Result(hit));
        // A miss completes with null instead of failing the task.
        Assert.Null(Completed.Result(miss));
    }
}

/// <summary>
/// Mixes public fields with a property, so the tests show that the loader fills both.
/// </summary>
public sealed class KitSettings : SettingsAsset
{
    public string AppKey = "";
    public int Retries;
    public float[] Delays = Array.Empty<float>();
    public bool Enabled { get; set; }
}

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloran-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    private readonly EngineHost _host;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, log and host.
    /// </summary>
    public SettingsFileTests()
    {
        _host = new EngineHost(new EngineHostOptions { LogSink = _log });
        SettingsFiles.ContentFolder = _folder;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Filters the log anew on each read, so it reflects what has been logged up to that moment.
    /// </summary>
    private string[] Warnings => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    [Fact]
    public void A_good_file_reads_fields_properties_comments_and_utf8()
    {
        // The content is deliberately lenient JSON: both comment styles, trailing commas in array
        // and object, and non-ASCII text. UTF8Encoding(true) also puts a byte order mark in front,
        // which the reader has to skip.
        File.WriteAllText(Path.Combine(_folder, "kit.json"), """
            // authored by hand
            {
              "AppKey": "ключ-ü", /* not a secret */
              "Retries": 3,
              "Delays": [0.5, 1.25,],
              "Enabled": true,
            }
            """, new System.Text.UTF8Encoding(true));
        var s = SettingsFiles.Load<KitSettings>("kit.json");
        Assert.NotNull(s);
        Assert.Equal("ключ-ü", s.AppKey);
        Assert.Equal(3, s.Retries);
        Assert.Equal(new[] { 0.5f, 1.25f }, s.Delays);
        Assert.True(s.Enabled);
        Assert.Equal("kit", s.Name);   // no name in the file: the file's name
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("{\n  \"Retries\": 3,\n  \"AppKey\": \"x\n}", "line 3")]    // broken string
    [InlineData("{\n  \"Retries\": \"three\"\n}", "line 2")]             // wrong shape
    [InlineData("{\n\n\n  \"Retries\": 1,\n", "line 5")]                   // truncated: ends on line 5
    [InlineData("", "malformed")]
    public void A_malformed_file_reads_null_with_one_warning_naming_file_and_line(string json, string where)
    {
        File.WriteAllText(Path.Combine(_folder, "bad.json"), json);
        Assert.Null(SettingsFiles.Load<KitSettings>("bad.json"));
        // Assert.Single fails on zero or several warnings and returns the one it finds.
        var w = Assert.Single(Warnings);
        Assert.Contains("bad.json", w);
        Assert.Contains(where, w);
    }

    [Fact]
    public void A_missing_file_reads_null_with_one_warning()
    {
        // Neither the file nor its subfolder exists; the warning repeats the path as the caller
        // gave it.
        Assert.Null(SettingsFiles.Load<KitSettings>("none/kit.json"));
        Assert.Contains("none/kit.json", Assert.Single(Warnings));
    }
}
