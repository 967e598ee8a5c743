namespace Pelloran.Engine.Diagnostics;

/// <summary>Receives every log line.</summary>
public interface ILogSink { void Write(LogLevel level, string text); }

public enum LogLevel { Info, Warning, Error }
