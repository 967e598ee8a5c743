namespace Pelloran.Engine.Diagnostics;

/// <summary>A set of log sinks, safe to write from any thread.</summary>
internal sealed class LogSinks
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = Array.Empty<ILogSink>();

    public void Add(ILogSink sink) { lock (_gate) _sinks = [.. _sinks, sink]; }

    public void Remove(ILogSink sink) { lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }

    public void Clear() { lock (_gate) _sinks = Array.Empty<ILogSink>(); }

    public void Write(LogLevel level, string text)
    {
        foreach (var s in Volatile.Read(ref _sinks))
        {
            try { s.Write(level, text); }
            catch { /* a broken sink must never stop the game */ }
        }
    }
}

/// <summary>
/// The engine's log. A line goes to the sinks of the current host, so each run (and each test) reads only its
/// own; a line written where no host is current (a pool thread, the finalizer) goes to the process's sinks.
/// </summary>
public static class Log
{
    private static readonly LogSinks ProcessSinks = new();

    private static LogSinks Target => EngineHost.Current?.LogSinks ?? ProcessSinks;

    /// <summary>Adds a sink to the current host (or to the process's sinks when none is current).</summary>
    public static void AddSink(ILogSink sink) => Target.Add(sink);

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink) => Target.Remove(sink);

    /// <summary>Drops every sink of the current host (or of the process when none is current).</summary>
    public static void ClearSinks() => Target.Clear();

    /// <summary>Adds a sink for lines written where no host is current (such as faults found by the collector).</summary>
    public static void AddProcessSink(ILogSink sink) => ProcessSinks.Add(sink);

    public static void RemoveProcessSink(ILogSink sink) => ProcessSinks.Remove(sink);

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception as an error, prefixed with where it happened.</summary>
    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    public static void Write(LogLevel level, string text) => Target.Write(level, text);

    /// <summary>Writes to a given host's sinks, from any thread (work the engine runs off the loop passes its host).</summary>
    public static void Write(EngineHost host, LogLevel level, string text) => host.LogSinks.Write(level, text);
}

/// <summary>Keeps log lines in memory, for tests and the debug console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public void Write(LogLevel level, string text) { lock (_gate) _lines.Add((level, text)); }

    /// <summary>A copy of every line so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public void Clear() { lock (_gate) _lines.Clear(); }
}
