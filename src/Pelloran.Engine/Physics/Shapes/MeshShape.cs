using System.Numerics;

namespace Pelloran.Engine;

/// <summary>A triangle mesh placed in the world: vertices already transformed, with optional UV0 per vertex.</summary>
internal sealed class MeshShape
{
    public MeshShape(Vector3[] worldVertices, int[] triangles, Vector2[]? uv, BoxShape bounds)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"triangle index count {triangles.Length} is not a multiple of 3", nameof(triangles));
        Vertices = worldVertices;
        Triangles = triangles;
        Uv = uv != null && uv.Length == worldVertices.Length ? uv : null;
        Box = bounds;
    }

    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    public Vector2[]? Uv { get; }

    /// <summary>The mesh's local bounds carried into the world; trigger pairs test against this box.</summary>
    public BoxShape Box { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Places local mesh data with <paramref name="localToWorld"/>.</summary>
    public static MeshShape FromLocal(Vector3[] localVertices, int[] triangles, Vector2[]? uv, Matrix4x4 localToWorld)
    {
        var world = new Vector3[localVertices.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < localVertices.Length; i++)
        {
            world[i] = Vector3.Transform(localVertices[i], localToWorld);
            min = Vector3.Min(min, localVertices[i]);
            max = Vector3.Max(max, localVertices[i]);
        }
        if (localVertices.Length == 0)
            min = max = Vector3.Zero;
        return new MeshShape(world, triangles, uv, PlaceBox(min, max, localToWorld));
    }

    /// <summary>The world box of local bounds min..max under a matrix (scale folded into the half sizes).</summary>
    public static BoxShape PlaceBox(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var center = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        return new BoxShape(center,
            sx > 0 ? ax / sx : Vector3.UnitX,
            sy > 0 ? ay / sy : Vector3.UnitY,
            sz > 0 ? az / sz : Vector3.UnitZ,
            new Vector3(half.X * sx, half.Y * sy, half.Z * sz));
    }
}
