/*
 * Runs the OnAppLoad hooks found in this test assembly and compares the order they leave in
 * HookJournal, a static list the hooks share. Reset hooks of both classes come before the
 * first-scene hooks, and within a phase EarlyHooks precedes LateHooks although it is declared
 * after it.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Resources;

internal static class HookJournal
{
    public static readonly List<string> Lines = new();
}

internal static class LateHooks
{
    [OnAppLoad(AppLoadPhase.BeforeFirstScene)]
    private static void Ready() => HookJournal.Lines.Add("late.ready");

    [OnAppLoad(AppLoadPhase.Reset)]
    private static void Reset() => HookJournal.Lines.Add("late.reset");
}

internal static class EarlyHooks
{
    /// <summary>
    /// Throws in the same phase and class as Reset below, which must still run.
    /// </summary>
    [OnAppLoad(AppLoadPhase.Reset)]
    private static void Broken() => throw new InvalidOperationException("hook broke");

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void Reset() => HookJournal.Lines.Add("early.reset");

    /// <summary>
    /// Without an argument the hook runs in the same phase as LateHooks.Ready.
    /// </summary>
    [OnAppLoad]
    public static void Ready() => HookJournal.Lines.Add("early.ready");
}

public class AppLoadHookTests
{
    [Fact]
    public void Hooks_run_every_reset_before_any_first_scene_hook_in_a_fixed_order_and_a_throw_is_isolated()
    {
        var log = new MemoryLogSink();
        using var host = new EngineHost(new EngineHostOptions { LogSink = log });
        {
            // A second run must call the hooks again in the same order; clearing journal and log
            // keeps the first from satisfying its checks.
            for (var boot = 0; boot < 2; boot++)
            {
                HookJournal.Lines.Clear();
                log.Clear();
                AppLoadHooks.Run(new[] { typeof(AppLoadHookTests).Assembly });
                Assert.Equal(new[] { "early.reset", "late.reset", "early.ready", "late.ready" }, HookJournal.Lines);
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("EarlyHooks.Broken") && l.Text.Contains("hook broke"));
            }
        }

    }
}
