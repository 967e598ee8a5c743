using System.Text.Json;

namespace Pelloran.Engine.Storage;

/// <summary>
/// The small preference store, <c>&lt;data&gt;/prefs.json</c>, holding texts, integers and floats apart
/// from the save file. Same durability as <see cref="SaveFile"/>: changes are written at the end of the
/// frame or at once by <see cref="Save"/>.
/// </summary>
public sealed class Preferences
{
    private readonly DurableJsonStore _store;

    /// <param name="dataFolder">Folder of the file; created at the first write.</param>
    /// <param name="unscaledSeconds">Loop time, for spacing retries of a failed write.</param>
    /// <param name="utcNow">Wall clock, for naming an unreadable file that is moved aside.</param>
    /// <param name="log">Receives warnings and errors; the engine log when null.</param>
    /// <param name="disk">Where writes go; the real file system when null.</param>
    /// <param name="writeInBackground">True to write off the caller's thread: a frame only encodes, and <see cref="Flush"/> or <see cref="WaitForWrites"/> wait for the disk.</param>
    public Preferences(string dataFolder, Func<double> unscaledSeconds, Func<DateTime> utcNow, ILogSink? log = null, StoreDisk? disk = null,
        bool writeInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _store = new DurableJsonStore(Path.Combine(dataFolder, AppDefaults.PreferencesFileName), "Preferences",
            unscaledSeconds, utcNow, log, disk, writeInBackground);
    }

    private Preferences(DurableJsonStore store) => _store = store;

    /// <summary>A store that starts empty and lives in memory only: nothing is read or written, the data folder's file stays as it is.</summary>
    public static Preferences InMemory() => new(DurableJsonStore.InMemory("Preferences"));

    /// <summary>Full path of the preference file.</summary>
    public string FilePath => _store.FilePath;

    public bool HasPendingChanges => _store.HasPendingChanges;

    public int WriteCount => _store.WriteCount;

    internal int WriteAttempts => _store.WriteAttempts;

    /// <summary>Writes that failed since the file was opened.</summary>
    public int FailedWrites => _store.FailedWrites;

    /// <summary>Null when every change is on disk; else "progress since &lt;UTC time&gt; is not on disk (&lt;reason&gt;)".</summary>
    public string? UnsavedReport => _store.UnsavedReport;

    public string GetString(string key, string defaultValue = "") => Get<string?>(key, defaultValue) ?? defaultValue;

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, JsonSerializer.Serialize(value, SaveJson.Options));
    }

    public void SetInt(string key, int value) => Set(key, JsonSerializer.Serialize(value, SaveJson.Options));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.Serialize(value, SaveJson.Options));

    public bool HasKey(string key)
    {
        CheckKey(key);
        return _store.Contains(key);
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        _store.Remove(key);
    }

    public void DeleteAll() => _store.Clear();

    /// <summary>Writes pending changes now and waits for the disk; false when the write failed and will be retried.</summary>
    public bool Save() => _store.Flush();

    /// <summary>Waits for writes still running off the frame and takes in their outcome (a failure is logged here).</summary>
    public void WaitForWrites() => _store.WaitForWrites();

    /// <summary>Called by the loop at the end of each frame: writes once if anything changed.</summary>
    public void EndOfFrame() => _store.EndOfFrame();

    private T Get<T>(string key, T defaultValue)
    {
        CheckKey(key);
        return _store.TryDecode<T>(key, out var value) ? value : defaultValue;
    }

    private void Set(string key, string raw)
    {
        CheckKey(key);
        _store.SetRaw(key, raw);
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A preference key must be a non-empty text.", nameof(key));
    }
}
