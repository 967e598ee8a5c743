namespace Pelloran.Engine.Services.Ads;

/// <summary>Rewarded videos; interstitials and banners exist only as logged requests.</summary>
public interface IRewardedVideoService
{
    /// <summary>The rewarded ad unit's id.</summary>
    string RewardedUnitId { get; }

    /// <summary>Whether a rewarded video is loaded.</summary>
    bool IsRewardReady { get; }

    /// <summary>True from a show until its video is hidden.</summary>
    bool IsShowing { get; }

    /// <summary>Shows a rewarded video; the outcome arrives through the request's events.</summary>
    void ShowReward(RewardedShowRequest request, int level = -1);

    /// <summary>The readiness rule in force; the debug console and F8 change it.</summary>
    RewardedReadiness Readiness { get; set; }

    /// <summary>How the next shows end.</summary>
    RewardedOutcome Outcome { get; set; }

    /// <summary>Flips between loaded and not loaded (F8, the debug console).</summary>
    void ToggleReady();

    /// <summary>Always false: no interstitial is ever loaded.</summary>
    bool IsInterstitialReady { get; }

    /// <summary>Logged only; nothing is shown.</summary>
    void ShowInterstitial(string? placement = null);

    /// <summary>Logged only.</summary>
    void ShowBanner();

    /// <summary>Logged only.</summary>
    void HideBanner();
}
