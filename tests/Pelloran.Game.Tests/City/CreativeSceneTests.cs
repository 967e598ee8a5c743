/*
 * Runs the demonstration scene in a test host and follows its controller from phase one to phase
 * two. Phase one lasts while the player is in the start area, and two seconds after leaving it the
 * cars, the interface and 1000 scrap appear. Other tests time the workers' hammer blows, check how
 * a struck pile springs back, and make sure that a run leaves the data folder's save and
 * preferences alone. Boot must come first in each test, because it sets the host that WarpPlayer
 * and Dispose use.
 */
using System.Numerics;
using Pelloran.App;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Testing;
using Pelloran.Game.Tests.Hosting;
using Pelloran.Player;

namespace Pelloran.Game.Tests.City;

/// <summary>The demonstration scene opened on its own, as `--scene Creative --debug-build` does.</summary>
public sealed class CreativeSceneTests : IDisposable
{
    private GameTestHost? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Copies the regular options for the scene and replaces the debug flag, the frame length and
    /// the data folder. If booting throws, _game stays null and Dispose has nothing to close.
    /// </summary>
    private GameTestHost Boot(double dt = 1 / 60.0, string? folder = null, string scene = CreativeScene.Name)
    {
        var o = GameBoots.Options(scene);
        _game = GameTestHost.Boot(new GameTestOptions
        {
            Scene = o.Scene,
            StartScene = o.StartScene,
            MemoryStoreScenes = o.MemoryStoreScenes,
            WallStartUtc = o.WallStartUtc,
            HookAssemblies = o.HookAssemblies,
            InstallContent = o.InstallContent,
            DebugBuild = true,
            FrameDelta = dt,
            DataFolder = folder,
        });
        return _game;
    }

    /// <summary>
    /// Searched for on each read, so after a reload it yields the new scene's controller. Single
    /// throws if none is present or if an old one is still around.
    /// </summary>
    private static CreativeController Controller => EngineObject.FindObjectsByType<CreativeController>().Single();

    private static CharacterNavigator Player => Controller._player!;

    private void WarpPlayer(Vector3 to) => _game!.InLoop(() => { Player.Agent.Warp(to); return 0; });

    private static readonly Vector3 Outside = new(0, 0, 5);

    [Fact]
    public void After_the_first_frame_phase_one_runs_with_no_scrap_a_strong_hammer_and_nothing_shown()
    {
        var game = Boot();
        game.Step();
        var c = Controller;
        Assert.Equal(CreativeController.Phase.One, c.CreativePhase.Value);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        Assert.Equal(6m, Player.GetHammerPower());
        Assert.Equal(0.6f, Player.ClipSetting.Duration);
        Assert.False(c._commonUI!.ActiveSelf);
        Assert.False(c._carCost1!.ActiveSelf || c._carCost2!.ActiveSelf);
        Assert.True(c._customerAnimator!.IsPlaying(c._talk!));
    }

