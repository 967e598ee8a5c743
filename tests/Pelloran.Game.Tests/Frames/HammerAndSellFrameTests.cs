using Pelloran.Engine;
using Pelloran.Game.Tests.Hosting;

namespace Pelloran.Game.Tests.Frames;

// Bytes are counted on the loop's thread by the frame profile, so the test's own walking orders between frames stay out.
[Collection(WholeProcessCollection.Name)]
public sealed class HammerAndSellFrameTests : IDisposable
{
    private readonly FullMapPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Hammering_and_selling_on_the_open_map_makes_nothing_in_the_tween_and_animation_slots_once_warm()
    {
        // Warm-up: enough rounds for every pool a blow, a flight, a label and a sale draw on to reach its size.
        for (var i = 0; i < 4; i++) _play.Round();
        _play.Walk();
        _play.Game.StepSeconds(10);
        var scrap = Pelloran.Core.DataStore.PlayerData.Scrap;
        var coin = Pelloran.Core.DataStore.PlayerData.Coin;
        var profile = _play.Game.Host.Profile = new FrameProfile();
        _play.Round();
        _play.Round();
        _play.Game.Host.Profile = null;

        Assert.True(profile.Frames >= 600, $"{profile.Frames} frames");
        Assert.True(Pelloran.Core.DataStore.PlayerData.Coin > coin, "nothing was sold");
        Assert.NotEqual(scrap, Pelloran.Core.DataStore.PlayerData.Scrap);
        // The jumps' ends start the flights (Tweens); the swings' reach checks run on clip events (Animation).
        var slots = profile.Bytes(FramePhase.Tweens) + profile.Bytes(FramePhase.Animation);
        Assert.True(slots == 0, $"{profile.TotalBytes} B over {profile.Frames} frames: {profile.BytesReport()}");
    }
}
