/*
 * Checks a SaveFile that writes on another thread. GatedDisk holds the write of the main file
 * until the test opens its gate, so a test can act while a write is known to be running. Started
 * tells the test that a write has reached the disk, Go lets it continue, and Written lists the
 * coins value of each snapshot that arrived. One test covers snapshots replacing each other, the
 * other a quit that comes during a write.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Storage;

/// <summary>Stores that write off the frame: the frame only encodes, the writes land in order, and a quit waits for the last.</summary>
public class BackgroundWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTime _time = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A disk whose writes of the main file wait for the test's go, and which notes each snapshot it was given.</summary>
    private sealed class GatedDisk : StoreDisk
    {
        /// <summary>
        /// Stays open once set, so later writes pass without waiting until the test calls Reset.
        /// </summary>
        public readonly ManualResetEventSlim Go = new(false);
        public readonly SemaphoreSlim Started = new(0);
        public readonly ConcurrentQueue<int> Written = new();
        public string? FailWith;

        public override void WriteDurably(string path, ReadOnlySpan<byte> contents)
        {
            // Only names made of the save file's name and this process id are gated; others, such
            // as a .bak file, go straight to the real disk.
            if (!Path.GetFileName(path).StartsWith(AppDefaults.SaveFileName + "." + Environment.ProcessId, StringComparison.Ordinal))
            {
                base.WriteDurably(path, contents);
                return;
            }
            // Noted before the gate, so Written also holds snapshots whose write fails later. The
            // span is copied because JsonDocument cannot parse one directly.
            using (var doc = JsonDocument.Parse(contents.ToArray())) Written.Enqueue(doc.RootElement.GetProperty("coins").GetInt32());
            Started.Release();
            Assert.True(Go.Wait(TimeSpan.FromSeconds(30)), "the test never let the write go");
            // Read only after the gate opens, and thrown before anything is written, so a failed
            // write leaves the existing file alone.
            if (FailWith is not null) throw new IOException(FailWith);
            base.WriteDurably(path, contents);
        }
    }

    private SaveFile Open(StoreDisk disk) => new(_folder.Path, () => _time.Seconds, () => _time.Utc, _log, disk, writeInBackground: true);

    [Fact]
    public void The_frame_only_hands_over_a_snapshot_and_a_newer_one_replaces_one_still_waiting()
    {
        var disk = new GatedDisk();
        var save = Open(disk);

        save.Save("coins", 1);
        save.EndOfFrame();
        // Without this wait the first snapshot might still be queued, and the next one could
        // replace it.
        Assert.True(disk.Started.Wait(TimeSpan.FromSeconds(30)));   // the first write runs, held at the disk
        Assert.False(File.Exists(save.FilePath));
        Assert.True(save.HasPendingChanges);

        save.Save("coins", 2);
        save.EndOfFrame();
        save.Save("coins", 3);
        save.EndOfFrame();
        disk.Go.Set();
        save.WaitForWrites();

        Assert.Equal([1, 3], disk.Written);
        Assert.Equal(3, ReadCoins(save.FilePath));
        Assert.Equal(1, ReadCoins(save.FilePath + ".bak"));
        // Three snapshots were handed over, but 2 was replaced by 3 while it waited, so only two
        // were written.
        Assert.Equal((2, 3), (save.WriteCount, save.WriteAttempts));
        Assert.False(save.HasPendingChanges);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("No space left on device")]
    public void The_quit_waits_for_the_write_running_off_the_frame_and_reports_its_failure(string? failure)
    {
        using var host = new TestHost();
        var disk = new GatedDisk { FailWith = failure };
        var save = Open(disk);
        StorageHookup.Attach(host.Host, save, null);
        disk.Go.Set();
        string? failWith = disk.FailWith;
        disk.FailWith = null;
        save.Save("coins", 1);
        Assert.True(save.Flush());   // a first good file: the quit's failure must leave it
        disk.FailWith = failWith;
        disk.Go.Reset();
        // Uses up the signal left by the first flush; otherwise the wait below could return before
        // the new write has started.
        while (disk.Started.Wait(0)) { }

        save.Save("coins", 2);
        host.Step();
        Assert.True(disk.Started.Wait(TimeSpan.FromSeconds(30)));
        // The write is still held when the quit comes; the flush must wait for it, not write over it.
        var releaser = new Thread(() =>
        {
            Thread.Sleep(100);
            disk.Go.Set();
        });
        releaser.Start();
        host.Host.RequestQuit();
        host.Step();
        releaser.Join();

        Assert.True(host.Host.HasQuit);
        Assert.Equal(failure is not null, host.Host.FinalFlushFailed);
        // A failed write must leave the first good file, with 1 coin, in place.
        Assert.Equal(failure is null ? 2 : 1, ReadCoins(save.FilePath));
        var infos = host.LogSink.Lines.Select(l => l.Text).ToArray();
        if (failure is null) Assert.Contains("quit: final flush done", infos);
        else Assert.Contains(infos, l => l.StartsWith("quit: final flush FAILED: progress since 2026-03-14T15:09:26Z", StringComparison.Ordinal) && l.Contains(failure));
    }

    private static int ReadCoins(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("coins").GetInt32();
    }
}
