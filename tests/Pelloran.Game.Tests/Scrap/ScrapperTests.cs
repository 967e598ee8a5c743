/*
 * Covers the hit arithmetic of Scrapper: part thresholds, units released, the cap on pieces, and
 * the effects played as parts go. Wreck assembles a wreck in a loaded scene and spawns it with
 * given hit points, units per point of power and total drop. Hit then applies one blow and returns
 * the amounts of the pieces it released. Tests compare those amounts with HP, Current, the parts
 * still active and the effect counts kept in _plays.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>The older wreck's hit arithmetic on a wreck of plain parts, with effect templates that count their copies.</summary>
public sealed class ScrapperTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly Dictionary<string, int> _plays = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The count goes up whenever the template's factory runs, so a play is noticed through the
    /// copy made for it. The copy is left inactive.
    /// </summary>
    private Template Effect(string name) => new(name, () =>
    {
        _plays[name] = _plays.GetValueOrDefault(name) + 1;
        var go = new GameObject(name);
        go.AddComponent<VFXStarter>();
        go.SetActive(false);
        return go;
    });

    private int Plays(string name) => _plays.GetValueOrDefault(name);

    /// <summary>A wreck of <paramref name="parts"/> parts, each with its effect point, spawned without effect.</summary>
    private Scrapper Wreck(int parts, decimal hp, int hitDrop, int totalDrop)
    {
        Scrapper? wreck = null;
        _game.InLoop(() => _game.LoadScene(_ =>
        {
            DropPoolTemplates.Build();
            var root = new GameObject("Wreck");
            // The root stays off until the parts, effects and punch have been assigned, so the
            // wreck is never active with those fields unset.
            root.SetActive(false);
            wreck = root.AddComponent<Scrapper>();
            var list = new List<ScrapedObject>();
            for (var i = 0; i < parts; i++)
            {
                var part = new GameObject("Part" + i, root.Transform);
                var model = new GameObject("Model", part.Transform);
                new GameObject(ScrapedObject.EffectPointName, model.Transform).Transform.LocalPosition = new Vector3(i, 1, 0);
                var scraped = part.AddComponent<ScrapedObject>();
                // Called by hand, and only after the model and its effect point exist below the
                // part.
                scraped.OnValidate();
                list.Add(scraped);
            }
            wreck._scrapedObjects = list.ToArray();
            wreck._smokeEffect = Effect("Smoke");
            wreck._explosionEffect = Effect("Explosion");
            wreck._debriEffect = Effect("Debri");
            wreck._punch._target = root.Transform;
            wreck._punch._punchScale = new Vector3(0.2f, 0.2f, 0.2f);
            wreck._punch._duration = 0.3f;
            root.SetActive(true);
        }));
        _game.Step();
        _game.InLoop(() => { wreck!.Spawn(hp, hitDrop, totalDrop, effect: false); return 0; });
        return wreck!;
    }

    /// <summary>
    /// ToArray runs inside the loop call because Select is lazy; otherwise the amounts would be
    /// read after the call had returned.
    /// </summary>
    private int[] Hit(Scrapper wreck, decimal power, int limit = 6, bool visible = true) =>
        _game.InLoop(() => wreck.Damage(power, limit, visible).Select(p => p.Amount).ToArray());

    private static bool[] Shown(Scrapper wreck) => wreck.Parts.Select(p => p.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// The step between thresholds is 1 / parts at two decimals, taken of the full hit points: 0.33
    /// × 30 = 9.9 gives 20.1, 10.2 and 0.3. Hits of 2 leave 20, 10 and 0 after hits 5, 10 and 15,
    /// the first values below those marks.
    /// </summary>
    [Fact]
    public void Three_parts_go_at_their_thresholds_with_two_units_a_hit()
    {
        var wreck = Wreck(3, 30, 1, 30);
        Assert.Equal(new[] { 20.1m, 10.2m, 0.3m }, new[] { wreck.Threshold(0), wreck.Threshold(1), wreck.Threshold(2) });
        var goneAt = new List<int>();
        for (var hit = 1; hit <= 15; hit++)
        {
            var before = wreck.Current;
            Assert.Equal(new[] { 1, 1 }, Hit(wreck, 2));
            if (wreck.Current > before) goneAt.Add(hit);
        }
        Assert.Equal(new[] { 5, 10, 15 }, goneAt);
        Assert.Equal(3, Plays("Explosion"));
    }

    /// <summary>
    /// Ten hits of 1 bring 30 down to 20, just under 20.1, so all ten land on the first part, and
    /// hits 6 to 10 add no smoke.
    /// </summary>
    [Fact]
    public void Smoke_plays_on_the_first_five_hits_of_a_part_only()
    {
        var wreck = Wreck(3, 30, 1, 30);
        var smokeAfter = new List<int>();
        for (var hit = 1; hit <= 10; hit++)
        {
            Hit(wreck, 1);
            smokeAfter.Add(Plays("Smoke"));
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5, 5, 5, 5, 5 }, smokeAfter);
        Assert.Equal(new[] { false, true, true }, Shown(wreck));
        Assert.Equal(1, wreck.Current);
    }

    /// <summary>
    /// The first hit leaves 25, above 20.1. The second leaves 5, below both 20.1 and 10.2 but above
    /// 0.3, so two parts go at once. Its 20 units on 6 pieces are 3 each with 2 over.
    /// </summary>
    [Fact]
    public void A_big_hit_knocks_off_every_part_it_passes_each_with_its_explosion()
    {
        var wreck = Wreck(3, 30, 1, 30);
        Hit(wreck, 5);
        Assert.Equal(new[] { 4, 4, 3, 3, 3, 3 }, Hit(wreck, 20));
        Assert.Equal(5m, wreck.HP);
        Assert.Equal(new[] { false, false, true }, Shown(wreck));
        Assert.Equal(2, Plays("Explosion"));
    }

    /// <summary>
    /// For six parts the step is 0.17, and 30 − 6 × 5.1 = −0.6, a mark that hit points of 0 do not
    /// reach. The last part therefore has to go on reaching 0 as well. Fourteen hits leave 2, under
    /// the fifth mark of 4.5, and the fifteenth is made unseen to show that the final explosion
    /// does not depend on visibility.
    /// </summary>
    [Fact]
    public void With_six_parts_the_last_goes_at_0_exploding_even_unseen()
    {
        var wreck = Wreck(6, 30, 1, 30);
        Assert.Equal(-0.6m, wreck.Threshold(5));
        for (var hit = 1; hit <= 14; hit++) Hit(wreck, 2);
        Assert.Equal(5, wreck.Current);
        var explosions = Plays("Explosion");
        Hit(wreck, 2, visible: false);
        Assert.Equal(0m, wreck.HP);
        Assert.True(wreck.IsReadyBreaking);
        Assert.Equal(explosions + 1, Plays("Explosion"));
    }

    /// <summary>
    /// Ten units over 3 hit points give 3 per point of power, so the first hit releases 6 and the
    /// second only the 4 that remain. Unlike the units, the hit points are not clamped and end at
    /// −1.
    /// </summary>
    [Fact]
    public void Units_stop_at_the_total_and_hit_points_go_below_0()
    {
        var settings = new ScrapAreaSettings { HitPoint = 3, TotalDrop = 10 };
        var wreck = Wreck(3, settings.HitPoint, settings.OneHitDrop, settings.TotalDrop);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, Hit(wreck, 2));
        Assert.Equal(1m, wreck.HP);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Hit(wreck, 2));
        Assert.Equal(-1m, wreck.HP);
    }

    /// <summary>
    /// Both rows share out the same 10 units, 5 per point at power 2; only the number of pieces
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 2, 2, 2, 2, 1, 1 })]
    [InlineData(9, new[] { 2, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void The_limit_caps_the_pieces_and_the_units_go_round(int limit, int[] expected)
    {
        var wreck = Wreck(3, 30, 5, 60);
        Assert.Equal(expected, Hit(wreck, 2, limit));
    }

    /// <summary>
    /// 100 − 8 × 12 = 4, so a hit of 96 lands exactly on the last mark, and the last part still
    /// stands there. A further 0.01 goes below it and releases the 4 units left of 100, although
    /// 0.01 of power is worth less than one unit by itself.
    /// </summary>
    [Fact]
    public void Eight_parts_with_a_step_of_0_12_and_a_last_piece_for_the_rest()
    {
        var wreck = Wreck(8, 100, 1, 100);
        Assert.Equal(4m, wreck.Threshold(7));
        Assert.Equal(Enumerable.Repeat(16, 6).ToArray(), Hit(wreck, 96));
        Assert.Equal(new[] { false, false, false, false, false, false, false, true }, Shown(wreck));
        Assert.Equal(new[] { 4 }, Hit(wreck, 0.01m));
        Assert.Equal(3.99m, wreck.HP);
        Assert.True(wreck.IsReadyBreaking);
    }

    [Theory]
    [InlineData(-0.5)]
    [InlineData(0)]
    public void A_power_at_or_below_0_releases_nothing_and_leaves_the_hit_points(double power)
    {
        var wreck = Wreck(3, 30, 1, 30);
        Assert.Empty(Hit(wreck, (decimal)power));
        Assert.Equal((30m, 0), (wreck.HP, wreck.DropCount));
    }

    /// <summary>
    /// In single precision 2.3f × 100 rounds to exactly 230, while in double the product is just
    /// under 230 and floors to 229. Moving the calculation to double would cost the player a unit.
    /// </summary>
    [Fact]
    public void A_reward_settings_total_is_cut_down_in_single_precision()
    {
        Assert.Equal(230, new RewardScrapAreaSettings { ScaleFactor = 2.3f, BaseDrop = 100 }.TotalDrop);
        Assert.Equal(229, (int)Math.Floor(2.3 * 100));
    }
}
