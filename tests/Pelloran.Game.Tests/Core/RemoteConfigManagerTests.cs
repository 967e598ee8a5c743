/*
 * Pins down when remote config values reach the game: before the ad service is up, each read
 * builds a fresh record of defaults; once it is up, the first read makes one record that is cached
 * until the next start. Each test installs services through Install with chosen remote values,
 * then reads RemoteConfigManager.RemoteData. Install has to come before the first read, since a
 * cached record ignores later changes to the remote values. Static state belongs to the run of the
 * test's own host, which Dispose ends.
 */
using Pelloran.Core;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Core;

public sealed class RemoteConfigManagerTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Installs the stand-ins with these remote values (null: the load yields nothing).</summary>
    private IPublisherKit Install(Dictionary<string, object?>? remote, bool adServiceUp = true)
    {
        var options = new ServiceOptions();
        options.Publisher.RemoteConfig = remote;
        options.Publisher.InitDelay = 0;
        // A null delay keeps the ad service from coming up, while 0 lets it start within the next
        // frames.
        options.Publisher.AdServiceInitDelay = adServiceUp ? 0 : null;
        var kit = ServiceHub.Install(_game.Host, new ServiceHubSetup { Options = options, Clock = _game.Wall, Headless = true }).Publisher;
        // Waits at most ten frames and stops as soon as the service is up. With adServiceUp false
        // no frame runs, and the assert below checks that the service is down.
        for (int i = 0; i < 10 && adServiceUp && !kit.IsAdServiceInitialized; i++) _game.Step();
        Assert.Equal(adServiceUp, kit.IsAdServiceInitialized);
        return kit;
    }

    [Fact]
    public void Before_the_ad_service_is_up_every_read_gets_fresh_defaults()
    {
        Install(new() { ["InterStartLevel"] = 3L, ["InterBuyer"] = 0L }, adServiceUp: false);

        var first = RemoteConfigManager.RemoteData();
        // Both defaults differ from the installed 3 and 0, so a remote value leaking through would
        // show.
        Assert.Equal((14, 1), (first.InterStartLevel, first.InterBuyer));
        first.InterWalk = 5;
        RemoteConfigManager.SetDebugInterBuyer(0);

        // The write to the first record and the debug setter are both lost, because nothing is
        // cached yet.
        var second = RemoteConfigManager.RemoteData();
        Assert.NotSame(first, second);
        Assert.Equal((0, 1), (second.InterWalk, second.InterBuyer));
    }

    [Fact]
    public void Without_any_service_the_defaults_hold()
    {
        var data = RemoteConfigManager.RemoteData();
        Assert.Equal(
            ("", 0, 0, 14, 1, 0, 1, 1, 0, 0),
            (data.ABPattern, data.GoldenScrapReward, data.NoInter, data.InterStartLevel, data.InterBuyer,
             data.InterWalk, data.InterUnblock, data.InterMiniGame, data.InterScrap, data.InterLeaveAlone));
    }

    [Fact]
    public void Remote_values_are_read_once_and_kept_until_the_next_start()
    {
        Install(new() { ["InterWalk"] = 1L, ["ABPattern"] = "B" });
        var data = RemoteConfigManager.RemoteData();
        Assert.Equal((1, "B"), (data.InterWalk, data.ABPattern));
        Assert.Same(data, RemoteConfigManager.RemoteData());

        // A change on the server reaches only the next run.
        ServiceHub.Get().Options.Publisher.RemoteConfig = new() { ["InterWalk"] = 0L };
        Assert.Equal(1, RemoteConfigManager.RemoteData().InterWalk);

        // Restart drops the cached record, so the new value 0 can be read at last.
        _game.Restart();
        Install(new() { ["InterWalk"] = 0L });
        Assert.Equal(0, RemoteConfigManager.RemoteData().InterWalk);
    }

    [Fact]
    public void No_remote_values_cache_the_defaults_so_ad_breaks_never_come()
    {
        Install(remote: null);
        var data = RemoteConfigManager.RemoteData();
        Assert.Equal(0, data.GoldenScrapReward);
        // A load that yields nothing still counts as the one read: its defaults are cached, unlike
        // those given before the service is up.
        Assert.Same(data, RemoteConfigManager.RemoteData());
    }

    [Fact]
    public void Debug_setters_change_the_cached_record()
    {
        Install(new());
        RemoteConfigManager.RemoteData();

        // Each setter gets its own number, so one writing to the wrong field would show.
        // InterStartLevel is left alone and keeps 14.
        RemoteConfigManager.SetDebugGoldenScrapReward(1);
        RemoteConfigManager.SetDebugNoInter(2);
        RemoteConfigManager.SetDebugInterBuyer(3);
        RemoteConfigManager.SetDebugInterWalk(4);
        RemoteConfigManager.SetDebugInterUnblock(5);
        RemoteConfigManager.SetDebugInterMiniGame(6);
        RemoteConfigManager.SetDebugInterScrap(7);
        RemoteConfigManager.SetDebugInterLeaveAlone(8);

        var d = RemoteConfigManager.RemoteData();
        Assert.Equal((1, 2, 3, 4, 5, 6, 7, 8, 14),
            (d.GoldenScrapReward, d.NoInter, d.InterBuyer, d.InterWalk, d.InterUnblock, d.InterMiniGame, d.InterScrap, d.InterLeaveAlone, d.InterStartLevel));
    }

    [Fact]
    public void A_remote_value_of_the_wrong_kind_keeps_its_default_with_a_warning()
    {
        // "often" is no number and 7 is no text, so both fall back to their defaults, 1 and empty.
        // The text "20" does read as a number and is accepted.
        Install(new() { ["InterBuyer"] = "often", ["InterScrap"] = 2L, ["ABPattern"] = 7L, ["InterStartLevel"] = "20" });

        var data = RemoteConfigManager.RemoteData();

        Assert.Equal((1, 2, "", 20), (data.InterBuyer, data.InterScrap, data.ABPattern, data.InterStartLevel));
        Assert.Contains(_game.Warnings, w => w.Contains("ConfigData.InterBuyer"));
        Assert.Contains(_game.Warnings, w => w.Contains("ConfigData.ABPattern"));
    }
}
