/*
 * Checks the tweens that drive transforms and alpha values on a real host, where Step runs whole
 * frames at 60 per second. Most tests use a linear ease, so the elapsed fraction is also the
 * expected progress: 15 frames of a 1 s tween are a quarter of the way. They cover movement,
 * scale, rotation, paths and fades, then links to objects, awaiting and sequences. xUnit builds a
 * new instance for each test case, so each gets its own host, disposed afterwards.
 */
using System.Numerics;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.Tweens;

// These run on a real host: its tween phase moves them, and destroys come from its objects.
public class TransformTweenTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Needs the host to exist already, since the object is created in it; the field initializer
    /// has run by the time a test body starts.
    /// </summary>
    private static Transform Make(Vector3 position = default)
    {
        var t = new GameObject("mover").Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// The tolerance is a distance in world units and absorbs float error from summed frame times
    /// and rotation math. Exact landings are asserted separately with Assert.Equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A hop of height 5 follows 4 · 5 · u · (1 − u), so at u = 0.25 it is 3.75 high. With two
    /// hops, 15 frames are the middle of the first one, hence 5. The path is 20 units long, so 45
    /// frames cover 15 of them: all of the first leg and 5 of the second.
    /// </summary>
    public static TheoryData<string, int, Vector3> PositionCases => new()
    {
        // kind, frames at 60 fps, position (every tween runs 1 s from the origin, linear)
        { "move", 30, new Vector3(5, 0, 0) },
        { "move", 60, new Vector3(10, 0, 0) },
        { "jump 1", 30, new Vector3(5, 5, 0) },   // the power-5 hop is 5 above the midpoint at half time
        { "jump 1", 15, new Vector3(2.5f, 3.75f, 0) },
        { "jump 2", 15, new Vector3(2.5f, 5, 0) },
        { "jump 2", 30, new Vector3(5, 0, 0) },   // between hops it touches the line
        { "jump 2", 60, new Vector3(10, 0, 0) },
        { "path", 15, new Vector3(5, 0, 0) },     // constant speed over 10 + 10 units
        { "path", 45, new Vector3(10, 0, 5) },
        { "path", 60, new Vector3(10, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(PositionCases))]
    public void Position_kinds(string kind, int frames, Vector3 expected)
    {
        var t = Make();
        var end = new Vector3(10, 0, 0);
        Tween tween = kind switch
        {
            "move" => t.TweenMove(end, 1f),
            "jump 1" => t.TweenJump(end, 5f, 1, 1f),
            "jump 2" => t.TweenJump(end, 5f, 2, 1f),
            _ => t.TweenPath([new Vector3(10, 0, 0), new Vector3(10, 0, 10)], 1f),
        };
        // Set before the first step, because the default ease is not linear and would shift the
        // halfway values.
        tween.SetEase(Ease.Linear);
        _host.Step(frames);
        AssertNear(expected, t.Position);
    }

    [Fact]
    public void Moves_start_in_the_frame_after_they_are_made_and_default_to_out_quad()
    {
        var t = Make();
        var rec = new GameObject("maker").AddComponent<Recorder>();
        Tween tween = default;
        // The frame check makes a single tween, from inside an update in frame 1, so the test can
        // tell whether that same frame already moves it.
        rec.OnUpdate = _ => { if (!tween.IsActive && Time.FrameCount == 1) tween = t.TweenMove(new Vector3(10, 0, 0), 1f); };
        _host.Step();
        Assert.True(tween.IsActive);
        Assert.Equal(Vector3.Zero, t.Position);
        _host.Step(30);
        // Exactly 30 of 60 frames count: OutQuad at 0.5 is 0.75, so 7.5. Had the creating frame
        // counted too, the result would be about 7.66, well outside the tolerance.
        AssertNear(new Vector3(7.5f, 0, 0), t.Position);
    }

    [Fact]
    public void Local_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        var parent = Make(new Vector3(100, 0, 0));
        var t = new GameObject("child", parent).Transform;
        t.TweenLocalMoveX(4f, 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveY(-2f, 0.5f).SetEase(Ease.Linear);
        // Y ends after 30 frames and X runs on for 30 more. If either wrote the whole vector, it
        // would overwrite the axis owned by the other.
        _host.Step(60);
        AssertNear(new Vector3(4, -2, 0), t.LocalPosition);
        AssertNear(new Vector3(104, -2, 0), t.Position);
        t.TweenLocalMove(new Vector3(1, 1, 1), 0.5f);
        _host.Step(30);
        AssertNear(new Vector3(101, 1, 1), t.Position);
    }

    [Fact]
    public void World_scale_accounts_for_the_parent_and_local_scale_does_not()
    {
        var parent = Make();
        parent.LocalScale = new Vector3(2);
        var a = new GameObject("a", parent).Transform;
        var b = new GameObject("b", parent).Transform;
        a.TweenScale(4f, 0.5f);
        b.TweenLocalScale(4f, 0.5f);
        // To reach a world scale of 4 under a parent scaled by 2, a needs a local scale of 2. For
        // b the 4 is written as it is, whatever the parent's scale.
        _host.Step(30);
        AssertNear(new Vector3(2), a.LocalScale);
        AssertNear(new Vector3(4), a.LossyScale);
        AssertNear(new Vector3(4), b.LocalScale);
    }

    [Fact]
    public void A_punch_swings_both_ways_and_ends_exactly_at_its_start()
    {
        var t = Make();
        var start = new Vector3(1, 2, 3);
        t.LocalScale = start;
        var punch = new Vector3(0.15f);
        var tween = t.TweenPunchScale(punch, 0.5f, vibrato: 10, elasticity: 1f);
        float most = 0, least = 0;
        // 30 frames are the full 0.5 s. Both extremes are tracked as offsets from the start, so
        // the ranges below prove a swing to each side that stays within the punch size.
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            float d = t.LocalScale.X - start.X;
            most = Math.Max(most, d);
            least = Math.Min(least, d);
        }

        Assert.False(tween.IsActive);
        // Exact on purpose: any leftover would accumulate when punches are repeated on the same
        // object.
        Assert.Equal(start, t.LocalScale);
        Assert.InRange(most, 0.1f, 0.15f);
        Assert.InRange(least, -0.15f, -0.05f);

        // Elasticity 0 never swings past the start.
        t.TweenPunchScale(punch, 0.5f, vibrato: 10, elasticity: 0f);
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            Assert.True(t.LocalScale.X >= start.X - 1e-6f);
        }

        Assert.Equal(start, t.LocalScale);
    }

    [Fact]
    public void The_shortest_rotation_from_350_to_10_passes_0()
    {
        var t = Make();
        t.EulerAngles = new Vector3(0, 350, 0);
        t.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // The short way is 20 degrees, so half time is yaw 0, facing +Z. The long way, 340
        // degrees, would face −Z here.
        _host.Step(30);
        AssertNear(Vector3.UnitZ, t.Forward);
        _host.Step(15);
        AssertNear(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 5, 0)), t.Forward);
        _host.Step(15);
        // The angle reads back as 10, not 370, once the turn has passed 0.
        Assert.Equal(10f, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void Full_turns_follow_the_euler_numbers()
    {
        var t = Make();
        var shortest = Make();
        // Both transforms get the same target angles, so only the mode differs: one makes a full
        // turn and the other stays where it is.
        t.TweenLocalRotate(new Vector3(0, -360, 0), 1f, RotateMode.FullTurns).SetEase(Ease.Linear);
        shortest.TweenLocalRotate(new Vector3(0, -360, 0), 1f).SetEase(Ease.Linear);
        _host.Step(15);
        AssertNear(-Vector3.UnitX, t.Forward); // a quarter of the way round: yaw −90
        AssertNear(Vector3.UnitZ, shortest.Forward); // −360 is where it already is
        _host.Step(15);
        AssertNear(-Vector3.UnitZ, t.Forward);
        _host.Step(30);
        AssertNear(Vector3.UnitZ, t.Forward);
        // A finished turn of −360 reads back as 0, so the next rotation starts from a normal
        // angle.
        Assert.Equal(0f, t.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_path_with_look_ahead_faces_along_its_segments()
    {
        var t = Make();
        t.TweenPath([new Vector3(10, 0, 0), new Vector3(10, 0, 10)], 1f, lookAhead: 0.01f).SetEase(Ease.Linear);
        // At 15 frames the transform is in the middle of the first leg, and at 45 in the middle of
        // the second, so the small look-ahead stays on one segment.
        _host.Step(15);
        AssertNear(Vector3.UnitX, t.Forward);
        _host.Step(30);
        AssertNear(Vector3.UnitZ, t.Forward);
        _host.Step(15);
        AssertNear(Vector3.UnitZ, t.Forward); // nothing ahead at the end: the last heading stays
    }

    /// <summary>
    /// The smallest possible target: the fade needs nothing beyond a readable and writable Alpha,
    /// and starts from whatever it reads there, 1 in this case.
    /// </summary>
    private sealed class Faded : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void Fade_drives_any_alpha()
    {
        var target = new Faded();
        target.TweenFade(0f, 1f).SetEase(Ease.Linear);
        _host.Step(45);
        Assert.Equal(0.25f, target.Alpha, 3);
        _host.Step(15);
        Assert.Equal(0f, target.Alpha);
    }

    [Fact]
    public void A_linked_destroy_kills_the_tween_in_place_and_cancels_its_awaiter()
    {
        var t = Make();
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLink(t.GameObject);
        string outcome = "pending";
        // Runs synchronously up to the await, so the awaiter is registered before the first step.
        _ = Watch();
        async Task Watch()
        {
            try
            {
                await tween;
                outcome = "resumed";
            }
            catch (OperationCanceledException)
            {
                outcome = "cancelled";
            }
        }

        _host.Step(30);
        EngineObject.Destroy(t.GameObject);
        // Destroying does not reach the tween at once; the next frame's tween phase notices it.
        Assert.True(tween.IsActive);
        _host.Step();
        Assert.False(tween.IsActive);
        // Still 5 after the extra step, because the kill comes before the tween would move again.
        // The awaiter then hears of it one frame later.
        AssertNear(new Vector3(5, 0, 0), t.Position);
        Assert.Equal("pending", outcome);
        _host.Step();
        Assert.Equal("cancelled", outcome);
    }

    [Fact]
    public void Await_resumes_in_the_frame_the_tween_completes()
    {
        var t = Make();
        int resumedIn = -1;
        _ = Watch();
        async Task Watch()
        {
            await t.TweenLocalScale(2f, 0.5f);
            resumedIn = Time.FrameCount;
            // Created while the first await resumes, in frame 30. It starts in frame 31 and ends
            // in frame 60, so chained awaits lose no frame.
            await t.TweenLocalScale(1f, 0.5f).ToTask();
            resumedIn = Time.FrameCount;
        }

        _host.Step(30);
        Assert.Equal(30, resumedIn);
        _host.Step(30);
        Assert.Equal(60, resumedIn);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_joined_move_and_rotation_and_a_sequence_of_transform_kinds()
    {
        var t = Make();
        Tween.Sequence()
            .Append(t.TweenMove(new Vector3(0, 0, 4), 0.5f))
            .Join(t.TweenRotate(new Vector3(0, 90, 0), 0.5f))
            .Append(t.TweenPunchScale(new Vector3(0.2f), 0.25f))
            .Append(t.TweenJump(new Vector3(0, 0, 8), 2f, 1, 0.5f));
        // The joined pair shares the first 0.5 s, so both have landed after 30 frames. The punch
        // takes the next 15 and the jump the last 30, starting from where the move ended.
        _host.Step(30);
        AssertNear(new Vector3(0, 0, 4), t.Position);
        AssertNear(Vector3.UnitX, t.Forward);
        _host.Step(15);
        Assert.Equal(Vector3.One, t.LocalScale);
        _host.Step(30);
        AssertNear(new Vector3(0, 0, 8), t.Position);
    }
}
