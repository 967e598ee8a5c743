/*
 * Tests a scrap area and its group in scenes wired by hand: wreck timing, setup checks, the
 * tutorial step, golden items and the group's unlock. Load builds one area with trigger, obstacle
 * and player; a test then starts it through PlayMode inside the game loop and steps time to just
 * before and just after the expected moment. Wreck builds the template and counts spawn effects,
 * which tells a first wreck from a respawned one. The last test checks that the game scene holds
 * none of these components.
 */
using System.Numerics;
using Pelloran.Content;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>The older scrap area on a bare scene: its wreck routine, its checks and its trigger.</summary>
public sealed class ScrapAreaTests : IDisposable
{
    private readonly GameTestHost _game = new();
    /// <summary>
    /// Raised by the effect template's factory. The test framework makes a new instance for each
    /// test, so it starts at zero.
    /// </summary>
    private int _spawnEffects;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The times set the waits in the tests: 0.5 s before a first wreck and 3 s after a break. The
    /// name counts as well, since this area drops no golden item.
    /// </summary>
    private static readonly ScrapAreaSettings A = new() { Name = "ScrapAreaA_Test", HitPoint = 10, TotalDrop = 30, Interval = 0.5f, SpawnTime = 3 };

    /// <summary>
    /// Zero parts or no effect points give a wreck that the area must refuse; the fault cases use
    /// both.
    /// </summary>
    private Template Wreck(int parts, bool effectPoints = true) => new("Wreck", () =>
    {
        var root = new GameObject("Wreck");
        var wreck = root.AddComponent<Scrapper>();
        var list = new List<ScrapedObject>();
        for (var i = 0; i < parts; i++)
        {
            var part = new GameObject("Part" + i, root.Transform);
            var model = new GameObject("Model", part.Transform);
            if (effectPoints) new GameObject(ScrapedObject.EffectPointName, model.Transform);
            var scraped = part.AddComponent<ScrapedObject>();
            // Runs after the children are made, so an effect point is missing only where the
            // caller asked for that.
            scraped.OnValidate();
            list.Add(scraped);
        }
        wreck._scrapedObjects = list.ToArray();
        wreck._spawnEffect = new Template("Spawn", () =>
        {
            // Counts the effect objects built, so an effect shown by reusing one would not be seen
            // here.
            _spawnEffects++;
            var go = new GameObject("Spawn");
            go.AddComponent<VFXStarter>();
            go.SetActive(false);
            return go;
        });
        root.SetActive(false);
        return root;
    });

