/*
 * Checks that MovingBatch gathers opaque, untextured shapes into shared vertex chunks in world
 * space, splits them at the vertex limit and refills its buffers without allocating. Shape builds
 * a renderer in the engine host's world; a test then passes renderers to TryAdd and reads the
 * chunk arrays directly, as the batch is made with upload off. xunit makes a new instance for each
 * test, so a test starts with its own host and an empty batch.
 */
using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

[Collection("Engine")]
public sealed class MovingBatchTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Clock = new TestFrameClock(), ScreenWidth = 540, ScreenHeight = 960 });
    private readonly MovingBatch _batch = new(upload: false);

    /// <summary>
    /// Releases in the reverse of the order the fields are created, so the batch goes while its
    /// host still exists.
    /// </summary>
    public void Dispose()
    {
        _batch.Dispose();
        _host.Dispose();
    }

    private static MeshRenderer Shape(string name, Vector3 position, Color color, PrimitiveType type = PrimitiveType.Box)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material.Color = color;
        return r;
    }

    public static TheoryData<string, bool> Looks => new()
    {
        { "plain", true },
        { "unlit", true },
        { "textured", false },
        { "transparent", false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Only_opaque_untextured_shapes_are_sent_together(string look, bool taken)
    {
        var r = Shape("Part", Vector3.Zero, new Color(1, 0, 0));
        // "plain" has no case on purpose: the shape stays opaque, untextured and lit.
        switch (look)
        {
            case "unlit": r.Material.Unlit = true; break;
            case "textured": r.Material.MainTexture = new Texture2D(2, 2, "dots"); break;
            case "transparent": r.Material.Transparent = true; break;
        }
        Assert.Equal(taken, _batch.TryAdd(r));
        // A refused look is checked against the lit group, which must then stay at 0 renderers.
        var group = look == "unlit" ? _batch.UnlitGroup : _batch.Lit;
        Assert.Equal(taken ? 1 : 0, group.Renderers);
        Assert.Equal(taken ? 1 : 0, _batch.Count);
    }

    [Fact]
    public void Each_shape_lands_in_world_space_with_its_colour_and_its_own_indices()
    {
        var first = Shape("Torso", new Vector3(3, 0, 0), new Color(1, 0, 0));
        var second = Shape("Head", new Vector3(0, 2, 0), new Color(0, 0, 1));
        second.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(_batch.TryAdd(first));
        Assert.True(_batch.TryAdd(second));

        var chunk = Assert.Single(_batch.Lit.Chunks);
        // Both shapes use the default box, so the first fills vertices 0 to n - 1 and the second n
        // to 2n - 1.
        var n = first.Mesh.VertexCount;
        Assert.Equal(2 * n, chunk.Vertices);
        Assert.Equal(2 * first.Mesh.Triangles.Length, chunk.IndexCount);
        for (var k = 0; k < n; k++)
        {
            // Neither shape is rotated, so the expected position is just the mesh vertex times the
            // scale plus the position.
            var a = first.Mesh.Vertices[k] + new Vector3(3, 0, 0);
            var b = second.Mesh.Vertices[k] * 2 + new Vector3(0, 2, 0);
            Assert.Equal(a, new Vector3(chunk.Positions[k * 3], chunk.Positions[k * 3 + 1], chunk.Positions[k * 3 + 2]));
            Assert.Equal(b, new Vector3(chunk.Positions[(n + k) * 3], chunk.Positions[(n + k) * 3 + 1], chunk.Positions[(n + k) * 3 + 2]));
            // Colours take four bytes a vertex: offset 0 is the first shape's red and offset 2 the
            // second's blue.
            Assert.Equal((byte)255, chunk.Colors[k * 4]);
            Assert.Equal((byte)255, chunk.Colors[(n + k) * 4 + 2]);
            Assert.Equal((byte)0, chunk.Colors[(n + k) * 4]);
            // A uniform scale leaves the normals unit length.
            var normal = new Vector3(chunk.Normals[(n + k) * 3], chunk.Normals[(n + k) * 3 + 1], chunk.Normals[(n + k) * 3 + 2]);
            Assert.Equal(1f, normal.Length(), 3);
        }
        // The second shape's triangles point at its own vertices.
        for (var k = first.Mesh.Triangles.Length; k < chunk.IndexCount; k++) Assert.InRange(chunk.Indices[k], n, 2 * n - 1);
    }

    [Fact]
    public void A_frame_past_the_index_range_goes_into_more_meshes_none_past_it()
    {
        var sphere = Shape("Ball", Vector3.Zero, new Color(1, 1, 1), PrimitiveType.Sphere);
        var per = sphere.Mesh.VertexCount;
        // The division rounds down, so one more sphere already passes the limit and two more pass
        // it by over a whole sphere. With 100 vertices a sphere and a limit of 1050, 10 + 2
        // spheres make 1200.
        var count = MovingBatch.MaxVertices / per + 2;
        for (var i = 0; i < count; i++) Assert.True(_batch.TryAdd(sphere));

        Assert.True(_batch.Lit.Chunks.Count >= 2);
        Assert.All(_batch.Lit.Chunks, c => Assert.InRange(c.Vertices, 0, MovingBatch.MaxVertices));
        // The sum shows that no sphere is lost or split short where one chunk ends and the next
        // begins.
        Assert.Equal(count * per, _batch.Lit.Chunks.Sum(c => c.Vertices));
    }

    [Fact]
    public void The_next_frame_refills_the_same_buffers_without_allocating()
    {
        var parts = Enumerable.Range(0, 40).Select(i => Shape($"Part{i}", new Vector3(i, 0, 0), new Color(0.5f, 0.5f, 0.5f), i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Sphere)).ToArray();
        void Frame()
        {
            _batch.Clear();
            foreach (var p in parts) _batch.TryAdd(p);
        }
        // This first pass lets the buffers grow, and the move comes before the counter is read, so
        // only the refill is measured.
        Frame();
        parts[3].Transform.Position += Vector3.UnitY;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(parts.Length, _batch.Count);
        // The moved part's vertices follow it.
        var at = parts.Take(3).Sum(p => p.Mesh.VertexCount) * 3;
        // Positions hold three floats a vertex in the order of adding, so the three earlier parts'
        // floats are skipped and + 1 picks Y.
        Assert.Equal(parts[3].Mesh.Vertices[0].Y + 1, _batch.Lit.Chunks[0].Positions[at + 1], 4);
    }
}
