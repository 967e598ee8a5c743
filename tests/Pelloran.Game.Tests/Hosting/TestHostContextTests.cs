using Pelloran.Engine;
using CoreHost = Pelloran.Game.Tests.Core.GameTestHost;

namespace Pelloran.Game.Tests.Hosting;

/// <summary>
/// Game code a test calls between frames, before any step, awaits a plain task that a later frame completes:
/// it must resume on the loop thread inside that frame, not on a pool thread racing the loop. The hosts are made
/// in the constructor, as most test classes make them, so the runner has put its own context over the boot's.
/// </summary>
public sealed class TestHostContextTests : IDisposable
{
    private readonly CoreHost _game = new();

    public void Dispose() => _game.Dispose();

    internal static (Task Flow, Func<(int Thread, int Frame)?> Resumed) StartFlow(EngineHost host, int completeAt)
    {
        var source = new TaskCompletionSource();
        (int, int)? resumed = null;
        host.Register(FramePhase.Update, () => { if (Time.FrameCount == completeAt) source.TrySetResult(); });
        async Task Flow()
        {
            await source.Task;
            resumed = (Environment.CurrentManagedThreadId, Time.FrameCount);
        }
        return (Flow(), () => resumed);
    }

    [Fact]
    public void The_game_tests_host_resumes_awaits_started_between_frames_on_the_loop_in_the_completing_frame()
    {
        var (flow, resumed) = StartFlow(_game.Host, completeAt: 3);
        _game.Step(5);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal((Environment.CurrentManagedThreadId, 3), resumed());
    }
}

public sealed class EngineTestHostContextTests : IDisposable
{
    private readonly Pelloran.Engine.Testing.GameTestHost _game = GameBoots.Boot(GameBoots.EmptyScene);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_engine_test_host_resumes_awaits_started_between_frames_on_the_loop_in_the_completing_frame()
    {
        var (flow, resumed) = TestHostContextTests.StartFlow(_game.Host, completeAt: 3);
        _game.Step(5);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal((Environment.CurrentManagedThreadId, 3), resumed());
    }
}
