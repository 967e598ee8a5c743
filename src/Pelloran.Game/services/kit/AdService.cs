using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>The kit's own ad calls. The game shows its videos through its own facade instead.</summary>
public static class AdService
{
    private static IPublisherKit? Kit => KitServices.Hub?.Publisher;
    private static IRewardedVideoService? Ads => KitServices.Hub?.Rewarded;

    /// <summary>Shows the banner once the advertising service is up, when asked for.</summary>
    public static void Initialize(bool withBanner)
    {
        if (!withBanner || Kit is not { } kit) return;
        if (kit.IsAdServiceInitialized) ShowBanner();
        else kit.AddAdServiceInitializedListener(ShowBanner);
    }

    public static void ShowBanner() => Ads?.ShowBanner();

    public static void HideBanner() => Ads?.HideBanner();

    public static bool RewardReady => Kit?.IsRewardReady ?? false;

    /// <summary>Shows an interstitial when one is loaded; <paramref name="onClose"/> runs when it ends, or at once.</summary>
    public static void ShowInterstitial(Action? onClose)
    {
        if (Ads is not { IsInterstitialReady: true } ads)
        {
            onClose?.Invoke();
            return;
        }
        ads.ShowInterstitial();
        onClose?.Invoke();
    }

    /// <summary>Shows a rewarded video when one is loaded; <paramref name="onClose"/> runs when it is hidden, or at once.</summary>
    public static void ShowReward(Action? onClose, Action? onRewarded)
    {
        if (Kit is not { IsRewardReady: true } kit)
        {
            onClose?.Invoke();
            return;
        }
        var request = new RewardedShowRequest();
        var closed = false;
        void Close()
        {
            if (closed) return;
            closed = true;
            onClose?.Invoke();
        }
        request.RewardReceived += (_, _, _) => onRewarded?.Invoke();
        request.Hidden += _ => Close();
        request.FailedToDisplay += (_, _) => Close();
        kit.ShowReward(request);
    }
}
