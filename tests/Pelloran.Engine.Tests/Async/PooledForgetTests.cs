/*
 * Checks what ForgetPooled does with a flow nobody awaits: a fault is logged once in the host's
 * log, a cancellation or normal end leaves no error, and repeated use allocates nothing after a
 * warm-up. Trip supplies the flow, and Step carries it to its end.
 */
using System.Runtime.CompilerServices;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Async;

// Holds an allocation count, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public sealed class PooledForgetTests
{
    /// <summary>
    /// With 0 frames and a fault it has already failed when ForgetPooled receives it; with 3 it
    /// fails later, on the loop.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask Trip(int frames, string? fault, CancellationToken ct)
    {
        for (var i = 0; i < frames; i++) await GameTask.NextFrame(ct);
        if (fault is not null) throw new InvalidOperationException(fault);
    }

    public static TheoryData<string, int, bool> Ends => new()
    {
        // how the flow ends, frames it runs, whether the host's log shows it
        { "fault", 3, true },
        { "fault", 0, true },
        { "cancel", 3, false },
        { "finish", 3, false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_forgotten_pooled_flow_logs_its_fault_in_the_hosts_log_and_ends_a_cancellation_quietly(string end, int frames, bool logged)
    {
        using var h = new LoopTestHost();
        using var cts = new CancellationTokenSource();
        Trip(frames, end == "fault" ? "the trip broke" : null, cts.Token).ForgetPooled();
        // Lets the flow get under way, so the cancellation meets a pending wait.
        h.Step(1);
        if (end == "cancel") cts.Cancel();
        h.Step(5);

        Assert.Equal(logged ? 1 : 0, h.Errors.Count());
        Assert.Equal(logged, h.Errors.Any(e => e.Contains("the trip broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void Forgetting_pooled_flows_one_after_another_allocates_nothing_once_warm()
    {
        using var h = new LoopTestHost();
        void Round()
        {
            Trip(3, null, default).ForgetPooled();
            // Four frames outlast the three-frame trip, so just one flow is alive at a time.
            h.Step(4);
        }
        for (var i = 0; i < 20; i++) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(h.Errors);
    }
}
