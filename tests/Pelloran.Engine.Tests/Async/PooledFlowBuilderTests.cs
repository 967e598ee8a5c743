/*
 * Compares an async ValueTask method on PooledFlowBuilder with the same body on the runtime's
 * pooling builder, then checks that many such flows at once stop allocating after a warm-up. Each
 * comparison runs both versions in hosts of their own and matches the journals of frames and
 * endings that Trip, RuntimeTrip and Await write. The bodies of the two trips must stay alike, or
 * the comparison means nothing.
 */
using System.Runtime.CompilerServices;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Async;

// Holds an allocation count, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public sealed class PooledFlowBuilderTests
{
    [AsyncMethodBuilder(typeof(PooledFlowBuilder))]
    private static async ValueTask Trip(int frames, string? fault, CancellationToken ct, List<string>? seen)
    {
        for (var i = 0; i < frames; i++)
        {
            await GameTask.NextFrame(ct);
            // With seen null the text is not even built, which keeps the allocation test free of
            // strings.
            seen?.Add($"frame {Time.FrameCount}");
        }
        if (fault is not null) throw new InvalidOperationException(fault);
    }

    // The same flow on the runtime's builder: what the pooled one must match.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask RuntimeTrip(int frames, string? fault, CancellationToken ct, List<string> seen)
    {
        for (var i = 0; i < frames; i++)
        {
            await GameTask.NextFrame(ct);
            seen.Add($"frame {Time.FrameCount}");
        }
        if (fault is not null) throw new InvalidOperationException(fault);
    }

    /// <summary>
    /// The flow has already started when it arrives here, so one that ended inside its call is
    /// awaited as a completed value.
    /// </summary>
    private static async Task Await(ValueTask flow, List<string> seen)
    {
        try
        {
            await flow;
            seen.Add("finished");
        }
        catch (OperationCanceledException) { seen.Add("cancelled"); }
        catch (InvalidOperationException ex) { seen.Add("fault " + ex.Message); }
    }

    public static TheoryData<string, int> Ends => new()
    {
        // how the flow ends, frames it runs (0: it ends inside the call)
        { "finish", 3 },
        { "finish", 0 },
        { "fault", 3 },
        { "fault", 0 },
        { "cancel", 3 },
        { "cancelled before", 3 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_pooled_flow_ends_on_the_same_frame_and_in_the_same_way_as_on_the_runtimes_builder(string end, int frames)
    {
        List<string> Run(bool pooled)
        {
            // A new host for each run, so that both journals count frames from the same start.
            using var h = new LoopTestHost();
            using var cts = new CancellationTokenSource();
            if (end == "cancelled before") cts.Cancel();
            var seen = new List<string>();
            var fault = end == "fault" ? "the trip broke" : null;
            var watch = Await(pooled ? Trip(frames, fault, cts.Token, seen) : RuntimeTrip(frames, fault, cts.Token, seen), seen);
            // One frame goes by first, so "cancel" strikes a flow that is under way and has
            // journalled frame 1.
            h.Step(1);
            if (end == "cancel") cts.Cancel();
            h.Step(5);
            Assert.True(watch.IsCompleted);
            return seen;
        }

        var expected = Run(pooled: false);
        Assert.Equal(expected, Run(pooled: true));
        // Two equal journals could both be wrong, so the expected ending is checked as well.
        Assert.Contains(end switch { "finish" => "finished", "fault" => "fault the trip broke", _ => "cancelled" }, expected);
    }

    [Fact]
    public void Many_flows_at_once_allocate_nothing_once_warm()
    {
        using var h = new LoopTestHost();
        void Round()
        {
            // More at once than the runtime's pooling builder keeps on a thread.
            for (var i = 0; i < 12; i++) Trip(2, null, default, null).ForgetPooled();
            // A trip lasts two frames, so the round's twelve flows have ended before the next
            // round starts.
            h.Step(3);
        }
        for (var i = 0; i < 5; i++) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A forgotten flow that faulted would show up here and nowhere else in this test.
        Assert.Empty(h.Errors);
    }
}
