/*
 * Reports ad revenue to subscribers by one of two routes. RaiseRevenuePaid logs the request and
 * posts the raise to the loop, while Raise fires at once and is what RewardedVideoStandIn calls
 * when a video is displayed. Both lead to the one event that matches the ad format.
 */
namespace Pelloran.Engine.Services.Ads;

/// <summary>Desktop mediation service: revenue events for the simulated ads, logged as they are raised.</summary>
public sealed class MediationStandIn : IMediationService
{
    private const string Svc = "mediation";
    private readonly ServiceContext _ctx;

    public MediationStandIn(ServiceContext ctx) { _ctx = ctx; }

    public event Action<string, AdInfo>? InterstitialAdRevenuePaid;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    public event Action<string, AdInfo>? BannerAdRevenuePaid;

    public void RaiseRevenuePaid(AdFormat format, AdInfo info)
    {
        _ctx.Log.Write(Svc, "raiseRevenuePaid", format.ToString(), ("unit", info.AdUnitIdentifier));
        _ctx.Loop.Post("mediation revenue", () => Raise(format, info));
    }

    /// <summary>Raises a revenue event now; only ever called from the loop.</summary>
    internal void Raise(AdFormat format, AdInfo info)
    {
        // Picks the event's name and its current delegate together; the delegate is null when
        // nobody has subscribed. Any format other than the first two goes to the banner event.
        var (name, handlers) = format switch
        {
            AdFormat.Interstitial => ("InterstitialAdRevenuePaid", InterstitialAdRevenuePaid),
            AdFormat.Rewarded => ("RewardedAdRevenuePaid", RewardedAdRevenuePaid),
            _ => ("BannerAdRevenuePaid", BannerAdRevenuePaid),
        };
        _ctx.Event(Svc, name, ("unit", info.AdUnitIdentifier), ("revenue", info.Revenue), ("network", info.NetworkName), ("placement", info.Placement));
        ServiceLoop.Raise("mediation " + name, handlers, h => ((Action<string, AdInfo>)h)(info.AdUnitIdentifier, info));
    }
}
