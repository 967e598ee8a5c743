using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>A box in an object's local space placed in the world: a walkable surface or a carving obstacle.</summary>
public readonly struct NavBox
{
    /// <summary>Local-to-world matrix of the owning object.</summary>
    public readonly Matrix4x4 LocalToWorld;

    /// <summary>Centre in local space.</summary>
    public readonly Vector3 Center;

    /// <summary>Full size in local space; for a cylinder X and Z are the diameter and Y the height.</summary>
    public readonly Vector3 Size;

    public readonly NavObstacleShape Shape;

    public NavBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, NavObstacleShape shape = NavObstacleShape.Box)
    {
        LocalToWorld = localToWorld;
        Center = center;
        Size = size;
        Shape = shape;
    }

    /// <summary>A world-axis box with no rotation.</summary>
    public static NavBox At(Vector3 center, Vector3 size, NavObstacleShape shape = NavObstacleShape.Box) =>
        new(Matrix4x4.Identity, center, size, shape);

    /// <summary>An upright cylinder at a world point.</summary>
    public static NavBox Cylinder(Vector3 center, float radius, float height) =>
        new(Matrix4x4.Identity, center, new Vector3(radius * 2f, height, radius * 2f), NavObstacleShape.Cylinder);

    /// <summary>World-space bounds of the box (min, max).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var half = Size * 0.5f;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = Center + new Vector3(
                (i & 1) == 0 ? -half.X : half.X,
                (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, LocalToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    public bool Equals(in NavBox other) =>
        LocalToWorld == other.LocalToWorld && Center == other.Center && Size == other.Size && Shape == other.Shape;
}
