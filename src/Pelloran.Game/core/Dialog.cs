namespace Pelloran.Core;

/// <summary>Names shared by the game's dialogs.</summary>
public static class Dialog
{
    /// <summary>The dialogs of the registry, by slot.</summary>
    public enum DialogKind
    {
        Interstitial = 0,
        GoldenHammer = 1,
        GoldenItem = 2,
        VIPReward = 3,
        BSReward = 4,
        CollectorReward = 5,
        ChestBox = 6,
        DailyTask = 7,
        BrokerReward = 8,
        ArchitectReward = 9,
        Review = 10,
        UISetting = 11,
    }
}
