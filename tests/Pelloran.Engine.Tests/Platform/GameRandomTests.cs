/*
 * Checks the seeded random source: repeatable draws, integer ranges that leave out max, float
 * ranges that may reach both ends, and an even spread. Fixed seeds make each test draw the same
 * numbers on every run.
 */
namespace Pelloran.Engine.Tests.Platform;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_repeats_the_same_draws_and_another_seed_does_not()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var c = new GameRandom(1235);

        // All draws of one generator are taken before the next begins, so equal results also show
        // that the instances share no state.
        var drawsA = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        var drawsB = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        var drawsC = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();

        Assert.Equal(drawsA, drawsB);
        Assert.NotEqual(drawsA, drawsC);
        Assert.Equal(1234, a.Seed);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_range_reaches_min_never_the_exclusive_max_and_covers_every_value(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -5 to -2 the values are -5, -4 and -3, so three distinct draws must turn up. With
        // 2000 draws over so few values, a gap means one is unreachable.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_range_over_the_whole_int_span_does_not_overflow()
    {
        var random = new GameRandom(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The span is 2^32 - 1, which does not fit an int: plain int subtraction would wrap to
            // -1.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_min(int min, int max)
    {
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(0.1f, 0.1000001f)]
    [InlineData(10f, -10f)]
    public void Float_range_stays_within_both_ends(float min, float max)
    {
        var random = new GameRandom(11);
        // The ends may come reversed, as in 10 to -10, so they are sorted before checking.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < 2000; i++) Assert.InRange(random.Range(min, max), lo, hi);
    }

    [Fact]
    public void Value_spreads_over_zero_to_one()
    {
        var random = new GameRandom(5);
        var draws = Enumerable.Range(0, 4000).Select(_ => random.Value).ToArray();
        Assert.All(draws, v => Assert.InRange(v, 0f, 1f));
        // Each tenth of the range gets a fair share: a broken scale would pile draws up at one end.
        var buckets = draws.GroupBy(v => Math.Min(9, (int)(v * 10))).ToDictionary(g => g.Key, g => g.Count());
        // 4000 draws give about 400 a bucket. An empty bucket has no key, so it reads as 0 and
        // fails too.
        Assert.All(Enumerable.Range(0, 10), b => Assert.InRange(buckets.GetValueOrDefault(b), 300, 500));
    }
}
