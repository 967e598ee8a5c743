namespace Pelloran.Engine.Storage;

/// <summary>Connects the save file and preferences to a host's frame loop and app events.</summary>
public static class StorageHookup
{
    /// <summary>
    /// Writes each store once at the end of any frame that changed it, and at once on focus loss,
    /// pause and quit, after the handlers of those events had their chance to save. The quit sequence
    /// asks each store after its final flush whether everything reached the disk.
    /// </summary>
    public static void Attach(EngineHost host, SaveFile? save, Preferences? preferences)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (save is not null)
        {
            host.Register(FramePhase.EndOfFrame, save.EndOfFrame);
            host.FlushRequested += () => save.Flush();
            host.AddUnsavedCheck(() => save.UnsavedReport);
        }
        if (preferences is not null)
        {
            host.Register(FramePhase.EndOfFrame, preferences.EndOfFrame);
            host.FlushRequested += () => preferences.Save();
            host.AddUnsavedCheck(() => preferences.UnsavedReport);
        }
    }

    /// <summary>Opens both stores in <paramref name="dataFolder"/> on the loop's unscaled time, writing off the frame, and attaches them.</summary>
    public static (SaveFile Save, Preferences Preferences) Open(EngineHost host, string dataFolder, WallClock wall, StoreDisk? disk = null)
    {
        ArgumentNullException.ThrowIfNull(wall);
        var save = new SaveFile(dataFolder, () => Time.UnscaledElapsed, () => wall.UtcNow, disk: disk, writeInBackground: true);
        var preferences = new Preferences(dataFolder, () => Time.UnscaledElapsed, () => wall.UtcNow, disk: disk, writeInBackground: true);
        Attach(host, save, preferences);
        return (save, preferences);
    }
}
