namespace Pelloran.Core;

/// <summary>Saved analytics facts: the version first installed and the two ad counters.</summary>
public sealed class AnalyticsData
{
    /// <summary>The app's version at the first start; empty until the start-up writes it.</summary>
    public string InstallVersion = "";

    public int InterImpressionCount;
    public int RewardReceiveCount;

    public void IncrementInterImpressionCount() => InterImpressionCount++;

    public void IncrementRewardReceiveCount() => RewardReceiveCount++;
}
