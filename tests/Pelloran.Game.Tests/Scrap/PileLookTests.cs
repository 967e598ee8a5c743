/*
 * Measures scrap piles by the joined boxes of their visible renderers and of their active
 * obstacles, and compares the two. Both tests load group A, put it in play mode and step two
 * frames before measuring. One compares the standing piles with each other; the other breaks the
 * first pile part by part and compares each heap with the one before it.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>How the shipped piles look: their size follows their scrap, and breaking one leaves a smaller heap.</summary>
public sealed class PileLookTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>What the pile draws now, as one box.</summary>
    private static Bounds Drawn(Pelloran.Scrap.Scrap pile)
    {
        var shown = pile.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(shown);
        // The union starts from the first box rather than an empty one, which could stretch the
        // result to a point where nothing is drawn.
        return shown.Skip(1).Aggregate(shown[0].Bounds, (b, r) => b.Encapsulate(r.Bounds));
    }

    private static Bounds Blocked(Pelloran.Scrap.Scrap pile)
    {
        var boxes = pile.Obstacles.Where(o => o!.IsActiveAndEnabled).Select(o =>
        {
            // The half size takes the world scale but no rotation, so the corners hold for boxes
            // aligned with the world axes.
            var half = o!.Size * o.Transform.LossyScale / 2;
            var c = o.Transform.TransformPoint(o.Center);
            return Bounds.FromMinMax(c - half, c + half);
        }).ToList();
        return boxes.Skip(1).Aggregate(boxes[0], (a, b) => a.Encapsulate(b));
    }

    [Fact]
    public void Small_medium_and_large_piles_grow_with_their_scrap_and_block_what_they_show()
    {
        ScrapGroup? group = null;
        _world.Load(() => group = ScrapWorld.Group(Vector3.Zero));
        group!.PlayMode(ScrapAssets.ScrapGroupA);
        _world.Step(2);
        // Group A holds large, medium and small, in that order.
        var sizes = group.Scraps.Select(p => Drawn(p!).Size).ToArray();
        // Each width must beat the next by more than a tenth: beside a medium pile 2.0 wide, the
        // large one must be over 2.2.
        Assert.True(sizes[0].X > sizes[1].X * 1.1f && sizes[1].X > sizes[2].X * 1.1f, string.Join(" ", sizes));
        Assert.True(sizes[0].Y > sizes[1].Y && sizes[1].Y > sizes[2].Y, string.Join(" ", sizes));
        foreach (var pile in group.Scraps)
        {
            var drawn = Drawn(pile!);
            var blocked = Blocked(pile!);
            // Only the footprint is compared, to two decimals; the height of the obstacle may
            // differ from the drawn one.
            Assert.Equal(drawn.Size.X, blocked.Size.X, 2);
            Assert.Equal(drawn.Size.Z, blocked.Size.Z, 2);
        }
    }

    [Fact]
    public void A_pile_hit_down_part_by_part_is_a_smaller_heap_each_time_where_it_stood()
    {
        ScrapGroup? group = null;
        _world.Load(() => group = ScrapWorld.Group(Vector3.Zero));
        group!.PlayMode(ScrapAssets.ScrapGroupA);
        _world.Step(2);
        var pile = group.Scraps[0]!;
        var before = Drawn(pile);
        // Taken once from the full pile and kept as the reference for every later heap, so small
        // drifts in shape cannot add up unnoticed.
        var proportion = before.Size.X / before.Size.Y;

        // Stops before the last part, because Drawn needs at least one visible renderer to
        // measure.
        for (var part = 0; part < pile.Parts.Count - 1; part++)
        {
            // Hits of 1 go on until this part switches off, so the test need not know how many
            // points a part holds.
            while (pile.Parts[part]!.ActiveSelf)
            {
                pile.TakeHit(1m);
                pile.Damage(visibleEffect: false, playSound: false);
            }
            _world.Step();
            var now = Drawn(pile);
            Assert.True(now.Size.X < before.Size.X && now.Size.Y < before.Size.Y && now.Size.Z < before.Size.Z,
                $"after part {part}: {now.Size} is not smaller than {before.Size}");
            // Still a heap on the same spot: standing on the ground, centred, of about the same proportions.
            Assert.Equal(before.Center.X, now.Center.X, 2);
            Assert.Equal(before.Center.Z, now.Center.Z, 2);
            Assert.Equal(before.Min.Y, now.Min.Y, 2);
            // With a full pile twice as wide as high, the allowed range is 1.6 to 2.5.
            Assert.InRange(now.Size.X / now.Size.Y, proportion * 0.8f, proportion * 1.25f);
            Assert.Equal(now.Size.X, Blocked(pile).Size.X, 2);
            // The heap just measured becomes the next yardstick, so the pile has to shrink at each
            // part and not just once.
            before = now;
        }
    }
}
