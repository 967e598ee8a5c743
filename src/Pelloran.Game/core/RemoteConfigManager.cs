using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Core;

/// <summary>
/// The remote switches of the game. They are read once the publisher kit's advertising service is up
/// and kept for the rest of the run; before that every read gets a fresh record of defaults.
/// </summary>
public static class RemoteConfigManager
{
    private static readonly RunLocal<ConfigData?> s_cached = new("RemoteConfigManager");
    private static readonly RunLocal<Func<IPublisherKit?>> s_kitSource = new("RemoteConfigManager.KitSource", static () => DefaultKit);

    /// <summary>Where the kit comes from: the running host's stand-ins unless a test says otherwise.</summary>
    internal static Func<IPublisherKit?> KitSource { get => s_kitSource.Value; set => s_kitSource.Value = value; }

    /// <summary>The record to read one field from; callers do not keep it.</summary>
    public static ConfigData RemoteData()
    {
        var kit = KitSource();
        // Not cached: a change made to it before the service is up is lost, as the switches are not known yet.
        if (kit is null || !kit.IsAdServiceInitialized) return new ConfigData();
        return s_cached.Value ??= kit.LoadRemoteData<ConfigData>() ?? new ConfigData();
    }

    public static void SetDebugGoldenScrapReward(int value) { if (s_cached.Value is { } c) c.GoldenScrapReward = value; }
    public static void SetDebugNoInter(int value) { if (s_cached.Value is { } c) c.NoInter = value; }
    public static void SetDebugInterBuyer(int value) { if (s_cached.Value is { } c) c.InterBuyer = value; }
    public static void SetDebugInterWalk(int value) { if (s_cached.Value is { } c) c.InterWalk = value; }
    public static void SetDebugInterUnblock(int value) { if (s_cached.Value is { } c) c.InterUnblock = value; }
    public static void SetDebugInterMiniGame(int value) { if (s_cached.Value is { } c) c.InterMiniGame = value; }
    public static void SetDebugInterScrap(int value) { if (s_cached.Value is { } c) c.InterScrap = value; }
    public static void SetDebugInterLeaveAlone(int value) { if (s_cached.Value is { } c) c.InterLeaveAlone = value; }

    /// <summary>Forgets the cached record and any kit a test put in, so the next read asks the kit again.</summary>
    public static void OnRuntimeInitialize()
    {
        s_cached.Value = null;
        KitSource = DefaultKit;
    }

    private static IPublisherKit? DefaultKit() => ServiceHub.Find()?.Publisher;

    /// <summary>One remote key per field, of the same name; a new record holds the defaults.</summary>
    public sealed class ConfigData
    {
        /// <summary>Test-group label, sent as the user property "ab_pattern" at every start.</summary>
        public string ABPattern = "";

        /// <summary>Ad breaks happen only while this is not 0; a break then offers golden scrap.</summary>
        public int GoldenScrapReward;

        /// <summary>No ad break at all while this is not 0.</summary>
        public int NoInter;

        /// <summary>No ad break while the player's level is below this.</summary>
        public int InterStartLevel = 14;

        public int InterBuyer = 1;
        public int InterWalk;
        public int InterUnblock = 1;
        public int InterMiniGame = 1;
        public int InterScrap;
        public int InterLeaveAlone;
    }
}
