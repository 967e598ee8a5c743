using System.Collections;

namespace Pelloran.Engine.Routines;

/// <summary>The global routine runner: its routines ignore component state and scene loads, and live as long as the host.</summary>
public static class RoutineRunner
{
    /// <summary>Starts a routine on the global runner; its first segment runs before this returns.</summary>
    public static Routine Start(IEnumerator routine) => RoutineScheduler.Current.Start(null, routine);

    /// <summary>Stops a routine (of the runner or of a behaviour).</summary>
    public static void Stop(Routine? routine) => routine?.Stop();
}
