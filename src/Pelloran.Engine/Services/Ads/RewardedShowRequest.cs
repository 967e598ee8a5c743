namespace Pelloran.Engine.Services.Ads;

/// <summary>
/// One rewarded show: subscribe its events before handing it to <see cref="IRewardedVideoService.ShowReward"/>.
/// Events arrive on the loop, in a later frame than the show call.
/// </summary>
public sealed class RewardedShowRequest
{
    /// <summary>The video is on screen (ad unit id).</summary>
    public event Action<string>? Displayed;
    /// <summary>The video was closed (ad unit id).</summary>
    public event Action<string>? Hidden;
    /// <summary>The video could not be shown (ad unit id, error code).</summary>
    public event Action<string, int>? FailedToDisplay;
    /// <summary>The reward was earned (ad unit id, reward label, amount).</summary>
    public event Action<string, string, int>? RewardReceived;

    internal void RaiseDisplayed(string unit) => ServiceLoop.Raise("rewarded Displayed", Displayed, h => ((Action<string>)h)(unit));
    internal void RaiseHidden(string unit) => ServiceLoop.Raise("rewarded Hidden", Hidden, h => ((Action<string>)h)(unit));
    internal void RaiseFailed(string unit, int code) => ServiceLoop.Raise("rewarded FailedToDisplay", FailedToDisplay, h => ((Action<string, int>)h)(unit, code));
    internal void RaiseReward(string unit, string label, int amount) => ServiceLoop.Raise("rewarded RewardReceived", RewardReceived, h => ((Action<string, string, int>)h)(unit, label, amount));
}
