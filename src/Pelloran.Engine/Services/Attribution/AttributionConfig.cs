/*
 * Holds the settings handed over when attribution starts: token, environment and suppress flag are
 * fixed at construction, while log level, background sending and log receiver stay changeable.
 */
namespace Pelloran.Engine.Services.Attribution;

/// <summary>How the attribution service starts.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel = false)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }

    /// <summary>Receives each line the service logs, on the loop.</summary>
    public Action<string>? LogDelegate { get; set; }
}
