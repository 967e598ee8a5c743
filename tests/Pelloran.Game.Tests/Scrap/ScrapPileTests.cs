/*
 * Pins down the arithmetic and the visible state of a single pile: units released, hit points
 * left, parts hidden and settings refused. The tests that hit a pile build it through ShownPile
 * and then call TakeHit, which moves the numbers. What is seen changes in a second call, Damage
 * while the pile stands or Vanish once it is broken, so a test that looks at parts must make both
 * calls in that order. The remaining tests ask DealUnits or the Problem methods directly.
 */
using System.Globalization;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;
using static Pelloran.Game.Tests.Scrap.ScrapFixtures;

namespace Pelloran.Game.Tests.Scrap;

public class ScrapPileTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Show comes after the load because a freshly built pile starts hidden. The null-forgiving use
    /// of pile relies on LoadScene having run the build delegate by the time it returns.
    /// </summary>
    private Pelloran.Scrap.Scrap ShownPile(int totalDrop, int hitPoint, int parts = 3)
    {
        Pelloran.Scrap.Scrap? pile = null;
        _game.LoadScene(_ => pile = BuildPile("Pile", parts));
        pile!.Show(Pile(totalDrop, hitPoint));
        return pile;
    }

    /// <summary>
    /// Attribute arguments cannot be decimals, so powers and hit points travel as strings. The
    /// invariant culture keeps "0.5" readable on machines that write a decimal comma.
    /// </summary>
    private static decimal D(string s) => decimal.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>One hit: the units it releases, the hit points after it.</summary>
    public sealed record Hit(int Units, decimal Hp);

    /// <summary>
    /// Counts from 1 because Hp is the value after the hit: Same(2, 6, 4, 2) gives (6, 2) and (6,
    /// 0). Nothing is clamped here, so count times power must equal hp0 for the last row to end at
    /// 0.
    /// </summary>
    private static Hit[] Same(int count, int units, decimal hp0, decimal power) =>
        Enumerable.Range(1, count).Select(i => new Hit(units, hp0 - power * i)).ToArray();

    /// <summary>
    /// Units per hit are floor(totalDrop / hitPoint × power), cut to what is left. For 60 over 16
    /// at power 2 that is floor(7.5) = 7, so eight hits release 56 and the pile breaks with 4 never
    /// released. For 40 over 6 at 2.5 it is 16, 16 and then the remaining 8. Hit points stop at 0
    /// even when the last hit is stronger than needed.
    /// </summary>
    public static TheoryData<int, int, string, Hit[]> HitTable => new()
    {
        // Shipped piles at the new player's power 2.
        { 12, 4, "2", Same(2, 6, 4, 2) },
        { 32, 8, "2", Same(4, 8, 8, 2) },
        { 60, 16, "2", Same(8, 7, 16, 2) },
        { 100, 3, "1", Same(3, 33, 3, 1) },
        // 100/3 is rounded at decimal's last digit, so 3 × 33.33… is exactly 100.
        { 100, 3, "3", new[] { new Hit(100, 0) } },
        { 10, 10, "0.5", Same(20, 0, 10, 0.5m) },
        { 10, 100, "200", new[] { new Hit(10, 0) } },
        { 40, 6, "2.5", new[] { new Hit(16, 3.5m), new Hit(16, 1.0m), new Hit(8, 0) } },
        { 50, 20, "6.6", new[] { new Hit(16, 13.4m), new Hit(16, 6.8m), new Hit(16, 0.2m), new Hit(2, 0) } },
    };

    [Theory]
    [MemberData(nameof(HitTable))]
    public void Each_hit_releases_the_floor_of_drop_per_power_capped_at_what_is_left(int totalDrop, int hitPoint, string power, Hit[] hits)
    {
        var pile = ShownPile(totalDrop, hitPoint);
        var released = 0;
        for (var i = 0; i < hits.Length; i++)
        {
            // Checked before every hit, and reversed after the loop, so the break must fall
            // exactly on the last row of the table.
            Assert.False(pile.IsBroken, $"broken before hit {i + 1}");
            var units = pile.TakeHit(D(power));
            released += units;
            Assert.Equal(hits[i].Units, units);
            Assert.Equal(hits[i].Hp, pile.HP);
            Assert.Equal(released, pile.Drop);
        }
        Assert.True(pile.IsBroken);
    }

    /// <summary>
    /// Every piece gets units / limit and the remainder goes one by one to the first pieces: 33 on
    /// 6 is 5 each with 3 over, hence 6, 6, 6, 5, 5, 5. Fewer units than the limit give fewer
    /// pieces rather than empty ones, and a zero on either side gives no pieces.
    /// </summary>
    [Theory]
    [InlineData(6, 6, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(8, 6, new[] { 2, 2, 1, 1, 1, 1 })]
    [InlineData(7, 6, new[] { 2, 1, 1, 1, 1, 1 })]
    [InlineData(33, 6, new[] { 6, 6, 6, 5, 5, 5 })]
    [InlineData(100, 6, new[] { 17, 17, 17, 17, 16, 16 })]
    [InlineData(16, 6, new[] { 3, 3, 3, 3, 2, 2 })]
    [InlineData(2, 6, new[] { 1, 1 })]
    [InlineData(0, 6, new int[0])]
    [InlineData(5, 0, new int[0])]
    public void Units_are_dealt_in_turn_onto_at_most_the_limit_of_pieces(int units, int limit, int[] expected)
    {
        Assert.Equal(expected, Pelloran.Scrap.Scrap.DealUnits(units, limit));
    }

    /// <summary>
    /// 5 − 0.135 = 4.865 tells the rounding modes apart: half to even gives 4.86, half up would
    /// give 4.87. The second row shows that the rounded value is carried on: 9.67, 9.337 to 9.34,
    /// 9.007 to 9.01, whereas rounding only at the end would give 9.00.
    /// </summary>
    [Theory]
    [InlineData(5, "0.135", new[] { "4.86" })]
    [InlineData(10, "0.333", new[] { "9.67", "9.34", "9.01" })]
    public void Hit_points_round_to_two_places_half_to_even_after_every_hit(int hitPoint, string power, string[] expected)
    {
        var pile = ShownPile(100, hitPoint);
        foreach (var hp in expected)
        {
            pile.TakeHit(D(power));
            Assert.Equal(D(hp), pile.HP);
        }
    }

    /// <summary>
    /// Subtracting −1 unguarded would lift the hit points from 16 to 17.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("0")]
    public void A_power_of_zero_or_less_releases_nothing_and_never_heals(string power)
    {
        var pile = ShownPile(60, 16);
        Assert.Equal(0, pile.TakeHit(D(power)));
        Assert.Equal(16m, pile.HP);
        Assert.Equal(0, pile.Drop);
    }

    /// <summary>
    /// Decimal arithmetic throws on overflow, and 3.75 units per point times half of MaxValue is
    /// out of range, so the cap has to take effect without that product being formed.
    /// </summary>
    [Fact]
    public void A_power_far_past_the_pile_releases_what_is_left_without_overflowing()
    {
        var pile = ShownPile(60, 16);
        Assert.Equal(60, pile.TakeHit(decimal.MaxValue / 2));
        Assert.True(pile.IsBroken);
    }

    /// <summary>
    /// A share is totalDrop / parts. With 60 on 3 parts and 7 units a hit, the drop reaches 21 on
    /// hit 3 and 42 on hit 6, passing 20 and 40. With 100 on 4 parts, 33 and 66 pass 25 and 50, and
    /// hit 3 breaks the pile.
    /// </summary>
    [Theory]
    // 100/3 on 4 parts (share 25) at power 1, and the shipped large pile (share 20) at power 2.
    [InlineData(100, 3, 4, "1", new[] { 1, 2 })]
    [InlineData(60, 16, 3, "2", new[] { 3, 6 })]
    public void Parts_vanish_as_the_drop_passes_each_share_and_the_break_hides_the_pile(
        int totalDrop, int hitPoint, int parts, string power, int[] hitHidingPart)
    {
        var pile = ShownPile(totalDrop, hitPoint, parts);
        var hit = 0;
        while (!pile.IsBroken)
        {
            hit++;
            pile.TakeHit(D(power));
            if (pile.IsBroken) { pile.Vanish(false, false); break; }
            pile.Damage(false, false);
            for (var k = 0; k < hitHidingPart.Length; k++)
            {
                Assert.Equal(hit < hitHidingPart[k], pile.Parts[k]!.ActiveSelf);
                Assert.Equal(hit < hitHidingPart[k], pile.Obstacles[k]!.Enabled);
            }
            // The last part must stay up until the break, so a standing pile never looks empty.
            Assert.True(pile.Parts[^1]!.ActiveSelf);
        }
        Assert.False(pile.Root!.ActiveSelf);
        Assert.All(pile.Obstacles, o => Assert.False(o!.Enabled));
    }

    [Fact]
    public void A_new_pile_is_hidden_and_showing_it_again_restores_every_part()
    {
        var pile = ShownPile(60, 16);
        pile.Hide();
        Assert.False(pile.Root!.ActiveSelf);
        pile.Show(Pile(60, 16));
        // Eight hits of 2 use up all 16 hit points. The breaking hit skips Damage, which leaves a
        // worn, broken pile with parts hidden for the next Show to restore.
        for (var i = 0; i < 8; i++) { pile.TakeHit(2); if (!pile.IsBroken) pile.Damage(false, false); }
        pile.Show(Pile(12, 4));
        Assert.Equal((4, 12, 4m, 0), (pile.TotalHp, pile.TotalDrop, pile.HP, pile.Drop));
        Assert.All(pile.Parts, p => Assert.True(p!.ActiveSelf));
        Assert.All(pile.Obstacles, o => Assert.True(o!.Enabled));
    }

    [Theory]
    [InlineData(0, 12, "HitPoint 0 is below 1")]
    [InlineData(-3, 12, "HitPoint -3 is below 1")]
    [InlineData(4, -1, "TotalDrop -1 is negative")]
    public void Pile_settings_out_of_limits_name_the_rule(int hitPoint, int totalDrop, string rule)
    {
        var problem = new ScrapSettings("Bad", hitPoint, totalDrop).Problem();
        Assert.Equal($"Bad: {rule}", problem);
    }

    [Fact]
    public void A_pile_without_parts_or_with_fewer_obstacles_than_parts_is_refused()
    {
        Pelloran.Scrap.Scrap? bare = null, short1 = null;
        _game.LoadScene(_ =>
        {
            bare = BuildPile("Bare", parts: 0);
            short1 = BuildPile("Short", parts: 3, obstacles: 2);
        });
        Assert.Equal("Bare: the pile has no parts", bare!.Problem());
        Assert.Equal("Short: 2 obstacles for 3 parts", short1!.Problem());
    }

    /// <summary>
    /// The count is compared before the entries are looked at, so asking for 3 piles reports the
    /// count although entry 1 is null as well. Problem(1) passes because entries beyond the pile
    /// count are ignored, and a null entry adds nothing to TotalDrop.
    /// </summary>
    [Fact]
    public void A_group_needs_settings_for_each_pile()
    {
        var group = new ScrapGroupSettings("G", 6f, Pile(12, 4), null);
        Assert.Equal("G: 2 pile settings for 3 piles", group.Problem(3));
        Assert.Equal("G: pile settings 1 are missing", group.Problem(2));
        Assert.Null(group.Problem(1));
        Assert.Equal(12, group.TotalDrop);
    }
}
