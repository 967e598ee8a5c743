/*
 * Plays the window wash minigame from press to win or cancel through simulated touches. Build
 * makes a stand, puts one truck on it, trims its splats and starts RunGameAsync; Press, SprayTo
 * and Release then move the pointer, and each runs frames so the game can react. The finger's
 * world position is kept in _plane, which Press sets and SprayTo advances, so Press has to come
 * first. Between them the tests pin the rules for winning: a long timer at three splats left, a
 * short one at none, and an immediate win when the finger lifts with two or fewer.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>One truck's window wash game, its camera live, the washer steered through the touch plane.</summary>
public sealed class WindowWashGameTests : IDisposable
{
    private static readonly Vector3 Cell = new(30, 0, 30);
    private WashWorld _w = null!;
    private WindowWashController _stand = null!;
    private WindowWashCarController _truck = null!;
    private readonly CancellationTokenSource _cts = new();
    /// <summary>
    /// Held so a test can see the game end, by a win or by cancel, after DidWin has been checked.
    /// </summary>
    private Task? _run;
    /// <summary>
    /// Where the finger rests on the touch plane, in world space. Drags start from here and not
    /// from the washer, whose moves are scaled by DragFactor.
    /// </summary>
    private Vector3 _plane;

    private void Build(double? frameDelta = null, int patches = 10)
    {
        _w = new WashWorld(() =>
        {
            var cell = new GameObject("WindowWashCell");
            cell.Transform.Position = Cell;
            _stand = WindowWashTemplates.Build("WindowWash", cell.Transform, new WindowWashNavSettings());
        }, frameDelta: frameDelta);
        // Seeded before the game runs, so the mission count reads 1 after a win and 0 after a
        // cancel.
        WashWorld.SeedMissions(MissionType.WindowWash);
        _w.Game.InLoop(() => { _w.Player.StopAgent(); return 0; });
        _w.StepSeconds(3);
        _truck = _w.Game.InLoop(() =>
        {
            // The stand's truck is found among inactive children, so its copy has to be switched
            // on by hand before its start can run.
            var t = EngineObject.Instantiate(_stand.GetComponentInChildren<WindowWashCarController>(includeInactive: true)!, _stand.Transform);
            t.GameObject.SetActive(true);
            return t;
        });
        _w.Step();
        Assert.False(Game.PressureWasher!.GameObject.ActiveSelf);   // hidden by its own start
        _w.Game.InLoop(() =>
        {
            // ToList takes a snapshot, because the loop removes entries from the list it is
            // walking.
            foreach (var p in Game._windowColliders.Skip(patches).ToList())
            {
                p.SetActive(false);
                Game._windowColliders.Remove(p);
            }
            Game.Initialize(_stand.UI!);
            return PlayerCamera.ChangeVcamTask(Game.MainVirtualCamera);
        });
        // The camera switch gets a second to finish before the game starts, as the tests aim
        // touches through screen positions.
        _w.StepSeconds(1);
        _run = _w.Game.InLoop(() => Game.RunGameAsync(_cts.Token));
        _w.Step();
    }

    public void Dispose()
    {
        // Cancelling first ends a game that a test left running before its world goes away.
        _cts.Cancel();
        _w.Dispose();
    }

    private WindowWashGameController Game => _truck.GameController!;
    private Transform Washer => Game.PressureWasher!;
    private Transform Touch => _truck.Transform.Find(WindowWashGameController.TouchColliderName)!;
    private static Vector3 WindowAt(Vector2 offset) => Cell + WindowWashTemplates.WindowCentre + new Vector3(offset.X, offset.Y, 0);
    private bool Done => _run is { IsCompleted: true };
    private int Cleared => Game.Painter!.TargetTexture!.GetPixels().Count(c => c.A < 0.5f);

    private float AlphaAt(Vector2 offset)
    {
        // The window's centre maps to uv 0.5. An offset of half the window's width gives uv 1 and
        // so an index equal to Width, which the clamp below brings back to the last column.
        var uv = new Vector2(offset.X / WindowWashTemplates.WindowSize.X + 0.5f, offset.Y / WindowWashTemplates.WindowSize.Y + 0.5f);
        var t = Game.Painter!.TargetTexture!;
        return t.GetPixel(Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1), Math.Clamp((int)(uv.Y * t.Height), 0, t.Height - 1)).A;
    }

    /// <summary>Puts the finger on the touch plane's centre; the washer stays where it is.</summary>
    private void Press()
    {
        _plane = Touch.Position;
        _w.Pointer.Press(WashWorld.OnScreen(_plane));
        _w.Step();
    }

    /// <summary>Drags so the washer (and with it the spray on the glass) goes to <paramref name="offset"/> from the window centre, in small steps.</summary>
    private void SprayTo(Vector2 offset, Action? eachFrame = null)
    {
        // Keeping the washer's own Z makes the drag purely sideways and vertical.
        var target = WindowAt(offset) with { Z = Washer.Position.Z };
        // The washer moves at most 0.04 a frame, so it can't skip over a splat: a move of 0.5
        // takes 12.5, rounded up to 13 frames. A move of nothing still runs one frame.
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(target, Washer.Position) / 0.04f));
        var from = _plane;
        // The washer travels DragFactor times as far as the finger, so the wanted washer move is
        // divided by it.
        var to = _plane + (target - Washer.Position) / WindowWashGameController.DragFactor;
        for (var i = 1; i <= steps; i++)
        {
            // Interpolating between fixed ends keeps rounding from adding up, and the last step
            // lands on the goal.
            _plane = Vector3.Lerp(from, to, i / (float)steps);
            _w.Pointer.MoveTo(WashWorld.OnScreen(_plane));
            _w.Step();
            eachFrame?.Invoke();
        }
    }

    private void Release()
    {
        _w.Pointer.Release();
        _w.Step();
    }

    [Fact]
    public void A_sweep_along_the_rows_removes_each_splat_it_crosses_clears_the_glass_under_it_and_wins()
    {
        Build();
        // Marked before the press, so the taps since this point can be matched to the frames in
        // which the spray was on.
        var mark = _w.S.Mark();
        var painting = 0;
        void Count()
        {
            if (Game.Spray!.ActiveSelf) painting++;
            Assert.InRange(Washer.Position.Y, 5f, 7.499f);
        }
        Press();
        Count();
        SprayTo(new Vector2(-1.05f, 0.5f), Count);
        SprayTo(new Vector2(1.1f, 0.5f), Count);
        // The spray starts on the middle splat, then takes the top row.
        Assert.Equal(5, Game.WindowColliders.Count);
        // The gauge is read after nine more frames with the finger held. They are counted too,
        // since the spray goes on tapping, and five of ten splats gone must show as 0.5.
        for (var i = 0; i < 9; i++)
        {
            _w.Step();
            Count();
        }
        Assert.Equal(0.5f, _stand.UI!.UIGaugeController!.NormalizedValue, 3);
        Assert.False(_stand.UI.WindowWashTutorial!.ActiveSelf);
        foreach (var x in new[] { -0.8f, -0.25f, 0.3f, 0.85f }) Assert.Equal(0f, AlphaAt(new Vector2(x, 0.5f)));
        // These two points lie off the swept row, so their dirt must still be there.
        Assert.InRange(AlphaAt(new Vector2(1.12f, -0.78f)), 0.8f, 1f);
        Assert.InRange(AlphaAt(new Vector2(0.6f, -0.3f)), 0.8f, 1f);

        SprayTo(new Vector2(1.1f, 0f), Count);
        SprayTo(new Vector2(-0.8f, 0f), Count);
        Assert.Equal(3, Game.WindowColliders.Count);
        Assert.InRange(Game.AutoWin, 4f, 5f);   // started when the third-last went, a few frames back
        SprayTo(new Vector2(-1.05f, -0.5f), Count);
        SprayTo(new Vector2(0.7f, -0.5f), Count);
        Assert.Empty(Game.WindowColliders);
        // Removing the last splat replaces the long countdown, still above 4 a moment ago, with
        // one of 1.5 seconds.
        Assert.InRange(Game.AutoWin, 1.2f, 1.5f);
        // One tap per frame with the spray on, neither more nor fewer.
        Assert.Equal(painting, _w.Taps(mark));
        Assert.True(painting > 50);

        var start = Time.Elapsed;
        _w.StepUntil(() => Game.DidWin, 3);
        // Between 1.2 and 1.5 seconds were left on the timer; the range adds some slack for whole
        // frames.
        Assert.InRange(Time.Elapsed - start, 1.0, 1.55);
        _w.StepUntil(() => Done, 1);
        Assert.Equal(["minigame_name:s:WindowWash"], _w.Completed(mark));
        Assert.Equal(1, WashWorld.Count(MissionType.WindowWash));
        Assert.False(Washer.GameObject.ActiveSelf);
        Assert.False(Game.DirtyWindow!.GameObject.ActiveSelf);
        Assert.False(Game.LoopPlaying);
        Release();
    }

    [Fact]
    public void Lifting_with_three_left_sends_the_washer_home_and_the_long_timer_still_wins_but_two_left_win_at_once()
    {
        Build();
        Press();
        var home = Washer.Position;
        // Seven of ten splats go, which leaves three: enough to start the long timer but one too
        // many for a win on lifting.
        foreach (var o in WindowWashTemplates.PatchOffsets.Take(7)) SprayTo(o);
        var seventh = Time.Elapsed;
        Release();
        _w.StepSeconds(0.3);
        Assert.Equal(home, Washer.Position);
        Assert.False(Game.DidWin);
        Assert.Equal(Vector3.Zero, Game.LastTouchPos);
        Assert.False(Game.Spray!.ActiveSelf);
        _w.StepUntil(() => Game.DidWin, 6);
        // Measured from the seventh splat and not from the lift, so the five seconds must keep
        // running while the finger is up.
        Assert.InRange(Time.Elapsed - seventh, 4.9, 5.1);
    }

    [Fact]
    public void Lifting_with_two_left_wins_on_the_next_frame_where_the_washer_stands()
    {
        Build();
        Press();
        // Eight gone leaves two, the most with which a lift wins. The washer must then stay put
        // instead of going home.
        foreach (var o in WindowWashTemplates.PatchOffsets.Take(8)) SprayTo(o);
        var at = Washer.Position;
        _w.Pointer.Release();
        _w.Step(2);
        Assert.True(Game.DidWin);
        Assert.Equal(at, Washer.Position);
    }

    [Fact]
    public void A_drag_out_of_the_band_leaves_the_washer_but_records_the_touch_and_the_first_frame_only_records()
    {
        Build();
        var start = Washer.Position;
        Press();
        Assert.Equal(start, Washer.Position);
        Assert.NotEqual(Vector3.Zero, Game.LastTouchPos);
        // Up by 1.2 on the plane is 1.5 for the washer: 7.7 is past the band.
        _plane += new Vector3(0, 1.2f, 0);
        _w.Pointer.MoveTo(WashWorld.OnScreen(_plane));
        _w.Step();
        Assert.Equal(start, Washer.Position);
        Assert.Equal(_plane.Y, Game.LastTouchPos.Y, 2);
        // The refused move was still recorded as the last touch, so this one counts from there:
        // 0.4 down times 1.25 is 0.5 down. The finger is 0.8 above where it began, yet the washer
        // ends 0.5 below its start.
        _plane -= new Vector3(0, 0.4f, 0);
        _w.Pointer.MoveTo(WashWorld.OnScreen(_plane));
        _w.Step();
        Assert.Equal(start.Y - 0.5f, Washer.Position.Y, 2);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_lets_go_and_the_next_press_does_not_jump()
    {
        Build();
        var start = Washer.Position;
        // Press and release both arrive before a frame runs, so the game sees them together and
        // must leave no touch behind.
        _w.Pointer.Press(WashWorld.OnScreen(Touch.Position));
        _w.Pointer.Release();
        _w.Step();
        Assert.Equal(Vector3.Zero, Game.LastTouchPos);
        Assert.False(Game.Spray!.ActiveSelf);
        Assert.False(Game.LoopPlaying);
        // A touch left over from the first press would turn these 200 pixels into a drag and move
        // the washer.
        _w.Pointer.Press(WashWorld.OnScreen(Touch.Position) + new Vector2(200, 0));
        _w.Step();
        Assert.Equal(start, Washer.Position);
        Release();
    }

    [Fact]
    public void A_truck_without_splats_is_won_by_the_first_lift_its_gauge_empty_until_the_win_fills_it()
    {
        // No splats falls under the same rule as two left, so lifting wins. No splat is there to
        // fill the gauge before that.
        Build(patches: 0);
        Press();
        SprayTo(new Vector2(0.3f, 0.2f));
        Assert.Equal(0f, _stand.UI!.UIGaugeController!.NormalizedValue);
        Release();
        _w.StepUntil(() => Done, 1);
        Assert.True(Game.DidWin);
        Assert.Equal(1f, _stand.UI.UIGaugeController.NormalizedValue);
    }

    [Fact]
    public void The_short_timer_landing_exactly_on_0_wins()
    {
        // A quarter second and 1.5 are exact in binary, so the countdown reaches 0 itself and not
        // a value just beside it.
        Build(frameDelta: 0.25, patches: 1);
        Press();
        // A negative value means not yet seen; the callback stores the first frame in which the
        // timer is running and ignores later ones.
        var set = -1.0;
        SprayTo(WindowWashTemplates.PatchOffsets[0], () => { if (set < 0 && Game.AutoWin > 0) set = Time.Elapsed; });
        Assert.True(set > 0);
        _w.StepUntil(() => Game.DidWin, 3);
        // Six quarter-second frames take 1.5 to exactly 0: that frame wins.
        Assert.Equal(1.5, Time.Elapsed - set, 3);
        Release();
    }

    [Fact]
    public void Cancel_ends_the_game_with_nothing_counted_and_the_washer_hidden()
    {
        Build();
        var mark = _w.S.Mark();
        Press();
        SprayTo(new Vector2(0.5f, 0.5f));
        // The request is made inside the loop, and two frames then let the running game notice it
        // and clean up.
        _w.Game.InLoop(() => { Game.RequestCancel(); return 0; });
        _w.Step(2);
        Assert.True(Done);
        Assert.Empty(_w.Completed(mark));
        Assert.Equal(0, WashWorld.Count(MissionType.WindowWash));
        Assert.False(Washer.GameObject.ActiveSelf);
        Assert.False(Game.LoopPlaying);
        Release();
    }
}
