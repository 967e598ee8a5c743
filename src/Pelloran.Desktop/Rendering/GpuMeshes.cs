/*
 * Builds Raylib meshes from engine meshes and keeps them for reuse. The constructor uploads the
 * primitives, so it needs a live GL context; TryGet then finds a primitive by its enum value, or a
 * custom mesh in a dictionary that also holds the version it was built from. Both go through
 * Upload, which returns a mesh with zero vertices when it cannot send one, and TryGet, Sweep and
 * Dispose test for that zero before drawing or unloading.
 */
using Pelloran.Engine;
using Raylib_cs;
using EngineMesh = Pelloran.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Pelloran.Desktop.Rendering;

/// <summary>GPU copies of meshes: one per primitive kind, built once, and custom meshes re-uploaded only when their version moves.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum's integer value, so the values of PrimitiveType must run from 0 without
    /// gaps.
    /// </summary>
    private readonly RlMesh[] _primitives = new RlMesh[Enum.GetValues<PrimitiveType>().Length];
    private readonly bool[] _primitiveReady = new bool[Enum.GetValues<PrimitiveType>().Length];
    private readonly Dictionary<EngineMesh, (RlMesh Mesh, int Version)> _custom = new();
    private readonly List<EngineMesh> _stale = new();

    /// <summary>Uploads every primitive at once, so no frame pays for a first sight.</summary>
    public GpuMeshes()
    {
        foreach (var kind in Enum.GetValues<PrimitiveType>())
        {
            _primitives[(int)kind] = Upload(EngineMesh.Primitive(kind));
            _primitiveReady[(int)kind] = true;
        }
    }

    /// <summary>Meshes uploaded so far (a steady frame adds none).</summary>
    public int Uploads { get; private set; }

    public bool TryGet(MeshRenderer r, out RlMesh mesh)
    {
        if (r.IsPrimitive)
        {
            var i = (int)r.Primitive;
            if (!_primitiveReady[i])
            {
                _primitives[i] = Upload(EngineMesh.Primitive(r.Primitive));
                _primitiveReady[i] = true;
            }
            mesh = _primitives[i];
            return mesh.VertexCount > 0;
        }
        var m = r.Mesh;
        if (_custom.TryGetValue(m, out var entry) && entry.Version == m.Version) { mesh = entry.Mesh; return mesh.VertexCount > 0; }
        // An entry found here has another version, so its buffers are freed before being replaced;
        // with no entry the out value is default, its vertex count is 0 and nothing is unloaded.
        if (entry.Mesh.VertexCount > 0) Raylib.UnloadMesh(entry.Mesh);
        mesh = Upload(m);
        // A refused mesh is stored too, so it is checked and warned about once per version, not on
        // each call.
        _custom[m] = (mesh, m.Version);
        return mesh.VertexCount > 0;
    }

    private RlMesh Upload(EngineMesh m)
    {
        var mesh = new RlMesh();
        var n = m.VertexCount;
        var tris = m.Triangles;
        if (!WorldVertices.Fits16Bit(m))
        {
            if (n > 0) Log.Warning($"mesh '{m.Name}' cannot be drawn: {n} vertices, {tris.Length} indices");
            return mesh;
        }
        mesh.VertexCount = n;
        mesh.TriangleCount = tris.Length / 3;
        // UnloadMesh frees these arrays itself, so they must come from Raylib's allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        // An array whose length differs from the vertex count is ignored whole: normals then point
        // up, and texture coordinates are (0, 0) before the flip.
        var normals = m.Normals.Length == n ? m.Normals : null;
        var uv = m.Uv.Length == n ? m.Uv : null;
        for (var i = 0; i < n; i++)
        {
            var p = m.Vertices[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            var nn = normals?[i] ?? System.Numerics.Vector3.UnitY;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            var t = uv?[i] ?? default;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = TextureUpload.FlipV(t.Y);
        }
        for (var i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return mesh;
    }

    /// <summary>Unloads custom meshes no renderer drew since the last sweep.</summary>
    public void Sweep(HashSet<EngineMesh> used)
    {
        _stale.Clear();
        // SceneRenderer passes the meshes its renderers hold, in view or not; a swept mesh that
        // returns is simply uploaded again by TryGet.
        foreach (var m in _custom.Keys) if (!used.Contains(m)) _stale.Add(m);
        foreach (var m in _stale)
        {
            if (_custom[m].Mesh.VertexCount > 0) Raylib.UnloadMesh(_custom[m].Mesh);
            _custom.Remove(m);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _primitives.Length; i++)
            if (_primitiveReady[i] && _primitives[i].VertexCount > 0) Raylib.UnloadMesh(_primitives[i]);
        foreach (var (mesh, _) in _custom.Values) if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        _custom.Clear();
    }
}
