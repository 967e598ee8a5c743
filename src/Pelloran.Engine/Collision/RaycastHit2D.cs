/*
 * Carries the outcome of a 2D ray query as an immutable value, in which a null collider marks a
 * miss.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>What a 2D ray met; converts to false when it met nothing.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }
    public Transform? Transform => Collider?.Transform;
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }

    /// <summary>
    /// A default value has a null collider, so it converts to false.
    /// </summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
