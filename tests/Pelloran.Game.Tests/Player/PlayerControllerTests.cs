/*
 * Drives a PlayerController with a scripted pointer and records what it tells the object it
 * controls. Load builds the controller inside a fresh scene and wires it to a RecordingPlayable,
 * so it has to run before a test touches _controller. Each test then changes the pointer and steps
 * the world, because the controller reacts to input only when a frame runs. The checks read the
 * recorded moves and ends, and the controller's own state.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private readonly RecordingPlayable _playable = new();
    private PlayerController _controller = null!;

    public void Dispose() => _world.Dispose();

    private sealed class RecordingPlayable : IPlayable
    {
        public readonly List<(Vector2 Direction, bool IsDragging)> Moves = new();
        public int Ends;
        /// <summary>
        /// Flipped by a test to make the controller drop its drag; the controller sees it only on
        /// the next step.
        /// </summary>
        public bool CancelControl { get; set; }
        public void OnControllerMove(Vector2 direction, bool isDragging) => Moves.Add((direction, isDragging));
        public void OnControllerMoveEnd() => Ends++;
    }

    /// <summary>
    /// The playable and the angle are set within the scene build, so both are in place before the
    /// first frame runs.
    /// </summary>
    private void Load(float rot)
    {
        _world.Field(() =>
        {
            _controller = new GameObject("Controller").AddComponent<PlayerController>();
            _controller._player = _playable;
            _controller._rot = rot;
        });
        _world.Step();
    }

    /// <summary>
    /// The drag is (30, 40), of length 50, so its unit direction is (0.6, 0.8). Pointing back to
    /// the start gives (-0.6, -0.8) at 0 degrees; a quarter turn maps (x, y) to (-y, x), giving
    /// (0.8, -0.6), and a half turn gives (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, -0.6f, -0.8f)]
    [InlineData(90f, 0.8f, -0.6f)]
    [InlineData(180f, 0.6f, 0.8f)]
    public void A_finger_right_of_and_above_the_start_sends_the_turned_direction_back_to_the_start(float rot, float x, float y)
    {
        Load(rot);
        _world.Pointer.Press(new Vector2(200, 300));
        _world.Step();
        _world.Pointer.MoveTo(new Vector2(230, 340));
        _world.Step();

        var (d, _) = Assert.Single(_playable.Moves);
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Fact]
    public void The_long_drag_flag_turns_on_once_the_timer_exceeds_one_second()
    {
        Load(180f);
        _world.Pointer.Press(new Vector2(200, 300));
        _world.Step();
        _world.Pointer.MoveTo(new Vector2(200, 400));
        _world.StepSeconds(1.5);

        var firstLong = _playable.Moves.FindIndex(m => m.IsDragging);
        // 1/60 s frames: the timer passes 1.0 s on the 61st step after the press frame.
        Assert.Equal(60, firstLong);
        Assert.All(_playable.Moves.Take(firstLong), m => Assert.False(m.IsDragging));
        Assert.All(_playable.Moves.Skip(firstLong), m => Assert.True(m.IsDragging));
    }

    [Fact]
    public void A_finger_on_the_start_point_sends_nothing_and_axis_aligned_drags_are_sent()
    {
        Load(0f);
        _world.Pointer.Press(new Vector2(200, 300));
        _world.Step(10);
        Assert.Empty(_playable.Moves);
        Assert.Equal(0, _playable.Ends);
        Assert.True(_controller.IsWorking);

        // With no vertical offset, 60 units to the right still counts as a drag: (60, 0) becomes
        // (1, 0), then (-1, 0) when pointed back.
        _world.Pointer.MoveTo(new Vector2(260, 300));
        _world.Step();

        Assert.Equal(new Vector2(-1, 0), Assert.Single(_playable.Moves).Direction);
    }

    [Fact]
    public void Cancelling_mid_drag_keeps_the_timer_and_swallows_the_release()
    {
        Load(0f);
        _world.Pointer.Press(new Vector2(200, 300));
        _world.Step(5);
        _playable.CancelControl = true;
        _world.Step();
        // The release comes while control is cancelled, so it must not reach OnControllerMoveEnd;
        // Ends stays 0 below.
        _world.Pointer.Release();
        _world.Step();

        Assert.True(_controller.IsWorking);
        Assert.False(_controller.IsDragging);
        Assert.Equal(Vector2.Zero, _controller.TouchStart);
        Assert.Equal(0, _playable.Ends);

        // A finger still held from before the cancel is ignored until pressed again.
        _playable.CancelControl = false;
        var movesBefore = _playable.Moves.Count;
        _world.Pointer.MoveTo(new Vector2(100, 100));
        _world.Step(3);
        Assert.Equal(movesBefore, _playable.Moves.Count);
        _world.Pointer.Press(new Vector2(100, 100));
        _world.Step();
        // IsWorking outlived the cancel, and only this new press clears it.
        Assert.False(_controller.IsWorking);
        Assert.True(_controller.IsDragging);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_start_and_end_a_drag_without_a_step()
    {
        Load(0f);
        // Both events land before one step, so the controller must handle the press and the
        // release in the same frame and still report one end.
        _world.Pointer.Press(new Vector2(200, 300));
        _world.Pointer.Release();
        _world.Step();

        Assert.Empty(_playable.Moves);
        Assert.Equal(1, _playable.Ends);
        Assert.False(_controller.IsWorking);
    }
}
