/*
 * Finds nearest points and squared distances among points, segments, triangles, meshes and boxes,
 * keeping no state between calls. Segments and triangles are solved directly from dot products.
 * OnMesh runs OnTriangle over each index triple and keeps the nearest result, while
 * SegmentBoxSquared searches along the segment with PointBoxSquared. Distances come back squared,
 * so compare them with a squared radius.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>Closest-point routines the casts and overlaps share.</summary>
internal static class Closest
{
    /// <summary>The point of segment a..b nearest to p.</summary>
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A zero-length segment would divide by zero below; its one point is the answer.
        if (len2 <= 0f)
            return a;
        // The projection as a fraction of the segment, clamped to its ends: a = (0, 0, 0), b = (4,
        // 0, 0), p = (6, 1, 0) gives 24 / 16 = 1.5, clamped to 1, so b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1..q1 and p2..q2, with the nearest point on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Compared with squared lengths, so a segment shorter than about 1e-6 is treated as a
        // point and never used as a divisor.
        const float eps = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments bring denom to about 0 and leave s undetermined, so 0 is taken
                // and t is solved to match.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // t is left unclamped until here because its overshoot tells which end of the
                // second segment is nearest; s must then be solved again for that fixed end.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of triangle abc nearest to p, with its barycentric weights (wa, wb, wc).</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 weights)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The tests run corner a, corner b, edge ab, corner c, edge ac, edge bc, then the face;
        // later steps reuse the dot products of earlier ones.
        if (d1 <= 0f && d2 <= 0f)
        {
            weights = new Vector3(1, 0, 0);
            return a;
        }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            weights = new Vector3(0, 1, 0);
            return b;
        }
        // vc, vb and va are unnormalised weights of c, b and a; one at or below zero puts p on or
        // beyond the opposite edge.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // With ab 4 long and p projecting 1 along it, d1 = 4 and d3 = -12, so v = 4 / 16 =
            // 0.25.
            float v = d1 / (d1 - d3);
            weights = new Vector3(1 - v, v, 0);
            return a + ab * v;
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            weights = new Vector3(0, 0, 1);
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float w = d2 / (d2 - d6);
            weights = new Vector3(1 - w, 0, w);
            return a + ac * w;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            weights = new Vector3(0, 1 - w, w);
            return b + (c - b) * w;
        }
        // Only the face is left, so dividing by the sum makes the weights add up to 1.
        float denom = 1f / (va + vb + vc);
        float vv = vb * denom, ww = vc * denom;
        weights = new Vector3(1 - vv - ww, vv, ww);
        return a + ab * vv + ac * ww;
    }

    /// <summary>The point of the mesh nearest to p, with the UV0 there (zero when the mesh has none).</summary>
    public static Vector3 OnMesh(Vector3 p, MeshShape mesh, out Vector2 uv)
    {
        float best = float.MaxValue;
        // With no triangles the result is p itself and a zero uv.
        Vector3 bestPoint = p;
        uv = Vector2.Zero;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var q = OnTriangle(p, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], out var w);
            float d = (q - p).LengthSquared();
            // The strict comparison keeps the first triangle on a tie, which decides the uv on an
            // edge shared by two triangles.
            if (d < best)
            {
                best = d;
                bestPoint = q;
                if (mesh.Uv is { } uvs)
                    uv = uvs[tris[i]] * w.X + uvs[tris[i + 1]] * w.Y + uvs[tris[i + 2]] * w.Z;
            }
        }
        return bestPoint;
    }

    /// <summary>Squared distance from segment a..b to a box.</summary>
    public static float SegmentBoxSquared(Vector3 a, Vector3 b, in BoxShape box)
    {
        // Distance to a convex set is convex along a segment, so a golden-section search finds the minimum.
        const float invPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        float f1 = PointBoxSquared(Vector3.Lerp(a, b, x1), box), f2 = PointBoxSquared(Vector3.Lerp(a, b, x2), box);
        for (int i = 0; i < 40; i++)
        {
            // The lower sample shows which outer part cannot hold the minimum. The golden ratio
            // puts one old sample where the next pass needs it, so each pass measures one new
            // point; 40 passes shrink the bracket to about 4e-9 of the segment.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = PointBoxSquared(Vector3.Lerp(a, b, x1), box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = PointBoxSquared(Vector3.Lerp(a, b, x2), box);
            }
        }
        // The samples lie inside the segment and only approach its ends, so both ends are measured
        // exactly.
        float ends = MathF.Min(PointBoxSquared(a, box), PointBoxSquared(b, box));
        return MathF.Min(ends, MathF.Min(f1, f2));
    }

    public static float PointBoxSquared(Vector3 p, in BoxShape box) => (box.ClosestPoint(p) - p).LengthSquared();
}
