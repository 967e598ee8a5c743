/*
 * Boots a ServiceGame in each test and checks, through the service log, how the kit starts its
 * social, attribution, analytics and progression services and where published events end up.
 * Events go in through the hub's publisher, frames are stepped so they can travel, and the records
 * written by each service are compared with the expected ones. The wrappers treat early events
 * differently: progression queues and replays them, attribution drops them, and analytics sends
 * none after a failed dependency check. Tests that need the time before startup pass waitForKit:
 * false, because the ServiceGame constructor otherwise returns only once analytics and progression
 * are up.
 */
using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class KitStartupTests
{
    /// <summary>
    /// Serves as both the filter and the expected result, so the order of the entries here is the
    /// start order being enforced.
    /// </summary>
    private static readonly string[] StartOps = ["social/init", "attribution/start", "analytics/checkDependencies", "progression/initialize"];

    [Fact]
    public void The_kit_starts_social_attribution_event_and_progression_services_in_order()
    {
        using var s = new ServiceGame();
        // Other records may lie between the starts and are filtered out, but a missing, repeated
        // or swapped start makes the arrays differ.
        var starts = s.ServiceLog.Records.Select(r => r.Svc + "/" + r.Op).Where(StartOps.Contains).ToArray();
        Assert.Equal(StartOps, starts);
        // The constructor waits for analytics and progression only, so the app activation may
        // still need more frames.
        s.StepUntil(() => s.Records("social", "activateApp").Count > 0);

        var start = Assert.Single(s.Records("attribution", "start"));
        Assert.Equal(("sim-token", "production", "Info", true), (start.Name, start.Param("environment"), start.Param("logLevel"), start.Param("sendInBackground")));
        Assert.Contains("Firebase: Resolve complete Firebase dependencies: 0", s.Infos);
        Assert.True(FirebaseAnalytics.Initialized && GameAnalytics.Initialized && Adjust.Initialized);

        // Loading an empty scene shows that the two service objects outlive a scene change. The
        // lookup runs after the load, so an object destroyed with the old scene would come back as
        // null.
        s.Game.LoadScene(_ => { }, "Game");
        Assert.NotNull(GameObjectNamed(Adjust.ObjectName));
        Assert.NotNull(GameObjectNamed(GameAnalytics.ObjectName));
    }

    /// <summary>
    /// Searches by way of Transform and includes inactive objects, so a hidden service object still
    /// counts. Gives null when no name matches.
    /// </summary>
    private static GameObject? GameObjectNamed(string name) =>
        EngineObject.FindObjectsByType<Transform>(includeInactive: true).Select(t => t.GameObject).FirstOrDefault(g => g.Name == name);

    /// <summary>
    /// Four rows set a single flag, so a flag wired to the wrong wrapper or stream fails on its own
    /// row. The last two cover no flags and all flags.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Routes => new()
    {
        { true, false, false, false },
        { false, true, false, false },
        { false, false, true, false },
        { false, false, false, true },
        { false, false, false, false },
        { true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_settings_flag_routes_its_stream_to_its_wrapper_and_progression_always_hears_standard_events(
        bool adjustStandard, bool adjustUa, bool firebaseStandard, bool firebaseUa)
    {
        // The constructor must neither register settings nor start the kit here: this row's assets
        // have to be in place before SdkInitializer runs.
        using var s = new ServiceGame(registerSettings: false, startKit: false);
        Resources.Register(AdjustSettings.AssetPath, new AdjustSettings { _appToken = new PlatformDependString { _androidValue = "t" } });
        Resources.Register(AnalyticsSettings.AssetPath, new AnalyticsSettings
        {
            _adjustRegisterForStandardEvents = adjustStandard,
            _adjustRegisterForUAEvents = adjustUa,
            _firebaseRegisterForStandardEvents = firebaseStandard,
            _firebaseRegisterForUAEvents = firebaseUa,
        });
        SdkInitializer.Initialize();
        // With startKit false the constructor did no waiting, so the test waits itself. It
        // includes Adjust, which drops whatever is raised before its start.
        s.StepUntil(() => FirebaseAnalytics.Initialized && GameAnalytics.Initialized && Adjust.Initialized);

        s.Hub.Publisher.RaiseStandardEvent("level_complete", new Dictionary<string, object?> { ["level"] = "4" });
        s.Hub.Publisher.RaiseUaEvent("ua_install");
        s.Step(2);

        string[] Heard(string svc, string op) => s.Records(svc, op).Select(r => r.Name!).ToArray();
        // Standard comes before UA because the events are raised in that order. Expect(true,
        // false) gives only level_complete, and Expect(false, false) gives an empty array.
        string[] Expect(bool standard, bool ua) =>
            (standard ? new[] { "level_complete" } : []).Concat(ua ? ["ua_install"] : Array.Empty<string>()).ToArray();
        Assert.Equal(Expect(adjustStandard, adjustUa), Heard("attribution", "trackEvent"));
        Assert.Equal(Expect(firebaseStandard, firebaseUa), Heard("analytics", "logEvent"));
        // Holds in each row, even with all flags off: progression depends on no flag. The single
        // entry also shows that ua_install does not reach it.
        Assert.Equal(["4"], Heard("progression", "addProgressionEvent"));
    }

    /// <summary>
    /// Integers of int and long size are sent as kind i, float and double as d, and the other
    /// values here as text under s. A short therefore becomes s:2 rather than i:2, and null becomes
    /// an empty text. The fractions 1.5 and 0.25 are exact in binary, so widening a float leaves
    /// their text unchanged.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { 3, "i:3" },
        { 3L, "i:3" },
        { 1.5f, "d:1.5" },
        { 0.25, "d:0.25" },
        { "x", "s:x" },
        { true, "s:True" },
        { (short)2, "s:2" },
        { null, "s:" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Publisher_event_values_reach_event_analytics_by_their_kind(object? value, string expected)
    {
        using var s = new ServiceGame();
        s.Hub.Publisher.RaiseStandardEvent("custom", new Dictionary<string, object?> { ["v"] = value });
        s.Step(2);
        var (name, ps) = Assert.Single(s.Events());
        Assert.Equal("custom", name);
        // Params builds name:kind:value, so the value 3 under the key v is compared as v:i:3.
        Assert.Equal(["v:" + expected], ps);
    }

    [Fact]
    public void An_entry_with_an_empty_key_is_left_out_but_counted_in_the_log_line()
    {
        using var s = new ServiceGame();
        // Two entries go in and one parameter comes out, yet the log line says 2: it counts the
        // dictionary as raised, before the empty key is skipped.
        s.Hub.Publisher.RaiseStandardEvent("level_started", new Dictionary<string, object?> { ["level"] = 3, [""] = "stray" });
        s.Step(2);
        Assert.Equal(["level:i:3"], Assert.Single(s.Events()).Params);
        Assert.Contains("[publisher] Log firebase event: level_started : Param Count = 2", s.Infos);
    }

    [Fact]
    public void Progression_queues_level_events_until_ready_and_replays_them_oldest_first_ignoring_other_names()
    {
        // The one-second delay, together with not waiting for the kit, leaves progression unready
        // while the three events are raised. The asserts after three frames confirm that nothing
        // has been sent by then.
        using var s = new ServiceGame(o => o.Publisher.InitDelay = 1.0, waitForKit: false);
        s.Hub.Publisher.RaiseStandardEvent("level_started", new Dictionary<string, object?> { ["level"] = 12 });
        s.Hub.Publisher.RaiseStandardEvent("tutorial_step", new Dictionary<string, object?> { ["level"] = 12 });
        s.Hub.Publisher.RaiseStandardEvent("level_complete", new Dictionary<string, object?> { ["level"] = 12 });
        s.Step(3);
        Assert.False(GameAnalytics.Initialized);
        Assert.Empty(s.Records("progression", "addProgressionEvent"));

        s.StepUntil(() => GameAnalytics.Initialized);
        // level_started maps to Start and level_complete to Complete, with the int level 12 turned
        // into the name "12". The tutorial_step raised between them leaves no record although it
        // carries a level too.
        var sent = s.Records("progression", "addProgressionEvent").Select(r => (r.Param("status"), r.Name)).ToArray();
        Assert.Equal([("Start", "12"), ("Complete", "12")], sent);
    }

    [Fact]
    public void Attribution_drops_events_before_its_start_then_tracks_them_with_text_callback_parameters()
    {
        using var s = new ServiceGame(o => o.Publisher.InitDelay = 1.0, waitForKit: false);
        // Raised while Adjust is not yet started. Unlike progression, attribution keeps no queue
        // for it, so the only tracked event at the end is purchase.
        s.Hub.Publisher.RaiseUaEvent("early");
        s.Step(2);
        s.StepUntil(() => Adjust.Initialized);
        s.Hub.Publisher.RaiseUaEvent("purchase", new Dictionary<string, object?> { ["amount"] = 2, ["rate"] = 0.5 });
        s.Step(2);

        var tracked = Assert.Single(s.Records("attribution", "trackEvent"));
        Assert.Equal("purchase", tracked.Name);
        // Param returns a plain object, so it is cast back to the pair array and reshaped into
        // tuples for comparison. Numbers arrive as text: 2 becomes "2" and 0.5 becomes "0.5", with
        // a point as the decimal mark.
        var ps = ((KeyValuePair<string, object?>[])tracked.Param("callbackParams")!).Select(p => (p.Key, p.Value)).ToArray();
        Assert.Equal([("amount", (object?)"2"), ("rate", "0.5")], ps);
        Assert.Contains("[publisher] Tracking Adjust Event 'purchase'", s.Infos);
        Assert.DoesNotContain(s.Infos, l => l.Contains("'early'"));
    }

    [Fact]
    public void A_failed_dependency_check_keeps_event_analytics_off_and_its_events_unsent()
    {
        // Status 0 is the one the startup test sees resolved; 2 makes the check fail. waitForKit
        // must be false, since the constructor would wait for FirebaseAnalytics.Initialized, which
        // stays false here, and fail at its frame limit.
        using var s = new ServiceGame(o => o.Analytics.DependencyStatus = 2, waitForKit: false);
        // The op "event" is a different one from "logEvent", so this wait does not clash with the
        // empty check on logEvent below.
        s.StepUntil(() => GameAnalytics.Initialized && s.Records("analytics", "event").Count > 0);
        s.Step(3);
        Assert.Contains("Firebase: Could not resolve all Firebase dependencies: 2", s.Errors);
        Assert.False(FirebaseAnalytics.Initialized);
        AnalyticsManager.Instance.LogInstall();
        s.Hub.Publisher.RaiseStandardEvent("level_started", new Dictionary<string, object?> { ["level"] = 1 });
        s.Step(2);
        Assert.Empty(s.Records("analytics", "logEvent"));
        Assert.Equal(1, FirebaseAnalytics.QueuedCount);
    }

    [Fact]
    public void A_failed_social_kit_is_logged_and_the_other_services_start()
    {
        // The constructor still waits for analytics and progression, so its return already shows
        // that those two start despite the social failure. Adjust is checked separately below.
        using var s = new ServiceGame(o => o.Social.InitResult = SocialInitResult.Failure);
        s.Step(2);
        Assert.Contains("[publisher] " + Facebook.FailureMessage, s.Infos);
        Assert.Empty(s.Records("social", "activateApp"));
        Assert.True(Adjust.Initialized);
    }

    [Theory]
    [InlineData(ConsentAnswer.Denied, 1)]
    [InlineData(ConsentAnswer.Granted, 0)]
    public void Declined_consent_forgets_the_device_once(ConsentAnswer answer, int forgets)
    {
        using var s = new ServiceGame(o => o.Publisher.ConsentAnswer = answer);
        s.Hub.Publisher.ShowConsentDialog();
        s.Step(3);
        // An exact count, so a granted answer must send no request and a denied one must not send
        // it twice.
        Assert.Equal(forgets, s.Records("attribution", "gdprForgetMe").Count);
    }

    [Theory]
    [InlineData(TrackingAuthorization.Authorized)]
    [InlineData(TrackingAuthorization.Denied)]
    [InlineData(TrackingAuthorization.Restricted)]
    [InlineData(TrackingAuthorization.NotDetermined)]
    public void On_ios_each_tracking_answer_from_a_worker_starts_progression_on_the_main_thread(TrackingAuthorization answer)
    {
        // Taken on the thread that steps the frames, which is the one progression has to start on.
        var loopThread = Environment.CurrentManagedThreadId;
        int? startedOn = null;
        using var s = new ServiceGame(o => { o.Platform = PlatformKind.Ios; o.Analytics.AttAnswer = answer; }, waitForKit: false);
        // A handler runs on the thread that raises the event, so this captures where the
        // initialize record was written. It must be attached before progression starts, hence
        // waitForKit: false. If no such record came, startedOn would stay null and the last assert
        // would fail.
        s.ServiceLog.Written += r => { if (r is { Svc: "progression", Op: "initialize" }) startedOn = Environment.CurrentManagedThreadId; };
        s.StepUntil(() => GameAnalytics.Initialized);
        Assert.Single(s.Records("progression", "requestTrackingAuthorization"));
        Assert.Equal(loopThread, startedOn);
    }

    [Fact]
    public void Missing_settings_assets_are_logged_and_the_analytics_services_still_start()
    {
        // Returning from this constructor is part of the test: it waits for analytics and
        // progression, which therefore start without either asset. Adjust does not start without
        // its settings.
        using var s = new ServiceGame(registerSettings: false);
        Assert.Contains(s.Errors, e => e.Contains(AdjustSettings.AssetPath));
        Assert.Contains(s.Errors, e => e.Contains(AnalyticsSettings.AssetPath));
        Assert.False(Adjust.Initialized);
        Assert.Empty(s.Records("attribution", "start"));
        s.Hub.Publisher.RaiseStandardEvent("level_started", new Dictionary<string, object?> { ["level"] = "2" });
        s.Step(2);
        // Without AnalyticsSettings no standard event is routed to analytics, while progression
        // still gets its own, as in the all-false row of Routes.
        Assert.Empty(s.Records("analytics", "logEvent"));
        Assert.Single(s.Records("progression", "addProgressionEvent"));
    }

    [Fact]
    public void Events_without_a_parameter_dictionary_count_as_empty()
    {
        using var s = new ServiceGame(o => o.Publisher.InitDelay = 1.0, waitForKit: false);
        // The null dictionary is passed directly to the queue and to each wrapper, and each has to
        // treat it as one without entries instead of throwing.
        var bare = new PublisherEvent("level_complete", null!);
        var queue = new EventQueue();
        queue.Enqueue(bare);
        FirebaseAnalytics.LogEvent(bare);
        // Progression is still held back by the delay, so this call takes the queued path. Adjust
        // is called only after the wait, because it would drop an early event.
        GameAnalytics.LogEvent(bare);
        s.StepUntil(() => FirebaseAnalytics.Initialized && GameAnalytics.Initialized && Adjust.Initialized);
        Adjust.LogEvent(bare);

        Assert.Equal(1, queue.Count);
        Assert.Empty(Assert.Single(s.Events()).Params);
        // With no level entry to read, the progression event is still sent, under an empty name.
        Assert.Equal("", Assert.Single(s.Records("progression", "addProgressionEvent")).Name);
        Assert.Single(s.Records("attribution", "trackEvent"));
        Assert.Empty(s.Errors);
    }
}
