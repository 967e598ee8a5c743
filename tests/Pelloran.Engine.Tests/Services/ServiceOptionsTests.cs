/*
 * Checks how service options are put together from defaults, a JSON config file, key=value
 * overrides and command-line arguments. Later sources win: the file replaces defaults and
 * overrides replace the file. A bad file or value costs one warning and leaves the default in
 * place, while a command-line option without its value throws. The tests create a TestHost before
 * loading where they count warnings, because they read them from its log sink.
 */
using Pelloran.Engine.Services;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Services;

public class ServiceOptionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelloran-svcopt-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests write config files here, and Dispose deletes the folder without checking that it
    /// exists.
    /// </summary>
    public ServiceOptionsTests() { Directory.CreateDirectory(_dir); }

    public void Dispose() => Directory.Delete(_dir, true);

    private static int Warnings(TestHost h) => h.LogSink.Lines.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void Missing_file_gives_the_defaults_without_a_warning()
    {
        using var h = new TestHost();
        // The folder is there but holds no config file, which counts as normal use and so gives no
        // warning.
        var o = ServiceOptions.Load(_dir);
        Assert.Equal(0, Warnings(h));
        Assert.Equal(0.3, o.Publisher.InitDelay);
        Assert.Equal(0.3, o.Publisher.AdServiceInitDelay);
        Assert.False(o.Publisher.ConsentApplies);
        Assert.Equal(30, o.Publisher.MinInterstitialInterval);
        Assert.NotNull(o.Publisher.RemoteConfig);
        Assert.Equal(RewardedReadiness.Always, o.Ads.RewardedReady);
        // Null means that no outcome was configured, which differs from naming one such as watch
        // or skip.
        Assert.Null(o.Ads.RewardedOutcome);
        Assert.Equal((3.0, "sim-rewarded", 0.0125, "SimNetwork", "sim"), (o.Ads.RewardedDuration, o.Ads.RewardedUnitId, o.Ads.Revenue, o.Ads.RevenueNetwork, o.Ads.RevenuePlacement));
        Assert.Equal((0, 0.1, true, TrackingAuthorization.Authorized), (o.Analytics.DependencyStatus, o.Analytics.Delay, o.Analytics.WorkerThread, o.Analytics.AttAnswer));
        Assert.Equal((SocialInitResult.Success, false), (o.Social.InitResult, o.Social.PreInitialised));
        Assert.Equal(PlatformKind.Desktop, o.Platform);
        Assert.Equal((NativePlugin.Stub, false, "https://store.example.org"), (o.Native.Plugin, o.Native.OpenUrl, o.Native.StoreBase));
        Assert.Equal((1080, 2340, 3.0, 30, "en"), (o.Native.DeviceWidth, o.Native.DeviceHeight, o.Native.DeviceDensity, o.Native.DeviceSdk, o.Native.DeviceLanguage));
        Assert.False(o.Haptics.Supported);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    public void A_bad_file_gives_one_warning_and_the_defaults(string text)
    {
        // Both texts fail to give an object: the first is not JSON at all, the second is valid
        // JSON but an array.
        using var h = new TestHost();
        File.WriteAllText(Path.Combine(_dir, ServiceDefaults.ConfigFileName), text);
        var o = ServiceOptions.Load(_dir);
        Assert.Equal(1, Warnings(h));
        Assert.Equal(RewardedReadiness.Always, o.Ads.RewardedReady);
    }

    [Fact]
    public void File_values_apply_nested_or_dotted_and_overrides_come_last()
    {
        using var h = new TestHost();
        // The publisher settings appear both as a dotted key and as a nested object, and both must
        // apply. The word "never" for a delay is read as null, and the number 1 in the free-form
        // remote config becomes a long.
        File.WriteAllText(Path.Combine(_dir, ServiceDefaults.ConfigFileName), """
            {
              "ads": { "rewarded": { "ready": "after:5", "duration": 2 } },
              "publisher.initDelay": "never",
              "publisher": { "remoteConfig": { "InterWalk": 1 } },
              "native": { "device": { "sdk": 25 } }
            }
            """);
        // An override replaces a single key: ready changes from after:5 to never while its
        // neighbour duration keeps the file's 2. In the same way ABPattern is added to the remote
        // config without dropping InterWalk.
        var o = ServiceOptions.Load(_dir, overrides: ["ads.rewarded.ready=never", "publisher.remoteConfig.ABPattern=b"]);
        Assert.Equal(0, Warnings(h));
        Assert.Equal(RewardedReadiness.Never, o.Ads.RewardedReady);
        Assert.Equal(2, o.Ads.RewardedDuration);
        Assert.Null(o.Publisher.InitDelay);
        Assert.Equal(1L, o.Publisher.RemoteConfig!["InterWalk"]);
        Assert.Equal("b", o.Publisher.RemoteConfig["ABPattern"]);
        Assert.Equal(25, o.Native.DeviceSdk);
    }

    /// <summary>
    /// Each pair breaks a different rule: an unknown word, a negative time, a code that is not a
    /// number, a negative duration, a non-boolean, an array where an object belongs, a zero
    /// density, an unknown platform, an unknown key and a pair without an equals sign.
    /// </summary>
    [Theory]
    [InlineData("ads.rewarded.ready=soon")]
    [InlineData("ads.rewarded.ready=after:-1")]
    [InlineData("ads.rewarded.outcome=fail:x")]
    [InlineData("ads.rewarded.duration=-3")]
    [InlineData("publisher.consentApplies=yes")]
    [InlineData("publisher.remoteConfig=[1]")]
    [InlineData("native.device.density=0")]
    [InlineData("platform=windows")]
    [InlineData("no.such.key=1")]
    [InlineData("missing-equals")]
    public void A_bad_value_gives_one_warning_and_keeps_the_default(string pair)
    {
        using var h = new TestHost();
        var o = ServiceOptions.FromPairs(pair);
        Assert.Equal(1, Warnings(h));
        var d = new ServiceOptions();
        // The same fields are compared with fresh options for each pair, so a bad value must
        // neither be stored nor disturb the others listed.
        Assert.Equal((d.Ads.RewardedReady, d.Ads.RewardedOutcome, d.Ads.RewardedDuration, d.Publisher.ConsentApplies, d.Native.DeviceDensity, d.Platform),
            (o.Ads.RewardedReady, o.Ads.RewardedOutcome, o.Ads.RewardedDuration, o.Publisher.ConsentApplies, o.Native.DeviceDensity, o.Platform));
        Assert.NotNull(o.Publisher.RemoteConfig);
    }

    [Fact]
    public void Command_line_takes_our_options_and_leaves_the_rest_in_order()
    {
        var file = Path.Combine(_dir, "other.json");
        File.WriteAllText(file, "{\"ads\":{\"rewarded\":{\"outcome\":\"skip\"}}}");
        // A pair may follow --service as the next argument or after an equals sign, and --services
        // names a config file. The value 3 must stay behind --seconds in the rest, since that
        // option is not ours.
        var cl = ServiceCommandLine.Parse(["--headless", "--services", file, "--service", "platform=ios", "--seconds", "3", "--service=haptics.supported=false"], out var rest);
        Assert.Equal(new[] { "--headless", "--seconds", "3" }, rest);
        var o = cl.Load(_dir);
        Assert.Equal(RewardedOutcome.Skip, o.Ads.RewardedOutcome);
        Assert.Equal(PlatformKind.Ios, o.Platform);
        Assert.False(o.Haptics.Supported);
        // A missing value is a usage error and throws, unlike a bad value inside a pair, which
        // only warns.
        Assert.Throws<ArgumentException>(() => ServiceCommandLine.Parse(["--service"], out _));
    }
}
