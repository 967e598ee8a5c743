using System.Text;

namespace Pelloran.Engine.Services.Hub;

/// <summary>
/// Every call to a stand-in and every event it raises, one JSON object a line in <c>&lt;data&gt;/services.jsonl</c>
/// and one in-memory record, so a run can be checked from outside. The file is appended across runs.
/// </summary>
public sealed class ServiceLog : IDisposable
{
    public const string FileName = "services.jsonl";

    private readonly object _gate = new();
    private readonly List<ServiceRecord> _records = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Func<long> _frame;
    private FileStream? _file;
    private bool _failureReported;
    // The last run was cut inside a line: this run's first line starts on a fresh one.
    private bool _startOnFreshLine;

    /// <param name="path">The log file; null keeps the records in memory only.</param>
    /// <param name="utcNow">Wall clock for <c>t</c>.</param>
    /// <param name="frame">Current frame number; the loop's frame count when null.</param>
    /// <param name="startParams">Parameters of the start line.</param>
    public ServiceLog(string? path, Func<DateTime> utcNow, Func<long>? frame = null, params (string Key, object? Value)[] startParams)
    {
        _utcNow = utcNow;
        _frame = frame ?? (() => Time.FrameCount);
        Path = path;
        if (path is not null)
        {
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _startOnFreshLine = EndsInsideALine(path);
                // Unbuffered, so each line is one append of its own and never split between two writes.
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ReportFailure($"cannot open the service log {path}: {e.Message}");
            }
        }
        Write("app", "start", null, startParams);
    }

    /// <summary>Full path of the log file, or null when kept in memory only.</summary>
    public string? Path { get; }

    /// <summary>A copy of every record of this run, oldest first.</summary>
    public IReadOnlyList<ServiceRecord> Records { get { lock (_gate) return _records.ToArray(); } }

    /// <summary>Raised on the writing thread after each record is stored.</summary>
    public event Action<ServiceRecord>? Written;

    /// <summary>Records of one service, optionally of one operation.</summary>
    public IReadOnlyList<ServiceRecord> Of(string svc, string? op = null)
    {
        lock (_gate) return _records.Where(r => r.Svc == svc && (op is null || r.Op == op)).ToArray();
    }

    /// <summary>Appends one record; a failing disk is reported once and the in-memory record is kept.</summary>
    public ServiceRecord Write(string svc, string op, string? name = null, params (string Key, object? Value)[] ps)
    {
        var list = new KeyValuePair<string, object?>[ps.Length];
        for (var i = 0; i < ps.Length; i++) list[i] = new(ps[i].Key, ServiceJson.Normalize(ps[i].Value));
        ServiceRecord record;
        lock (_gate)
        {
            var t = _utcNow();
            var frame = _frame();
            var json = ServiceJson.Line(t, frame, svc, op, name, list);
            record = new ServiceRecord(t, frame, svc, op, name, list, json);
            _records.Add(record);
            if (_file is not null)
            {
                try
                {
                    _file.Write(Encoding.UTF8.GetBytes(_startOnFreshLine ? "\n" + json + "\n" : json + "\n"));
                    _startOnFreshLine = false;
                    // Flushed per line so the tail survives a crash and outside readers see it at once.
                    _file.Flush();
                    _failureReported = false;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    ReportFailure($"service log {Path} write failed: {e.Message}");
                }
            }
        }
        try { Written?.Invoke(record); }
        catch (Exception ex) { Log.Exception(ex, "service log listener"); }
        return record;
    }

    private static bool EndsInsideALine(string path)
    {
        if (!File.Exists(path)) return false;
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (read.Length == 0) return false;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() != '\n';
    }

    private void ReportFailure(string text)
    {
        if (_failureReported) return;
        _failureReported = true;
        Log.Warning(text);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
