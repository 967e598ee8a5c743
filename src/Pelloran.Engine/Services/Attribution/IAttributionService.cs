namespace Pelloran.Engine.Services.Attribution;

/// <summary>The attribution service: started once with an app token; tracks events and ad revenue; can forget the device.</summary>
public interface IAttributionService
{
    bool IsStarted { get; }
    void Start(AttributionConfig config);
    void TrackEvent(AttributionEvent ev);
    void TrackAdRevenue(AttributionAdRevenue revenue);

    /// <summary>Asks the service to forget this device (consent withdrawn).</summary>
    void GdprForgetMe();
}
