/*
 * Holds the settings of the simulated ads. RewardedVideoStandIn copies RewardedReady once when
 * constructed, but reads the unit id, duration, revenue values and pause flag at each use, so
 * later changes to those still take effect.
 */
namespace Pelloran.Engine.Services.Ads;

public sealed class AdsOptions
{
    public RewardedReadiness RewardedReady { get; set; } = RewardedReadiness.Always;
    /// <summary>Null takes the default: interactive in a window, watch headless.</summary>
    public RewardedOutcome? RewardedOutcome { get; set; }
    public double RewardedDuration { get; set; } = ServiceDefaults.RewardedDuration;
    public string RewardedUnitId { get; set; } = ServiceDefaults.RewardedUnitId;
    public double Revenue { get; set; } = ServiceDefaults.Revenue;
    public string RevenueNetwork { get; set; } = ServiceDefaults.RevenueNetwork;
    public string RevenuePlacement { get; set; } = ServiceDefaults.RevenuePlacement;
    public bool PauseAppDuringVideo { get; set; }
}