    private (ScrapAreaController Area, CharacterDetector Detector, NavObstacle Obstacle, CharacterNavigator Player) Load(ScrapAreaSettings settings, Template wreck)
    {
        ScrapAreaController? area = null;
        CharacterDetector? detector = null;
        NavObstacle? obstacle = null;
        CharacterNavigator? player = null;
        _game.InLoop(() => _game.LoadScene(_ =>
        {
            // Hits release drops from the pools, so these are built before the area that uses
            // them.
            DropPoolTemplates.Build();
            var go = new GameObject("ScrapArea");
            // Inactive until its fields are set, so the area wakes up with its settings, detector,
            // wreck and obstacle in place.
            go.SetActive(false);
            area = go.AddComponent<ScrapAreaController>();
            var trigger = new GameObject("Detector", go.Transform);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 2, 3);
            detector = trigger.AddComponent<CharacterDetector>();
            obstacle = new GameObject("Obstacle", go.Transform).AddComponent<NavObstacle>();
            area._settings = settings;
            area._detector = detector;
            area._scrapper = wreck;
            area._obstacle = obstacle;
            go.SetActive(true);
            player = Pelloran.Game.Tests.CityMap.MapFixture.MakePlayer();
        }));
        // One frame lets the new objects start before a test calls PlayMode.
        _game.Step();
        return (area!, detector!, obstacle!, player!);
    }

    [Fact]
    public void A_wreck_comes_after_the_interval_without_effect_and_the_next_three_seconds_after_the_break_with_it()
    {
        var (area, detector, obstacle, player) = Load(A, Wreck(3));
        // With no wreck standing the obstacle is off, so the empty area can be walked through.
        Assert.False(obstacle.Enabled);
        // False asks for a first start, which waits the 0.5 s interval only: nothing stands at
        // 0.45 s, and the wreck is there at 0.55 s.
        _game.InLoop(() => { area.PlayMode(false); return 0; });
        _game.StepSeconds(0.45);
        Assert.False(area.HasScrap);
        _game.StepSeconds(0.1);
        Assert.True(area.HasScrap);
        Assert.True(obstacle.Enabled && detector.Trigger!.Enabled);
        // A first wreck appears without an effect and with its parts showing at once.
        Assert.Equal(0, _spawnEffects);
        Assert.All(area.Current!.Parts, p => Assert.True(p.GameObject.ActiveSelf));

        DataStore.PlayerData.HammerPower = 5; // strikes with 10: one hit breaks the wreck
        _game.InLoop(() => { area.OnHammerHit(player); return 0; });
        Assert.False(obstacle.Enabled);
        // The checks at 2.9 s and 3.05 s after the break lie on either side of the spawn time of
        // 3.
        _game.StepSeconds(2.9);
        Assert.False(area.HasScrap);
        _game.StepSeconds(0.15);
        Assert.True(area.HasScrap);
        Assert.Equal(1, _spawnEffects);
        // A respawned wreck already counts as scrap while its parts are hidden behind the effect;
        // they show within the next 0.3 s.
        Assert.All(area.Current!.Parts, p => Assert.False(p.GameObject.ActiveSelf));
        _game.StepSeconds(0.3);
        Assert.All(area.Current!.Parts, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Entering_at_tutorial_step_3_moves_it_on()
    {
        var (area, _, _, player) = Load(A, Wreck(3));
        DataStore.PlayerData.TutorialProgress = 3;
        _game.InLoop(() => { area.PlayMode(false); return 0; });
        _game.StepSeconds(0.6);
        // The agent is switched off first so that the position can be set straight into the
        // trigger without it steering the player.
        _game.InLoop(() => { player.Agent.Enabled = false; player.Transform.Position = area.Transform.Position; return 0; });
        _game.StepSeconds(0.1);
        Assert.Equal(4, DataStore.PlayerData.TutorialProgress);
    }

    /// <summary>
    /// Each row breaks one rule and leaves the rest valid, so the expected text can come only from
    /// that rule. The first string just labels the case in a failure message.
    /// </summary>
    public static TheoryData<string, ScrapAreaSettings, int, bool, string> Faults() => new()
    {
        { "no hit points", new ScrapAreaSettings { HitPoint = 0, TotalDrop = 30, Interval = 0.5f }, 3, true, "HitPoint 0 must be above 0" },
        { "no parts", A, 0, true, "has no parts" },
        { "no effect point", A, 3, false, "has no \"ScrapEffectPoint\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_wreck_is_named_once_and_the_area_stays_locked(string name, ScrapAreaSettings settings, int parts, bool points, string rule)
    {
        var (area, _, obstacle, _) = Load(settings, Wreck(parts, points));
        _game.InLoop(() => { area.PlayMode(false); return 0; });
        _game.StepSeconds(1);
        // A full second is twice the interval, so an area that kept trying would have logged the
        // fault again. Errors of other kinds are not counted.
        Assert.Single(_game.Errors, e => e.Contains("ScrapArea") && e.Contains(rule));
        Assert.False(area.HasScrap, name);
        Assert.False(obstacle.Enabled);
    }

    [Fact]
    public void An_area_of_the_gold_set_stops_after_one_wreck()
    {
        var (area, _, _, player) = Load(A, Wreck(3));
        // Set before PlayMode, so the routine sees it from its first wreck on.
        area._isGoldScrap = true;
        _game.InLoop(() => { area.PlayMode(false); return 0; });
        _game.StepSeconds(0.6);
        Assert.Equal(9, area.DropLimit);
        DataStore.PlayerData.HammerPower = 5;
        _game.InLoop(() => { area.OnHammerHit(player); return 0; });
        // Longer than the spawn time of 3, so an ordinary area would have a new wreck by now.
        _game.StepSeconds(5);
        Assert.False(area.HasScrap);
    }

    [Fact]
    public void A_locked_group_hides_its_floor_and_its_unlock_flies_the_rows_in_then_starts_the_areas()
    {
        ScrapAreaGroupController? group = null;
        ScrapAreaController? area = null;
        var rows = new List<GameObject[]>();
        var wreck = Wreck(3);
        // Built without Load because the area has to sit under a group that starts it; the test
        // never calls the area's PlayMode itself.
        _game.InLoop(() => _game.LoadScene(_ =>
        {
            DropPoolTemplates.Build();
            var go = new GameObject("Group");
            go.SetActive(false);
            group = go.AddComponent<ScrapAreaGroupController>();
            var ground = new GameObject("Ground", go.Transform);
            group._panels._ground = ground;
            for (var r = 0; r < 3; r++)
            {
                var row = Enumerable.Range(0, 2).Select(i => new GameObject($"Panel{r}_{i}", go.Transform)).ToArray();
                rows.Add(row);
                group._panels.SetRow(r, row);
            }
            var areaGo = new GameObject("ScrapArea", go.Transform);
            area = areaGo.AddComponent<ScrapAreaController>();
            area._settings = A;
            area._scrapper = wreck;
            group._areaControllers = new[] { area };
            go.SetActive(true);
        }));
        _game.Step(2);
        Assert.False(group!.Panels.Ground!.ActiveSelf);
        // Until the unlock the panels are hidden as well as the ground, so nothing of the floor
        // can be seen.
        Assert.All(rows.SelectMany(r => r), p => Assert.False(p.ActiveSelf));
        Assert.False(group.IsVisible);

        _game.InLoop(() => { group.OnUnloked(); return 0; });
        _game.Step();
        Assert.All(rows.SelectMany(r => r), p => Assert.True(p.ActiveSelf));
        // One frame after the unlock a panel of the last row is still above its resting height,
        // which shows that it flies in from above.
        Assert.True(rows[2][0].Transform.LocalPosition.Y > 0.1f);
        _game.StepSeconds(0.6);
        // The panels serve only for the flight: once it ends they are destroyed and the ground
        // takes their place.
        Assert.All(rows.SelectMany(r => r), p => Assert.False(p.IsAlive()));
        Assert.True(group.IsVisible && group.Panels.Ground!.ActiveSelf);
        // The area starts only after the flight and then waits its own 0.5 s interval, hence a
        // second wait.
        _game.StepSeconds(0.6);
        Assert.True(area!.HasScrap);
    }

    [Theory]
    [InlineData("ScrapAreaB_Test", true)]
    [InlineData("ScrapAreaA_Test", false)]
    public void A_forced_golden_item_pays_its_wreck_times_the_drawn_rate_except_in_area_A(string name, bool drops)
    {
        var settings = new ScrapAreaSettings { Name = name, HitPoint = 9, TotalDrop = 40, Interval = 0.5f, SpawnTime = 3 };
        var (area, _, _, player) = Load(settings, Wreck(3));
        _game.InLoop(() => { area.PlayMode(false); return 0; });
        _game.StepSeconds(0.6);
        // Forces a golden item on the next hit, so the result does not hang on a random draw.
        DataStore.Debug.GoldenItemDrop = true;
        _game.InLoop(() => { area.OnHammerHit(player); return 0; });
        var item = EngineObject.FindObjectsByType<DropGoldenItem>().SingleOrDefault();
        Assert.Equal(drops, item is not null);
        // The flag is cleared when the item drops; in area A, which drops none, it stays set.
        Assert.Equal(!drops, DataStore.Debug.GoldenItemDrop);
        // The wreck holds 40, so the accepted range stands for rates from 0.9 (36) to 1.2 (48).
        if (item is not null) Assert.InRange(item.Coin, 36, 48);
    }

    [Fact]
    public void A_respawn_start_waits_the_interval_and_the_spawn_time()
    {
        var (area, _, _, _) = Load(A, Wreck(3));
        // True asks for a respawn start, which adds the spawn time to the interval: 0.5 and 3 make
        // 3.5 s, with checks at 3.45 and 3.55.
        _game.InLoop(() => { area.PlayMode(true); return 0; });
        _game.StepSeconds(3.45);
        Assert.False(area.HasScrap);
        _game.StepSeconds(0.1);
        Assert.True(area.HasScrap);
        Assert.Equal(1, _spawnEffects);
    }

    [Fact]
    public void The_game_scene_holds_none_of_the_older_components()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step(2);
        // Inactive objects are searched too, so a component on a switched-off object would also
        // fail the test.
        Assert.Empty(EngineObject.FindObjectsByType<ScrapAreaController>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsByType<ScrapAreaGroupController>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsByType<RewardScrapAreaController>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsByType<RewardScrapAreaGroupController>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsByType<Scrapper>(includeInactive: true));
    }
}
