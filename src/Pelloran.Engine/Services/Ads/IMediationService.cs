namespace Pelloran.Engine.Services.Ads;

/// <summary>The advertising mediation service: one revenue event per ad shown, by format.</summary>
public interface IMediationService
{
    event Action<string, AdInfo>? InterstitialAdRevenuePaid;
    event Action<string, AdInfo>? RewardedAdRevenuePaid;
    event Action<string, AdInfo>? BannerAdRevenuePaid;

    /// <summary>Test hook: raises a revenue event in the next frame.</summary>
    void RaiseRevenuePaid(AdFormat format, AdInfo info);
}
