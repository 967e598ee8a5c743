using Pelloran.Content;
using Pelloran.Engine;
using Pelloran.Game.Tests.Hosting;

namespace Pelloran.Game.Tests.Frames;

// Bytes are counted on the loop's thread alone, but the count of collections is the whole process's: a test
// running alongside would set one off.
[Collection(WholeProcessCollection.Name)]
public sealed class SteadyFrameTests : IDisposable
{
    private readonly FullMapPlay _play;
    private double _gameLoadedAt = -1;

    public SteadyFrameTests() => _play = new FullMapPlay(host => host.SceneLoaded += scene =>
    {
        if (scene.Name == GameScene.Name && _gameLoadedAt < 0) _gameLoadedAt = Time.UnscaledElapsed;
    });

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

    [Fact]
    public void Standing_on_the_open_map_from_two_seconds_after_the_load_allocates_nothing_while_visitors_walk()
    {
        // As the window's bench measures: a short warm-up, so what a run does for the first time a few seconds in
        // (an idle loop's second clip, the first trigger exit, visitors pausing on their walks) falls in the count.
        Assert.True(_gameLoadedAt >= 0, "the Game scene never loaded");
        _play.Game.StepSeconds(_gameLoadedAt + 2 - Time.UnscaledElapsed);
        var visitors = new List<Pelloran.Upgrades.VisitorController>();
        foreach (var root in _play.Game.Host.Scenes.ActiveScene.RootObjects)
            visitors.AddRange(root.GetComponentsInChildren<Pelloran.Upgrades.VisitorController>());
        Assert.NotEmpty(visitors);
        var start = visitors.Select(v => v.Transform.Position).ToArray();
        var profile = _play.Game.Host.Profile = new FrameProfile();
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1200; i++) _play.Game.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _play.Game.Host.Profile = null;

        var walked = visitors.Where((v, i) => System.Numerics.Vector3.Distance(v.Transform.Position, start[i]) > 1).Count();
        Assert.True(walked > 0, "no visitor walked");
        Assert.True(bytes == 0, $"{bytes} B over {profile.Frames} frames: {profile.BytesReport()}");
        Assert.Equal(collections, GC.CollectionCount(0));
    }
}
