/*
 * Checks which events, parameters and progression records AnalyticsManager sends, and what it
 * reports when data or services are missing. Most tests share one ServiceGame per test instance,
 * call the manager, and read the log by service and operation, often from a mark that leaves out
 * earlier entries. Levels are padded to three digits throughout, though the publisher gets the
 * bare number and progression gets it with a "level" prefix. Two tests restart the game to see a
 * build setting or an altered save take effect.
 */
using Ostrelle.TambrelKitIntegration;
using Pelloran.Core;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so log entries and saved
    /// counters do not carry over between cases.
    /// </summary>
    private readonly ServiceGame _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Columns are the key for Call, the event name and its parameters, written as name:type:value
    /// with s for text and i for whole numbers. Level 7 is padded to 007, while 1234 already has
    /// more than three digits and stays whole.
    /// </summary>
    public static TheoryData<string, string, string[]> Calls => new()
    {
        { "start 7", "level_start", ["level:s:007"] },
        { "start 1234", "level_start", ["level:s:1234"] },
        { "upgrade", "upgrade", ["type:s:hammer", "level:i:3"] },
        { "unlock", "unlock_block", ["island:i:2", "x:i:4", "y:i:1"] },
        { "minigame", "minigame_completed", ["minigame_name:s:CarWash"] },
        { "install", "install", [] },
        { "impression", "ad_imp_reward", [] },
        { "receive", "ad_receive_reward", ["reward_name:s:broker"] },
    };

    /// <summary>
    /// Turns a key into a manager call, since theory data holds plain strings. An unknown key does
    /// nothing, and the test then fails because no event was sent.
    /// </summary>
    private static void Call(string call)
    {
        var a = AnalyticsManager.Instance;
        switch (call)
        {
            case "start 7": a.LogLevelStart(7); break;
            case "start 1234": a.LogLevelStart(1234); break;
            case "upgrade": a.LogUpgrade("hammer", 3); break;
            case "unlock": a.LogUnlockBlock(2, 4, 1); break;
            case "minigame": a.LogMiniGameCompleted("CarWash"); break;
            case "install": a.LogInstall(); break;
            // A name is passed here, yet the expected event has no parameters.
            case "impression": a.LogImpressionReward("vip"); break;
            case "receive": a.LogReceiveReward("broker"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_sends_its_event_with_typed_parameters_in_order(string call, string name, string[] parameters)
    {
        var mark = _s.Mark();
        Call(call);
        var (sent, ps) = Assert.Single(_s.Events(mark));
        Assert.Equal(name, sent);
        Assert.Equal(parameters, ps);
    }

    [Theory]
    [InlineData(7, "level007")]
    [InlineData(1234, "level1234")]
    public void A_level_start_also_sends_its_progression_start(int level, string progression)
    {
        AnalyticsManager.Instance.LogLevelStart(level);
        var p = Assert.Single(_s.Records("progression", "addProgressionEvent"));
        Assert.Equal(("Start", progression), (p.Param("status"), p.Name));
    }

    [Fact]
    public void A_level_complete_reports_whole_seconds_since_its_start_and_the_stored_ad_counters()
    {
        DataStore.AnalyticsData.InterImpressionCount = 2;
        DataStore.AnalyticsData.RewardReceiveCount = 5;
        AnalyticsManager.Instance.LogLevelStart(12);
        // The time is cut down to whole seconds, not rounded, so 95.9 is reported as 95.
        _s.Game.Wall.Set(_s.Game.Wall.UtcNow.AddSeconds(95.9));
        // Taken after the start, so that its events are left out and Assert.Single sees just the
        // completion.
        var mark = _s.Mark();
        AnalyticsManager.Instance.LogLevelComplete(12);

        Assert.Equal(["level:s:012", "time:i:95", "inter:i:2", "reward:i:5"], Assert.Single(_s.Events(mark)).Params);
        var publisher = Assert.Single(_s.Records("publisher", "levelComplete"));
        Assert.Equal("012", publisher.Name);
        // The completion goes to the publisher without any score.
        Assert.Null(publisher.Param("score"));
        var progression = _s.Since(mark, "progression", "addProgressionEvent").Single();
        Assert.Equal(("Complete", "level012"), (progression.Param("status"), progression.Name));
    }

    [Fact]
    public void A_level_complete_without_a_start_in_this_run_reports_no_time()
    {
        // The clock moves far ahead so that a time measured from launch could not pass for the
        // expected 0.
        _s.Game.Wall.Set(_s.Game.Wall.UtcNow.AddDays(3));
        AnalyticsManager.Instance.LogLevelComplete(5);
        Assert.Contains("time:i:0", Assert.Single(_s.Events()).Params);
    }

    [Fact]
    public void Without_the_event_service_install_and_user_properties_send_nothing_then_or_later()
    {
        // This game is built with another dependency status and does not wait for the kit, so the
        // loop below waits for GameAnalytics itself before anything is sent.
        using var off = new ServiceGame(o => o.Analytics.DependencyStatus = 2, waitForKit: false);
        off.StepUntil(() => GameAnalytics.Initialized && off.Records("analytics", "event").Count > 0);
        AnalyticsManager.Instance.LogInstall();
        AnalyticsManager.Instance.SetUserProperty("ab_pattern", "B");
        // Initialising again and running 20 frames shows that the earlier calls were dropped and
        // not queued for later.
        FirebaseAnalytics.Initialize();
        off.Step(20);
        Assert.Empty(off.Records("analytics", "logEvent"));
        Assert.Empty(off.Records("analytics", "setUserProperty"));
    }

    [Fact]
    public void User_properties_go_to_the_event_service()
    {
        AnalyticsManager.Instance.SetUserProperty("install_version", "1.0.0");
        var r = Assert.Single(_s.Records("analytics", "setUserProperty"));
        Assert.Equal(("install_version", "1.0.0"), (r.Name, r.Param("value")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_debug_builds_log_the_event_line_and_every_build_logs_the_progression_line(bool debug)
    {
        _s.Game.DebugBuild = debug;
        // The restart makes the services come up again under the chosen build kind before the
        // level start is logged.
        _s.Restart();
        AnalyticsManager.Instance.LogLevelStart(1);
        Assert.Equal(debug, _s.Infos.Contains("AnalyticsEvent=level_start. params=level:001"));
        Assert.Contains("GAProgressionEvent: status=Start, progression01=level001", _s.Infos);
    }

    [Fact]
    public void A_save_whose_analytics_record_lacks_fields_loads_defaults_and_counts_on()
    {
        DataStore.AnalyticsData.RewardReceiveCount = 4;
        DataStore.SaveAnalytics();
        _s.Step();
        var text = File.ReadAllText(_s.Game.SavePath);
        Assert.Contains("RewardReceiveCount", text);
        // Renaming the key keeps the JSON valid while the expected field goes missing. After the
        // restart the count of 4 must read as the default 0 and still rise to 1.
        File.WriteAllText(_s.Game.SavePath, text.Replace("\"RewardReceiveCount\"", "\"Dropped\""));
        _s.Restart();
        Assert.Equal(0, DataStore.AnalyticsData.RewardReceiveCount);
        DataStore.AnalyticsData.IncrementRewardReceiveCount();
        Assert.Equal(1, DataStore.AnalyticsData.RewardReceiveCount);
    }
}
