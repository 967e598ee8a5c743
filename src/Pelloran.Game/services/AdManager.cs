using Pelloran.Engine;

namespace Pelloran.Services;

/// <summary>The game's facade over the advertising service; one instance per run, made on first use.</summary>
public sealed class AdManager
{
    private static AdManager? s_instance;

    private AdManager() { }

    public static AdManager Instance => s_instance ??= new AdManager();

    /// <summary>Starts forwarding ad revenue; the mediation hookup comes with the services integration.</summary>
    public void TrackMAXAdRevenuePaid() { }

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics() => s_instance = null;
}
