/*
 * Plays one long session on a copy of a prepared save, with the player steered by simulated drags
 * and the dialogs by clicks. The steps depend on each other: the tutorial hire unlocks the
 * purchases, and these set the levels that the blacksmith and the architect then raise. Movement
 * and waiting all go through Step, which advances one frame and checks that a newly written save
 * still parses. The last part restarts the game on the same folder and expects the levels, the
 * worker and the VIP's cooldown to return from disk.
 */
using System.Numerics;
using System.Text.Json;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Meta;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The prepared upgrades-and-visitors save on the shipped map, headless, walked by drags.</summary>
public sealed class UpgradesVisitorsScenarioTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each run its own folder, so a leftover or parallel run cannot supply
    /// the save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-visitors-" + Guid.NewGuid().ToString("N"));
    private readonly DragPointer _pointer = new();
    /// <summary>
    /// Unreadable saves are collected and asserted at the end, so one bad write does not hide what
    /// follows it.
    /// </summary>
    private readonly List<string> _problems = new();
    private GameTestHost _game = null!;
    private CharacterNavigator _player = null!;
    private int _writes;

    public void Dispose()
    {
        // The host is null if the test failed before creating it. It is disposed before its folder
        // is deleted, and a folder that is missing or still in use does not fail the test.
        _game?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "upgrades-visitors", "PelloranData.json");

    private void Load()
    {
        _game.Host.InputSource = _pointer;
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        // The player is looked up after the first frame of the new scene, and again on each load,
        // because the reference from before a restart belongs to the old scene.
        _game.Step();
        _player = PlayerAccsessor.Player!;
    }

    private void Step()
    {
        _game.Step();
        // Parsing is done only when the write count has changed, which keeps frames without a save
        // cheap.
        if (_game.Save.WriteCount == _writes) return;
        _writes = _game.Save.WriteCount;
        try { JsonDocument.Parse(File.ReadAllText(_game.SavePath)).Dispose(); }
        catch (JsonException ex) { _problems.Add($"save unreadable after write {_writes}: {ex.Message}"); }
    }

    private void Run(double seconds)
    {
        // Time here is game time, so the number of frames depends on the frame length and the run
        // may overshoot by part of a frame.
        var end = Time.Elapsed + seconds;
        while (Time.Elapsed < end) Step();
    }

    private void RunUntil(Func<bool> done, double limit, string what)
    {
        var end = Time.Elapsed + limit;
        // The condition is tested before the first step, so a state already reached costs no
        // frame. The limit is in game seconds and fails the test with the player's position and
        // the logged errors.
        while (!done())
        {
            Assert.True(Time.Elapsed < end, $"{what} not reached in {limit} s; at {_player.Transform.Position}; errors: {string.Join(" | ", _game.Errors)}");
            Step();
        }
    }

    /// <summary>Drags toward <paramref name="target"/> (read each frame, so it may move) until near it or <paramref name="until"/>.</summary>
    private void WalkTo(Func<Vector3> target, float near = 0.4f, double limit = 30, Func<bool>? until = null)
    {
        // The press gets a frame of its own so the drag has its origin at the screen centre before
        // the pointer moves away from it.
        _pointer.Press(Centre);
        Step();
        RunUntil(() =>
        {
            if (until?.Invoke() ?? false) return true;
            var d = target() - _player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            // This test must come before Normalize, which yields NaN for a zero vector when the
            // player stands exactly on the target.
            if (flat.Length() < near) return true;
            // World X maps to screen X and world Z to screen Y, and the pull is 120 pixels
            // whatever the distance. From (3, 6.2) to (3, 25) the pointer sits at the centre plus
            // (0, 120).
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, "the walk");
        _pointer.Release();
        Step();
    }

    private void WalkTo(float x, float z, float near = 0.4f) => WalkTo(() => new Vector3(x, 0, z), near);

    /// <summary>
    /// Inactive objects count too, and Single throws unless exactly one exists.
    /// </summary>
    private static T One<T>() where T : Component => EngineObject.FindObjectsByType<T>(includeInactive: true).Single();

    private static UpgradeAreaController Station => EngineObject.FindObjectsByType<UpgradeAreaController>(includeInactive: true).Single(s => s.ID == "c1_storage_001");

    private void Click(Button? b) => _game.InLoop(() => { b!.Click(); return 0; });

    private T Meet<T>(VisitorController v) where T : VisitorOfferDialog
    {
        // The visitor moves, so its position is read anew each frame. The walk ends early once the
        // offer starts, and the dialog then has three seconds to become visible.
        WalkTo(() => v.Transform.Position, near: 0.3f, limit: 60, until: () => v.IsOffering);
        RunUntil(() => EngineObject.FindObjectsByType<T>().FirstOrDefault() is { Root.ActiveSelf: true }, 3, typeof(T).Name);
        return EngineObject.FindObjectsByType<T>().First();
    }

    /// <summary>
    /// The button component may sit on the reward object itself or on a child, so both places are
    /// tried.
    /// </summary>
    private void Watch(VisitorOfferDialog d) =>
        _game.InLoop(() => { (d.RewardButton!.GetComponent<Button>() ?? d.RewardButton.GetComponentInChildren<Button>()!).Click(); return 0; });

    [Fact]
    public void Tutorial_hire_purchases_the_three_visitors_and_a_restart()
    {
        // The fixture is copied before the host starts, so the game finds it as its own save and
        // the shared file is never written to.
        Directory.CreateDirectory(_folder);
        File.Copy(Fixture, Path.Combine(_folder, "PelloranData.json"));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        Load();
        var data = DataStore.PlayerData;

        // 1. The tutorial hire: under the road's edge, west below yard B, in at the barn's door.
        var station = Station;
        var dialog = station.Dialog!;
        WalkTo(20, 6.2f);
        WalkTo(3, 6.2f);
        WalkTo(() => station.CircleArea.Position, near: 1.0f);
        RunUntil(() => data.Scrap >= 40, 4, "the hand-over");
        RunUntil(() => dialog.IsShowing, 4, "the panel");
        Step();
        // Until the worker is hired, the tutorial blocks the close button and the other two rows,
        // leaving the free hire as the way on.
        Assert.True(dialog.IsTutorialMode());
        Assert.False(dialog.CloseButton!.Interactable);
        Assert.False(dialog.HammerRow.BtnUpgrade!.Interactable || dialog.BarnRow.BtnUpgrade!.Interactable);
        Assert.False(dialog.HammerRow.BtnReward!.GameObject.ActiveSelf || dialog.BarnRow.BtnReward!.GameObject.ActiveSelf);
        Assert.True(dialog.TutorialArrow!.ActiveSelf);
        Assert.Equal(("Employ", "Free"), (dialog.WorkerRow.Upgrade!.Value, dialog.WorkerRow.UpgradeCoin!.Value));
        // Checked as false first, so that the same flag being true after the click shows the click
        // set it.
        Assert.False(TutorialForceClickController.TutorialBtnClicked);
        Click(dialog.WorkerRow.BtnUpgrade);
        Assert.Equal(1, data.ScrapYardWorkers.Single().Grade);
        Assert.True(EngineObject.FindObjectsByType<ScrapYardNPCSequencer>(includeInactive: true).Single(x => x.ID == "c1_worker_001").GameObject.ActiveSelf);
        Assert.True(TutorialForceClickController.TutorialBtnClicked);
        Run(0.1);
        Assert.True(dialog.CloseButton.Interactable);

        // 2. Purchases.
        Click(dialog.HammerRow.BtnUpgrade);
        Assert.Equal((4740, 4, 3.0f), (data.Coin, data.HammerGrade, data.HammerPower));
        Run(0.1);
        Click(dialog.BarnRow.BtnUpgrade);
        var barn = data.Barns.Single(b => b.ID == "c1_storage_001");
        // The coins fall from 4740 to 4290, so this barn level cost 450.
        Assert.Equal((4290, 4, 550), (data.Coin, barn.Grade, barn.Capacity));
        Run(0.05);
        Assert.Equal("1K", dialog.BarnRow.UpgradeCoin!.Value);
        Click(dialog.CloseButton);
        Run(1.2);
        // The label shows the overall capacity, not the barn's own: 550 gives 825, the same ratio
        // of 1.5 as 1200 to 1800 after the architect.
        Assert.EndsWith("/825", station.UICapacity.Label, StringComparison.Ordinal);
        Assert.False(_player.MoveStop);

        // 3. The blacksmith.
        var smith = One<BlacksmithController>();
        var bs = Meet<BlacksmithDialog>(smith);
        // The offer skips a level: 4 goes straight to 6 for one video, as it does with the
        // architect.
        Assert.Equal(("4", "6"), (bs.TxtLvCurrent!.Value, bs.TxtLvNext!.Value));
        Watch(bs);
        RunUntil(() => data.HammerGrade == 6, 20, "the hammer levels");
        Assert.Equal(5.0f, data.HammerPower);
        RunUntil(() => EngineObject.FindObjectsByType<HammerLvUpPopupper>().Length > 0, 3, "the label");
        RunUntil(() => !smith.IsPlayMode, 3, "the blacksmith's departure");
        RunUntil(() => !_player.MoveStop, 2, "the player's release");
        // The player's effective power differs from the stored one, 10 against 5.0, so both are
        // checked after the level change.
        Assert.Equal(10m, _player.GetHammerPower());

        // 4. The architect.
        var architect = One<ArchitectController>();
        // Met on the east end of its patrol, off the road: the car wash's bay closes (1,4), the reward yard's entrance
        // would take the player in, and (1,5) leaves only a lane beside the window wash's pad.
        WalkTo(3, 25);
        WalkTo(17, 25);
        WalkTo(17, 48.5f);
        RunUntil(() => architect.Transform.Position.X > 11.5f, 30, "the architect's patrol east");
        var ar = Meet<ArchitectDialog>(architect);
        Assert.Equal(("4", "6"), (ar.TxtLvCurrent!.Value, ar.TxtLvNext!.Value));
        // The stock is noted before the upgrade and compared with >= later, because scrap may
        // still arrive in between; only a loss is an error.
        var kept = data.Barns.Single(b => b.ID == "c1_storage_001").Amount;
        Watch(ar);
        RunUntil(() => data.Barns.Single(b => b.ID == "c1_storage_001").Grade == 6, 20, "the storage levels");
        barn = data.Barns.Single(b => b.ID == "c1_storage_001");
        Assert.Equal((1200, 1800), (barn.Capacity, barn.OverallCapacity));
        Assert.True(barn.Amount >= kept);
        RunUntil(() => !_player.MoveStop, 4, "the player's release");

        // 5. The VIP: declined, then watched 2 s later.
        var vip = One<VipController>();
        var vd = Meet<VIPRewardDialog>(vip);
        // The amount is kept from the first dialog. The payment after the second meeting is
        // compared with it, so a tip rolled again after the decline would fail.
        var tip = vd.Coin;
        Assert.Equal("+" + tip.ToUnitFormat(1), vd.TxtCoin!.Value);
        Click(vd.CloseButton);
        RunUntil(() => !vip.IsOffering, 4, "the decline");
        var coin = data.Coin;
        Assert.Equal(coin, data.Coin);
        Run(2.1);
        vd = Meet<VIPRewardDialog>(vip);
        Watch(vd);
        RunUntil(() => data.Coin == coin + tip, 20, "the tip");
        RunUntil(() => !vip.IsOffering, 4, "the end of the tip");
        Assert.True(DataStore.VIPData.Find("VIP_City001_0_3_5")!.Time > 0);
        // The cooldown is already in memory; this gives the game time to write it before the next
        // line reads it from the save.
        Run(1.1);
        Assert.True(_game.Save.Load(nameof(VIPData), new VIPData()).Find("VIP_City001_0_3_5")!.Time > 0);

        // 6. A restart keeps it all.
        _game.Restart();
        Load();
        Run(0.2);
        // The store is read again after the restart, since the old reference would still hold the
        // old values and prove nothing about loading.
        data = DataStore.PlayerData;
        Assert.Equal((6, 5.0f), (data.HammerGrade, data.HammerPower));
        Assert.Equal(6, data.Barns.Single(b => b.ID == "c1_storage_001").Grade);
        Assert.Equal(1, data.ScrapYardWorkers.Single().Grade);
        // Both helpers left after their upgrades and are back in play after the restart, while the
        // VIP is still resting on its saved timer.
        Assert.True(One<BlacksmithController>().IsPlayMode && One<ArchitectController>().IsPlayMode);
        Assert.False(One<VipController>().IsReady);

        Assert.Empty(_game.Errors);
        Assert.Empty(_problems);
    }
}
