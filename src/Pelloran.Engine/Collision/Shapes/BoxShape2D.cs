/*
 * Describes a rectangle by its centre, two perpendicular axes and half sizes, and maps points
 * between world and local coordinates. Nearest points come from clamping in local space, where the
 * sides line up with the axes. Bounds passes the flat extent through Flat to obtain the same Aabb
 * type the 3D shapes use.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>An oriented rectangle in the XY plane.</summary>
internal readonly struct BoxShape2D
{
    public BoxShape2D(Vector2 center, float angleRadians, Vector2 halfExtents)
        : this(center, new Vector2(MathF.Cos(angleRadians), MathF.Sin(angleRadians)), halfExtents)
    {
    }

    /// <summary>Builds from the unit direction of the local x axis; local y is that turned 90° counter-clockwise.</summary>
    public BoxShape2D(Vector2 center, Vector2 axisX, Vector2 halfExtents)
    {
        Center = center;
        AxisX = axisX;
        // Length is kept, so a unit axisX gives a unit AxisY: (0.6, 0.8) becomes (-0.8, 0.6).
        AxisY = new Vector2(-axisX.Y, axisX.X);
        HalfExtents = Vector2.Abs(halfExtents);
    }

    public Vector2 Center { get; }
    public Vector2 AxisX { get; }
    public Vector2 AxisY { get; }
    public Vector2 HalfExtents { get; }

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    public Vector2 ToLocalDirection(Vector2 w) => new(Vector2.Dot(w, AxisX), Vector2.Dot(w, AxisY));

    public Vector2 ToWorld(Vector2 local) => Center + AxisX * local.X + AxisY * local.Y;

    public Vector2 ClosestPoint(Vector2 p) => ToWorld(Vector2.Clamp(ToLocal(p), -HalfExtents, HalfExtents));

    public Aabb Bounds
    {
        get
        {
            // At 90° the axes are (0, 1) and (-1, 0), so half sizes (2, 1) reach (1, 2).
            var e = Vector2.Abs(AxisX) * HalfExtents.X + Vector2.Abs(AxisY) * HalfExtents.Y;
            return Flat.Bounds(Center - e, Center + e);
        }
    }
}
