using System.Text.Json;

namespace Pelloran.Engine.Storage;

/// <summary>
/// The game's save file, <c>&lt;data&gt;/PelloranData.json</c>: one JSON object of key → value.
/// A value is encoded when it is saved and decoded afresh at every load. Changes are written once at
/// the end of the frame (or at once by <see cref="Flush"/>), and no read or write failure reaches the
/// caller: it is logged and play goes on.
/// </summary>
public sealed class SaveFile
{
    private readonly DurableJsonStore _store;

    /// <param name="dataFolder">Folder of the file; created at the first write.</param>
    /// <param name="unscaledSeconds">Loop time, for spacing retries of a failed write.</param>
    /// <param name="utcNow">Wall clock, for naming an unreadable file that is moved aside.</param>
    /// <param name="log">Receives warnings and errors; the engine log when null.</param>
    /// <param name="disk">Where writes go; the real file system when null.</param>
    /// <param name="writeInBackground">True to write off the caller's thread: a frame only encodes, and <see cref="Flush"/> or <see cref="WaitForWrites"/> wait for the disk.</param>
    public SaveFile(string dataFolder, Func<double> unscaledSeconds, Func<DateTime> utcNow, ILogSink? log = null, StoreDisk? disk = null,
        bool writeInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _store = new DurableJsonStore(Path.Combine(dataFolder, AppDefaults.SaveFileName), "Save file",
            unscaledSeconds, utcNow, log, disk, writeInBackground);
    }

    private SaveFile(DurableJsonStore store) => _store = store;

    /// <summary>A store that starts empty and lives in memory only: nothing is read or written, the data folder's file stays as it is.</summary>
    public static SaveFile InMemory() => new(DurableJsonStore.InMemory("Save file"));

    /// <summary>Full path of the save file.</summary>
    public string FilePath => _store.FilePath;

    /// <summary>True while a change waits to be written.</summary>
    public bool HasPendingChanges => _store.HasPendingChanges;

    /// <summary>Completed writes since the file was opened.</summary>
    public int WriteCount => _store.WriteCount;

    internal int WriteAttempts => _store.WriteAttempts;

    /// <summary>Writes that failed since the file was opened.</summary>
    public int FailedWrites => _store.FailedWrites;

    /// <summary>Null when every change is on disk; else "progress since &lt;UTC time&gt; is not on disk (&lt;reason&gt;)".</summary>
    public string? UnsavedReport => _store.UnsavedReport;

    /// <summary>Stores a copy of <paramref name="value"/> as it is now; later changes to it need another save.</summary>
    public void Save<T>(string key, T value)
    {
        CheckKey(key);
        lock (_scratch)
        {
            // Encoded into a buffer kept between saves, and compared and stored as it is: a save of an unchanged
            // record, or of one changed in place, makes no text.
            _scratch.ResetWrittenCount();
            var writer = _writer ??= new Utf8JsonWriter(_scratch, ScratchOptions);
            writer.Reset(_scratch);
            try
            {
                JsonSerializer.Serialize(writer, value, SaveJson.Options);
                writer.Flush();
            }
            catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
            {
                throw new ArgumentException($"Save \"{key}\": a {typeof(T).Name} cannot be stored: {e.Message}", nameof(value), e);
            }
            _store.SetRaw(key, _scratch.WrittenSpan);
        }
    }

    private readonly System.Buffers.ArrayBufferWriter<byte> _scratch = new();
    private Utf8JsonWriter? _writer;

    // What a text encoding with the save options writes: the same characters, escaped alike, on one line.
    private static readonly JsonWriterOptions ScratchOptions = new()
    {
        Encoder = SaveJson.Options.Encoder,
        Indented = SaveJson.Options.WriteIndented,
        MaxDepth = SaveJson.Options.MaxDepth == 0 ? 64 : SaveJson.Options.MaxDepth,
    };

    /// <summary>A fresh copy of the value under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or unreadable.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        CheckKey(key);
        return _store.TryDecode<T>(key, out var value) ? value : defaultValue;
    }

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

    /// <summary>The stored keys, in the order they were first saved.</summary>
    public string[] GetKeys() => _store.Keys();

    /// <summary>Writes pending changes now and waits for the disk; false when the write failed and will be retried.</summary>
    public bool Flush() => _store.Flush();

    /// <summary>Waits for writes still running off the frame and takes in their outcome (a failure is logged here).</summary>
    public void WaitForWrites() => _store.WaitForWrites();

    /// <summary>Called by the loop at the end of each frame: writes once if anything changed.</summary>
    public void EndOfFrame() => _store.EndOfFrame();

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A save key must be a non-empty text.", nameof(key));
    }
}
