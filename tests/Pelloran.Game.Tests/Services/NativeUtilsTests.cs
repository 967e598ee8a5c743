/*
 * Exercises the static NativeUtils calls against two plugins: the stub that a default ServiceGame
 * provides, and the Android plugin running on a simulated device. The game has to be created
 * first, because its options decide which plugin answers. Results are read from return values,
 * from the calls, vibrations and dialogs that the fake device records, and from the url records in
 * the service log.
 */
using Ostrelle.Native;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class NativeUtilsTests
{
    /// <summary>
    /// Built from the app's own identifier, so a match also proves that an id passed in by the
    /// caller was not used.
    /// </summary>
    private const string StorePage = "https://store.example.org/store/apps/details?id=" + AppDefaults.Identifier;

    /// <summary>
    /// The default level 30 lies above both splits tested here, 17 for metrics and 26 for vibration
    /// effects.
    /// </summary>
    private static ServiceGame Android(int sdk = 30) => new(o =>
    {
        o.Native.Plugin = NativePlugin.AndroidSim;
        o.Native.DeviceSdk = sdk;
    });

    /// <summary>
    /// The cast holds only for a game made by Android(), where the hub's native side is the
    /// simulated device.
    /// </summary>
    private static FakeAndroidDevice Device(ServiceGame s) => (FakeAndroidDevice)s.Hub.Native;

    [Fact]
    public void The_stub_answers_from_the_app_and_opens_only_the_apps_own_store_page()
    {
        using var s = new ServiceGame();
        Assert.IsType<NativeUtilsPlugin_Stub>(NativeUtils.plugin);
        Assert.Equal((AppDefaults.Version, 1f, 0f, 0f, false), (NativeUtils.GetVersion(), NativeUtils.GetScale(), NativeUtils.GetSafeAreaTop(), NativeUtils.GetSafeAreaBottom(), NativeUtils.IsHapticFeedbackSupported()));
        // Marks the log after the getters, so the empty check covers just the alert, the haptic
        // call and the review dialog.
        var mark = s.Mark();
        NativeUtils.Alert("Title", "Message");
        NativeUtils.HapticFeedback(NativeUtils.FeedbackType.ImpactHeavy);
        var called = false;
        NativeUtils.OpenReviewDialog("id", "t", "m", "ok", "no", _ => called = true);
        Assert.Empty(s.Since(mark));
        NativeUtils.OpenReview("anything");
        s.Step(3);
        // Checked after three frames, so a callback that arrived late would be caught as well.
        Assert.False(called);
        Assert.Equal([StorePage], s.Since(mark, "url", "open").Select(r => r.Name));
    }

    [Fact]
    public void Android_metrics_divide_the_pixels_by_the_scaled_density()
    {
        using var s = Android();
        Assert.IsType<NativeUtilsPlugin_Android>(NativeUtils.plugin);
        // At scale 3, a width of 360 stands for 1080 pixels and a height of 780 for 2340.
        Assert.Equal((360f, 780f, 3f), (NativeUtils.GetWidth(), NativeUtils.GetHeight(), NativeUtils.GetScale()));
        Assert.Equal((AppDefaults.Version, "1", "en"), (NativeUtils.GetVersion(), NativeUtils.GetBuildNumber(), NativeUtils.GetLanguage()));
        Assert.Equal(Device(s).DataDirectory, NativeUtils.GetDataDirectory());
    }

    /// <summary>
    /// The two levels sit on either side of the switch: 16 still uses getMetrics and 17 is the
    /// first to use getRealMetrics.
    /// </summary>
    [Theory]
    [InlineData(16, "getMetrics")]
    [InlineData(17, "getRealMetrics")]
    public void The_api_level_picks_the_metrics_call(int sdk, string call)
    {
        using var s = Android(sdk);
        NativeUtils.GetWidth();
        var metrics = Device(s).Calls.Where(c => c.Member is "getMetrics" or "getRealMetrics").Select(c => c.Member);
        Assert.Equal([call], metrics);
    }

    /// <summary>
    /// From level 26 on, vibrations go through an effect object; below it the timings are passed
    /// directly. Only single pulses sent as an effect carry an amplitude, -1. Waveform timings
    /// alternate between pause and pulse, starting with a pause: [0, 5, 100, 5] starts at once,
    /// buzzes 5 ms, rests 100 ms and buzzes 5 ms again.
    /// </summary>
    public static TheoryData<NativeUtils.FeedbackType, int, long[], bool, bool, int?> Haptics => new()
    {
        { NativeUtils.FeedbackType.ImpactHeavy, 25, [10], false, false, null },
        { NativeUtils.FeedbackType.ImpactHeavy, 26, [10], false, true, -1 },
        { NativeUtils.FeedbackType.ImpactLight, 26, [1], false, true, -1 },
        { NativeUtils.FeedbackType.Selection, 25, [1], false, false, null },
        { NativeUtils.FeedbackType.ImpactMedium, 25, [5], false, false, null },
        { NativeUtils.FeedbackType.NotificationSuccess, 26, [0, 5, 100, 5], true, true, null },
        { NativeUtils.FeedbackType.NotificationWarning, 25, [0, 5, 200, 5], true, false, null },
        { NativeUtils.FeedbackType.NotificationError, 26, [0, 5, 50, 5, 50, 5], true, true, null },
        { NativeUtils.FeedbackType.NotificationError, 25, [0, 5, 50, 5, 50, 5], true, false, null },
    };

    [Theory]
    [MemberData(nameof(Haptics))]
    public void Haptic_types_vibrate_by_their_pattern_and_the_api_level(NativeUtils.FeedbackType type, int sdk, long[] timings, bool waveform, bool viaEffect, int? amplitude)
    {
        using var s = Android(sdk);
        NativeUtils.HapticFeedback(type);
        var v = Assert.Single(Device(s).Vibrations);
        Assert.Equal(timings, v.Timings);
        // The repeat value is -1 in each row, which in Android means that the pattern plays once.
        Assert.Equal((waveform, viaEffect, amplitude, -1), (v.Waveform, v.ViaEffect, v.Amplitude, v.Repeat));
        if (waveform && viaEffect)
            Assert.Contains(Device(s).Calls, c => c.Member == "createWaveform" && c.Signature == AndroidNames.CreateWaveformSignature);
    }

    [Fact]
    public void An_undefined_haptic_type_does_nothing()
    {
        using var s = Android();
        // 42 matches no named feedback type. The call must neither throw nor vibrate, and support
        // is still reported.
        NativeUtils.HapticFeedback((NativeUtils.FeedbackType)42);
        Assert.Empty(Device(s).Vibrations);
        Assert.True(NativeUtils.IsHapticFeedbackSupported());
    }

    [Theory]
    [InlineData(AndroidNames.ButtonPositive, true, 1)]
    [InlineData(AndroidNames.ButtonNegative, false, 0)]
    public void The_review_alert_opens_the_store_page_on_its_positive_button_before_calling_back(int which, bool answer, int pages)
    {
        using var s = Android();
        // Url records and the callback write into one list, which makes their relative order
        // visible.
        var log = new List<string>();
        s.ServiceLog.Written += r => { if (r is { Svc: "url", Op: "open" }) log.Add("url " + r.Name); };
        NativeUtils.OpenReviewDialog("ios-id", "Rate us", "Enjoying it?", "Rate", "Later", ok => log.Add("callback " + ok));
        var dialog = Assert.Single(Device(s).Dialogs);
        Assert.Equal(("Rate us", "Enjoying it?", "Rate", "Later"), (dialog.Title, dialog.Message, dialog.PositiveText, dialog.NegativeText));
        Device(s).PressDialogButton(which);
        s.Step(2);
        // The positive button expects the url line and then "callback True". With pages at 0 the
        // Repeat part is empty and only "callback False" remains.
        var expected = Enumerable.Repeat("url " + StorePage, pages).Append("callback " + answer).ToArray();
        Assert.Equal(expected, log);
    }
}
