using System.Globalization;
using Ostrelle.TambrelKitIntegration;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Services;

/// <summary>
/// Sends the game's analytics: events to the event service, level progression to the progression service
/// and level completion to the publisher kit. A service whose wrapper is not ready drops the call.
/// </summary>
public sealed class AnalyticsManager
{
    private static readonly RunLocal<AnalyticsManager?> s_instance = new("AnalyticsManager.Instance");

    // Set by each level start of this run; a completion without one reports no time.
    private DateTime? _levelStartTime;

    private AnalyticsManager() { }

    public static AnalyticsManager Instance => s_instance.Value ??= new AnalyticsManager();

    private static ServiceHub? Hub => ServiceHub.Find();

    /// <summary>A level as the events name it: at least three digits (001, 012, 1234).</summary>
    public static string LevelText(int level) => level.ToString("000", CultureInfo.InvariantCulture);

    public void LogLevelStart(int level)
    {
        _levelStartTime = UtcNow;
        var text = LevelText(level);
        LogFirebaseEvent("level_start", [new MyParameter("level", text)]);
        LogGAProgressionEvent(ProgressionStatus.Start, "level" + text);
    }

    public void LogLevelComplete(int level)
    {
        var text = LevelText(level);
        // A clock set back since the level started gives 0, never a negative time.
        long seconds = _levelStartTime is { } start ? Math.Max(0, (long)(UtcNow - start).TotalSeconds) : 0;
        var data = DataStore.AnalyticsData;
        LogFirebaseEvent("level_complete",
        [
            new MyParameter("level", text),
            new MyParameter("time", seconds),
            new MyParameter("inter", data.InterImpressionCount),
            new MyParameter("reward", data.RewardReceiveCount),
        ]);
        Hub?.Publisher.LevelComplete(text);
        LogGAProgressionEvent(ProgressionStatus.Complete, "level" + text);
    }

    public void LogUpgrade(string type, int level) =>
        LogFirebaseEvent("upgrade", [new MyParameter("type", type), new MyParameter("level", level)]);

    public void LogUnlockBlock(int island, int x, int y) =>
        LogFirebaseEvent("unlock_block", [new MyParameter("island", island), new MyParameter("x", x), new MyParameter("y", y)]);

    public void LogMiniGameCompleted(string miniGameName) =>
        LogFirebaseEvent("minigame_completed", [new MyParameter("minigame_name", miniGameName)]);

    public void LogInstall() => LogFirebaseEvent("install", []);

    public void LogReceiveReward(string logName) =>
        LogFirebaseEvent("ad_receive_reward", [new MyParameter("reward_name", logName)]);

    /// <summary>The impression event carries no parameter; the reward name is not sent.</summary>
    public void LogImpressionReward(string logName) => LogFirebaseEvent("ad_imp_reward", []);

    /// <summary>Sets a user property of the event service; dropped while that service is not ready.</summary>
    public void SetUserProperty(string name, string val)
    {
        if (!FirebaseAnalytics.Initialized) return;
        Hub?.EventAnalytics.SetUserProperty(name, val);
    }

    /// <summary>Sends an event when the event service is ready; events are not queued here.</summary>
    public static void LogFirebaseEvent(string name, IReadOnlyList<MyParameter> parameters)
    {
        if (KitServicesDebug)
            Log.Info("AnalyticsEvent=" + name + ". params=" + string.Join(",", parameters.Select(p => p.ToString())));
        var services = parameters.Select(p => p.GetParameter()).ToArray();
        if (!FirebaseAnalytics.Initialized) return;
        Hub?.EventAnalytics.LogEvent(name, services);
    }

    public static void LogGAProgressionEvent(ProgressionStatus progressionStatus, string progression01)
    {
        Log.Info($"GAProgressionEvent: status={progressionStatus}, progression01={progression01}");
        if (!GameAnalytics.Initialized) return;
        Hub?.ProgressionAnalytics.AddProgressionEvent(progressionStatus, progression01);
    }

    private static bool KitServicesDebug => Hub?.Context.App?.IsDebugBuild ?? AppInfo.CompiledAsDebug;

    private static DateTime UtcNow => (WallClock.Current ?? Hub?.Clock
        ?? throw new InvalidOperationException("analytics needs WallClock.Current, which the boot sets")).UtcNow;

    /// <summary>One event parameter: the service's object and its log form ("level:001").</summary>
    public readonly struct MyParameter
    {
        private readonly string _logString;
        private readonly AnalyticsParameter _parameter;

        public MyParameter(string parameterName, string parameterValue)
        {
            _logString = parameterName + ":" + parameterValue;
            _parameter = new AnalyticsParameter(parameterName, parameterValue);
        }

        public MyParameter(string parameterName, long parameterValue)
        {
            _logString = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", parameterName, parameterValue);
            _parameter = new AnalyticsParameter(parameterName, parameterValue);
        }

        public AnalyticsParameter GetParameter() => _parameter;

        public override string ToString() => _logString;
    }
}
