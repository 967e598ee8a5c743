/*
 * Points R3's default time and frame providers at the host's loop and sends its unhandled stream
 * exceptions to the log.
 */
using System.Runtime.CompilerServices;
using R3;

namespace Pelloran.Engine.Reactive;

/// <summary>Process-wide wiring done once, before any engine type is used.</summary>
internal static class EngineStartup
{
#pragma warning disable CA2255 // the engine owns the process: reactive operators must never see the system clock
    /// <summary>
    /// The runtime calls this before other code in the module runs, so no call site is needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        ObservableSystem.DefaultTimeProvider = LoopTimeProvider.Instance;
        ObservableSystem.DefaultFrameProvider = LoopFrameProvider.Instance;
        ObservableSystem.RegisterUnhandledExceptionHandler(static ex => Log.Exception(ex, "reactive stream"));
        AsyncDiagnostics.Install();
    }
}
