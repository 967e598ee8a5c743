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

    /// <summary>
    /// <see cref="StartRoutine(IEnumerator)"/> in the handle of an earlier routine of this behaviour that has ended and
    /// that nobody else holds, so a routine started again and again makes no new handle. A handle still running, or
    /// one of another behaviour, is left alone and a new one is made.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? ended)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled || !Awoken)
        {
            Log.Error($"routine not started: {this} is inactive, disabled or destroyed");
            return Routine.NotStarted(routine);
        }
        return RoutineScheduler.Current.Start(this, routine, ended);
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
