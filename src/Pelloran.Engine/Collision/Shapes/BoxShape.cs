/*
 * Represents an oriented box and carries points and directions between world space and the box's
 * own axes. Local coordinates are dot products against the axes, which undoes ToWorld only while
 * those axes are unit length and mutually perpendicular. ClosestPoint relies on that round trip,
 * and Place derives a box from local bounds and a matrix.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>A world-space oriented box: a centre, three orthonormal axes and the half size along each.</summary>
internal readonly struct BoxShape
{
    public BoxShape(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        HalfExtents = Vector3.Abs(halfExtents);
    }

    /// <summary>
    /// The axes are stored as given, so the caller must pass orthonormal ones. Half sizes are made
    /// non-negative because ClosestPoint clamps between -HalfExtents and HalfExtents.
    /// </summary>
    public BoxShape(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = Vector3.Abs(halfExtents);
    }

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 HalfExtents { get; }

    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToLocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Aabb Bounds
    {
        get
        {
            var h = HalfExtents;
            // Absolute values add up the furthest reach of any corner: half sizes (2, 1, 1) turned
            // 45° about z give (2 + 1) * 0.707 = 2.12 in x and y, and 1 in z.
            var e = Vector3.Abs(AxisX) * h.X + Vector3.Abs(AxisY) * h.Y + Vector3.Abs(AxisZ) * h.Z;
            return Aabb.FromCenterExtents(Center, e);
        }
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var l = Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents);
        return ToWorld(l);
    }

    /// <summary>The world box of local bounds min..max under a matrix, its scale folded into the half sizes.</summary>
    public static BoxShape Place(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        var center = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        // Vectors multiply from the left here, so the first three rows are the images of the local
        // axes and their lengths are the scale.
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        // An axis scaled to zero has no direction to normalise, so a unit axis replaces it; its
        // half size becomes 0.
        return new BoxShape(center,
            sx > 0 ? ax / sx : Vector3.UnitX,
            sy > 0 ? ay / sy : Vector3.UnitY,
            sz > 0 ? az / sz : Vector3.UnitZ,
            new Vector3(half.X * sx, half.Y * sy, half.Z * sz));
    }
}
