/*
 * Checks when a scrap yard shows its floor, piles and hit areas: while locked, when already in
 * play, during the unlock and when its settings are out of limits. Load builds a yard at the
 * origin inside the scene build, and a test then opens it with PlayMode, which acts at once, or
 * OnUnlockd, which runs a timed reveal. The reveal is started through the world's Do and moves on
 * only as the test steps frames. Results are read back from active flags, colliders, the count of
 * dust effects and the host's error log.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

public class ScrapYardTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ScrapYardController Load(params ScrapGroupSettings?[] groups)
    {
        ScrapYardController? yard = null;
        _world.Load(() => yard = ScrapYardTemplates.Yard("Yard", null, Vector3.Zero, groups));
        return yard!;
    }

    private static IEnumerable<Pelloran.Scrap.Scrap> Piles(ScrapYardController yard) =>
        yard.ScrapGroups.SelectMany(g => g!.Scraps).Select(p => p!);

    /// <summary>
    /// Inactive copies are counted too, so 0 means that no such effect exists under the yard, not
    /// merely that none is visible.
    /// </summary>
    private static int Effects(ScrapYardController yard, string name) =>
        yard.GetComponentsInChildren<VFXStarter>(includeInactive: true).Count(v => v.Name == name);

    /// <summary>
    /// The second of stepping gives any delayed reveal time to show itself before the checks.
    /// </summary>
    [Fact]
    public void A_locked_yard_shows_no_floor_no_piles_and_no_hit_area()
    {
        var yard = Load(ScrapAssets.ScrapGroupA, ScrapAssets.ScrapGroupB);
        _world.StepSeconds(1);
        Assert.False(yard.Ground.Ground!.ActiveSelf);
        Assert.All(Piles(yard), p => Assert.False(p.Root!.ActiveSelf));
        Assert.All(yard.ScrapGroups, g => Assert.False(g!.HammerArea!.Collider!.Enabled));
        Assert.False(yard.TryGetScrap(out _));
    }

    [Fact]
    public void A_yard_in_play_shows_its_piles_at_once_without_an_effect()
    {
        var yard = Load(ScrapAssets.ScrapGroupA);
        yard.PlayMode();
        Assert.True(yard.Ground.Ground!.ActiveSelf);
        Assert.All(Piles(yard), p => Assert.True(p.Root!.ActiveSelf));
        Assert.True(yard.ScrapGroups[0]!.HammerArea!.Collider!.Enabled);
        Assert.Equal(0, Effects(yard, "SpawnDust"));
    }

    [Fact]
    public void The_unlock_reveals_the_ground_then_plays_the_spawn_effect_and_shows_the_piles_0_2_s_later()
    {
        var yard = Load(ScrapAssets.ScrapGroupA);
        var start = Time.Elapsed;
        _world.Do(() => yard.OnUnlockd());
        double? effect = null, piles = null;
        // The 3 second bound ends the loop if the piles never appear; the null values then fail
        // the test below instead of hanging it.
        while (piles is null && Time.Elapsed - start < 3)
        {
            _world.Step();
            if (effect is null && Effects(yard, "SpawnDust") > 0) effect = Time.Elapsed - start;
            if (Piles(yard).All(p => p.Root!.ActiveSelf)) piles = Time.Elapsed - start;
            // Until the dust appears the hit area must stay off, so nobody can strike piles that
            // are not there yet.
            if (effect is null) Assert.False(yard.ScrapGroups[0]!.HammerArea!.Collider!.Enabled);
        }
        // Frames are 1/60 s, so the dust is due at 0.45 s with up to three frames of slack, and
        // the piles 0.2 s after it with one and a half. The 1e-6 absorbs floating-point error in
        // the difference of two times.
        Assert.InRange(effect!.Value, 0.45, 0.45 + 3.0 / 60);
        Assert.InRange(piles!.Value - effect.Value, 0.2 - 1e-6, 0.2 + 1.5 / 60);
        Assert.True(yard.Ground.Ground!.ActiveSelf);
        Assert.True(yard.TryGetScrap(out _));
    }

    [Fact]
    public void A_yard_destroyed_mid_reveal_never_spawns_and_logs_nothing()
    {
        var yard = Load(ScrapAssets.ScrapGroupA);
        _world.Do(() => yard.OnUnlockd());
        // 0.2 s is inside the reveal, before the dust that is due at 0.45 s.
        _world.StepSeconds(0.2);
        var group = yard.ScrapGroups[0]!;
        EngineObject.Destroy(yard.GameObject);
        // Two seconds run well past the moment, about 0.65 s, at which the piles would have been
        // shown, so a flow that outlived its yard would be noticed.
        _world.StepSeconds(2);
        Assert.Null(group.Current);
        Assert.Empty(_world.Game.Errors);
        // Searches the whole scene, since an effect spawned after the yard is gone would not be
        // found under it.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<VFXStarter>(), v => v.Name == "SpawnDust");
    }

    /// <summary>
    /// Pairs a fragment of the expected error with the change that provokes it. Each change leaves
    /// the rest of the yard valid, so the logged rule can be traced to that one change. The
    /// delegates return null only to fit the Func type; the result is not used.
    /// </summary>
    public static TheoryData<string, Func<ScrapYardController, string?>> BadYards => new()
    {
        { "no pile group", y => { y._scrapGroups = Array.Empty<ScrapGroup?>(); return null; } },
        { "2 group settings", y => { y._scrapGroupSettings = y._scrapGroupSettings.Take(2).ToArray(); return null; } },
        { "group's settings are missing", y => { y._scrapGroupSettings[0] = null; return null; } },
        { "HitPoint 0 is below 1", y => { y._scrapGroupSettings[0] = new ScrapGroupSettings("Z", 1f, new ScrapSettings("Zero", 0, 5), ScrapAssets.ScrapSmall, ScrapAssets.ScrapSmall); return null; } },
        { "2 pile settings for 3 piles", y => { y._scrapGroupSettings[0] = new ScrapGroupSettings("Short", 1f, ScrapAssets.ScrapSmall, ScrapAssets.ScrapSmall); return null; } },
        { "has no pile", y => { y.ScrapGroups[0]!._scraps = Array.Empty<Pelloran.Scrap.Scrap?>(); return null; } },
        { "has no parts", y => { y.ScrapGroups[0]!.Scraps[0]!._parts = Array.Empty<GameObject?>(); return null; } },
        { "2 obstacles for 3 parts", y => { var p = y.ScrapGroups[0]!.Scraps[0]!; p._obstacles = p._obstacles.Take(2).ToArray(); return null; } },
    };

    [Theory]
    [MemberData(nameof(BadYards))]
    public void A_yard_out_of_limits_is_logged_with_its_rule_and_stays_idle(string rule, Func<ScrapYardController, string?> spoil)
    {
        ScrapYardController? yard = null;
        _world.Load(() =>
        {
            // Three groups are needed for the "2 group settings" row, where Take(2) leaves one
            // group without settings. The yard is spoiled inside the scene build, before its first
            // frame.
            yard = ScrapYardTemplates.Yard("Yard", null, Vector3.Zero, ScrapAssets.ScrapGroupA, ScrapAssets.ScrapGroupB, ScrapAssets.ScrapGroupB);
            spoil(yard);
        });
        // Both ways of opening are tried on the same yard, and neither may reveal the floor or
        // offer a pile.
        _world.Do(() => yard!.OnUnlockd());
        yard!.PlayMode();
        _world.StepSeconds(2);
        Assert.Contains(_world.Game.Errors, e => e.Contains(rule, StringComparison.Ordinal) && e.Contains("Yard", StringComparison.Ordinal));
        Assert.False(yard.TryGetScrap(out _));
        Assert.False(yard.Ground.Ground!.ActiveSelf);
    }
}
