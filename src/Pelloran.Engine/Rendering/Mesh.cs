using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// Triangle mesh data in local space. Front faces wind clockwise seen from outside.
/// Every change raises <see cref="Version"/>, so the window re-uploads only changed meshes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    /// <summary>Rises on every change of the mesh data.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounds of the vertices, kept up to date on each vertex change.</summary>
    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Version++; }
    }

    /// <summary>Texture coordinates: u right, v up, origin bottom-left.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); Version++; }
    }

    /// <summary>Vertex indices, three per triangle; the window skips meshes whose indices point past the vertices.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {value.Length} indices is not a whole number of triangles", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Call after editing the arrays in place, so the change is seen.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the area-weighted face normals around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    /// <summary>A fresh unit quad in the XY plane facing -z, UV 0..1 from its bottom-left corner.</summary>
    public static Mesh Quad() => new("Quad")
    {
        Vertices = new Vector3[] { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Uv = new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    private static readonly Mesh?[] PrimitiveCache = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    /// <summary>The shared mesh of a primitive kind, built once; treat it as read-only.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (PrimitiveCache)
            return PrimitiveCache[(int)type] ??= Primitives.Build(type);
    }
}
