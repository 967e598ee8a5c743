/*
 * Checks at which point of a frame the stores reach the disk once StorageHookup.Attach has tied
 * them to a host. The constructor attaches both stores, on one temporary folder, to a TestHost.
 * Tests then step the host and look at the files from callbacks registered in a chosen phase.
 * Values saved by focus, pause and quit handlers must be on disk by the Input phase, while
 * ordinary saves wait for the end of the frame.
 */
using System.Text.Json;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Storage;

public class StorageHookupTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TestHost _host = new();
    private readonly RecordingLog _log = new();
    private readonly SaveFile _save;
    private readonly Preferences _prefs;

    public StorageHookupTests()
    {
        // Uses the engine's own clock, so the store's time follows the frames the host steps.
        _save = new SaveFile(_folder.Path, () => Time.UnscaledElapsed, () => DateTime.UnixEpoch, _log);
        _prefs = new Preferences(_folder.Path, () => Time.UnscaledElapsed, () => DateTime.UnixEpoch, _log);
        StorageHookup.Attach(_host.Host, _save, _prefs);
    }

    public void Dispose()
    {
        // The host goes first, so the folder is not deleted under stores that are still attached
        // to it.
        _host.Dispose();
        _folder.Dispose();
    }

    public enum AppEvent { FocusLoss, Pause, Quit }

    private sealed class SavesOnAppEvents : Behaviour
    {
        public SaveFile? Save;
        public Preferences? Prefs;
        private int _n;

        private void Store(string what)
        {
            // One counter feeds both stores, so they receive the same number for an event.
            Save!.Save(what, ++_n);
            Prefs!.SetInt(what, _n);
        }

        protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) Store("focus"); }
        protected override void OnApplicationPause(bool paused) { if (paused) Store("pause"); }
        protected override void OnApplicationQuit() => Store("quit");
    }

    /// <summary>
    /// Reads the file and not the store, so a value still pending in memory does not count. Gives
    /// null when the file or the key is missing.
    /// </summary>
    private int? OnDisk(string file, string key)
    {
        string path = _folder.File(file);
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    [Theory]
    [InlineData(AppEvent.FocusLoss, "focus")]
    [InlineData(AppEvent.Pause, "pause")]
    [InlineData(AppEvent.Quit, "quit")]
    public void What_an_app_event_handler_saves_is_on_disk_before_the_rest_of_the_frame(AppEvent appEvent, string key)
    {
        var listener = new GameObject("saver").AddComponent<SavesOnAppEvents>();
        listener.Save = _save;
        listener.Prefs = _prefs;
        int? saveSeenInInput = null, prefsSeenInInput = null;
        _host.Host.Register(FramePhase.Input, () =>
        {
            // Keeps the first value found and stays null if the file was not written before this
            // callback ran, which the NotNull checks below would report.
            saveSeenInInput ??= OnDisk("PelloranData.json", key);
            prefsSeenInInput ??= OnDisk("prefs.json", key);
        });

        switch (appEvent)
        {
            case AppEvent.FocusLoss: _host.Host.SendFocus(false); break;
            case AppEvent.Pause: _host.Host.SendPause(true); break;
            default: _host.Host.RequestQuit(); break;
        }
        _host.Step();

        Assert.NotNull(saveSeenInInput);
        Assert.NotNull(prefsSeenInInput);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Saves_in_update_reach_the_disk_once_at_the_end_of_the_frame()
    {
        var saver = new GameObject("saver").AddComponent<Recorder>();
        int frame = 0;
        saver.OnUpdate = _ =>
        {
            frame++;
            // Three different values per frame, 30, 31 and 32 in the third, of which only the last
            // may reach the disk.
            for (int i = 0; i < 3; i++) _save.Save("step", frame * 10 + i);
            _prefs.SetInt("step", frame);
        };
        // Overwritten in each frame, so after three steps it holds what the third frame's
        // LateUpdate saw.
        int? seenInLateUpdate = -1;
        _host.Host.Register(FramePhase.LateUpdate, () => seenInLateUpdate = OnDisk("PelloranData.json", "step"));

        _host.Step(3);

        Assert.Equal(22, seenInLateUpdate); // the previous frame's last value
        Assert.Equal(32, OnDisk("PelloranData.json", "step"));
        Assert.Equal(3, OnDisk("prefs.json", "step"));
        // Nine saves over three frames make three writes, one for each frame.
        Assert.Equal(3, _save.WriteAttempts);
        Assert.Equal(3, _prefs.WriteAttempts);
    }
}
