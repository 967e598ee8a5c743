/*
 * Checks when StillBatches merges renderers that hold still, and when it takes them out again. The
 * constructor puts three shapes close together and one far off, under a shared parent. Frames is
 * the tests' clock: it steps the host and then calls Update, after which BatchOf and DrawnAlone
 * tell whether a shape is in a batch or in the loose list. The tests count frames exactly against
 * StillFrames, so an added or dropped frame can change their outcome.
 */
using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

[Collection("Engine")]
public sealed class StillBatchesTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Clock = new TestFrameClock(), ScreenWidth = 540, ScreenHeight = 960 });
    private readonly StillBatches _batches = new(upload: false);
    private readonly GameObject _block;
    private readonly MeshRenderer _slab, _road, _lamp, _far;

    public StillBatchesTests()
    {
        _block = new GameObject("Block");
        _slab = Shape("Slab", new Vector3(0, 0, 0), new Color(0.3f, 0.8f, 0.3f));
        _road = Shape("Road", new Vector3(2, 0.1f, 0), new Color(0.2f, 0.2f, 0.2f));
        _lamp = Shape("Lamp", new Vector3(4, 1, 0), new Color(0.9f, 0.9f, 0.9f));
        // Three chunk widths away, so it cannot fall in the same chunk as the others wherever the
        // chunk borders lie.
        _far = Shape("Far", new Vector3(StillBatches.ChunkSize * 3, 0, 0), new Color(0.3f, 0.8f, 0.3f));
    }

    public void Dispose()
    {
        _batches.Dispose();
        _host.Dispose();
    }

    private MeshRenderer Shape(string name, Vector3 position, Color color)
    {
        // The shared parent lets a test move every shape through _block without touching their own
        // transforms.
        var go = new GameObject(name, _block.Transform);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Material.Color = color;
        return r;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The host steps first, so Update sees the world as this frame left it, including
            // objects destroyed or switched off before it.
            _host.Frame();
            _batches.Update(RenderWorld.Of(_host));
        }
    }

    /// <summary>
    /// Gives null while no batch holds the renderer, which the tests read as not merged.
    /// </summary>
    private StillBatches.Batch? BatchOf(MeshRenderer r) =>
        _batches.All.FirstOrDefault(b => b.Members.Any(m => m.Renderer == r));

    private bool DrawnAlone(MeshRenderer r) => _batches.Loose.Contains(r);

    [Fact]
    public void Still_shapes_merge_per_chunk_only_after_holding_still()
    {
        // One frame short of the wait, so even shapes untouched since their creation must still be
        // loose.
        Frames(StillBatches.StillFrames - 1);
        Assert.All(new[] { _slab, _road, _lamp, _far }, r => Assert.True(DrawnAlone(r), r.Name));

        Frames(2);
        var near = BatchOf(_slab);
        Assert.NotNull(near);
        Assert.Same(near, BatchOf(_road));
        Assert.Same(near, BatchOf(_lamp));
        Assert.NotSame(near, BatchOf(_far));
        // Looks at mesh renderers only, so other kinds of renderer may stay in the loose list.
        Assert.DoesNotContain(_batches.Loose, r => r is MeshRenderer);
        // The batch's bounds take in every member, so culling it never drops one that shows.
        Assert.True(near!.Bounds.Contains(_lamp.Bounds.Max) && near.Bounds.Contains(_slab.Bounds.Min));
    }

    public static TheoryData<string> Changes => new() { "moved", "parent moved", "recoloured", "retextured", "unlit", "mesh swapped", "made transparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_shape_that_changes_is_drawn_alone_on_that_frame_and_merges_again_once_still(string change)
    {
        Frames(StillBatches.StillFrames + 1);
        // Kept from before the change, so the old batch can be checked for having let the shape
        // go.
        var batch = BatchOf(_road)!;

        switch (change)
        {
            case "moved": _road.Transform.Position += new Vector3(0, 0, 1); break;
            // The road's own local position stays as it was; the change has to be noticed through
            // its world transform.
            case "parent moved": _block.Transform.Position += new Vector3(0, 0.5f, 0); break;
            case "recoloured": _road.Material.Color = new Color(1, 0, 0); break;
            case "retextured": _road.Material.MainTexture = new Texture2D(2, 2, "dots"); break;
            case "unlit": _road.Material.Unlit = true; break;
            case "mesh swapped": _road.Primitive = PrimitiveType.Sphere; break;
            case "made transparent": _road.Material.Transparent = true; break;
        }
        Frames(1);

        Assert.True(DrawnAlone(_road));
        Assert.Null(BatchOf(_road));
        Assert.DoesNotContain(batch.Members, m => m.Renderer == _road);

        Frames(StillBatches.StillFrames + 1);
        // Textured and unlit shapes merge again like the rest, but a transparent one stays loose
        // however long it holds still.
        Assert.Equal(change != "made transparent", BatchOf(_road) is not null);
    }

    [Fact]
    public void A_shape_that_leaves_the_world_leaves_its_batch()
    {
        Frames(StillBatches.StillFrames + 1);
        var batch = BatchOf(_lamp)!;
        _lamp.GameObject.SetActive(false);
        EngineObject.Destroy(_road.GameObject);
        Frames(1);

        // Both ways of leaving take effect in the next update, and the slab, which did not change,
        // stays in the same batch.
        Assert.Equal(new[] { _slab }, batch.Members.Select(m => m.Renderer));
        Assert.DoesNotContain(_lamp, _batches.Loose);
        Assert.DoesNotContain(_road, _batches.Loose);

        _lamp.GameObject.SetActive(true);
        Frames(1);
        // A shape that comes back is not put straight into its old batch: it starts out drawn
        // alone.
        Assert.True(DrawnAlone(_lamp));
    }

    [Fact]
    public void A_shape_wider_than_a_chunk_merges_apart_so_the_chunk_keeps_its_own_bounds()
    {
        var sea = Shape("Sea", new Vector3(0, -1, 0), new Color(0.2f, 0.4f, 0.9f));
        // Twice a chunk in X and Z. Inside the ordinary batch it would stretch the bounds far past
        // the chunk, and culling would seldom drop that batch.
        sea.Transform.LocalScale = new Vector3(StillBatches.ChunkSize * 2, 0.1f, StillBatches.ChunkSize * 2);
        Frames(StillBatches.StillFrames + 1);

        var chunk = BatchOf(_slab)!;
        var wide = BatchOf(sea)!;
        Assert.NotSame(chunk, wide);
        Assert.True(wide.Key.Wide);
        Assert.False(chunk.Key.Wide);
        Assert.Same(chunk, BatchOf(_lamp));
        Assert.True(chunk.Bounds.Size.X < StillBatches.ChunkSize, $"chunk bounds {chunk.Bounds.Size}");
    }

    [Fact]
    public void A_shape_that_keeps_moving_and_stopping_waits_longer_each_time_before_it_merges_again()
    {
        var wait = StillBatches.StillFrames;
        Frames(wait + 1);
        Assert.NotNull(BatchOf(_road));
        // The first stop waits the plain time and each later one twice the time before. The frame
        // that sees the move does not count: with a wait of 10, the second round is loose on the
        // move's frame and 19 more, then merges on the 20th.
        foreach (var expected in new[] { wait, 2 * wait, 4 * wait, 8 * wait })
        {
            _road.Transform.Position += new Vector3(0, 0, 1);
            Frames(1);
            Assert.Null(BatchOf(_road));
            Frames(expected - 1);
            Assert.Null(BatchOf(_road));
            Frames(1);
            Assert.NotNull(BatchOf(_road));
        }
        // The others never moved and stayed merged all along.
        Assert.NotNull(BatchOf(_slab));
    }

    [Fact]
    public void A_shape_that_moved_before_merges_apart_from_the_map_so_its_comings_and_goings_leave_the_map_batch_alone()
    {
        Frames(StillBatches.StillFrames + 1);
        var map = BatchOf(_slab)!;
        _road.Transform.Position += new Vector3(0, 0, 1);
        Frames(StillBatches.StillFrames + 1);
        // The road is still near the slab and looks as it did, so only its having moved sets it
        // apart.
        var restless = BatchOf(_road)!;
        Assert.NotSame(map, restless);
        // Sorted by name, as the order of members within a batch is not what is checked.
        Assert.Equal(new[] { _lamp, _slab }, map.Members.Select(m => m.Renderer).OrderBy(r => r!.Name).ToArray());

        _road.Transform.Position += new Vector3(0, 0, 1);
        Frames(1);
        Assert.False(map.Dirty);
        // The road was the only shape to move, so its batch may either wait for a rebuild or be
        // left empty.
        Assert.True(restless.Dirty || restless.Members.Count == 0);
        Assert.Same(map, BatchOf(_slab));
    }
}
