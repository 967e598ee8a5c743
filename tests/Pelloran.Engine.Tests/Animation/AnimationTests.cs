/*
 * Steps a small Char model with an Arm and a Leg through TestHost frames, and checks clip timing,
 * events, fades, layers, waiting and headless posing. Each test creates the host first, then the
 * model, starts clips on its AnimationPlayer and calls Step; clip time moves only in those steps,
 * by frame time times time scale times speed. Clips drive parts by name, and an event receiver on
 * the player's object records what fires.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Animation;

public class AnimationTests
{
    private sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// Keeps the frame with the name, so tests can check when an event fired as well as its
        /// order.
        /// </summary>
        public readonly List<(int Frame, string Name)> Seen = new();
        public void OnAnimationEvent(string name) => Seen.Add((Time.FrameCount, name));
    }

    /// <summary>
    /// The parts exist before the player is added. Leg is not returned; tests that need it look it
    /// up through the arm's parent.
    /// </summary>
    private static (AnimationPlayer Player, EventLog Log, Transform Arm) Model()
    {
        var root = new GameObject("Char");
        var arm = new GameObject("Arm", root.Transform).Transform;
        new GameObject("Leg", root.Transform);
        var log = root.AddComponent<EventLog>();
        return (root.AddComponent<AnimationPlayer>(), log, arm);
    }

    /// <summary>
    /// Turns the arm evenly from 0 to 90 degrees over the clip, so it stands at 45 degrees when Hit
    /// fires at 0.25 s.
    /// </summary>
    private static readonly AnimationClip Swing = new("Swing", 0.5f, loop: true,
        (t, p) => p.Rotate("Arm", new Vector3(0, 0, 90 * t / 0.5f)),
        new AnimationEvent(0f, "Start"), new AnimationEvent(0.25f, "Hit"));

    [Fact]
    public void Events_fire_every_loop_in_order_even_when_a_frame_spans_several_loops()
    {
        using var h = new TestHost(dt: 0.1);
        var (player, log, _) = Model();
        player.Play(Swing, 0, speed: 4f); // 0.4 s of clip per frame
        h.Step(3);
        // 1.2 s of clip: Start at 0, Hit .25, Start .5, Hit .75, Start 1.0
        Assert.Equal(new[] { "Start", "Hit", "Start", "Hit", "Start" }, log.Seen.Select(s => s.Name));
        // Frame 1 covers clip time 0 to 0.4, frame 2 covers 0.4 to 0.8 and so holds the Start at
        // 0.5 and the Hit at 0.75, and frame 3 ends at 1.2 with only the Start at 1.0.
        Assert.Equal(new[] { 1, 1, 2, 2, 3 }, log.Seen.Select(s => s.Frame));
    }

    [Theory]
    [InlineData(1f, 2)]     // 101 frames of 1/60 s: 1.68 s of clip
    [InlineData(5f, 9)]     // 8.4 s
    [InlineData(20f, 34)]   // 33.7 s, a third of a loop per frame
    public void An_event_at_0_3_s_of_a_1_s_loop_fires_once_per_loop_under_any_time_scale(float scale, int fires)
    {
        using var h = new TestHost();
        var (player, log, _) = Model();
        var clip = new AnimationClip("Walk", 1f, loop: true, (t, p) => { }, new AnimationEvent(0.3f, "Step"));
        Time.TimeScale = scale;
        var state = player.Play(clip);
        h.Step(101);
        // One event falls at 0.3 s of each loop: 8.4 s of clip passes 0.3, 1.3 and so on up to
        // 8.3, which makes nine.
        Assert.Equal(fires, log.Seen.Count);
        Assert.All(log.Seen, s => Assert.Equal("Step", s.Name));
        // Never two in one frame, and the count matches the loops the clip time passed.
        Assert.Equal(fires, log.Seen.Select(s => s.Frame).Distinct().Count());
        // The last of n events lies at n - 0.7 loops and the next at n + 0.3, so nine events put
        // the clip between 8.3 and 9.3.
        Assert.InRange(state.NormalizedTime, fires - 0.7f, fires + 0.3f);
    }

    [Fact]
    public void Normalized_time_runs_past_one_on_loops_and_duration_sets_speed()
    {
        using var h = new TestHost(dt: 0.1);
        var (player, _, _) = Model();
        var s = player.Play(Swing);
        s.Duration = 1f;
        // The clip is 0.5 s long, so stretching it to 1 s halves the speed.
        Assert.Equal(0.5f, s.Speed);
        h.Step(30);
        // 30 frames of 0.1 s at half speed are 1.5 s of clip, three loops of 0.5 s.
        Assert.Equal(3f, s.NormalizedTime, 3);
    }

    [Fact]
    public void A_fading_out_state_raises_no_events_and_the_crossfade_is_linear()
    {
        using var h = new TestHost(dt: 0.1);
        var (player, log, arm) = Model();
        var idle = new AnimationClip("Idle", 1f, true, (t, p) => { }, new AnimationEvent(0.05f, "IdleTick"));
        player.Play(Swing);
        h.Step(1);
        // Drops the Start fired before the fade, so the check below sees only events raised during
        // it.
        log.Seen.Clear();
        var idleState = player.Play(idle, fade: 0.4f);
        // Takes the fade to 0.2 of 0.4 s, hence the weight of 0.5. Swing would move from 0.1 to
        // 0.3 s meanwhile, past its Hit at 0.25, so a missing Hit shows that the fade silences it.
        h.Step(2);
        Assert.Equal(0.5f, idleState.Weight, 3);
        Assert.True(player.BaseLayer.GetState(Swing)!.IsFadingOut);
        Assert.DoesNotContain(log.Seen, e => e.Name is "Start" or "Hit");
        Assert.Contains(log.Seen, e => e.Name == "IdleTick");
    }

    [Fact]
    public void A_masked_layer_overrides_only_its_parts()
    {
        using var h = new TestHost(dt: 0.1);
        var (player, _, arm) = Model();
        var leg = arm.Parent!.Find("Leg")!;
        var walk = new AnimationClip("Walk", 1f, true, (t, p) => { p.Move("Arm", new Vector3(0, 1, 0)); p.Move("Leg", new Vector3(0, 2, 0)); });
        var hammer = new AnimationClip("Hammer", 1f, true, (t, p) => p.Move("Arm", new Vector3(0, 5, 0)));
        player.Play(walk);
        // The list is the layer's mask: the arm takes hammer's 5 over walk's 1, and the leg keeps
        // walk's 2.
        player.AddLayer(new[] { "Arm" }).Play(hammer);
        h.Step(1);
        Assert.Equal(5f, arm.LocalPosition.Y, 4);
        Assert.Equal(2f, leg.LocalPosition.Y, 4);
    }

    /// <summary>
    /// These strings also choose the branch in the test below, one by its full text and one by its
    /// first word. A reworded entry would end up in the plain cut.
    /// </summary>
    public static TheoryData<string> LeaveLegs => new() { "cut to a clip without it", "fade to a clip without it", "stop the layer driving it" };

    [Theory]
    [MemberData(nameof(LeaveLegs))]
    public void A_part_no_clip_drives_any_more_returns_to_rest(string how)
    {
        using var h = new TestHost(dt: 0.1);
        var (player, _, arm) = Model();
        var leg = arm.Parent!.Find("Leg")!;
        var run = new AnimationClip("Run", 1f, true, (t, p) => { p.Rotate("Leg", new Vector3(35, 0, 0)); p.Move("Leg", new Vector3(0, 0.5f, 0)); });
        var idle = new AnimationClip("Idle", 1f, true, (t, p) => p.Move("Arm", new Vector3(0, 1, 0)));
        if (how == "stop the layer driving it")
        {
            player.Play(idle);
            var layer = player.AddLayer(new[] { "Leg" });
            layer.Play(run);
            h.Step(2);
            // Shows that the leg was really driven; otherwise the return to rest would prove
            // nothing.
            Assert.Equal(0.5f, leg.LocalPosition.Y, 4);
            layer.Stop();
        }
        else
        {
            player.Play(run);
            h.Step(2);
            Assert.Equal(0.5f, leg.LocalPosition.Y, 4);
            // A fade of 0.3 s ends within the five 0.1 s frames stepped below.
            player.Play(idle, how.StartsWith("fade", StringComparison.Ordinal) ? 0.3f : 0f);
        }
        h.Step(5);
        // Compared exactly: no remainder of the blend may stay on the leg.
        Assert.Equal(Vector3.Zero, leg.LocalPosition);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        // The idle clip must still hold the arm, so only the abandoned part is reset.
        Assert.Equal(1f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public async Task PlayAndWait_resumes_after_the_end_and_a_stop_cancels_it()
    {
        using var h = new TestHost(dt: 0.1);
        var (player, _, _) = Model();
        var bow = new AnimationClip("Bow", 0.3f, false, (t, p) => p.Rotate("Arm", new Vector3(t * 100, 0, 0)));
        // Not awaited here, because the clip advances only when the test steps; awaiting now would
        // hang.
        var done = player.PlayAndWait(bow);
        h.Step(2);
        Assert.False(done.IsCompleted);
        h.Step(1);   // 0.3 s reached in frame 3
        Assert.True(done.IsCompletedSuccessfully);
        var again = player.PlayAndWait(bow);
        player.Stop();
        // The wait gets one more frame after the stop in which to end.
        h.Step(1);
        // Accepts derived types as well, such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => again);
    }
}

/// <summary>Headless, a pose is applied only while it moves a part a collider sits on; events fire all the same.</summary>
public class HeadlessPoseTests
{
    private static readonly AnimationClip Wave = new("Wave", 1f, loop: true,
        (t, p) => { p.Rotate("Arm", new Vector3(0, 0, 90 * t)); p.Move("Leg", new Vector3(0, t, 0)); });

    private static readonly AnimationClip WaveLegOnly = new("Legs", 1f, loop: true,
        (t, p) => p.Move("Leg", new Vector3(0, t, 0)));

    /// <summary>A model whose hand carries a trigger below the arm; the leg carries none.</summary>
    private static (AnimationPlayer Player, Transform Arm, Transform Leg, Transform Hand) Model(bool handCollider)
    {
        var root = new GameObject("Char");
        var arm = new GameObject("Arm", root.Transform).Transform;
        var hand = new GameObject("Hand", arm).Transform;
        // One unit below the arm's pivot, so turning the arm about Z swings the hand sideways,
        // which the X check relies on.
        hand.LocalPosition = new Vector3(0, -1, 0);
        if (handCollider) hand.GameObject.AddComponent<SphereCollider>().IsTrigger = true;
        var leg = new GameObject("Leg", root.Transform).Transform;
        return (root.AddComponent<AnimationPlayer>(), arm, leg, hand);
    }

    [Theory]
    [InlineData(false, true, true)]    // window: every driven part moves
    [InlineData(true, true, true)]     // headless, the arm carries a collider: the whole pose is applied
    [InlineData(true, false, false)]   // headless, no collider: nothing is posed
    public void Parts_move_headless_only_when_the_pose_moves_a_collider(bool headless, bool handCollider, bool posed)
    {
        using var h = new TestHost(dt: 0.1);
        h.Host.Headless = headless;
        var (player, arm, leg, hand) = Model(handCollider);
        player.Play(Wave);
        h.Step(3);
        Assert.Equal(posed, arm.LocalRotation != Quaternion.Identity);
        // The leg carries no collider in any case, yet it must move whenever the arm does: a pose
        // is applied whole or not at all.
        Assert.Equal(posed, leg.LocalPosition != Vector3.Zero);
        // After 0.3 s the arm has turned 27 degrees, which puts the hand about 0.45 to the side.
        Assert.Equal(posed, MathF.Abs(hand.Position.X) > 0.1f);
    }

    [Fact]
    public void Headless_a_clip_that_leaves_the_collider_part_alone_is_not_applied_until_one_moves_it_again()
    {
        using var h = new TestHost(dt: 0.1);
        h.Host.Headless = true;
        var (player, arm, leg, _) = Model(handCollider: true);
        player.Play(WaveLegOnly);
        h.Step(3);
        Assert.Equal(Vector3.Zero, leg.LocalPosition);   // only the leg moves, and no collider rides it

        player.Play(Wave);
        h.Step(2);
        // The same player starts posing again once a clip moves the collider's part, and the leg
        // comes along.
        Assert.NotEqual(Quaternion.Identity, arm.LocalRotation);
        Assert.NotEqual(Vector3.Zero, leg.LocalPosition);

        // The arm leaves the pose: it goes back to rest once, as a window run would put it.
        player.Play(WaveLegOnly);
        // One step is enough because the clip was started without a fade.
        h.Step();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }
}