    /// <summary>
    /// The result must not depend on the frame rate. Twenty seconds is ten times the wait that
    /// starts on leaving, so a timer running by mistake would show.
    /// </summary>
    [Theory]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 144.0)]
    public void Staying_in_the_start_area_keeps_phase_one(double dt)
    {
        var game = Boot(dt);
        game.RunFor(20);
        Assert.Equal(CreativeController.Phase.One, Controller.CreativePhase.Value);
        Assert.True(Controller._comingCostomer!.ActiveSelf);
        Assert.True(Controller.IsPlayerIN);
    }

    [Fact]
    public void Two_seconds_after_leaving_the_cars_stand_the_customer_is_gone_and_the_player_has_1000_scrap()
    {
        var game = Boot();
        game.RunFor(1);
        WarpPlayer(Outside);
        // Timing starts when the area reports the player gone, not at the warp. The allowed error
        // is one and a half frames, so the wait must last between 1.975 and 2.025 seconds.
        game.RunUntil(() => !Controller.IsPlayerIN, 1);
        var left = Time.Elapsed;
        game.RunUntil(() => Controller.CreativePhase.Value == CreativeController.Phase.Two, 5);
        Assert.InRange(Time.Elapsed - left, 2 - 1.5 / 60, 2 + 1.5 / 60);
        var c = Controller;
        Assert.True(c._carCost1!.ActiveSelf && c._carCost2!.ActiveSelf && c._commonUI!.ActiveSelf);
        Assert.False(c._comingCostomer!.ActiveSelf);
        Assert.Equal(1000, DataStore.PlayerData.Scrap);

        // Going back to the start area for twice the waiting time must not undo phase two, bring
        // the customer back or pay the scrap again.
        WarpPlayer(CreativeScene.DetectorAt with { Y = 0 });
        game.RunFor(4);
        Assert.Equal((CreativeController.Phase.Two, 1000), (c.CreativePhase.Value, DataStore.PlayerData.Scrap));
        Assert.False(c._comingCostomer.ActiveSelf);
    }

    [Fact]
    public void A_player_starting_outside_reaches_phase_two_two_seconds_after_the_start()
    {
        var game = Boot();
        WarpPlayer(Outside);
        var start = Time.Elapsed;
        game.RunUntil(() => Controller.CreativePhase.Value == CreativeController.Phase.Two, 5);
        // The clock starts before the area can notice that the player is outside, so less than 2
        // seconds is never accepted. The upper limit comes to 2.045 seconds.
        Assert.InRange(Time.Elapsed - start, 2, 2 + 0.02 + 1.5 / 60);
    }

    [Fact]
    public void Workers_strike_out_of_step_every_0_6_s_after_their_drawn_start()
    {
        var game = Boot();
        var workers = EngineObject.FindObjectsByType<CreativeWorker>();
        // Both arrays share an index, so a worker's delay can be matched with the first hit of
        // that same worker.
        var callbackers = workers.Select(w => w.GetComponent<CreativeHammerCallbacker>()!).ToArray();
        var firstHit = new double?[2];
        var start = Time.Elapsed;
        // At 60 frames a second this covers 2 seconds, while the latest expected first hit is at
        // 0.5 + 0.33 = 0.83 seconds.
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            // A rest scale being present is taken as the sign that a hit has landed. The null
            // check keeps the time of the first one.
            for (var k = 0; k < 2; k++)
                if (firstHit[k] is null && callbackers[k].DefaultScale is not null) firstHit[k] = Time.Elapsed - start;
        }
        for (var k = 0; k < 2; k++)
        {
            Assert.InRange(workers[k].StartDelay, 0.1f, 0.5f);
            // A worker with a delay of 0.2 seconds, for example, has to land its first blow 0.53
            // seconds after the start, give or take 0.025.
            Assert.InRange(firstHit[k]!.Value, workers[k].StartDelay + 0.33 - 1.5 / 60, workers[k].StartDelay + 0.33 + 1.5 / 60);
            var state = workers[k]._animator!.BaseLayer.GetState(workers[k]._hammer!)!;
            Assert.Equal(0.6f, state.Duration, 3);
        }
        Assert.NotEqual(workers[0].StartDelay, workers[1].StartDelay);
    }

    [Fact]
    public void A_second_hit_restarts_the_punch_from_the_rest_scale_and_a_hit_without_a_pile_does_nothing()
    {
        var game = Boot();
        game.Step();
        var callbacker = EngineObject.FindObjectsByType<CreativeHammerCallbacker>().First();
        // Kept in a local because the callbacker's own reference is cleared further down, and the
        // pile has to be checked after that.
        var pile = callbacker._target!;
        // The workers' own swings stay out of it.
        foreach (var w in EngineObject.FindObjectsByType<CreativeWorker>()) w._animator!.Enabled = false;
        game.InLoop(() => { callbacker.Hit(); return 0; });
        game.RunFor(0.05);
        Assert.NotEqual(Vector3.One, pile.LocalScale);
        var restarted = Vector3.Zero;
        // The scale is read in the same call as the second hit, before another frame can move it.
        // It must be back at rest there, otherwise repeated hits would build on a pile that is
        // already deformed.
        game.InLoop(() => { callbacker.Hit(); restarted = pile.LocalScale; return 0; });
        Assert.Equal(Vector3.One, restarted);
        game.RunFor(0.5);
        Assert.Equal(Vector3.One, pile.LocalScale);

        // With no pile set, the hit must neither throw nor disturb the pile it used to strike.
        callbacker._target = null;
        game.InLoop(() => { callbacker.Hit(); return 0; });
        game.RunFor(0.1);
        Assert.Equal(Vector3.One, pile.LocalScale);
    }

    [Fact]
    public void A_reload_restarts_phase_one_with_no_scrap_and_no_hud()
    {
        var game = Boot();
        WarpPlayer(Outside);
        // Three seconds is enough for the two-second wait, so the reload starts from phase two
        // with scrap that has to be cleared.
        game.RunFor(3);
        Assert.Equal(1000, DataStore.PlayerData.Scrap);
        game.InLoop(() => { AppDebugOptions.DebugOptions.Instance.Reload(); return 0; });
        game.RunFor(1);
        Assert.Equal(CreativeController.Phase.One, Controller.CreativePhase.Value);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        Assert.False(Controller._commonUI!.ActiveSelf);
        game.RunFor(60);
    }

    public static TheoryData<string> Folders() => new() { "save and preferences", "garbled save", "empty" };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_run_never_touches_the_data_folders_save_or_preferences(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("pelloran-creative-").FullName;
        try
        {
            var save = Path.Combine(folder, AppDefaults.SaveFileName);
            var prefs = Path.Combine(folder, AppDefaults.PreferencesFileName);
            if (kind == "save and preferences")
            {
                File.WriteAllText(save, "{\"PlayerData\":{\"Coin\":77,\"Scrap\":5,\"HammerPower\":1.5}}");
                File.WriteAllText(prefs, "{\"Music\":\"1\"}");
            }
            if (kind == "garbled save") File.WriteAllBytes(save, new byte[] { 0x7b, 0xff, 0x00, 0x22 });
            var before = Snapshot(folder);

            var game = Boot(folder: folder);
            // Five coins are expected for each kind of folder, including the one whose save says
            // 77, so the file is not being read.
            Assert.Equal(5, DataStore.PlayerData.Coin);
            for (var i = 0; i < 30; i++)
            {
                game.InLoop(() => { AppDebugOptions.DebugOptions.Instance.Coin1K(); return 0; });
                game.RunFor(1);
            }
            // Losing focus, pausing and quitting are moments at which a game may save, so each is
            // sent before the folder is compared.
            game.SendFocus(false);
            game.SendPause(true);
            game.SendQuit();
            // The host is closed before the second snapshot so that anything written on shutdown
            // is seen too. Clearing the field keeps Dispose from closing it twice.
            game.Dispose();
            _game = null;

            var after = Snapshot(folder);
            // A missing file yields null on both sides, so a file that was absent must stay absent
            // and one that was present must keep the same bytes.
            foreach (var name in new[] { AppDefaults.SaveFileName, AppDefaults.PreferencesFileName })
                Assert.Equal(before.GetValueOrDefault(name), after.GetValueOrDefault(name));
            Assert.DoesNotContain(after.Keys, n => n.StartsWith("PelloranData", StringComparison.Ordinal) && !before.ContainsKey(n));
            Assert.DoesNotContain(after.Keys, n => n.StartsWith("prefs", StringComparison.Ordinal) && !before.ContainsKey(n));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Maps the name of each file directly in the folder to its content as Base64, so comparing two
    /// strings compares the bytes.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Fact]
    public void A_misspelt_scene_names_the_known_ones()
    {
        var ex = Assert.Throws<BootException>(() => Boot(scene: "Creativ"));
        Assert.StartsWith("unknown scene 'Creativ'; known: ", ex.Message);
        Assert.Contains("Creative", ex.Message);
    }
}
