using Pelloran.Engine.Services;

namespace Pelloran.Engine.Tests.Services;

/// <summary>
/// The initial values double as fallbacks: a field keeps its own when the remote JSON leaves it out
/// or holds something unfit for it.
/// </summary>
public sealed class RemoteRecord
{
    public string ABPattern = "";
    public int InterStartLevel = 14;
    public int InterBuyer = 1;
    public float NotFilled = 2f;
}

public class PublisherKitTests
{
    [Fact]
    public void Both_inits_arrive_after_their_delay()
    {
        using var s = new ServiceTestHost("publisher.initDelay=0.125", "publisher.adServiceInitDelay=0.25");
        var seen = new List<string>();
        s.Hub.Publisher.AddInitializedListener(() => seen.Add("kit@" + Time.FrameCount));
        s.Hub.Publisher.AddAdServiceInitializedListener(() => seen.Add("ads@" + Time.FrameCount));
        s.Step(5);
        // 0.125 seconds are two steps and 0.25 are four; each init runs on its own delay.
        Assert.Equal(new[] { "kit@2", "ads@4" }, seen);
        Assert.True(s.Hub.Publisher.IsAdServiceInitialized);
    }

    [Fact]
    public void A_listener_added_after_the_init_runs_in_the_next_frame()
    {
        using var s = new ServiceTestHost("publisher.adServiceInitDelay=0");
        s.StepUntil(() => s.Hub.Publisher.IsAdServiceInitialized);
        var ran = -1;
        // The init is already over, yet the listener must still be called, and not from within the
        // Add call.
        s.Hub.Publisher.AddAdServiceInitializedListener(() => ran = Time.FrameCount);
        Assert.Equal(-1, ran);
        var frame = Time.FrameCount;
        s.Step();
        Assert.Equal(frame + 1, ran);
    }

    [Fact]
    public void Never_leaves_the_ad_service_down()
    {
        using var s = new ServiceTestHost("publisher.adServiceInitDelay=never");
        var ran = false;
        s.Hub.Publisher.AddAdServiceInitializedListener(() => ran = true);
        s.Step(200);
        Assert.False(ran);
        Assert.False(s.Hub.Publisher.IsAdServiceInitialized);
        // Holding back the ad service does not hold back the kit itself, even over 200 steps, or
        // 12.5 seconds.
        Assert.True(s.Hub.Publisher.IsInitialized);
    }

    /// <summary>
    /// In the second row the text 0 is accepted as a number. The third has an unfit value in each
    /// of its three fields, so they keep their defaults with three warnings in total. In the last,
    /// 9999999999 does not fit an int and NotFilled stays at 2, with one warning for the row.
    /// </summary>
    [Theory]
    [InlineData("{}", "", 14, 1, 0)]
    [InlineData("{\"ABPattern\":\"b\",\"InterStartLevel\":20,\"InterBuyer\":\"0\"}", "b", 20, 0, 0)]
    [InlineData("{\"ABPattern\":5,\"InterStartLevel\":\"many\",\"InterBuyer\":1.5}", "", 14, 1, 3)]
    [InlineData("{\"InterStartLevel\":9999999999,\"NotFilled\":9}", "", 14, 1, 1)]
    public void Remote_values_fill_a_new_record_by_field_name(string remote, string ab, int start, int buyer, int warnings)
    {
        using var s = new ServiceTestHost();
        // Cleared first so that only this row's JSON can fill the record.
        s.Hub.Options.Publisher.RemoteConfig = null;
        Assert.True(s.Hub.Options.Set("publisher.remoteConfig", remote));
        var r = s.Hub.Publisher.LoadRemoteData<RemoteRecord>();
        Assert.NotNull(r);
        Assert.Equal((ab, start, buyer, 2f), (r.ABPattern, r.InterStartLevel, r.InterBuyer, r.NotFilled));
        Assert.Equal(warnings, s.Warnings.Count(w => w.Contains("RemoteRecord")));
    }

    [Fact]
    public void A_null_remote_configuration_loads_nothing()
    {
        using var s = new ServiceTestHost("publisher.remoteConfig=null");
        Assert.Null(s.Hub.Publisher.LoadRemoteData<RemoteRecord>());
        Assert.Equal("none", s.Hub.Log.Of("publisher", "loadRemoteData")[0].Param("result"));
    }

    [Fact]
    public void Level_events_are_logged_and_echoed_to_the_standard_stream_when_asked()
    {
        using var s = new ServiceTestHost("publisher.echoLevelEvents=true");
        var events = new List<string>();
        s.Hub.Publisher.StandardEvent += e => events.Add(e.Name + ":" + e.Parameters["level"]);
        s.Hub.Publisher.LevelComplete("012");
        Assert.Empty(events);
        s.Step();
        Assert.Equal(new[] { "level_complete:012" }, events);
        Assert.Single(s.Hub.Log.Of("publisher", "levelComplete"));
    }

    [Fact]
    public void Raise_hooks_deliver_a_copy_in_the_next_frame()
    {
        using var s = new ServiceTestHost();
        PublisherEvent? got = null;
        s.Hub.Publisher.UaEvent += e => got = e;
        var ps = new Dictionary<string, object?> { ["level"] = 3 };
        s.Hub.Publisher.RaiseUaEvent("purchase", ps);
        // Changed between raising and delivery: a shared dictionary would deliver 4, so 3 proves
        // that the values were copied at the call.
        ps["level"] = 4;
        Assert.Null(got);
        s.Step();
        Assert.Equal(3, got!.Parameters["level"]);
    }

    [Theory]
    [InlineData("granted", true)]
    [InlineData("denied", false)]
    public void A_configured_consent_answer_closes_the_dialog_next_frame(string answer, bool granted)
    {
        using var s = new ServiceTestHost("publisher.consentAnswer=" + answer);
        ConsentResult? result = null;
        s.Hub.Publisher.ConsentDialogClosed += r => result = r;
        s.Hub.Publisher.ShowConsentDialog();
        Assert.Null(result);
        s.Step();
        Assert.Equal(granted, result!.AnalyticsGranted);
    }

    [Fact]
    public void The_interactive_consent_dialog_waits_for_a_button()
    {
        using var s = new ServiceTestHost("publisher.consentAnswer=interactive");
        ConsentResult? result = null;
        s.Hub.Publisher.ConsentDialogClosed += r => result = r;
        s.Hub.Publisher.ShowConsentDialog();
        // A configured answer would have arrived in the first of these five frames; the
        // interactive dialog has to stay open through them.
        s.Step(5);
        Assert.Null(result);
        s.Click("System/Consent/Panel/Decline");
        s.Step();
        Assert.False(result!.AnalyticsGranted);
        Assert.False(Pelloran.Engine.UI.UiSystem.Get().ModalOpen);
    }
}
