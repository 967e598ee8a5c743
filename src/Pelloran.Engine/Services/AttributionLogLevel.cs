/*
 * Orders log levels from Verbose (0) up to Suppress (6).
 */
namespace Pelloran.Engine.Services;

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }
