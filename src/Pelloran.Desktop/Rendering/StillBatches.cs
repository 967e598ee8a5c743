using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Raylib_cs;
using EngineColor = Pelloran.Engine.Mathematics.Color;
using EngineMesh = Pelloran.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// Opaque meshes that stand still (block slabs, roads, frames, decorations) merged in world space into one mesh
/// per map chunk and texture (colours ride on the vertices), so the map costs a few draw calls instead of one per shape. A renderer joins once its
/// pose, mesh and look have held for <see cref="StillFrames"/> frames; any change takes it out at once and its
/// batch is rebuilt without it, so what moves or changes colour is drawn on its own as before.
/// </summary>
internal sealed unsafe class StillBatches : IDisposable
{
    /// <summary>Frames a renderer must hold still before it is merged (half a second: a shape that moves now and then is not rebuilt every move).</summary>
    public const int StillFrames = 30;

    /// <summary>World units of a chunk's side: about one island wide, so culling still drops what is far away.</summary>
    public const float ChunkSize = 40f;

    private readonly Dictionary<MeshRenderer, Member> _members = new();
    private readonly Dictionary<Key, Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly Stack<Member> _spareMembers = new();
    private readonly List<Renderer> _loose = new();
    private readonly bool _upload;
    private int _frame;

    /// <param name="upload">False keeps the bookkeeping without a GL context (tests).</param>
    public StillBatches(bool upload = true) { _upload = upload; }

    /// <summary>GPU meshes uploaded for batches so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>Renderers of the world not drawn through a batch, in the world's order.</summary>
    public IReadOnlyList<Renderer> Loose => _loose;

    public IReadOnlyList<Batch> All => _batchList;

