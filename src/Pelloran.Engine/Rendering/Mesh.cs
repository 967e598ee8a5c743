using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Triangle data in local space: vertices, clockwise-front triangles (index triples) and UV0 per vertex.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector2[] _uv = Array.Empty<Vector2>();

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {value.Length} indices is not a whole number of triangles");
            _triangles = value;
            Version++;
        }
    }

    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }

    /// <summary>Rises on every assignment, so caches built from the mesh know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Tells caches the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A unit quad in the XY plane facing -z, UV 0..1 from its bottom-left corner.</summary>
    public static Mesh Quad() => new("Quad")
    {
        Vertices = new Vector3[] { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) },
        Uv = new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };
}
