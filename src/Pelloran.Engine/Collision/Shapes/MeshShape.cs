using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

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

    /// <summary>Places local mesh data with <paramref name="localToWorld"/>, writing into <paramref name="reuse"/>'s vertex array when it fits.</summary>
    public static MeshShape FromLocal(Vector3[] localVertices, int[] triangles, Vector2[]? uv, Matrix4x4 localToWorld, MeshShape? reuse = null)
    {
        // A moving mesh is placed again every step; keeping the array keeps the garbage collector out of it.
        var world = reuse is not null && reuse.Vertices.Length == localVertices.Length ? reuse.Vertices : new Vector3[localVertices.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < localVertices.Length; i++)
        {
            world[i] = Vector3.Transform(localVertices[i], localToWorld);
            min = Vector3.Min(min, localVertices[i]);
            max = Vector3.Max(max, localVertices[i]);
        }
        if (localVertices.Length == 0)
            min = max = Vector3.Zero;
        return new MeshShape(world, triangles, uv, BoxShape.Place(min, max, localToWorld));
    }
}
