namespace Pelloran.Engine.Services.Publisher;

public sealed class PublisherOptions
{
    /// <summary>Seconds until the kit reports initialised; null never.</summary>
    public double? InitDelay { get; set; } = ServiceDefaults.InitDelay;
    /// <summary>Seconds until its advertising service reports initialised; null never.</summary>
    public double? AdServiceInitDelay { get; set; } = ServiceDefaults.AdServiceInitDelay;
    public bool ConsentApplies { get; set; }
    /// <summary>How the consent dialog answers; null takes the window/headless default.</summary>
    public ConsentAnswer? ConsentAnswer { get; set; }
    /// <summary>Remote values by field name; null makes the remote load return nothing.</summary>
    public Dictionary<string, object?>? RemoteConfig { get; set; } = new();
    public double MinInterstitialInterval { get; set; } = ServiceDefaults.MinInterstitialInterval;
    /// <summary>Level events also reach the standard event stream, as the real kit's analytics do.</summary>
    public bool EchoLevelEvents { get; set; }
}