    /// <summary>Brings the batches up to date with the world; once a frame, before any camera draws.</summary>
    public void Update(RenderWorld world)
    {
        _frame++;
        _loose.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not MeshRenderer mr || !r.IsActiveAndEnabled || mr.SharedMaterial.Transparent) { _loose.Add(r); continue; }
            if (!_members.TryGetValue(mr, out var m))
            {
                m = _spareMembers.Count > 0 ? _spareMembers.Pop() : new Member();
                m.Renderer = mr;
                m.Batch = null;
                m.Leaves = 0;
                m.Record(_frame);
                _members.Add(mr, m);
            }
            m.SeenFrame = _frame;
            if (m.Changed())
            {
                if (m.Batch is not null) m.Leaves++;
                Leave(m);
                m.Record(_frame);
            }
            else if (m.Batch is null && _frame - m.StillSince >= m.WaitFrames && m.Mergeable) Join(m);
            if (m.Batch is null) _loose.Add(r);
        }

        // Renderers that left the world (disabled, destroyed) or turned transparent.
        _gone.Clear();
        foreach (var (r, m) in _members)
            if (m.SeenFrame != _frame) _gone.Add(r);
        for (var i = 0; i < _gone.Count; i++)
        {
            var m = _members[_gone[i]];
            Leave(m);
            _members.Remove(_gone[i]);
            m.Renderer = null;
            _spareMembers.Push(m);
        }

        for (var i = 0; i < _batchList.Count; i++)
        {
            var b = _batchList[i];
            if (b.Dirty) Rebuild(b);
            // The camera slot culled every member for the main camera this frame.
            b.SeenByMain = false;
            for (var j = 0; j < b.Members.Count && !b.SeenByMain; j++) b.SeenByMain = b.Members[j].Renderer!.IsVisible;
        }
    }

    private void Join(Member m)
    {
        var r = m.Renderer!;
        var center = r.Bounds.Center;
        var size = r.Bounds.Size;
        // A shape wider than a chunk (the sea) would keep its chunk's batch from ever being culled; such shapes
        // share a batch of their own, which is drawn after everything opaque so the depth test skips what it hides.
        // A shape that has moved before (a figure idling between walks) joins a small batch of such shapes, so its
        // coming and going rebuilds only that one and not its chunk's whole map.
        var key = MathF.Max(size.X, size.Z) > ChunkSize
            ? new Key(0, 0, m.Texture, m.Unlit, Wide: true)
            : new Key((int)MathF.Floor(center.X / ChunkSize), (int)MathF.Floor(center.Z / ChunkSize), m.Texture, m.Unlit, Restless: m.Leaves > 0);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch(key);
            _batches.Add(key, b);
            _batchList.Add(b);
        }
        b.Members.Add(m);
        b.Dirty = true;
        m.Batch = b;
    }

    private static void Leave(Member m)
    {
        if (m.Batch is not { } b) return;
        b.Members.Remove(m);
        b.Dirty = true;
        m.Batch = null;
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        b.Unload();
        var bounds = default(Bounds);
        var first = true;
        var start = 0;
        var vertices = 0;
        for (var i = 0; i <= b.Members.Count; i++)
        {
            var n = i < b.Members.Count ? b.Members[i].Renderer!.Mesh.VertexCount : 0;
            // A mesh's indices are 16-bit: a batch past that splits into several meshes.
            if (i == b.Members.Count || vertices + n > ushort.MaxValue)
            {
                if (i > start && _upload) b.Meshes.Add(Upload(b.Members, start, i, vertices));
                start = i;
                vertices = 0;
            }
            vertices += n;
            if (i < b.Members.Count)
            {
                var mb = b.Members[i].Renderer!.Bounds;
                bounds = first ? mb : bounds.Encapsulate(mb);
                first = false;
            }
        }
        b.Bounds = bounds;
    }

    private RlMesh Upload(List<Member> members, int from, int to, int vertexCount)
    {
        var indexCount = 0;
        for (var i = from; i < to; i++) indexCount += members[i].Renderer!.Mesh.Triangles.Length;
        var mesh = WorldVertices.NewMesh(vertexCount, indexCount);
        int v = 0, x = 0;
        for (var i = from; i < to; i++)
        {
            var r = members[i].Renderer!;
            var n = r.Mesh.VertexCount;
            var t = r.Mesh.Triangles.Length;
            WorldVertices.Write(r, members[i].Color, v,
                new Span<float>(mesh.Vertices + v * 3, n * 3), new Span<float>(mesh.Normals + v * 3, n * 3),
                new Span<float>(mesh.TexCoords + v * 2, n * 2), new Span<byte>(mesh.Colors + v * 4, n * 4),
                new Span<ushort>(mesh.Indices + x, t));
            v += n;
            x += t;
        }
        Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var b in _batchList) b.Unload();
        _batchList.Clear();
        _batches.Clear();
    }

    public readonly record struct Key(int X, int Z, Texture? Texture, bool Unlit, bool Wide = false, bool Restless = false);

    public sealed class Batch(Key key)
    {
        public Key Key { get; } = key;
        public List<Member> Members { get; } = new();
        public List<RlMesh> Meshes { get; } = new();
        public Bounds Bounds { get; set; }
        public bool Dirty { get; set; }

        /// <summary>Whether the main camera saw any member this frame.</summary>
        public bool SeenByMain { get; set; }

        public void Unload()
        {
            foreach (var m in Meshes) Raylib.UnloadMesh(m);
            Meshes.Clear();
        }
    }

    /// <summary>What a renderer looked like when last recorded; any difference makes it leave its batch.</summary>
    public sealed class Member
    {
        public MeshRenderer? Renderer;
        public Batch? Batch;
        public int SeenFrame, StillSince;

        /// <summary>Times it left a batch by changing.</summary>
        public int Leaves;

        /// <summary>
        /// Frames to hold still before merging: <see cref="StillFrames"/> at first, doubling with each time it left
        /// again (up to 64 times), so a figure that idles and walks by turns stops costing a batch rebuild each time.
        /// </summary>
        public int WaitFrames => StillFrames << Math.Min(Math.Max(Leaves - 1, 0), MaxWaitDoublings);

        private const int MaxWaitDoublings = 6;
        private int _transformVersion, _meshVersion;
        private EngineMesh? _mesh;
        private Pelloran.Engine.Rendering.Material? _material;
        public Texture? Texture;
        public EngineColor Color;
        public bool Unlit;

        private bool _refused;

        /// <summary>
        /// Only shapes the window can draw, with a pose that can be undone for their normals, and not parts of a
        /// posed character: one standing still for a moment walks off again, and its first joins and leaves would
        /// build batches in the middle of play.
        /// </summary>
        public bool Mergeable
        {
            get
            {
                // Asked every frame while the shape holds still unmerged: the answer holds until it changes.
                if (_refused) return false;
                var ok = WorldVertices.Fits16Bit(Renderer!.Mesh)
                    && Renderer.GetComponentInParent<AnimationPlayer>(includeInactive: true) is null
                    && Matrix4x4.Invert(Renderer.Transform.LocalToWorldMatrix, out _);
                _refused = !ok;
                return ok;
            }
        }

        public void Record(int frame)
        {
            var r = Renderer!;
            var mat = r.SharedMaterial;
            _transformVersion = PoseVersion(r);
            _mesh = r.Mesh;
            _meshVersion = _mesh.Version;
            _material = mat;
            Texture = mat.MainTexture;
            Color = mat.Color;
            Unlit = mat.Unlit;
            StillSince = frame;
            _refused = false;
        }

        // Bringing the pose up to date first: the version also rises when a moved pose is first read.
        private static int PoseVersion(MeshRenderer r)
        {
            _ = r.Transform.LocalToWorldMatrix;
            return r.Transform.Version;
        }

        public bool Changed()
        {
            var r = Renderer!;
            var mat = r.SharedMaterial;
            var mesh = r.Mesh;
            return PoseVersion(r) != _transformVersion || !ReferenceEquals(mesh, _mesh) || mesh.Version != _meshVersion
                || !ReferenceEquals(mat, _material) || !ReferenceEquals(mat.MainTexture, Texture) || mat.Unlit != Unlit
                || mat.Color.R != Color.R || mat.Color.G != Color.G || mat.Color.B != Color.B || mat.Color.A != Color.A;
        }
    }
}
