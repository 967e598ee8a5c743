using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// Opaque untextured meshes that move (the figures' parts, the washes' rollers), drawn as one mesh per light
/// setting each frame: their vertices are put in world space here and sent in one buffer, since a software
/// rasteriser spends more on a draw call than on the few hundred vertices of a part. Buffers only grow, so steady
/// frames allocate nothing.
/// </summary>
internal sealed unsafe class MovingBatch : IDisposable
{
    /// <summary>Vertices of one sent mesh: indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly bool _upload;
    private readonly Group _lit = new(unlit: false), _unlit = new(unlit: true);

    /// <param name="upload">False keeps the vertices without a GL context (tests).</param>
    public MovingBatch(bool upload = true) { _upload = upload; }

    /// <summary>GPU meshes made so far (only when a frame holds more than ever before).</summary>
    public int Uploads { get; private set; }

    /// <summary>Renderers taken this frame.</summary>
    public int Count => _lit.Renderers + _unlit.Renderers;

    internal Group Lit => _lit;
    internal Group UnlitGroup => _unlit;

    /// <summary>Starts a camera's frame.</summary>
    public void Clear()
    {
        _lit.Clear();
        _unlit.Clear();
    }

    /// <summary>Takes an opaque, untextured shape with a mesh it can send; false leaves it to be drawn alone.</summary>
    public bool TryAdd(MeshRenderer r)
    {
        var mat = r.SharedMaterial;
        if (mat.Transparent || mat.MainTexture is not null) return false;
        if (!Sendable(r.Mesh)) return false;
        (mat.Unlit ? _unlit : _lit).Add(r, mat.Color);
        return true;
    }

    // The meshes checked so far and the version they were checked at: the parts share a few meshes, and walking
    // their indices every frame would be the same answer each time.
    private readonly Dictionary<Pelloran.Engine.Rendering.Mesh, (int Version, bool Ok)> _checked = new();

    private const int MaxChecked = 256;

    private bool Sendable(Pelloran.Engine.Rendering.Mesh mesh)
    {
        if (_checked.TryGetValue(mesh, out var c) && c.Version == mesh.Version) return c.Ok;
        var ok = WorldVertices.Fits16Bit(mesh);
        // Meshes made and dropped during play (a car's dirt) would pile up here otherwise.
        if (_checked.Count >= MaxChecked) _checked.Clear();
        _checked[mesh] = (mesh.Version, ok);
        return ok;
    }

    /// <summary>Sends and draws what was taken, each group with its light setting.</summary>
    public void Draw(Action<RlMesh, bool> draw)
    {
        Send(_lit, draw);
        Send(_unlit, draw);
    }

    private void Send(Group g, Action<RlMesh, bool> draw)
    {
        for (var i = 0; i < g.Chunks.Count; i++)
        {
            var c = g.Chunks[i];
            if (c.Vertices == 0 || !_upload) continue;
            if (c.Gpu.VertexCount < c.CapacityVertices || c.GpuIndexCapacity < c.CapacityIndices) Remake(c);
            var mesh = c.Gpu;
            fixed (float* p = c.Positions) Raylib.UpdateMeshBuffer(mesh, 0, p, c.Vertices * 3 * sizeof(float), 0);
            fixed (float* p = c.Normals) Raylib.UpdateMeshBuffer(mesh, 2, p, c.Vertices * 3 * sizeof(float), 0);
            fixed (byte* p = c.Colors) Raylib.UpdateMeshBuffer(mesh, 3, p, c.Vertices * 4, 0);
            fixed (ushort* p = c.Indices) Raylib.UpdateMeshBuffer(mesh, 6, p, c.IndexCount * sizeof(ushort), 0);
            mesh.TriangleCount = c.IndexCount / 3;
            draw(mesh, g.Unlit);
        }
    }

    /// <summary>A GPU mesh as large as the chunk's buffers, made dynamic so each frame only refills it.</summary>
    private void Remake(Chunk c)
    {
        if (c.Gpu.VertexCount > 0) Raylib.UnloadMesh(c.Gpu);
        var n = c.CapacityVertices;
        var x = c.CapacityIndices;
        var mesh = WorldVertices.NewMesh(n, x);
        Raylib.UploadMesh(ref mesh, true);
        c.Gpu = mesh;
        c.GpuIndexCapacity = x;
        Uploads++;
    }

    public void Dispose()
    {
        foreach (var g in new[] { _lit, _unlit })
            foreach (var c in g.Chunks)
                if (c.Gpu.VertexCount > 0) { Raylib.UnloadMesh(c.Gpu); c.Gpu = default; }
    }

    /// <summary>The shapes of one light setting, in chunks of at most <see cref="MaxVertices"/> vertices.</summary>
    internal sealed class Group(bool unlit)
    {
        public bool Unlit { get; } = unlit;
        public List<Chunk> Chunks { get; } = new();
        public int Renderers { get; private set; }
        private int _open;

        public void Clear()
        {
            foreach (var c in Chunks) c.Clear();
            _open = 0;
            Renderers = 0;
        }

        public void Add(MeshRenderer r, Pelloran.Engine.Mathematics.Color color)
        {
            var n = r.Mesh.VertexCount;
            if (_open < Chunks.Count && Chunks[_open].Vertices + n > MaxVertices) _open++;
            if (_open == Chunks.Count) Chunks.Add(new Chunk());
            Chunks[_open].Add(r, color);
            Renderers++;
        }
    }

    internal sealed class Chunk
    {
        public float[] Positions = Array.Empty<float>();
        public float[] Normals = Array.Empty<float>();
        public byte[] Colors = Array.Empty<byte>();
        public ushort[] Indices = Array.Empty<ushort>();
        public int Vertices, IndexCount;
        public RlMesh Gpu;
        public int GpuIndexCapacity;

        public int CapacityVertices => Colors.Length / 4;
        public int CapacityIndices => Indices.Length;

        public void Clear() { Vertices = 0; IndexCount = 0; }

        public void Add(MeshRenderer r, Pelloran.Engine.Mathematics.Color color)
        {
            var n = r.Mesh.VertexCount;
            var t = r.Mesh.Triangles.Length;
            Grow(Vertices + n, IndexCount + t);
            WorldVertices.Write(r, color, Vertices,
                Positions.AsSpan(Vertices * 3, n * 3), Normals.AsSpan(Vertices * 3, n * 3), Span<float>.Empty,
                Colors.AsSpan(Vertices * 4, n * 4), Indices.AsSpan(IndexCount, t));
            Vertices += n;
            IndexCount += t;
        }

        private void Grow(int vertices, int indices)
        {
            if (vertices > CapacityVertices)
            {
                var cap = Math.Min(MovingBatch.MaxVertices, Math.Max(vertices, Math.Max(1024, CapacityVertices * 2)));
                Array.Resize(ref Positions, cap * 3);
                Array.Resize(ref Normals, cap * 3);
                Array.Resize(ref Colors, cap * 4);
            }
            if (indices > Indices.Length) Array.Resize(ref Indices, Math.Max(indices, Math.Max(4096, Indices.Length * 2)));
        }
    }
}
