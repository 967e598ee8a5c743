namespace Pelloran.Engine.Diagnostics;

/// <summary>The engine's log: every line goes to each registered sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    /// <summary>Adds a sink that receives every later line.</summary>
    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Drops every sink (a new host starts clean).</summary>
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception as an error, prefixed with where it happened.</summary>
    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    public static void Write(LogLevel level, string text)
    {
        ILogSink[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(level, text); }
            catch { /* a broken sink must never stop the game */ }
        }
    }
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
