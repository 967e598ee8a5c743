/*
 * Writes a service configuration file, applies it while a ServiceGame is being built, and checks
 * that unusable entries cause a warning and leave the defaults in force.
 */
using Pelloran.Core;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class ServiceConfigTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so parallel runs cannot collide and Dispose can
    /// delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelloran-svc-" + Guid.NewGuid().ToString("N"));

    public ServiceConfigTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string WriteConfig(string text)
    {
        var path = Path.Combine(_dir, ServiceDefaults.ConfigFileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_remote_value_of_the_wrong_kind_keeps_its_default_with_a_warning()
    {
        var path = WriteConfig("""{"publisher":{"remoteConfig":{"GoldenScrapReward":"yes","InterStartLevel":3}}}""");
        using var s = new ServiceGame(o => o.ApplyFile(path));
        var remote = RemoteConfigManager.RemoteData();
        // Entries are judged one by one: the text "yes" leaves GoldenScrapReward at 0, while the
        // valid 3 next to it is taken over.
        Assert.Equal((0, 3), (remote.GoldenScrapReward, remote.InterStartLevel));
        Assert.Contains(s.Warnings, w => w.Contains("GoldenScrapReward"));
    }

    /// <summary>
    /// The second value is what the warning must mention: the file name when nothing can be parsed,
    /// otherwise the offending value or key.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "services.json")]
    [InlineData("""{"ads":{"rewarded":{"ready":"after:x"}}}""", "after:x")]
    [InlineData("""{"ads":{"rewarded":{"duration":-1}}}""", "duration")]
    [InlineData("""{"ads":{"rewardd":{"ready":"never"}}}""", "rewardd")]
    public void Bad_configuration_warns_keeps_the_defaults_and_leaves_the_file_alone(string text, string named)
    {
        var path = WriteConfig(text);
        using var s = new ServiceGame(o => o.ApplyFile(path));
        Assert.Contains(s.Warnings, w => w.Contains(named));
        Assert.True(s.Hub.Rewarded.IsRewardReady);
        Assert.Equal(ServiceDefaults.RewardedDuration, s.Hub.Options.Ads.RewardedDuration);
        // The faulty text must remain as written, not be replaced with defaults.
        Assert.Equal(text, File.ReadAllText(path));
        Assert.True(Ostrelle.TambrelKitIntegration.FirebaseAnalytics.Initialized);
    }
}
