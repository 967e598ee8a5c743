/*
 * Drives a car wash stand through whole visits on a stepped test clock and checks timing, pay,
 * saves, cameras and the next van. Build makes the world and the stand, and each test calls it
 * first, since _w and _stand are null until then and Dispose needs _w. Enter brings the player on
 * to the pad, Hold and Let work the pointer, and WashToTheEnd joins them into one finished wash.
 * The tests then step until a condition holds and compare the time passed with a narrow range.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>A car wash stand built by its content on an open cell beside the shipped player.</summary>
public sealed class CarWashStandTests : IDisposable
{
    private static readonly Vector3 Cell = new(30, 0, 30);
    private static readonly Vector3 Pad = Cell + CarWashStandTemplates.PadAt;
    /// <summary>
    /// A spot off the pad: warping here first makes the following warp to the pad count as a new
    /// entry.
    /// </summary>
    private static readonly Vector3 Away = Cell + new Vector3(4, 0, -8);
    private WashWorld _w = null!;
    private CarWashController _stand = null!;

    /// <summary>
    /// Without settings the stand takes the default ones, from which the tests with a bare Build
    /// expect 40 coins a wash and a van after about 8 s. A null frameDelta leaves the frame length
    /// to WashWorld.
    /// </summary>
    private void Build(CarWashSettings? settings = null, double? frameDelta = null)
    {
        _w = new WashWorld(() =>
        {
            var cell = new GameObject("CarWashCell");
            cell.Transform.Position = Cell;
            _stand = CarWashStandTemplates.Build("CarWash", cell.Transform, settings ?? new CarWashSettings());
        }, frameDelta: frameDelta);
        WashWorld.SeedMissions(MissionType.CarWash);
        _w.StepSeconds(3);
        // The unlock runs inside the game loop, and the step after it gives the stand a frame
        // before a test looks at it.
        _w.Game.InLoop(() => { _stand.OnUnlock(); return 0; });
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    private CharacterNavigator Player => _w.Player;
    private CarWashGameController Game => _stand.GameController!;
    private CarWashUI Ui => _stand.UI!;
    private VirtualCamera? Live => PlayerCamera.Brain?.ActiveVirtualCamera;
    private int Coins => DataStore.PlayerData.Coin;
    /// <summary>
    /// Reads the stored record instead of the live one, so a match with Coins shows that the
    /// payment was also written. With no record the null default makes this throw.
    /// </summary>
    private int SavedCoins => _w.Game.Save.Load<PlayerData?>(nameof(PlayerData), null)!.Coin;

    private void Go(Vector3 to)
    {
        // The agent and the transform both get the position, so neither is left at the old place.
        // The three frames give the stand time to notice the player.
        Player.Agent.Warp(to);
        Player.Transform.Position = to;
        _w.Step(3);
    }

    private void Enter()
    {
        Go(Away);
        Go(Pad);
    }

    private void Hold() => _w.Pointer.Press(new Vector2(270, 480));

    private void Let() => _w.Pointer.Release();

    /// <summary>Enters, waits for the blend, presses once and waits for the game's end.</summary>
    private void WashToTheEnd()
    {
        Enter();
        _w.StepSeconds(0.9);
        Hold();
        _w.Step(2);
        Let();
        // The game must be running by now, or this wait would end at once.
        _w.StepUntil(() => !Game.IsRunning);
    }

    [Fact]
    public void A_finished_wash_runs_on_the_clock_from_the_pad_to_the_next_van()
    {
        Build();
        var van = Game.CarController;
        Assert.NotNull(van);
        Assert.NotNull(_stand.Customer);
        // Completed(mark) then reports the events logged after this point, so nothing from the
        // setup is counted.
        var mark = _w.S.Mark();
        var coins = Coins;

        Enter();
        Assert.True(Player.MoveStop);
        _w.StepSeconds(0.8);
        Assert.Same(Game.GameVcam, Live);
        Assert.Equal(PlayerFlat(Pad), PlayerFlat(Player.Transform.Position));
        var look = _stand.Customer!.Transform.Position - Player.Transform.Position;
        // Atan2 takes X before Z because yaw is 0 along +Z: a van straight along +X gives Atan2(1,
        // 0), which is 90 degrees. The last argument is a tolerance of one degree, while the 2 on
        // the next line means decimals.
        Assert.Equal(MathF.Atan2(look.X, look.Z) * 180 / MathF.PI, Player.Rotator.EulerAngles.Y, 1f);
        Assert.Equal(0f, Player.Rotator.LocalEulerAngles.X, 2);
        Assert.True(Ui.Tutorial!.ActiveSelf && Ui.UIGaugeController!.GameObject.ActiveSelf && Ui.CloseButton!.GameObject.ActiveSelf);

        Hold();
        _w.Step(2);
        Let();
        // Marked after the release, so the two held frames are outside the measured range.
        var pressed = Time.Elapsed;
        _w.StepUntil(() => !Game.IsRunning);
        Assert.InRange(Time.Elapsed - pressed, 9.85, 9.95);
        Assert.Equal(["minigame_name:s:CarWash"], _w.Completed(mark));
        Assert.Equal(1, WashWorld.Count(MissionType.CarWash));
        Assert.False(Ui.CloseButton.GameObject.ActiveSelf || Ui.UIGaugeController.GameObject.ActiveSelf);
        Assert.False(_w.LoopPlaying);

        var won = Time.Elapsed;
        // The pay comes well after the win, so the coins are watched for a change and not read at
        // once.
        _w.StepUntil(() => Coins != coins, 3);
        Assert.InRange(Time.Elapsed - won, 1.25, 1.4);
        Assert.Equal(coins + 40, Coins);
        Assert.Equal(coins + 40, SavedCoins);
        Assert.Single(EngineObject.FindObjectsByType<SellPopupper>(), p => p.Count!.Value == "+40");
        Assert.Same(PlayerCamera.Vcam!.Default, Live);

        var paid = Time.Elapsed;
        _w.StepUntil(() => Game.Gantry!.IsReturning, 3);
        Assert.InRange(Time.Elapsed - paid, 1.2, 1.35);
        Assert.False(Game.MainWasher!.ParticleSystem!.ActiveSelf);
        _w.StepSeconds(0.3);
        // The local still refers to the first van, so this asks whether that very van was
        // destroyed, whatever the controller holds by now.
        Assert.False(van!.IsAlive());
        Assert.Null(_stand.Customer);
        Assert.False(Player.MoveStop);
        Assert.False(_stand.GameContent!.ActiveSelf);

        var left = Time.Elapsed;
        _w.StepUntil(() => _stand.CarWaiting, 10);
        // The mark was taken after a fixed 0.3 s step and not at the departure itself, so the 8 s
        // wait gets 0.1 s of slack on both sides.
        Assert.InRange(Time.Elapsed - left, 7.9, 8.1);
        Assert.NotNull(_stand.Customer);
        Assert.True(_stand.GameContent.ActiveSelf);
        Assert.Equal(Game.Gantry!.StartPos, Game.Gantry.Transform.Position);
        Assert.Empty(_w.Game.Errors);
    }

    /// <summary>
    /// Drops the height and rounds to two decimals, so 30.004 and 30 compare equal and a difference
    /// in Y is ignored.
    /// </summary>
    private static Vector2 PlayerFlat(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void Cancel_pays_nothing_and_the_next_van_comes_8_s_later_and_is_paid()
    {
        Build();
        var coins = Coins;
        var mark = _w.S.Mark();
        Enter();
        _w.StepSeconds(0.9);
        Hold();
        _w.Step(2);
        Let();
        // Two seconds into a wash of nearly ten, so the cancel lands in the middle of it.
        _w.StepSeconds(2);
        _w.Game.Click("CarWashUI/CloseButton");
        _w.StepUntil(() => !_stand.Visiting, 5);
        Assert.Equal(coins, Coins);
        Assert.Empty(_w.Completed(mark));
        Assert.Equal(0, WashWorld.Count(MissionType.CarWash));
        Assert.False(_w.LoopPlaying);
        var left = Time.Elapsed;
        _w.StepUntil(() => _stand.CarWaiting, 10);
        Assert.InRange(Time.Elapsed - left, 7.9, 8.1);

        // Between washes Cancel is hidden: a press where it stood does nothing to the next wash.
        Assert.False(Ui.CloseButton!.GameObject.ActiveSelf);
        _w.Game.Pointer.Click(new Vector2(270, Ui.CloseButton.GetComponent<Engine.UI.RectTransform>()!.WorldCenter.Y));
        _w.Step(2);
        WashToTheEnd();
        _w.StepUntil(() => !_stand.Visiting, 5);
        Assert.Equal(coins + 40, Coins);
    }

    [Fact]
    public void An_entry_with_no_van_or_during_a_visit_starts_nothing()
    {
        Build(new CarWashSettings(40, 8));
        WashToTheEnd();
        _w.StepUntil(() => !_stand.Visiting, 5);
        // The 8 s wait for a van has barely begun, so this second entry finds an empty bay.
        Go(Away);
        Go(Pad);
        _w.StepSeconds(1);
        Assert.False(Game.IsRunning || _stand.Visiting);
        Assert.False(Player.MoveStop);
    }

    /// <summary>
    /// At 0.25 s a frame the accepted wait is 7.75 to 8.25 s, at 1/60 s about 7.98 to 8.02 s. The
    /// extra 1e-6 takes up rounding in the clock's doubles.
    /// </summary>
    [Theory]
    [InlineData(0.25)]
    [InlineData(1.0 / 60)]
    public void The_next_van_comes_on_time_whatever_the_frame_length(double frame)
    {
        Build(new CarWashSettings(40, 8), frame);
        WashToTheEnd();
        _w.StepUntil(() => !_stand.Visiting, 5);
        var left = Time.Elapsed;
        _w.StepUntil(() => _stand.CarWaiting, 12);
        // Counted from the frame the van left, give or take that frame; 8 s of quarter-second frames land on 0 exactly.
        Assert.InRange(Time.Elapsed - left, 8 - frame - 1e-6, 8 + frame + 1e-6);
    }

    [Fact]
    public void A_respawn_time_of_0_leaves_the_bay_empty()
    {
        Build(new CarWashSettings(40, 0));
        WashToTheEnd();
        _w.StepUntil(() => !_stand.Visiting, 5);
        // Longer than the usual 8 s, so a van that fell back to the default wait would show up
        // here.
        _w.StepSeconds(10);
        Assert.False(_stand.CarWaiting);
        Assert.False(_stand.GameContent!.ActiveSelf);
    }

    [Fact]
    public void A_paid_wash_tops_up_a_full_purse_without_wrapping()
    {
        Build();
        // Seven below int.MaxValue, so a plain addition of 40 would wrap to a negative number; the
        // total has to stop at 2,147,483,647.
        DataStore.PlayerData.Coin = 2_147_483_640;
        WashToTheEnd();
        _w.StepUntil(() => !_stand.Visiting, 5);
        Assert.Equal(int.MaxValue, Coins);
        Assert.Equal(int.MaxValue, SavedCoins);
    }
}
