/*
 * Plays whole car washes with a scripted pointer and checks movement, cleaning, winning,
 * cancelling and the change to the next car. The constructor builds the bay and the UI,
 * initialises and resets the game, and switches to its camera. A test then calls Run, which keeps
 * the game's task, and steps frames itself, since the game advances only as frames are stepped.
 * Between cars the order is a finished run, CleanupAsync, some time for it to work, and then Reset
 * before the next Run.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The car wash game on a bare floor, its static camera live, driven by the scripted pointer.</summary>
public sealed class CarWashGameTests : IDisposable
{
    /// <summary>
    /// The bay stands away from the world origin, so code that mixes local and world positions
    /// shows up in the checks.
    /// </summary>
    private static readonly Vector3 Bay = new(30, 0, 30);
    private readonly WashWorld _w;
    private CarWashGameController _game = null!;
    private CarWashUI _ui = null!;
    private CancellationTokenSource _cts = new();
    private Task? _run;

    public CarWashGameTests()
    {
        _w = new WashWorld(() =>
        {
            var bay = new GameObject("Bay");
            bay.Transform.Position = Bay;
            var floor = new GameObject(CarWashGameController.GroundColliderName, bay.Transform);
            floor.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(8, 0.1f, 10);
            _ui = CarWashUiTemplate.Build(null);
            var template = EngineObject.Instantiate(CarWashTemplates.Game(CarWashTemplates.MudAtlas), bay.Transform);
            _game = EngineObject.Instantiate(template.GetComponent<CarWashGameController>()!, bay.Transform);
            _game.GameObject.SetActive(true);
        });
        // The mission has to exist before a wash is won, because the tests read its count
        // afterwards.
        WashWorld.SeedMissions(MissionType.CarWash);
        // The stand holds the player while a wash runs; here the drags must not walk it onto another plate.
        _w.Game.InLoop(() => { _w.Player.StopAgent(); return 0; });
        _w.Game.InLoop(() => { _game.Initialize(_ui); _game.Reset(); return PlayerCamera.ChangeVcamTask(_game.GameVcam); });
        // The camera change is started but not awaited. Touch points are projected from world
        // positions, so it gets a second to finish before the first one is worked out.
        _w.StepSeconds(1);
    }

    public void Dispose()
    {
        // A test may end in the middle of a wash, so the run is told to stop before its world is
        // taken down.
        _cts.Cancel();
        _w.Dispose();
    }

    private CarWashMovableWasherController Gantry => _game.Gantry!;
    private float RollerY => _game.MainWasher!.Transform.Position.Y;
    /// <summary>
    /// The top of the cabin's dirt shell as a world height, which holds because the bay stands at y
    /// 0.
    /// </summary>
    private static float RoofY => CarWashTemplates.VanScale * (CarModels.CabinBox(CarType.Car005).Centre.Y + CarModels.CabinBox(CarType.Car005).Size.Y * 0.5f + CarWashTemplates.ShellGrow);
    /// <summary>
    /// IsCompleted is also true for a failed or cancelled task, so Done means that the run has
    /// ended, not that it was won.
    /// </summary>
    private bool Done => _run is { IsCompleted: true };

    /// <summary>
    /// The task is stored and not awaited: awaiting it would wait for frames that only the test can
    /// step.
    /// </summary>
    private void Run() => _run = _w.Game.InLoop(() => _game.RunAsync(_cts.Token));

    /// <summary>Where the touch point for a bay height shows: straight over the bay's centre line.</summary>
    private static Vector2 Screen(float y) => WashWorld.OnScreen(Bay + new Vector3(0, y, 0));

    /// <summary>The middle of the screen, and a point <paramref name="pixels"/> below it.</summary>
    private static Vector2 Middle => new(Pelloran.Engine.Inputs.Screen.Width * 0.5f, Pelloran.Engine.Inputs.Screen.Height * 0.5f);
    /// <summary>
    /// Screen y grows upwards, so a lower point has a smaller y.
    /// </summary>
    private static Vector2 Below(float pixels) => Middle - new Vector2(0, pixels);

    private void Press(Vector2 at)
    {
        _w.Pointer.Press(at);
        _w.Step();
    }

    private void DragTo(Vector2 to, int frames = 1)
    {
        // The start is read once, so the steps are even: with four frames the pointer stands at
        // 0.25, 0.5, 0.75 and 1 of the way. The cast keeps the division from being cut to whole
        // numbers, and the last step lands exactly on the target.
        var from = _w.Pointer.Position;
        for (var i = 1; i <= frames; i++)
        {
            _w.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            _w.Step();
        }
    }

    private void Release()
    {
        _w.Pointer.Release();
        _w.Step();
    }

    /// <summary>
    /// A texel counts as cleared below half alpha; untouched dirt lies between 0.89 and 1, so the
    /// two cannot be confused.
    /// </summary>
    private int ClearedTexels() => _game.Painter!.TargetTexture!.GetPixels().Count(c => c.A < 0.5f);

    /// <summary>Presses, holds still until the wash ends.</summary>
    private double WashToTheEnd()
    {
        Run();
        _w.Step();
        Press(Screen(4));
        // The clock is read after the frame that saw the press, and the frame spent in Release is
        // included in the result, which the callers' tolerance of 0.05 seconds absorbs.
        var pressed = Time.Elapsed;
        _w.StepUntil(() => Done);
        Release();
        return Time.Elapsed - pressed;
    }

    [Fact]
    public void Play_starts_the_frame_after_the_first_press_the_gantry_rolls_at_0_9_and_the_gauge_follows_its_travel()
    {
        Run();
        _w.Step();
        Assert.True(_ui.Tutorial!.ActiveSelf && _ui.UIGaugeController!.GameObject.ActiveSelf && _ui.CloseButton!.GameObject.ActiveSelf);
        // Half a second without a press must leave the gantry still, which shows that the touch
        // and not the call to Run starts the play.
        _w.StepSeconds(0.5);
        Assert.Equal(0f, Gantry.MoveDistance);

        Press(Screen(4));
        Release();
        var start = Time.Elapsed;
        _w.StepSeconds(1.4);
        // The expected distance comes from the time that really passed. One frame moves the gantry
        // about 0.015, so the tolerance of 0.02 allows for a start one frame off.
        var travelled = (float)(Time.Elapsed - start) * CarWashGameController.MoveSpeed;
        Assert.Equal(travelled, Gantry.MoveDistance, 0.02f);
        // The gauge is set before the frame's move, so it trails by one step.
        Assert.Equal(Gantry.MoveDistance / 8.91f, _ui.UIGaugeController!.NormalizedValue, 0.003f);
        Assert.True(_ui.Tutorial.ActiveSelf);
        // The hint is still up at 1.4 seconds and must be gone by 1.55, so the two checks bracket
        // the moment it is hidden.
        _w.StepSeconds(0.15);
        Assert.False(_ui.Tutorial.ActiveSelf);
        Assert.Equal(Bay.Z + CarWashTemplates.GantryAt.Z + Gantry.MoveDistance, Gantry.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_wash_is_won_when_the_gantry_meets_the_trigger_counted_once_with_every_loop_stopped()
    {
        var took = WashToTheEnd();

        // 8.9 units of travel at 0.9 a second make 9.89 seconds.
        Assert.InRange(took, 9.89 - 0.05, 9.89 + 0.05);
        Assert.Equal(8.9f, Gantry.MoveDistance, 0.02f);
        Assert.True(_game.WashComplete);
        Assert.Equal(["minigame_name:s:CarWash"], _w.Completed());
        Assert.Equal(1, WashWorld.Count(MissionType.CarWash));
        // The count is read a second time from the save, so a win that changes only the live data
        // fails.
        Assert.Equal(1, _w.Game.Save.Load<MissionData?>(nameof(MissionData), null)!.Find(MissionType.CarWash)!.Count);
        Assert.False(_ui.UIGaugeController!.GameObject.ActiveSelf);
        Assert.False(_ui.CloseButton!.GameObject.ActiveSelf);
        Assert.False(_game.AnyLoopPlaying);
        Assert.False(_w.LoopPlaying);
        Assert.Empty(_w.Game.Errors);
    }

    [Fact]
    public void Dragging_moves_the_roller_by_the_touch_height_change_pushes_the_side_washers_in_and_never_sinks_it_into_the_van()
    {
        Run();
        _w.Step();
        var y0 = RollerY;
        Press(Screen(6));
        _w.Step();
        Assert.Equal(y0, RollerY, 4);   // the first touch frame only records

        DragTo(Screen(5.5f));
        var down = y0 - RollerY;
        Assert.InRange(down, 0.3f, 0.7f);
        // The side washers move in by 0.35 of the roller's drop, up to 0.9. A drop of 0.5 gives
        // 0.175, and the limit is reached after about 2.57.
        Assert.Equal(Math.Min(0.35f * down, 0.9f), _game.LeftWasher!.Offset, 3);
        Assert.Equal(_game.LeftWasher.Offset, _game.RightWasher!.Offset, 4);
        Assert.True(_game.LeftWasher.Transform.LocalPosition.X > -CarWashTemplates.SideX);
        Assert.True(_game.RightWasher.Transform.LocalPosition.X < CarWashTemplates.SideX);

        // Far down over the van: the clearance holds it 0.5 over the roof; the side offsets stop at their maximum.
        _w.StepUntil(() => Gantry.Transform.Position.Z > Bay.Z - 0.5f);
        Release();
        Press(Middle);
        // The long way down is spread over 30 frames, about 13 pixels each, and asks for more than
        // the clearance allows.
        DragTo(Below(400), 30);
        Assert.Equal(RoofY + 0.5f, RollerY, 0.05f);
        Assert.Equal(0.9f, _game.LeftWasher.Offset, 4);

        // Up again: the side washers move back out.
        DragTo(Middle, 10);
        Assert.True(_game.LeftWasher.Offset < 0.9f);
        Assert.InRange(_game.RightWasher.Offset, 0f, 0.9f);
    }

    [Fact]
    public void Nothing_clears_at_rest_and_a_lowered_roller_clears_the_roof_with_a_tap_on_every_third_painting_frame()
    {
        Run();
        _w.Step();
        Press(Screen(6));
        Release();
        _w.StepUntil(() => Gantry.Transform.Position.Z > Bay.Z - 1.5f);
        // The gantry is already over the van but the roller was never lowered, so a cleared texel
        // or a counted frame here would mean that the nozzles reach too far.
        Assert.Equal(0, ClearedTexels());
        Assert.Equal(0, _game.HapticCounter);

        var mark = _w.S.Mark();
        Press(Middle);
        DragTo(Below(400), 20);
        _w.StepSeconds(1);
        Assert.True(ClearedTexels() > 500, $"only {ClearedTexels()} texels cleared");
        Assert.True(_game.HapticCounter > 3);
        // The integer division rounds up, so the taps fall on painting frames 1, 4, 7 and so on:
        // four frames give (4 + 2) / 3 = 2 taps.
        Assert.Equal((_game.HapticCounter + 2) / 3, _w.Taps(mark));
        Release();
    }

    [Fact]
    public void Taps_count_painting_frames_across_two_cars()
    {
        var mark = _w.S.Mark();
        for (var car = 0; car < 2; car++)
        {
            Run();
            _w.Step();
            Press(Middle);
            DragTo(Below(400), 10);
            _w.StepSeconds(1.3);
            // The wash is cancelled to end it early; the painting frames counted so far must
            // survive that and the Reset below.
            _game.RequestCancel();
            _w.StepUntil(() => Done);
            Release();
            _w.Game.InLoop(() => { _game.CleanupAsync().Forget(); return 0; });
            _w.StepSeconds(0.5);
            _w.Game.InLoop(() => { _game.Reset(); return 0; });
            _w.Step();
        }
        Assert.True(_game.HapticCounter > 6);
        // One count runs across both cars. With four painting frames on each, eight give 3 taps,
        // while a count restarted for the second car would give 2 + 2 = 4.
        Assert.Equal((_game.HapticCounter + 2) / 3, _w.Taps(mark));
    }

    [Fact]
    public void Cancel_ends_the_game_next_frame_with_no_event_no_mission_and_no_loop()
    {
        Run();
        _w.Step();
        Press(Screen(6));
        DragTo(Screen(4), 5);
        _w.StepSeconds(1);
        // A loop must be sounding before the cancel, or the later check for silence would prove
        // nothing.
        Assert.True(_game.AnyLoopPlaying);
        _game.RequestCancel();
        _w.Step(2);
        Assert.True(Done);
        Release();
        Assert.Empty(_w.Completed());
        Assert.Equal(0, WashWorld.Count(MissionType.CarWash));
        Assert.False(_game.AnyLoopPlaying);
        Assert.False(_w.LoopPlaying);
        Assert.False(_ui.CloseButton!.GameObject.ActiveSelf);
        Assert.False(_ui.Tutorial!.ActiveSelf);
    }

    [Fact]
    public void A_win_and_a_cancel_in_one_frame_count_nothing()
    {
        // The extra handler asks for a cancel from the same collision that wins the wash, so both
        // flags are set in one frame. The cancel takes precedence: WashComplete stays true, but no
        // event is sent and no mission counted.
        _game.WinCollider!.OnColliderEnter += () => _game.RequestCancel();
        WashToTheEnd();
        Assert.True(_game.WashComplete && _game.CancelRequested);
        Assert.Empty(_w.Completed());
        Assert.Equal(0, WashWorld.Count(MissionType.CarWash));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_releases_so_the_next_press_does_not_jump_the_roller()
    {
        Run();
        _w.Step();
        Press(Screen(6));
        Release();
        _w.StepSeconds(0.2);
        var y = RollerY;
        // No frame is stepped between press and release, so the game meets both at once and has to
        // end with the touch forgotten, which a zero LastTouch stands for.
        _w.Pointer.Press(Screen(6));
        _w.Pointer.Release();
        _w.Step();
        Assert.Equal(Vector3.Zero, _game.LastTouch);
        // This press lands 200 pixels lower. Had the old touch been kept, the difference would
        // pull the roller down; as a first touch it is only recorded.
        _w.Pointer.Press(Screen(6) - new Vector2(0, 200));
        _w.Step();
        Assert.Equal(y, RollerY, 4);
        Assert.NotEqual(Vector3.Zero, _game.LastTouch);
        Release();
    }

    [Fact]
    public void A_car_set_up_while_the_gantry_returns_is_washed_from_home_in_full()
    {
        WashToTheEnd();
        _w.Game.InLoop(() => { _game.CleanupAsync().Forget(); return 0; });
        _w.StepSeconds(3);
        // Three seconds after the cleanup the gantry must still be on its way back, otherwise
        // Reset would have no return to interrupt.
        Assert.True(Gantry.IsReturning);
        _w.Game.InLoop(() => { _game.Reset(); return 0; });
        Assert.False(Gantry.IsReturning);
        Assert.Equal(Gantry.StartPos, Gantry.Transform.Position);

        // A gantry that started part of the way along would reach the trigger early, so the full
        // 9.89 seconds prove that it began at home.
        var took = WashToTheEnd();
        Assert.InRange(took, 9.89 - 0.05, 9.89 + 0.05);
        Assert.Equal(8.9f, Gantry.MoveDistance, 0.03f);
        // The gauge divides by 8.91 and the win comes at about 8.9, so it ends near 0.999 and not
        // at exactly 1.
        Assert.Equal(Gantry.MoveDistance / 8.91f, _ui.UIGaugeController!.NormalizedValue, 2);
    }

    [Fact]
    public void Every_car_starts_fully_dirty_the_template_stays_dirty_and_each_car_frees_its_brush_and_copy()
    {
        var seen = new List<Texture2D>();
        var template = _game.CarTemplate!.DirtySkinnedMeshRenderer!.Material.MainTexture as Texture2D;
        for (var wash = 0; wash < 5; wash++)
        {
            // The painter's texture is fetched anew for each wash, because Reset gives every car
            // its own copy.
            var copy = _game.Painter!.TargetTexture!;
            Assert.All(copy.GetPixels(), c => Assert.InRange(c.A, 0.89f, 1f));
            Run();
            _w.Step();
            Press(Middle);
            DragTo(Below(400), 10);
            _w.StepUntil(() => Done);
            Release();
            Assert.True(ClearedTexels() > 0);
            // Brush and copy are noted before the cleanup, while the painter still holds them, so
            // that their release can be checked later.
            seen.Add(_game.Painter.Brush!);
            seen.Add(copy);
            _w.Game.InLoop(() => { _game.CleanupAsync().Forget(); return 0; });
            _w.StepSeconds(0.5);
            Assert.Empty(EngineObject.FindObjectsByType<CarWashCarController>());
            _w.Game.InLoop(() => { _game.Reset(); return 0; });
            _w.Step();
            // The list keeps growing, so textures from earlier cars are checked again too, ten of
            // them in the last round.
            Assert.All(seen, t => Assert.False(t.IsAlive()));
        }
        Assert.NotNull(template);
        // Five washes have painted on copies; a template that had been painted itself would show
        // texels below 0.89 here.
        Assert.All(template!.GetPixels(), c => Assert.InRange(c.A, 0.89f, 1f));
        Assert.Single(EngineObject.FindObjectsByType<CarWashCarController>());
    }
}
