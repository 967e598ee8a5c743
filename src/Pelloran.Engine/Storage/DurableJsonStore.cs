using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelloran.Engine.Storage;

/// <summary>
/// A key → raw JSON map backed by one file that survives a crash at any instant. Changes are written
/// at most once a frame; a failed write is counted and retried at most once a second, and the log says
/// when writes start failing and when they recover. With a background writer the frame only encodes a
/// snapshot and the file work happens on another thread; everything else stays on the caller's thread.
/// </summary>
internal sealed class DurableJsonStore
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly OrderedDictionary<string, RawValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly string _label;
    private readonly Func<double> _unscaledSeconds;
    private readonly Func<DateTime> _utcNow;
    private readonly ILogSink? _log;
    private readonly StoreDisk _disk;
    private readonly BackgroundWriter? _writer;
    private long _posted;
    // Changes not yet in a snapshot handed to a write.
    private bool _dirty;
    private bool _failing;
    private double _lastFailure;
    private int _failedAttempts;
    private string _lastError = "";
    // When the oldest change not yet in a snapshot was made.
    private DateTime? _dirtySince;
    // An unreadable main file that could not be moved aside yet: it must move before anything replaces it.
    private bool _corruptInPlace;
    // The same for an unreadable .bak, which the second write would replace.
    private bool _corruptBakInPlace;
    // A key that did not decode is still in the file: the first write that could replace it copies the file aside.
    private bool _copyBeforeWrite;
    // Kept in memory only: nothing is read from or written to a file.
    private readonly bool _inMemory;

    public DurableJsonStore(string path, string label, Func<double> unscaledSeconds, Func<DateTime> utcNow, ILogSink? log,
        StoreDisk? disk = null, bool writeInBackground = false)
    {
        _writer = writeInBackground ? new BackgroundWriter(Execute) : null;
        FilePath = Path.GetFullPath(path);
        _label = label;
        _unscaledSeconds = unscaledSeconds;
        _utcNow = utcNow;
        _log = log;
        _disk = disk ?? StoreDisk.Real;
        Open();
    }

    private DurableJsonStore(string label)
    {
        FilePath = "(memory)";
        _label = label;
        _unscaledSeconds = () => 0;
        _utcNow = () => DateTime.UnixEpoch;
        _disk = StoreDisk.Real;
        _inMemory = true;
    }

    /// <summary>A store that starts empty and keeps every change in memory, touching no file.</summary>
    public static DurableJsonStore InMemory(string label) => new(label);

    public string FilePath { get; }

    private string BakPath => FilePath + ".bak";

    /// <summary>Writes that failed since the file was opened.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>
    /// Null when every change is on disk; else what is missing and why, for the quit log:
    /// "progress since &lt;UTC time&gt; is not on disk (&lt;reason&gt;)".
    /// </summary>
    public string? UnsavedReport => !_dirty ? null
        : $"progress since {Stamp(_dirtySince ?? _utcNow(), "yyyy-MM-dd'T'HH:mm:ss'Z'")} is not on disk ({_label} {FilePath}: {(_lastError.Length > 0 ? _lastError : "not written yet")})";

    /// <summary>True while a change is not on disk yet: not written, or its write still running.</summary>
    public bool HasPendingChanges => _dirty || _writer is { IsIdle: false };

    public int WriteCount { get; private set; }

    /// <summary>Every write tried, failed ones included.</summary>
    public int WriteAttempts { get; private set; }

    public int Count => _values.Count;

    public bool TryGetRaw(string key, out string raw)
    {
        if (_values.TryGetValue(key, out var value)) { raw = value.Text; return true; }
        raw = null!;
        return false;
    }

    public bool Contains(string key) => _values.ContainsKey(key);

    public void SetRaw(string key, string raw) => SetRaw(key, Encoding.UTF8.GetBytes(raw));

    /// <summary>Stores a key's JSON given as UTF-8; a value saved again is copied over the old one in place.</summary>
    public void SetRaw(string key, ReadOnlySpan<byte> utf8)
    {
        _warnedKeys.Remove(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Span.SequenceEqual(utf8)) return;
            old.Set(utf8);
        }
        else _values[key] = new RawValue(utf8);
        MarkDirty();
    }

    /// <summary>A key's JSON as UTF-8 in a buffer of its own, which a later save overwrites rather than replaces.</summary>
    private sealed class RawValue
    {
        private byte[] _bytes = [];

        public RawValue(ReadOnlySpan<byte> utf8) => Set(utf8);

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

        public string Text => Encoding.UTF8.GetString(Span);

        public void Set(ReadOnlySpan<byte> utf8)
        {
            // With room to spare: a record whose numbers gain a digit still fits.
            if (_bytes.Length < utf8.Length) _bytes = new byte[Math.Max(utf8.Length + utf8.Length / 4, _bytes.Length * 2)];
            utf8.CopyTo(_bytes);
            Length = utf8.Length;
        }
    }

    public bool Remove(string key)
    {
        _warnedKeys.Remove(key);
        if (!_values.Remove(key)) return false;
        MarkDirty();
        return true;
    }

    public void Clear()
    {
        _warnedKeys.Clear();
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    public string[] Keys() => [.. _values.Keys];

    /// <summary>
    /// Decodes a value. A record one of whose fields does not fit keeps its other fields, and a record that
    /// checks its own range is brought into it; each field that changed gives one warning naming the key,
    /// field and value. A value of the wrong shape altogether gives false and one warning naming the key.
    /// </summary>
    public bool TryDecode<T>(string key, out T value)
    {
        value = default!;
        if (!_values.TryGetValue(key, out var raw)) return false;
        T decoded;
        LoadFixes? fixes = null;
        try
        {
            decoded = JsonSerializer.Deserialize<T>(raw.Span, SaveJson.Options)!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            fixes = new LoadFixes();
            if (!RecordRecovery.TryRecover(typeof(T), raw.Text, fixes, out var recovered) || recovered is not T record)
            {
                if (_warnedKeys.Add(key))
                    Write(LogLevel.Warning, $"{_label} key \"{key}\" does not read as {typeof(T).Name} ({e.Message}); using the default, and the stored value stays until \"{key}\" is saved again");
                _copyBeforeWrite = true;
                return false;
            }
            decoded = record;
        }
        if (decoded is ILoadChecked checkedRecord)
        {
            fixes ??= new LoadFixes();
            checkedRecord.BringIntoRange(fixes);
        }
        if (fixes is { Count: > 0 })
        {
            if (_warnedKeys.Add(key))
            {
                foreach (var (field, stored, used) in fixes.Items)
                    Write(LogLevel.Warning, used == LoadFixes.Dropped
                        ? $"{_label} key \"{key}\" field \"{field}\": {stored} does not fit; the entry is dropped"
                        : $"{_label} key \"{key}\" field \"{field}\": {stored} does not fit; {used} is used");
            }
            _copyBeforeWrite = true;
        }
        value = decoded;
        return true;
    }

    /// <summary>Writes pending changes unless a failed write was tried less than a second ago.</summary>
    public void EndOfFrame()
    {
        Collect();
        if (!_dirty) return;
        if (_failing && _unscaledSeconds() - _lastFailure < EngineDefaults.SaveRetrySeconds) return;
        Submit();
    }

    /// <summary>Writes pending changes now and waits for them; false when the write failed (the data stays in memory).</summary>
    public bool Flush()
    {
        Collect();
        if (_dirty) Submit();
        WaitForWrites();
        return !_dirty;
    }

    /// <summary>Waits until the background writer is done and takes in what its writes did.</summary>
    public void WaitForWrites()
    {
        _writer?.WaitIdle();
        Collect();
    }

    /// <summary>Hands a snapshot of every value to a write: at once without a background writer, else to the writer, replacing a snapshot still waiting.</summary>
    private void Submit()
    {
        if (_inMemory)
        {
            _dirty = false;
            _dirtySince = null;
            WriteCount++;
            return;
        }
        WriteAttempts++;
        // The stamp names files set aside, so it is only written out for a write that sets one aside.
        var asides = _corruptInPlace || _corruptBakInPlace || _copyBeforeWrite;
        var job = _spareJobs.Count > 0 ? _spareJobs.Pop() : new WriteJob();
        Encode(job);
        job.Start(++_posted, _dirtySince ?? _utcNow(), asides ? Stamp(_utcNow(), "yyyyMMdd'T'HHmmss'Z'") : "",
            _corruptInPlace, _corruptBakInPlace, _copyBeforeWrite);
        _dirty = false;
        _dirtySince = null;
        if (_writer is null)
        {
            Execute(job);
            Finish(job);
            ReturnJob(job);
            return;
        }
        // The newer snapshot holds everything the older one did, so only its age carries over.
        if (_writer.Post(job) is { } superseded)
        {
            if (superseded.Since < job.Since) job.Since = superseded.Since;
            ReturnJob(superseded);
        }
    }

    private void Collect()
    {
        if (_writer is null) return;
        while (_writer.TryTakeDone(out var job))
        {
            Finish(job);
            ReturnJob(job);
        }
    }

    /// <summary>The file work of one write; runs on the writer's thread, so it reads nothing the frame may change.</summary>
    private void Execute(WriteJob job)
    {
        try
        {
            if (job.MoveMain) job.MovedMainTo = MoveAside(FilePath, job.Stamp);
            if (job.MoveBak) job.MovedBakTo = MoveAside(BakPath, job.Stamp);
            if (job.CopyFirst)
            {
                job.CopiedTo = CopyAside(FilePath, job.Stamp);
                job.Copied = true;
            }
            AtomicFile.Replace(FilePath, job.Bytes.AsSpan(0, job.Length), _disk);
        }
        catch (Exception e)
        {
            job.Error = e;
        }
    }

    /// <summary>Takes in what a write did, on the caller's thread: flags, counters and the log.</summary>
    private void Finish(WriteJob job)
    {
        if (job.MovedMainTo is { } main)
        {
            _corruptInPlace = false;
            Write(LogLevel.Warning, $"{_label}: the unreadable file is kept as {main}");
        }
        if (job.MovedBakTo is { } bak)
        {
            _corruptBakInPlace = false;
            Write(LogLevel.Warning, $"{_label}: the unreadable backup is kept as {bak}");
        }
        if (job.Copied)
        {
            _copyBeforeWrite = false;
            if (job.CopiedTo is { } copy)
                Write(LogLevel.Warning, $"{_label}: a key did not load as stored, so the file is kept as {copy} before it is rewritten");
        }

        if (job.Error is { } e)
        {
            FailedWrites++;
            _failedAttempts++;
            _lastFailure = _unscaledSeconds();
            _lastError = $"{e.GetType().Name}: {e.Message}";
            if (!_failing)
                Write(LogLevel.Error, $"{_label} cannot be written to {FilePath} ({_lastError}); writes are failing from now, the data is kept in memory and the write retried");
            _failing = true;
            // Unless a newer snapshot is on its way, these changes still wait to be written.
            if (job.Sequence == _posted)
            {
                _dirty = true;
                if (_dirtySince is null || job.Since < _dirtySince) _dirtySince = job.Since;
            }
            return;
        }
        WriteCount++;
        _lastError = "";
        if (_failing)
        {
            Write(LogLevel.Warning, $"{_label} written to {FilePath} again after {_failedAttempts} failed attempt(s)");
            _failing = false;
            _failedAttempts = 0;
        }
    }

    // Kept between saves, and so are the jobs handed to writes with their snapshots: each comes back once its
    // outcome is taken in (or a newer snapshot replaced it), so a save makes no new array.
    private readonly MemoryStream _encodeBuffer = new();
    private Utf8JsonWriter? _encoder;
    private readonly Stack<WriteJob> _spareJobs = new();

    private void ReturnJob(WriteJob job)
    {
        if (_spareJobs.Count < 4) _spareJobs.Push(job);
    }

    private void Encode(WriteJob job)
    {
        _encodeBuffer.SetLength(0);
        if (_encoder is null) _encoder = new Utf8JsonWriter(_encodeBuffer, WriterOptions);
        else _encoder.Reset(_encodeBuffer);
        var writer = _encoder;
        writer.WriteStartObject();
        foreach (var (key, raw) in _values)
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(raw.Span, skipInputValidation: true);
        }
        writer.WriteEndObject();
        writer.Flush();
        _encodeBuffer.WriteByte((byte)'\n');
        var length = (int)_encodeBuffer.Length;
        _encodeBuffer.GetBuffer().AsSpan(0, length).CopyTo(job.Snapshot(length));
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _dirtySince ??= _utcNow();
    }

    private void Open()
    {
        RemoveStaleTemporaries();
        bool mainExists = Exists(FilePath);
        if (mainExists)
        {
            if (TryRead(FilePath, out var error))
            {
                KeepUnreadableBackupAside();
                return;
            }
            Write(LogLevel.Warning, $"{_label} {FilePath} is unreadable ({error})");
            _corruptInPlace = !TryMoveAside(FilePath, "the unreadable file");
        }
        else if (!Exists(BakPath))
        {
            return;
        }

        // Only an unreadable main file, or one moved aside on an earlier run, leaves .bak as the latest good copy.
        if (Exists(BakPath))
        {
            if (TryRead(BakPath, out var bakError))
            {
                Write(LogLevel.Warning, $"{_label} restored from {BakPath} ({_values.Count} key(s))");
                MarkDirty(); // writes the main file back at the first chance
                return;
            }
            Write(LogLevel.Warning, $"{_label} backup {BakPath} is unreadable{(mainExists ? " too" : "")} ({bakError}); starting empty");
            // Moved before anything writes, since the second write would replace it.
            _corruptBakInPlace = !TryMoveAside(BakPath, "the unreadable backup");
        }
        else
        {
            Write(LogLevel.Warning, $"{_label} has no backup; starting empty");
        }
        _values.Clear();
    }

    /// <summary>The next write would replace .bak with the good main file: an unreadable one is moved aside first.</summary>
    private void KeepUnreadableBackupAside()
    {
        if (!Exists(BakPath) || TryRead(BakPath, out var error, keep: false)) return;
        Write(LogLevel.Warning, $"{_label} backup {BakPath} is unreadable ({error})");
        _corruptBakInPlace = !TryMoveAside(BakPath, "the unreadable backup");
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Reads <paramref name="path"/> into the values, or only checks it when <paramref name="keep"/> is false.</summary>
    private bool TryRead(string path, out string error, bool keep = true)
    {
        if (keep) _values.Clear();
        try
        {
            if (Directory.Exists(path))
            {
                error = "it is a folder";
                return false;
            }
            byte[] bytes = File.ReadAllBytes(path);
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[3..];
            // The JSON reader checks structure but leaves text to be transcoded later, where a bad byte
            // would throw from every read of the key; so the bytes are checked here, once.
            int bad = FirstInvalidUtf8(json.Span);
            if (bad >= 0)
            {
                error = $"byte {bad + (bytes.Length - json.Length)} is not valid UTF-8";
                return false;
            }
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            if (keep)
            {
                foreach (var property in doc.RootElement.EnumerateObject())
                    _values[property.Name] = new RawValue(Encoding.UTF8.GetBytes(property.Value.GetRawText()));
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            if (keep) _values.Clear();
            error = e.Message;
            return false;
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    private bool TryMoveAside(string path, string what)
    {
        try
        {
            Write(LogLevel.Warning, $"{_label}: {what} is kept as {MoveAside(path, Stamp(_utcNow(), "yyyyMMdd'T'HHmmss'Z'"))}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"{_label}: cannot move {path} aside yet ({e.Message}); it is moved before the first write");
            return false;
        }
    }

    /// <summary>Deletes temporary files that a process killed mid-write left; a live process's own are left alone.</summary>
    private void RemoveStaleTemporaries()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        string name = Path.GetFileName(FilePath);
        string[] found;
        try
        {
            if (!Directory.Exists(folder)) return;
            found = Directory.GetFiles(folder, name + ".*tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in found)
        {
            string rest = Path.GetFileName(file)[(name.Length + 1)..];
            if (rest.StartsWith("bak.", StringComparison.Ordinal)) rest = rest[4..];
            if (rest == "tmp") { TryDelete(file); continue; }
            if (!rest.EndsWith(".tmp", StringComparison.Ordinal)
                || !int.TryParse(rest[..^4], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid != Environment.ProcessId && !IsRunning(pid)) TryDelete(file);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string Stamp(DateTime time, string format) =>
        DateTime.SpecifyKind(time, DateTimeKind.Utc).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A name beside <paramref name="path"/> that no file has yet.</summary>
    private static string AsideName(string path, string tag, string stamp)
    {
        string folder = Path.GetDirectoryName(path)!;
        string name = Path.GetFileName(path);
        // PelloranData.json → PelloranData, PelloranData.json.bak → PelloranData.bak
        string stem = name.EndsWith(".bak", StringComparison.Ordinal)
            ? Path.GetFileNameWithoutExtension(name[..^4]) + ".bak"
            : Path.GetFileNameWithoutExtension(name);
        string aside = Path.Combine(folder, $"{stem}.{tag}-{stamp}.json");
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path.Combine(folder, $"{stem}.{tag}-{stamp}-{n}.json");
        return aside;
    }

    /// <summary>Renames an unreadable file to a name no earlier one has, so nothing is lost or overwritten.</summary>
    private static string MoveAside(string path, string stamp)
    {
        string aside = AsideName(path, "corrupt", stamp);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>Keeps the file as it is on disk under a fresh name before a write replaces a key that did not load as stored; null when there is no file.</summary>
    private static string? CopyAside(string path, string stamp)
    {
        if (!File.Exists(path)) return null;
        string aside = AsideName(path, "undecodable", stamp);
        File.Copy(path, aside);
        return aside;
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
