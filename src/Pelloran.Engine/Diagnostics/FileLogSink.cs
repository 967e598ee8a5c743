using System.Globalization;
using System.Text;

namespace Pelloran.Engine.Diagnostics;

/// <summary>
/// Writes every line to <c>&lt;data&gt;/Pelloran.log</c> (UTC time, frame, level, text) and warnings and
/// errors to stderr as well. The previous run's log is kept as <c>Pelloran.log.1</c>; the file stops
/// growing at its cap so a runaway error loop cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Func<long> _frame;
    private readonly TextWriter? _stderr;
    private readonly long _capBytes;
    private FileStream? _file;
    private long _written;
    private bool _capped;

    /// <param name="dataFolder">Folder of the log; created when missing.</param>
    /// <param name="utcNow">Wall clock for the time stamps.</param>
    /// <param name="frame">Current frame number.</param>
    /// <param name="stderr">Where warnings and errors also go; <see cref="Console.Error"/> when null.</param>
    /// <param name="capBytes">Size at which the file stops growing.</param>
    public FileLogSink(string dataFolder, Func<DateTime> utcNow, Func<long> frame, TextWriter? stderr = null,
        long capBytes = EngineDefaults.LogCapBytes)
    {
        _utcNow = utcNow;
        _frame = frame;
        _stderr = stderr ?? Console.Error;
        _capBytes = capBytes;
        Path = System.IO.Path.Combine(dataFolder, AppDefaults.LogFileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
            _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            _stderr.WriteLine($"[Warning] cannot open the log file {Path}: {e.Message}");
        }
    }

    /// <summary>Full path of the log file.</summary>
    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        // Times are UTC already; converting an unspecified one would silently apply the machine's zone.
        var now = DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{now:yyyy-MM-ddTHH:mm:ss.fffZ} [{_frame()}] {level}: {text}\n");
        lock (_gate)
        {
            if (level != LogLevel.Info) _stderr?.Write($"[{level}] {text}\n");
            if (_file is null || _capped) return;
            byte[] bytes = Encoding.UTF8.GetBytes(line);
            try
            {
                if (_written + bytes.Length > _capBytes)
                {
                    _capped = true;
                    bytes = Encoding.UTF8.GetBytes($"log cap of {_capBytes} bytes reached; later lines are dropped (warnings and errors still reach stderr)\n");
                }
                _file.Write(bytes);
                // Flushed per line so the tail survives a crash.
                _file.Flush();
                _written += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _capped = true;
                _stderr?.Write($"[Warning] log file {Path} stopped: {e.Message}\n");
            }
        }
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
