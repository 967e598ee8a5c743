/*
 * Runs the content's ahead-of-time picture work on a bare thread with no engine host, then reads
 * pictures from the test thread.
 */
using Pelloran.Content;
using Pelloran.Content.Meta;
using Pelloran.Content.Minigames;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Hosting;

/// <summary>The pictures a window works out at launch, on a worker that belongs to no run.</summary>
public sealed class PrepareAheadTests
{
    [Fact]
    public void Works_on_a_thread_without_a_host_and_the_scene_then_gets_the_same_pictures()
    {
        Exception? failure = null;
        EngineHost? seen = null;
        // The exception is carried out in a local because one escaping a raw thread would end the
        // whole test process.
        var worker = new Thread(() =>
        {
            seen = EngineHost.Current;
            try { ContentRoot.PrepareAhead(); }
            catch (Exception ex) { failure = ex; }
        });
        // Suppressing the flow keeps ambient async-local values of the test from reaching the
        // worker.
        using (ExecutionContext.SuppressFlow()) worker.Start();
        worker.Join();

        Assert.Null(seen);
        Assert.Null(failure);
        Assert.Same(TutorialTemplates.HandPicture, TutorialTemplates.HandPicture);
        var dirt = CarWashTemplates.MudAtlas();
        Assert.Equal("CarWashMud", dirt.Name);
        Assert.False(dirt.DirtyRect.IsEmpty);
    }
}
