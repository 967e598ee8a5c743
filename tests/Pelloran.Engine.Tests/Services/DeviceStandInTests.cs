using Pelloran.Engine.Services;

namespace Pelloran.Engine.Tests.Services;

public class DeviceStandInTests
{
    [Fact]
    public void Notifications_are_logged_with_their_fire_time()
    {
        using var s = new ServiceTestHost();
        s.Step(16);   // one second in
        var n = s.Hub.Notifications;
        n.RegisterChannel(new NotificationChannel("com.pelloran.game", "Pelloran", "Pelloran"));
        n.Set("Buyers are waiting!", "Come back", 79200);
        n.Send("com.pelloran.game", "Chest", "Full", new DateTime(2026, 6, 3, 0, 0, 0, DateTimeKind.Utc));
        var set = s.Hub.Log.Of("notifications", "set")[0];
        // The host clock stood at 10:00:01 when Set was called; 79200 seconds are 22 hours, which
        // gives 08:00:01 on the next day. The odd second comes from the 16 steps of 0.0625
        // seconds.
        Assert.Equal("2026-06-02T08:00:01.000Z", set.Param("fireTime"));
        // The Set call names no channel, so the entry shows the one registered above.
        Assert.Equal("com.pelloran.game", set.Param("channel"));
        Assert.Equal(2, n.Scheduled.Count);
        n.RemoveAll();
        Assert.Empty(n.Scheduled);
        Assert.Equal(2L, s.Hub.Log.Of("notifications", "removeAll")[0].Param("count"));
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Taps_are_logged_only_while_switched_on(bool enabled, bool supported, int taps)
    {
        using var s = new ServiceTestHost("haptics.supported=" + (supported ? "true" : "false"));
        s.Hub.Haptics.HapticsEnabled = enabled;
        s.Hub.Haptics.Tap(HapticType.LightImpact);
        // Support depends on the device option alone; switching haptics off must not change it.
        Assert.Equal(supported, s.Hub.Haptics.IsSupported);
        Assert.Equal(taps, s.Hub.Log.Of("haptics", "tap").Count);
    }

    /// <summary>
    /// The file address is refused even where opening is allowed. The request is logged whatever
    /// the outcome, and its opened value tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(false, "https://store.example.org/store/apps/details?id=com.pelloran.game", 0)]
    [InlineData(true, "https://store.example.org/store/apps/details?id=com.pelloran.game", 1)]
    [InlineData(true, "file:///etc/passwd", 0)]
    public void The_url_opener_logs_and_launches_web_addresses_only_when_allowed(bool allowed, string url, int launches)
    {
        var launched = new List<string>();
        // Installs the hub directly, because the launcher has to be replaced with a list that
        // records addresses and opens nothing.
        using var t = new Pelloran.Engine.Tests.Core.TestHost();
        var hub = ServiceHub.Install(t.Host, new ServiceHubSetup
        {
            Options = ServiceOptions.FromPairs("native.openUrl=" + (allowed ? "true" : "false")),
            Headless = true,
            UrlLauncher = launched.Add,
        });
        hub.Urls.Open(url);
        Assert.Equal(launches, launched.Count);
        Assert.Equal(url, hub.Log.Of("url", "open")[0].Name);
        Assert.Equal(launches == 1, hub.Log.Of("url", "open")[0].Param("opened"));
    }

    [Theory]
    [InlineData("success", true)]
    [InlineData("failure", false)]
    public void Social_init_answers_in_the_next_frame(string result, bool initialized)
    {
        using var s = new ServiceTestHost("social.initResult=" + result);
        var called = false;
        // The callback says only that the attempt has finished, so it comes on failure too;
        // IsInitialized holds the outcome.
        s.Hub.Social.Init(() => called = true);
        Assert.False(called);
        s.Step();
        Assert.True(called);
        Assert.Equal(initialized, s.Hub.Social.IsInitialized);
    }

    [Fact]
    public void Attribution_logs_requests_and_passes_its_lines_to_the_delegate_on_the_loop()
    {
        using var s = new ServiceTestHost();
        var lines = new List<string>();
        var a = s.Hub.Attribution;
        a.Start(new AttributionConfig("token", AttributionEnvironment.Production, true) { SendInBackground = true, LogDelegate = lines.Add });
        var rev = new AttributionAdRevenue("applovin_max_sdk");
        rev.SetRevenue(0.0125, "USD");
        a.TrackAdRevenue(rev);
        // The delegate must not run inside the calls above; it gets exactly one line for them in
        // the next frame.
        Assert.Empty(lines);
        s.Step();
        Assert.Single(lines);
        var r = s.Hub.Log.Of("attribution", "trackAdRevenue")[0];
        Assert.Equal((0.0125, "USD"), ((double)r.Param("revenue")!, (string)r.Param("currency")!));
    }
}
