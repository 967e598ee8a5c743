/*
 * Orders attribution log levels from Verbose (0) to Suppress (6).
 */
namespace Pelloran.Engine.Services.Attribution;

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }
