using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>Queries on the running host's walkability grid.</summary>
public static class NavMesh
{
    /// <summary>
    /// The agents that are enabled and active, in the order they were enabled; empty where nothing navigates.
    /// Cheaper than finding them through the scene, and it allocates nothing.
    /// </summary>
    public static IReadOnlyList<NavAgent> EnabledAgents => NavWorld.Find()?.Agents ?? Array.Empty<NavAgent>();

    /// <summary>Rebuilds the whole grid from every active surface and obstacle.</summary>
    public static void Bake() => NavWorld.Get().Bake();

    /// <summary>Finds the nearest walkable point within <paramref name="maxDistance"/> of a position.</summary>
    public static bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit) =>
        NavWorld.Get().SamplePosition(position, maxDistance, out hit);

    /// <summary>Computes a path for an agent of the given radius into a reusable path; allocates nothing once warm.</summary>
    public static NavPathStatus CalculatePath(Vector3 from, Vector3 to, float radius, NavPath path) =>
        NavWorld.Get().CalculatePath(from, to, radius, path);

    /// <summary>Computes a path into a new <see cref="NavPath"/>.</summary>
    public static NavPath CalculatePath(Vector3 from, Vector3 to, float radius = NavDefaults.AgentRadius)
    {
        var path = new NavPath();
        CalculatePath(from, to, radius, path);
        return path;
    }
}
