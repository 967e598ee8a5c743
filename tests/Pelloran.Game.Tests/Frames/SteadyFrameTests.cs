using Pelloran.Content;
using Pelloran.Engine;
using Pelloran.Game.Tests.Hosting;

namespace Pelloran.Game.Tests.Frames;

// Bytes are counted on the loop's thread alone, but the count of collections is the whole process's: a test
// running alongside would set one off.
[Collection(WholeProcessCollection.Name)]
public sealed class SteadyFrameTests : IDisposable
{
    private readonly FullMapPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Walking_over_the_open_map_under_a_moving_pointer_allocates_nothing_in_steady_frames()
    {
        Assert.Equal(GameScene.Name, _play.Game.Host.Scenes.ActiveScene.Name);
        // Warm-up: a round of hammering and selling, the walk once, and time for the broken piles to come back.
        _play.Round();
        _play.Walk();
        _play.Game.StepSeconds(10);
        var player = Pelloran.Player.PlayerAccsessor.Player!;
        var farthest = 0f;
        Action track = () => farthest = MathF.Max(farthest, player.Transform.Position.Z);
        var profile = _play.Game.Host.Profile = new FrameProfile();
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _play.Walk(track);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _play.Game.Host.Profile = null;

        Assert.True(profile.Frames >= 600, $"{profile.Frames} frames");
        Assert.True(farthest > 40, $"the player got only to z = {farthest}");
        Assert.True(bytes == 0, $"{bytes} B over {profile.Frames} frames: {profile.BytesReport()}");
        Assert.Equal(collections, GC.CollectionCount(0));
    }
}
