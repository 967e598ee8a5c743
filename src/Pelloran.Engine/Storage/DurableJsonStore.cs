using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelloran.Engine;

/// <summary>
/// A key → raw JSON map backed by one file that survives a crash at any instant. Changes are written
/// at most once a frame; a failed write is logged once and retried at most once a second.
/// </summary>
internal sealed class DurableJsonStore
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly OrderedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly string _label;
    private readonly Func<double> _unscaledSeconds;
    private readonly Func<DateTime> _utcNow;
    private readonly ILogSink? _log;
    private bool _dirty;
    private bool _failing;
    private double _lastFailure;
    private int _failedAttempts;
    // An unreadable main file that could not be moved aside yet: it must move before anything replaces it.
    private bool _corruptInPlace;
    // A key that did not decode is still in the file: the first write that could replace it copies the file aside.
    private bool _copyBeforeWrite;

    public DurableJsonStore(string path, string label, Func<double> unscaledSeconds, Func<DateTime> utcNow, ILogSink? log)
    {
        FilePath = Path.GetFullPath(path);
        _label = label;
        _unscaledSeconds = unscaledSeconds;
        _utcNow = utcNow;
        _log = log;
        Open();
    }

    public string FilePath { get; }

    public bool HasPendingChanges => _dirty;

    public int WriteCount { get; private set; }

    /// <summary>Every write tried, failed ones included.</summary>
    public int WriteAttempts { get; private set; }

    public int Count => _values.Count;

    public bool TryGetRaw(string key, out string raw) => _values.TryGetValue(key, out raw!);

    public void SetRaw(string key, string raw)
    {
        _warnedKeys.Remove(key);
        if (_values.TryGetValue(key, out var old) && old == raw) return;
        _values[key] = raw;
        _dirty = true;
    }

    public bool Remove(string key)
    {
        _warnedKeys.Remove(key);
        if (!_values.Remove(key)) return false;
        _dirty = true;
        return true;
    }

    public void Clear()
    {
        _warnedKeys.Clear();
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public string[] Keys() => [.. _values.Keys];

    /// <summary>Decodes a value; a value of the wrong shape gives false and one warning naming the key.</summary>
    public bool TryDecode<T>(string key, out T value)
    {
        value = default!;
        if (!_values.TryGetValue(key, out var raw)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(raw, SaveJson.Options)!;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            if (_warnedKeys.Add(key))
                Write(LogLevel.Warning, $"{_label} key \"{key}\" does not read as {typeof(T).Name} ({e.Message}); using the default, and the stored value stays until \"{key}\" is saved again");
            _copyBeforeWrite = true;
            return false;
        }
    }

    /// <summary>Writes pending changes unless a failed write was tried less than a second ago.</summary>
    public void EndOfFrame()
    {
        if (!_dirty) return;
        if (_failing && _unscaledSeconds() - _lastFailure < EngineDefaults.SaveRetrySeconds) return;
        TryWrite();
    }

    /// <summary>Writes pending changes now; false when the write failed (the data stays in memory).</summary>
    public bool Flush() => !_dirty || TryWrite();

    private bool TryWrite()
    {
        WriteAttempts++;
        try
        {
            if (_corruptInPlace) MoveAside(FilePath);
            if (_copyBeforeWrite) CopyAside(FilePath);
            AtomicFile.Replace(FilePath, Encode());
        }
        catch (Exception e)
        {
            _failedAttempts++;
            _lastFailure = _unscaledSeconds();
            if (!_failing)
                Write(LogLevel.Error, $"{_label} cannot be written to {FilePath} ({e.GetType().Name}: {e.Message}); the data is kept and the write retried");
            _failing = true;
            TryDelete(FilePath + ".tmp");
            return false;
        }
        WriteCount++;
        _dirty = false;
        if (_failing)
        {
            Write(LogLevel.Info, $"{_label} written to {FilePath} after {_failedAttempts} failed attempt(s)");
            _failing = false;
            _failedAttempts = 0;
        }
        return true;
    }

    private byte[] Encode()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, raw) in _values)
            {
                writer.WritePropertyName(key);
                writer.WriteRawValue(raw, skipInputValidation: true);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Open()
    {
        string bak = FilePath + ".bak";
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var error)) return;
            Write(LogLevel.Warning, $"{_label} {FilePath} is unreadable ({error})");
            try
            {
                string aside = MoveAside(FilePath);
                Write(LogLevel.Warning, $"{_label}: the unreadable file is kept as {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _corruptInPlace = true;
                Write(LogLevel.Warning, $"{_label}: cannot move the unreadable file aside yet ({e.Message})");
            }
        }
        else if (!File.Exists(bak))
        {
            return;
        }

        // Only an unreadable main file, or one moved aside on an earlier run, leaves .bak as the latest good copy.
        if (File.Exists(bak))
        {
            if (TryRead(bak, out var bakError))
            {
                Write(LogLevel.Warning, $"{_label} restored from {bak} ({_values.Count} key(s))");
                _dirty = true; // writes the main file back at the first chance
                return;
            }
            Write(LogLevel.Warning, $"{_label} backup {bak} is unreadable too ({bakError}); starting empty");
        }
        else
        {
            Write(LogLevel.Warning, $"{_label} has no backup; starting empty");
        }
        _values.Clear();
    }

    private bool TryRead(string path, out string error)
    {
        _values.Clear();
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                _values[property.Name] = property.Value.GetRawText();
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            error = e.Message;
            return false;
        }
    }

    /// <summary>A name beside <paramref name="path"/> that no file has yet.</summary>
    private string AsideName(string path, string tag)
    {
        string folder = Path.GetDirectoryName(path)!;
        string stem = Path.GetFileNameWithoutExtension(path);
        string stamp = DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = Path.Combine(folder, $"{stem}.{tag}-{stamp}.json");
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path.Combine(folder, $"{stem}.{tag}-{stamp}-{n}.json");
        return aside;
    }

    /// <summary>Renames an unreadable file to a name no earlier one has, so nothing is lost or overwritten.</summary>
    private string MoveAside(string path)
    {
        string aside = AsideName(path, "corrupt");
        File.Move(path, aside);
        _corruptInPlace = false;
        return aside;
    }

    /// <summary>Keeps the file as it is on disk under a fresh name before a write replaces a key that did not decode.</summary>
    private void CopyAside(string path)
    {
        if (File.Exists(path))
        {
            string aside = AsideName(path, "undecodable");
            File.Copy(path, aside);
            Write(LogLevel.Warning, $"{_label}: a key did not decode, so the file is kept as {aside} before it is rewritten");
        }
        _copyBeforeWrite = false;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Write(LogLevel level, string text)
    {
        if (_log is not null) _log.Write(level, text);
        else Log.Write(level, text);
    }
}
