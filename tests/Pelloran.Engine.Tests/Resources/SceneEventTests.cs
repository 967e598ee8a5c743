/*
 * Pins how SceneEvent treats its two kinds of listener: those bound by a builder run first and
 * survive RemoveAllListeners, while runtime listeners can be added and removed freely, even during
 * Invoke.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Resources;

public class SceneEventTests
{
    [Fact]
    public void Invoke_runs_builder_then_runtime_listeners_and_isolates_a_throw()
    {
        var log = new MemoryLogSink();
        using var host = new EngineHost(new EngineHostOptions { LogSink = log });
        {
            var seen = new List<string>();
            var e = new SceneEvent<int>();
            e.AddBuilderListener(v => seen.Add($"builder:{v}"), "OnUnlock");
            // Placed ahead of the next runtime listener, so that one running proves the throw was
            // caught and logged.
            e.AddListener(_ => throw new InvalidOperationException("listener broke"));
            Action<int> late = v => seen.Add($"late:{v}");
            e.AddListener(v => { seen.Add($"runtime:{v}"); e.AddListener(late); });
            e.Invoke(1);
            Assert.Equal(new[] { "builder:1", "runtime:1" }, seen);   // added during Invoke: runs next time
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("listener broke"));

            e.RemoveListener(late);
            e.RemoveAllListeners();
            seen.Clear();
            e.Invoke(2);
            Assert.Equal(new[] { "builder:2" }, seen);   // the builder's binding stays
            Assert.Equal("OnUnlock", e.GetBuilderHandlerName(0));
        }

    }

    [Fact]
    public void RemoveListener_removes_one_binding_of_a_listener()
    {
        var n = 0;
        var e = new SceneEvent();
        // Kept in a variable because removal must be given the same delegate. Two bindings less
        // one leave a single call, so n ends at 1.
        Action add = () => n++;
        e.AddListener(add);
        e.AddListener(add);
        e.RemoveListener(add);
        e.Invoke();
        Assert.Equal(1, n);
    }
}
