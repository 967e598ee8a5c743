using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

public sealed partial class CharacterNavigator
{
    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public const float WaypointReach = 1.0f;

    /// <summary>The running path-following routine.</summary>
    public Routine? NavigateProc { get; private set; }

    public bool IsNavigating => NavigateProc is not null;

    /// <summary>Walks the waypoints in order; ignored while a walk runs.</summary>
    public void Navigate(IEnumerable<Transform> targets)
    {
        if (NavigateProc is not null || !IsActiveAndEnabled) return;
        StartNavigate(FollowList(targets));
    }

    /// <summary>Walks to one world point; ignored while a walk runs.</summary>
    public void Navigate(Vector3 point)
    {
        if (NavigateProc is not null || !IsActiveAndEnabled) return;
        StartNavigate(FollowPoint(point));
    }

    private void StartNavigate(IEnumerator<object?> routine)
    {
        var proc = StartRoutine(routine);
        // A walk that ended within its first step has already cleared the handle.
        NavigateProc = proc.IsRunning ? proc : null;
    }

    /// <summary>Stops the walk; the agent keeps its destination.</summary>
    public void CancelNavigate()
    {
        if (NavigateProc is null) return;
        var proc = NavigateProc;
        NavigateProc = null;
        proc.Stop();
    }

    /// <summary>True when a complete path leads from the root to the point.</summary>
    public bool CanNavigate(Vector3 point)
    {
        var path = NavMesh.CalculatePath(Self.Position, point, Agent.Radius);
        return path.Status == NavPathStatus.Complete;
    }

    /// <summary>Places the character at once; the movement gate stays as it was.</summary>
    public void SetPosAndRot(Vector3 position, Vector3 eulerAngles)
    {
        Agent.Velocity = Vector3.Zero;
        Agent.IsStopped = true;
        Agent.UpdatePosition = false;
        Agent.Enabled = false;
        Self.Position = position;
        Rotator.EulerAngles = eulerAngles;
        Agent.UpdatePosition = true;
        Agent.Enabled = true;
    }

    private IEnumerator<object?> FollowList(IEnumerable<Transform> targets)
    {
        try
        {
            foreach (var target in targets)
            {
                var e = WalkTo(target.Position);
                while (e.MoveNext()) yield return e.Current;
            }
        }
        finally
        {
            NavigateProc = null;
        }
    }

    private IEnumerator<object?> FollowPoint(Vector3 point)
    {
        try
        {
            var e = WalkTo(point);
            while (e.MoveNext()) yield return e.Current;
        }
        finally
        {
            NavigateProc = null;
        }
    }

    private IEnumerator<object?> WalkTo(Vector3 target)
    {
        var d = Vector3.Distance(target, Self.Position);
        Agent.SetDestination(target);
        while (d > WaypointReach)
        {
            if (Agent.PathPending)
            {
                yield return null;
                continue;
            }
            Agent.NextPosition = Self.Position;
            var s = Agent.SteeringTarget - Self.Position;
            if (s != Vector3.Zero)
            {
                var look = Rotations.LookRotation(s, Vector3.UnitY);
                Rotator.LocalRotation = Rotations.RotateTowards(Rotator.LocalRotation, look, 180f * Time.DeltaTime);
            }
            d = Vector3.Distance(target, Self.Position);
            yield return null;
        }
    }
}
