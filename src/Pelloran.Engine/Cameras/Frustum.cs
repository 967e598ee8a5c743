using System.Numerics;

namespace Pelloran.Engine.Cameras;

/// <summary>The six inward-facing planes of a view volume, from a view-projection matrix.</summary>
public readonly struct Frustum
{
    private readonly Plane _l, _r, _b, _t, _n, _f;

    private Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f) { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

    /// <summary>Planes of a row-vector view-projection matrix with clip depth -w..w.</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        // clip = v * M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        static Plane P(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3));
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Bounds b) =>
        Inside(_l, b) && Inside(_r, b) && Inside(_b, b) && Inside(_t, b) && Inside(_n, b) && Inside(_f, b);

    private static bool Inside(Plane p, Bounds b)
    {
        // The box corner furthest along the plane normal decides.
        var c = b.Center; var e = b.Extents;
        var d = p.Normal.X * c.X + p.Normal.Y * c.Y + p.Normal.Z * c.Z + p.D;
        var r = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return d + r >= 0;
    }
}
