/*
 * Runs WarmUpRun.Start against temporary data and scratch folders and checks what it leaves
 * behind. The main test seeds the data folder, records it with Folder, awaits the run and
 * compares, and it also expects an empty scratch folder and a silent log. The other test gives a
 * scratch path that cannot be used and expects false, not an exception. Each test has its own pair
 * of folders.
 */
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

/// <summary>The play scene played once out of sight while the boot scene waits: it must touch nothing of the real run.</summary>
[Collection("Engine")]
public sealed class WarmUpRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pelloran-warm-data-").FullName;
    private readonly string _scratch = Directory.CreateTempSubdirectory("pelloran-warm-scratch-").FullName;

    public void Dispose()
    {
        // The try is inside the loop, so a folder that cannot be deleted neither fails the test
        // nor keeps the other from being deleted.
        foreach (var d in new[] { _data, _scratch })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    private static readonly string FullMap = Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "all-locks", AppDefaults.SaveFileName);

    /// <summary>
    /// Keeps the write time beside the bytes, so a file rewritten with the same content still
    /// counts as touched.
    /// </summary>
    private Dictionary<string, (byte[] Bytes, DateTime Written)> Folder() =>
        Directory.GetFiles(_data).ToDictionary(f => Path.GetFileName(f), f => (File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f)));

    public static TheoryData<string> Saves => new() { "full map", "none", "garbage" };

    [Theory]
    [MemberData(nameof(Saves))]
    public async Task It_plays_on_a_copy_leaving_the_data_folder_the_scratch_folder_and_the_callers_log_as_they_were(string save)
    {
        // "none" has no case: the data folder then holds no save, only the services file written
        // below.
        switch (save)
        {
            case "full map": File.Copy(FullMap, Path.Combine(_data, AppDefaults.SaveFileName)); break;
            case "garbage": File.WriteAllBytes(Path.Combine(_data, AppDefaults.SaveFileName), [0x7B, 0x00, 0xFF, 0x22]); break;
        }
        File.WriteAllText(Path.Combine(_data, "services.json"), """{ "ads": { "rewarded": { "ready": "never" } } }""");
        var before = Folder();
        // The caller's own run, current in this flow, whose log must hear nothing of the other one.
        var log = new MemoryLogSink();
        using var host = new EngineHost(new EngineHostOptions { Clock = new TestFrameClock(), LogSink = log });

        var ran = await WarmUpRun.Start(_data, new ServiceCommandLine(), debugBuild: false, _scratch);

        Assert.True(ran);
        var after = Folder();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, (bytes, written)) in before)
        {
            Assert.Equal(bytes, after[name].Bytes);
            Assert.Equal(written, after[name].Written);
        }
        Assert.Empty(Directory.GetFileSystemEntries(_scratch));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task A_folder_it_cannot_use_only_costs_the_head_start()
    {
        // .NET refuses a path with a null character, so this folder can never be created.
        var ran = await WarmUpRun.Start(_data, new ServiceCommandLine(), debugBuild: false, Path.Combine(_scratch, "missing", "\0bad"));

        Assert.False(ran);
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }
}
