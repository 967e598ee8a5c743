/*
 * Tests a group of three scrap piles that break one after another under hammer hits and then
 * respawn together. Playing loads a world, starts the group and runs a frame; tests then call
 * ReceiveDamage for the bare result of a hit, or OnHammerHit for the hit with its sounds, missions
 * and ad checks. A break shows on the pile at once, but Current moves on only when a later frame
 * runs, so the place of each Step matters. Other tests cover worker hits, the open shop and the
 * yard's choice of group.
 */
using System.Globalization;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;
using static Pelloran.Game.Tests.Scrap.ScrapWorld;

namespace Pelloran.Game.Tests.Scrap;

public class ScrapGroupTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A group of three equal piles, playing, and the player far off striking with <paramref name="power"/>.</summary>
    private (ScrapGroup Group, CharacterNavigator Player) Playing(int drop, int hp, decimal power, float spawnTime = 6f,
        Action<GameObject>? addParts = null)
    {
        ScrapGroup? group = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = Group(Vector3.Zero);
            // Twice the saved power: any power that halves exactly into a float.
            player = ScrapWorld.Player(new Vector3(-20, 0, -20), (float)(power / 2), addParts);
        });
        // The three piles get equal settings, so the order in which they break does not affect the
        // numbers. The frame after PlayMode lets the group take up its first pile before Current
        // is read.
        group!.PlayMode(Settings(spawnTime, (drop, hp), (drop, hp), (drop, hp)));
        _world.Step();
        return (group, player!);
    }

    /// <summary>
    /// The expected result of one hit: the amounts on its pieces in order, and the units of the
    /// extra piece a break adds, with 0 for no such piece.
    /// </summary>
    public sealed record Hit(int[] Pieces, int Extra);

    /// <summary>
    /// All entries share one Hit and one array, which is fine as long as tests only read them.
    /// Called without pieces it gives hits that release nothing.
    /// </summary>
    private static Hit[] Repeat(int count, params int[] pieces) => Enumerable.Repeat(new Hit(pieces, 0), count).ToArray();

    private static Hit[] Then(Hit[] hits, Hit last) => hits.Append(last).ToArray();

    /// <summary>
    /// Columns are drop, hit points, power and hits. A hit releases drop / hit points × power,
    /// rounded down and capped at what the pile has left, spread over up to six pieces with the
    /// larger amounts first. For 60, 16 and 2 that is 7.5, so 7 units as 2, 1, 1, 1, 1, 1; eight
    /// hits release 56 and the break adds the last 4. For 50, 20 and 6.6 three hits release 16
    /// each, so the fourth finds only 2 units.
    /// </summary>
    public static TheoryData<int, int, string, Hit[]> HitTable => new()
    {
        { 12, 4, "2", Repeat(2, 1, 1, 1, 1, 1, 1) },
        { 32, 8, "2", Repeat(4, 2, 2, 1, 1, 1, 1) },
        { 60, 16, "2", Then(Repeat(7, 2, 1, 1, 1, 1, 1), new Hit(new[] { 2, 1, 1, 1, 1, 1 }, 4)) },
        { 100, 3, "1", Then(Repeat(2, 6, 6, 6, 5, 5, 5), new Hit(new[] { 6, 6, 6, 5, 5, 5 }, 1)) },
        // Decimal rounds 100/3 × 3 to exactly 100: no extra piece.
        { 100, 3, "3", Repeat(1, 17, 17, 17, 17, 16, 16) },
        { 10, 10, "0.5", Then(Repeat(19), new Hit(Array.Empty<int>(), 10)) },
        { 10, 100, "200", Repeat(1, 2, 2, 2, 2, 1, 1) },
        { 40, 6, "2.5", Then(Repeat(2, 3, 3, 3, 3, 2, 2), new Hit(new[] { 2, 2, 1, 1, 1, 1 }, 0)) },
        { 50, 20, "6.6", Then(Repeat(3, 3, 3, 3, 3, 2, 2), new Hit(new[] { 1, 1 }, 0)) },
    };

    [Theory]
    [MemberData(nameof(HitTable))]
    public void Hits_deal_their_units_onto_pooled_pieces_and_a_break_adds_the_rest(int drop, int hp, string power, Hit[] hits)
    {
        var (group, player) = Playing(drop, hp, decimal.Parse(power, CultureInfo.InvariantCulture));
        var pile = group.Current!;
        for (var i = 0; i < hits.Length; i++)
        {
            // No frame runs between the hits, so the pieces must still be at their starting point,
            // half a unit above the pile. A hit too weak for a whole unit returns an empty list,
            // not null.
            var pieces = group.ReceiveDamage(player, ScrapGroup.GoldenHammerOrGoldenScrapCount, out var broken)!;
            var expected = hits[i].Extra > 0 ? hits[i].Pieces.Append(hits[i].Extra).ToArray() : hits[i].Pieces;
            Assert.Equal(expected, pieces.Select(p => p.Amount).ToArray());
            Assert.Equal(i == hits.Length - 1, broken);
            Assert.All(pieces, p => Assert.True(p.GetComponent<DropItemAliveness>()!.Used));
            Assert.All(pieces, p => Assert.Equal(pile.Transform.Position + new Vector3(0, 0.5f, 0), p.Transform.Position));
        }
        // Target has already advanced to the next pile, although no frame has passed since the
        // break.
        Assert.True(pile.IsBroken);
        Assert.Equal(1, group.Target);
    }

    /// <summary>
    /// A float converted to decimal keeps at most seven significant digits, so 1.1f, which is
    /// stored as slightly more than 1.1, becomes exactly 1.1 and doubles to 2.2. Doubling the
    /// float's full binary value would miss these results.
    /// </summary>
    [Theory]
    [InlineData(1.1f, "2.2")]
    [InlineData(1.25f, "2.5")]
    [InlineData(1.3f, "2.6")]
    public void The_players_float_power_becomes_exactly_its_seven_digit_decimal_doubled(float hammerPower, string expected)
    {
        _world.Load();
        var player = ScrapWorld.Player(Vector3.Zero, hammerPower);
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), player.GetHammerPower());
    }

    /// <summary>
    /// Subtracting a negative damage would raise the hit points above 16, and a negative release
    /// would lower the scrap. Three hits followed by a second of frames must change neither.
    /// </summary>
    [Fact]
    public void A_saved_power_below_zero_releases_nothing_and_never_heals_the_pile()
    {
        var (group, player) = Playing(60, 16, -2);
        var pile = group.Current!;
        for (var i = 0; i < 3; i++) _world.Do(() => group.OnHammerHit(player));
        _world.StepSeconds(1);
        Assert.Equal(16m, pile.HP);
        Assert.Equal(0, pile.Drop);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        Assert.DoesNotContain(DropItemPool.Scrap!.Items, p => p.Used);
        Assert.Empty(_world.Game.Errors);
    }

    /// <summary>
    /// In the first round the settings go by authored position, so the last pile, which breaks
    /// first, has the third entry and drops 12. After the respawn they go by break order, so the
    /// same pile takes the first entry and drops 60.
    /// </summary>
    [Fact]
    public void Piles_authored_a_b_c_break_c_b_a_and_swap_sizes_after_the_first_round()
    {
        ScrapGroup? group = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = Group(Vector3.Zero);
            player = ScrapWorld.Player(new Vector3(-20, 0, -20), 100f);
        });
        var small = new ScrapSettings("Small", 1, 12);
        var large = new ScrapSettings("Large", 1, 60);
        group!.PlayMode(new ScrapGroupSettings("Mixed", 0f, large, small, small));
        _world.Step();
        var authored = group.Scraps.ToArray();
        Assert.Equal(new[] { authored[2]!, authored[1]!, authored[0]! }, group.BreakOrder);
        Assert.Equal(12, group.Current!.TotalDrop);

        var broke = new List<Pelloran.Scrap.Scrap>();
        for (var i = 0; i < 3; i++)
        {
            broke.Add(group.Current!);
            // Saved power 100 counts as 200 against 1 hit point, so each hit breaks a pile. The
            // frame after it lets the group move on before the next pile is recorded.
            _world.Do(() => group.OnHammerHit(player!));
            _world.Step();
        }
        Assert.Equal(group.BreakOrder, broke);

        // With a spawn time of 0 only the 0.2 s between effect and piles remains, so 0.3 s is
        // enough to reach the second round.
        _world.StepSeconds(0.3);
        // From the respawn on, the first pile to break takes the first entry.
        Assert.Same(authored[2], group.Current);
        Assert.Equal(60, authored[2]!.TotalDrop);
        Assert.Equal(12, authored[0]!.TotalDrop);
    }

    [Fact]
    public void With_no_respawn_wait_the_effect_plays_in_the_frame_of_the_last_break_and_the_piles_follow_in_0_2_s()
    {
        var (group, player) = Playing(12, 1, 100, spawnTime: 0f);
        var area = group.HammerArea!.Collider!;
        Assert.True(area.Enabled);
        for (var i = 0; i < 2; i++) { _world.Do(() => group.OnHammerHit(player)); _world.Step(); }
        // The third break is left without a frame, so the check that follows proves that the
        // effect comes from the group's next frame and not from the hit itself.
        _world.Do(() => group.OnHammerHit(player));
        Assert.Equal(0, SpawnEffects(group));

        _world.Step();
        var effectAt = Time.Elapsed;
        Assert.Equal(1, SpawnEffects(group));
        Assert.False(area.Enabled);
        Assert.Null(group.Current);

        _world.StepUntil(() => group.Current is not null);
        // The upper bound allows one and a half frames, since the wait can only be seen to end on
        // a frame.
        Assert.InRange(Time.Elapsed - effectAt, 0.2 - 1e-6, 0.2 + 1.5 / 60);
        Assert.True(area.Enabled);
        Assert.All(group.Scraps, p => Assert.True(p!.Root!.ActiveSelf));
    }

    /// <summary>
    /// Counts inactive effects too, so one that is switched off but still under the group is not
    /// missed.
    /// </summary>
    private static int SpawnEffects(ScrapGroup group) =>
        group.GetComponentsInChildren<VFXStarter>(includeInactive: true).Count(v => v.Name == "SpawnDust");

    /// <summary>
    /// Power 4 breaks the 4 hit point pile with the first hit. The second lands before a frame has
    /// run, while Current is still the broken pile: it must release no piece and count no mission,
    /// yet still play the sound, draw for a golden item and check for an ad.
    /// </summary>
    [Fact]
    public void A_hit_on_a_broken_pile_before_the_loop_moves_on_releases_nothing_but_still_sounds_for_the_player()
    {
        RecordingInterstitial? ads = null;
        var (group, player) = Playing(12, 4, 4, addParts: go => ads = ReplaceInterstitial<RecordingInterstitial>(go));
        DataStore.MissionData.AddMission(MissionType.BreakScrap);
        RemoteConfigManager.RemoteData().InterScrap = 1;
        var pile = group.Current!;

        _world.Do(() => group.OnHammerHit(player));
        Assert.True(pile.IsBroken);
        Assert.Same(pile, group.Current);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.BreakScrap)!.Count);
        Assert.Equal(1, _world.Game.Save.Load<MissionData>(nameof(MissionData), new()).Find(MissionType.BreakScrap)!.Count);
        // These baselines are taken after the first hit, so the comparisons below measure the
        // second hit alone.
        var draws = GoldenItemTimer.DrawCount;
        var used = DropItemPool.Scrap!.Items.Count(p => p.Used);
        var scales = group.Scraps.Select(p => p!.Transform.LocalScale).ToArray();

        // The same frame: the loop has not yet seen the break.
        _world.Do(() => group.OnHammerHit(player));
        Assert.Equal(used, DropItemPool.Scrap!.Items.Count(p => p.Used));
        Assert.False(group.Punch.Tween.IsActive);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.BreakScrap)!.Count);
        Assert.Equal(2, _world.Plays("HitHammer"));
        Assert.Equal(draws + 1, GoldenItemTimer.DrawCount);
        Assert.Equal(2, ads!.Checks);
        _world.Step();
        Assert.Equal(2, _world.Game.Services.Log.Of("haptics", "tap").Count);
    }

    /// <summary>
    /// The mission and the ad switch are both set up, so the zero counts at the end come from the
    /// hitter being a worker and not from a feature that was off. The worker's power of 4 breaks
    /// the pile at once, and all 12 units must end up in its load and none with the player.
    /// </summary>
    [Fact]
    public void A_workers_hits_are_silent_and_its_pieces_go_to_its_load()
    {
        ScrapGroup? group = null;
        CharacterNavigator? worker = null;
        Pelloran.Upgrades.ScrapYardNPCSequencer? load = null;
        RecordingInterstitial? ads = null;
        _world.Load(() =>
        {
            group = Group(Vector3.Zero);
            // Far behind the camera: nobody sees the worker.
            worker = Spawn(Pelloran.Content.Player.PlayerTemplates.Worker, new Vector3(0, 0, -40));
            // Uses the load component the worker template brings, and adds one only if there is
            // none.
            load = worker.GetComponent<Pelloran.Upgrades.ScrapYardNPCSequencer>() ?? worker.GameObject.AddComponent<Pelloran.Upgrades.ScrapYardNPCSequencer>();
            ads = ReplaceInterstitial<RecordingInterstitial>(worker.GameObject);
        });
        load!.WorkerData = new ScrapYardWorkerData { HammerPower = 4f };
        DataStore.MissionData.AddMission(MissionType.BreakScrap);
        RemoteConfigManager.RemoteData().InterScrap = 1;
        group!.PlayMode(Settings(6f, (12, 4), (12, 4), (12, 4)));
        _world.Step();
        var draws = GoldenItemTimer.DrawCount;

        _world.Do(() => group.OnHammerHit(worker!));
        _world.Step();
        Assert.All(DropItemPool.Scrap!.Items.Where(p => p.Used), p => Assert.False(p.Child!.ActiveSelf));
        // Gives the pieces time to arrive, as the load is credited after the hit and not by it.
        _world.StepSeconds(2.5);

        Assert.Equal(12, load.ScrapAmount);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        Assert.Equal(0, _world.Plays("HitHammer") + _world.Plays("BreakScrap") + _world.Plays("GetScrap"));
        Assert.Equal(0, DataStore.MissionData.Find(MissionType.BreakScrap)!.Count);
        Assert.Equal(draws, GoldenItemTimer.DrawCount);
        Assert.Equal(0, ads!.Checks);
    }

    /// <summary>
    /// The player stands inside the hit area throughout, so only the shop's opening and closing can
    /// change the tool. StayingArea must keep its value while the hammer is away.
    /// </summary>
    [Fact]
    public void While_the_shop_shows_a_player_in_the_hit_area_puts_the_hammer_away_and_idles()
    {
        ScrapGroup? group = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = Group(Vector3.Zero);
            player = ScrapWorld.Player(new Vector3(0, 0, -2.3f));
        });
        group!.PlayMode(Settings(6f, (12, 4), (12, 4), (12, 4)));
        _world.Do(() => Pelloran.Meta.ShopDialogController.Show(Pelloran.Meta.Shop.DialogKind.Shop).Forget());
        _world.StepSeconds(0.2);
        Assert.True(Pelloran.Meta.ShopDialogController.IsShowing);
        Assert.Equal(AreaType.SclapYard, player!.StayingArea);
        Assert.Equal(ToolKind.None, player.Tools.CurrentTool);

        _world.Do(() => ((Pelloran.Meta.ShopDialog)Pelloran.Meta.ShopDialogController.Instance.DalogContainer!).Contents[0]!.OnClickClose());
        _world.StepSeconds(0.2);
        Assert.False(Pelloran.Meta.ShopDialogController.IsShowing);
        Assert.Equal(ToolKind.Hammer, player.Tools.CurrentTool);
    }

    /// <summary>
    /// The choice follows the order of the yard's array, not the order in which groups began. The
    /// second group is started alone and found first; once the whole yard plays, the first group
    /// takes its place.
    /// </summary>
    [Fact]
    public void Try_get_scrap_gives_the_first_group_with_a_pile()
    {
        ScrapYardController? yard = null;
        _world.Load(() => yard = Pelloran.Content.Scrap.ScrapYardTemplates.Yard("Yard", null, Vector3.Zero,
            Pelloran.Content.Scrap.ScrapAssets.ScrapGroupA, Pelloran.Content.Scrap.ScrapAssets.ScrapGroupB));
        Assert.False(yard!.TryGetScrap(out var none));
        Assert.Null(none);

        yard.ScrapGroups[1]!.PlayMode(Pelloran.Content.Scrap.ScrapAssets.ScrapGroupB);
        _world.Step();
        Assert.True(yard.TryGetScrap(out var group));
        Assert.Same(yard.ScrapGroups[1], group);

        yard.PlayMode();
        _world.Step();
        Assert.True(yard.TryGetScrap(out group));
        Assert.Same(yard.ScrapGroups[0], group);
    }

    /// <summary>Counts the ad-break timing checks and never allows one.</summary>
    private sealed class RecordingInterstitial : Pelloran.Services.CharacterInterstitial
    {
        public int Checks { get; private set; }

        /// <summary>
        /// Refusing each time keeps an ad from starting while still counting that the question was
        /// asked.
        /// </summary>
        public override bool CanShowInterstitial()
        {
            Checks++;
            return false;
        }
    }
}
