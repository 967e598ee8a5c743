/*
 * Takes a window wash stand through whole visits: the player steps on the pad, the minigame runs,
 * the driver pays, the truck leaves and another comes. Build unlocks the stand, Enter brings the
 * player onto the pad, and SprayAll wins the game once its camera is live. The truck, game and
 * driver are replaced between visits, so the helpers read them from the stand at the moment of
 * use, and CarController being null marks the gap between trucks. The tests cover payment,
 * cancelling, re-entry, a full purse and a due ad break.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>A window wash stand built by its content on an open cell beside the shipped player.</summary>
public sealed class WindowWashStandTests : IDisposable
{
    private static readonly Vector3 Cell = new(30, 0, 30);
    private static readonly Vector3 Pad = Cell + WindowWashTemplates.PadAt;
    /// <summary>
    /// Nine units in front of the cell, well off the pad, so that a later move to the pad counts as
    /// entering.
    /// </summary>
    private static readonly Vector3 Away = Cell + new Vector3(-0.5f, 0, -9);
    private WashWorld _w = null!;
    private WindowWashController _stand = null!;
    private Vector3 _plane;

    private void Build(WindowWashNavSettings? settings = null, bool adBreakDue = false)
    {
        // The stand is assigned while the world is being built, so _stand can't be used before
        // this constructor returns.
        _w = new WashWorld(() =>
        {
            var cell = new GameObject("WindowWashCell");
            cell.Transform.Position = Cell;
            _stand = WindowWashTemplates.Build("WindowWash", cell.Transform, settings ?? new WindowWashNavSettings());
        }, adBreakDue: adBreakDue);
        WashWorld.SeedMissions(MissionType.WindowWash);
        _w.StepSeconds(3);
        _w.Game.InLoop(() => { _stand.OnUnlock(); return 0; });
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    private CharacterNavigator Player => _w.Player;
    /// <summary>
    /// Belongs to the current truck, so there is nothing to read between trucks and a new truck
    /// brings a new one.
    /// </summary>
    private WindowWashGameController Game => _stand.GameController!;
    private VirtualCamera? Live => PlayerCamera.Brain?.ActiveVirtualCamera;
    private int Coins => DataStore.PlayerData.Coin;
    /// <summary>
    /// Read back from the save and not from memory, which shows that the payment was also stored.
    /// </summary>
    private int SavedCoins => _w.Game.Save.Load<PlayerData?>(nameof(PlayerData), null)!.Coin;

    private void Go(Vector3 to)
    {
        // Agent and transform are set together so they agree on the position, and three frames
        // give the pad's trigger time to notice.
        Player.Agent.Warp(to);
        Player.Transform.Position = to;
        _w.Step(3);
    }

    private void Enter()
    {
        // Going away first gives a real entry even when the player already stands on the pad.
        Go(Away);
        Go(Pad);
    }

    /// <summary>Sprays every splat off, one after another, and lets go: a won game.</summary>
    private void SprayAll()
    {
        // Looked up on the truck now at the stand, so a truck must be there. Callers wait 0.85
        // seconds after Enter, when the game's camera is live and screen positions fit.
        var touch = _stand.CarController!.Transform.Find(WindowWashGameController.TouchColliderName)!;
        _plane = touch.Position;
        _w.Pointer.Press(WashWorld.OnScreen(_plane));
        _w.Step();
        foreach (var o in WindowWashTemplates.PatchOffsets)
        {
            var washer = Game.PressureWasher!;
            var target = (Cell + WindowWashTemplates.WindowCentre + new Vector3(o.X, o.Y, 0)) with { Z = washer.Position.Z };
            // Worked out from where the washer is now, so an error from one drag is not carried
            // into the next.
            var to = _plane + (target - washer.Position) / WindowWashGameController.DragFactor;
            var from = _plane;
            for (var i = 1; i <= 12; i++)
            {
                _plane = Vector3.Lerp(from, to, i / 12f);
                _w.Pointer.MoveTo(WashWorld.OnScreen(_plane));
                _w.Step();
            }
        }
        _w.Pointer.Release();
        _w.Step();
    }

    [Fact]
    public void A_won_visit_pays_the_driver_and_the_next_truck_comes_6_s_after_the_last_popped_away()
    {
        Build();
        // Kept locally because the stand lets go of the truck when it leaves, and its end is
        // checked after that.
        var truck = _stand.CarController!;
        var coins = Coins;
        var mark = _w.S.Mark();

        Enter();
        Assert.True(Player.MoveStop);
        Assert.Equal(Pad.X, Player.Transform.Position.X, 2);
        Assert.Equal(Pad.Z, Player.Transform.Position.Z, 2);
        Assert.False(truck.EnterCollider!.Enabled);
        Assert.True(_stand.UI!.WindowWashTutorial!.ActiveSelf);
        Assert.True(Game.PressureWasher!.GameObject.ActiveSelf);
        // By now the camera has switched, the player's model is hidden and the gauge and close
        // button are showing.
        _w.StepSeconds(0.85);
        Assert.Same(Game.MainVirtualCamera, Live);
        Assert.False(Player.AnimationPlayer.GameObject.ActiveSelf);
        Assert.True(_stand.UI.UIGaugeController!.GameObject.ActiveSelf && _stand.UI.CloseButton!.GameObject.ActiveSelf);
        Assert.False(Player.Agent.Enabled);

        SprayAll();
        _w.StepUntil(() => !Game.IsRunning, 3);
        Assert.Equal(["minigame_name:s:WindowWash"], _w.Completed(mark));
        Assert.Equal(1, WashWorld.Count(MissionType.WindowWash));
        Assert.True(Player.AnimationPlayer.GameObject.ActiveSelf);
        Assert.False(Player.MoveStop);
        Assert.False(_stand.UI.CloseButton.GameObject.ActiveSelf);

        var driver = _stand.CustomerController!;
        _w.StepUntil(() => Live == driver.VCam, 2);
        var camera = Time.Elapsed;
        // The payment runs in order: the driver's camera goes live, the pay clip starts within 0.9
        // seconds, and the coins arrive about one second into the clip.
        _w.StepUntil(() => driver.AnimationPlayer!.IsPlaying(WindowWashTemplates.Pay), 2);
        var reach = Time.Elapsed;
        Assert.False(driver.Window!.ActiveSelf);
        _w.StepUntil(() => Coins != coins, 3);
        Assert.InRange(Time.Elapsed - reach, 0.95, 1.05);
        Assert.InRange(reach - camera, 0, 0.9);
        Assert.Equal(coins + 50, Coins);
        Assert.Equal(coins + 50, SavedCoins);
        Assert.Contains(EngineObject.FindObjectsByType<SellPopupper>(), p => p.Count!.Value == "+50");
        _w.StepSeconds(1.55);
        Assert.True(driver.AnimationPlayer!.IsPlaying(WindowWashTemplates.DriveIdle));
        _w.StepUntil(() => _stand.CarController is null, 3);
        // The wait for the next truck is counted from the moment the stand has none, not from the
        // payment.
        var left = Time.Elapsed;
        _w.StepSeconds(0.12);
        Assert.False(truck.IsAlive());
        Assert.Same(PlayerCamera.Vcam!.Default, Live);
        _w.StepUntil(() => _stand.CarController is not null, 8);
        Assert.InRange(Time.Elapsed - left, 5.9, 6.1);
        Assert.Empty(_w.Game.Errors);
    }

    [Fact]
    public void Stepping_out_and_in_during_the_payment_starts_nothing_and_pays_once()
    {
        Build();
        var coins = Coins;
        Enter();
        _w.StepSeconds(0.85);
        SprayAll();
        _w.StepUntil(() => !Game.IsRunning, 3);
        // Leaves and re-enters while the driver is still paying. The entry must not start a second
        // game on a truck that is already done.
        Go(Away);
        Go(Pad);
        _w.StepSeconds(0.5);
        Assert.False(Game.IsRunning);
        _w.StepUntil(() => _stand.CarController is null, 5);
        Assert.Equal(coins + 50, Coins);
        // Another second on, to catch a second payment that comes late.
        _w.StepSeconds(1);
        Assert.Equal(coins + 50, Coins);
    }

    [Fact]
    public void A_cancelled_game_pays_nothing_and_the_next_truck_pays_and_a_truck_that_comes_under_a_standing_player_starts_at_once()
    {
        Build();
        var coins = Coins;
        Enter();
        _w.StepSeconds(0.85);
        // Closing from the UI ends the visit without the payment, and the truck still drives off.
        _w.Game.Click("WindowWashUI/CloseButton");
        _w.StepUntil(() => _stand.CarController is null, 3);
        Assert.Equal(coins, Coins);
        Assert.Equal(0, WashWorld.Count(MissionType.WindowWash));

        // The player stays on the pad: the next truck's trigger comes back under it and starts the next game.
        _w.StepUntil(() => _stand.CarController is not null, 8);
        // The player has not moved, so these frames show that the new truck's trigger starts a
        // visit without a fresh step onto the pad.
        _w.Step(3);
        Assert.True(_stand.Visiting);
        Assert.True(Game.PressureWasher!.GameObject.ActiveSelf);
        _w.StepSeconds(0.85);
        SprayAll();
        _w.StepUntil(() => _stand.CarController is null, 6);
        Assert.Equal(coins + 50, Coins);
    }

    [Fact]
    public void A_paid_visit_tops_up_a_full_purse_without_wrapping()
    {
        Build();
        // Seven below int.MaxValue, so adding 50 would overflow by 43. The purse must stop at the
        // maximum, in memory and in the save.
        DataStore.PlayerData.Coin = 2_147_483_640;
        Enter();
        _w.StepSeconds(0.85);
        SprayAll();
        _w.StepUntil(() => _stand.CarController is null, 6);
        Assert.Equal(int.MaxValue, Coins);
        Assert.Equal(int.MaxValue, SavedCoins);
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.0)]
    public void A_due_ad_break_comes_a_second_after_the_camera_returns_from_a_paid_visit_and_at_once_after_a_cancel(bool cancel, double after)
    {
        Build(adBreakDue: true);
        Enter();
        _w.StepSeconds(0.85);
        if (cancel) _w.Game.Click("WindowWashUI/CloseButton");
        else SprayAll();
        _w.StepUntil(() => !Game.IsRunning, 3);
        // Waits for the blend to end as well as for the default camera to be live, since the delay
        // is counted from the finished return.
        _w.StepUntil(() => Live == PlayerCamera.Vcam!.Default && !PlayerCamera.Brain!.IsBlending, 6);
        var back = Time.Elapsed;
        _w.StepUntil(() => _w.Break!.Opened.Count > 0, 3);
        Assert.InRange(_w.Break!.Opened[0] - back, after - 0.05, after + 0.05);
        // The truck stays while the break is open. Calling Pending ends the break, and the truck
        // then leaves within two seconds.
        Assert.NotNull(_stand.CarController);
        _w.Break.Pending!();
        _w.StepUntil(() => _stand.CarController is null, 2);
    }
}
