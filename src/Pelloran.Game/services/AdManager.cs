using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Services;

/// <summary>
/// The game's one door to advertising: rewarded videos through the publisher kit, and every ad's revenue
/// forwarded to the attribution service. Interstitials are never shown.
/// </summary>
public sealed class AdManager
{
    public const string RevenueSource = "applovin_max_sdk";
    public const string RevenueCurrency = "USD";

    private static readonly RunLocal<AdManager?> s_instance = new("AdManager.Instance");

    private RewardedShowRequest? _rewardedRequest;
    private bool _trackingRevenue;

    private AdManager() { }

    public static AdManager Instance => s_instance.Value ??= new AdManager();

    private static ServiceHub? Hub => ServiceHub.Find();

    /// <summary>Whether the publisher kit has a rewarded video loaded.</summary>
    public bool IsRewardReady => Hub?.Publisher.IsRewardReady ?? false;

    /// <summary>The show request of the video shown last.</summary>
    public RewardedShowRequest? CurrentRewardedRequest => _rewardedRequest;

    /// <summary>
    /// Shows a rewarded video; <paramref name="onClose"/> hears once whether the reward came before the video
    /// was hidden. A reward after that is still logged, counted and saved.
    /// </summary>
    public void ShowReward(Action<bool>? onClose, string logName)
    {
        if (!IsRewardReady || Hub is not { } hub)
        {
            onClose?.Invoke(false);
            return;
        }
        var isRewarded = false;
        var closed = false;
        // The kit may report a failure and then a hide, or hide twice; the owner hears one answer.
        void Close(bool result)
        {
            if (closed) return;
            closed = true;
            onClose?.Invoke(result);
        }

        var request = new RewardedShowRequest();
        _rewardedRequest = request;
        request.RewardReceived += (_, _, _) =>
        {
            isRewarded = true;
            AnalyticsManager.Instance.LogReceiveReward(logName);
            DataStore.AnalyticsData.IncrementRewardReceiveCount();
            DataStore.SaveAnalytics();
        };
        request.Hidden += _ => Close(isRewarded);
        request.Displayed += _ => AnalyticsManager.Instance.LogImpressionReward(logName);
        request.FailedToDisplay += (unit, code) =>
        {
            Log.Warning($"Failed To Display Rewarded Ad :: Error = {code} :: Ad Unit ID = {unit}");
            Close(false);
        };
        hub.Publisher.ShowReward(request, -1);
    }

    /// <summary><see cref="ShowReward"/> as a task: true when the reward was earned.</summary>
    public Task<bool> ShowRewardAsync(string logName)
    {
        var source = new TaskCompletionSource<bool>();
        ShowReward(result => source.TrySetResult(result), logName);
        return source.Task;
    }

    /// <summary>Always false: the game shows no interstitials.</summary>
    public bool IsInterstitialReady => false;

    /// <summary>Shows nothing; <paramref name="onClose"/> runs before this returns.</summary>
    public void ShowInterstitial(Action? onClose = null) => onClose?.Invoke();

    public Task ShowInterstitialAsync() => Task.CompletedTask;

    public void ShowBanner() { }

    /// <summary>Forwards the revenue of every ad the mediation service reports; once per run.</summary>
    public void TrackMAXAdRevenuePaid()
    {
        if (_trackingRevenue || Hub is not { } hub) return;
        _trackingRevenue = true;
        hub.Mediation.InterstitialAdRevenuePaid += OnAdRevenuePaid;
        hub.Mediation.RewardedAdRevenuePaid += OnAdRevenuePaid;
        hub.Mediation.BannerAdRevenuePaid += OnAdRevenuePaid;
    }

    private static void OnAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        var revenue = new AttributionAdRevenue(RevenueSource);
        revenue.SetRevenue(adInfo.Revenue, RevenueCurrency);
        revenue.AdRevenueNetwork = adInfo.NetworkName;
        revenue.AdRevenueUnit = adInfo.AdUnitIdentifier;
        revenue.AdRevenuePlacement = adInfo.Placement;
        Hub?.Attribution.TrackAdRevenue(revenue);
        Log.Info($"AdInfo:#{adInfo}");
    }
}
