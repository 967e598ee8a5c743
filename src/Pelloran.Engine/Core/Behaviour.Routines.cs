using System.Collections;

namespace Pelloran.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>
    /// Starts a frame-stepped routine on this behaviour; its first segment runs before this returns. It ends when
    /// the behaviour is disabled, its object deactivated or either destroyed. An inactive behaviour cannot start one.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled || !Awoken)
        {
            Log.Error($"routine not started: {this} is inactive, disabled or destroyed");
            return Routine.NotStarted(routine);
        }
        return RoutineScheduler.Current.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        if (routine.Owner != this) throw new ArgumentException($"the routine does not belong to {this}", nameof(routine));
        routine.Stop();
    }

    /// <summary>Stops the routines of this behaviour started from this enumerator.</summary>
    public void StopRoutine(IEnumerator routine)
    {
        if (EngineHost.Current is { } host) host.FindSystem<RoutineScheduler>()?.Stop(this, routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (EngineHost.Current is { } host) host.FindSystem<RoutineScheduler>()?.StopAll(this);
    }
}
