/*
 * Checks how CameraBrain picks a live VirtualCamera and moves the real camera to it, by cut or by
 * timed blend. Each test creates a TestHost, builds a Rig and some virtual cameras, then steps the
 * host; choices and poses are read only after a step. A step is 1/60 s, so blend times are counted
 * in frames. Blend lookup and blend curves are also tested alone, without a host. A second class
 * covers the camera's minimum horizontal field of view.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The real camera with its brain. Asking for a TestHost makes sure the host exists before the
    /// first GameObject is made.
    /// </summary>
    private sealed class Rig
    {
        public readonly TestHost Host;
        public readonly CameraBrain Brain;
        public readonly Camera Camera;
        public Rig(TestHost h)
        {
            Host = h;
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
        }

        public Vector3 Position => Camera.Transform.Position;
    }

    /// <summary>
    /// Builds a virtual camera and switches its object off last if asked, so an inactive one has
    /// its pose and priority set but does not compete in the first step. The order of these calls
    /// matters when priorities tie.
    /// </summary>
    private static VirtualCamera Vcam(string name, Vector3 at, int priority = VirtualCamera.DefaultPriority, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        go.SetActive(active);
        return v;
    }

    private static readonly Vector3 APos = new(0, 0, 0), BPos = new(10, 0, 0);

    [Fact]
    public void B_blends_from_A_over_the_default_eased_second()
    {
        using var h = new TestHost();
        var rig = new Rig(h);
        var a = Vcam("A", APos);
        var b = Vcam("B", BPos, active: false);
        h.Step();
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(APos, rig.Position);   // the first live camera places the brain at once
        Assert.False(rig.Brain.IsBlending);

        // The switch takes place between steps, so the next step sees B as the only candidate and
        // starts the blend from A's pose.
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        h.Step(30);
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(5f, rig.Position.X, 2);   // ease-in-out is at half way at half time
        h.Step(10);
        // 40 of 60 frames are done, and B is 10 units away, so the curve's value times 10 is the
        // expected X.
        var eased = CameraBlend.Default.Evaluate(40 / 60f) * 10;
        Assert.Equal(eased, rig.Position.X, 2);
        // These 20 frames complete the 60, and the camera must then sit exactly on B.
        h.Step(20);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(BPos, rig.Position);
    }

    [Theory]
    [InlineData("A", "B", 0.5f, 30)]     // exact pair
    [InlineData("any", "B", 0.5f, 30)]
    [InlineData("A", "any", 0.25f, 15)]
    [InlineData("B", "A", 0.5f, 60)]     // no match: the default second
    public void Custom_blends_apply_by_name(string from, string to, float time, int framesToArrive)
    {
        using var h = new TestHost();
        var rig = new Rig(h);
        rig.Brain.CustomBlends = new CameraBlendSettings();
        rig.Brain.CustomBlends.Blends.Add(new CustomCameraBlend(from, to, new CameraBlend(CameraBlendStyle.Linear, time)));
        var a = Vcam("A", APos);
        var b = Vcam("B", BPos, active: false);
        h.Step();
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        // Stopping one frame short shows that the blend lasts the full time and not merely at most
        // that long.
        h.Step(framesToArrive - 1);
        Assert.True(rig.Brain.IsBlending);
        h.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(BPos, rig.Position);
    }

    [Fact]
    public void The_exact_pair_wins_over_any()
    {
        var s = new CameraBlendSettings();
        // The exact pair is added last, after two entries that also match A to B, so picking the
        // first match would fail.
        s.Blends.Add(new CustomCameraBlend("A", "any", new CameraBlend(CameraBlendStyle.HardIn, 3)));
        s.Blends.Add(new CustomCameraBlend("any", "B", new CameraBlend(CameraBlendStyle.EaseIn, 2)));
        s.Blends.Add(new CustomCameraBlend("A", "B", new CameraBlend(CameraBlendStyle.Cut, 0)));
        Assert.Equal(CameraBlendStyle.Cut, s.Find("A", "B")!.Value.Style);
        Assert.Equal(CameraBlendStyle.EaseIn, s.Find("C", "B")!.Value.Style);
        Assert.Equal(CameraBlendStyle.HardIn, s.Find("A", "C")!.Value.Style);
        // Neither name matches an entry, and null tells the caller that no custom blend applies.
        Assert.Null(s.Find("C", "D"));
    }

    [Fact]
    public void Reactivating_the_live_camera_within_a_frame_starts_no_blend()
    {
        using var h = new TestHost();
        var rig = new Rig(h);
        var a = Vcam("A", APos);
        h.Step();
        // The brain looks at the candidates only during a step, so going off and on between two
        // steps leaves A live as before.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        h.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_switch_mid_blend_starts_from_the_current_pose()
    {
        using var h = new TestHost();
        var rig = new Rig(h);
        rig.Brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var a = Vcam("A", APos);
        var b = Vcam("B", BPos, active: false);
        var c = Vcam("C", new Vector3(0, 10, 0), active: false);
        h.Step();
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        h.Step(30);
        // Halfway to B at (5, 0, 0). If the new blend started from B or A instead, the next frame
        // would land far from the expected point.
        var mid = rig.Position;
        Assert.Equal(5f, mid.X, 2);
        b.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        h.Step();
        // One frame of a linear second from the mid pose toward C.
        var expected = Vector3.Lerp(mid, new Vector3(0, 10, 0), 1 / 60f);
        // A sixtieth of the way from (5, 0, 0) to (0, 10, 0) is about (4.92, 0.17, 0).
        Assert.True(Vector3.Distance(expected, rig.Position) < 1e-3f, $"{rig.Position}");
    }

    [Fact]
    public void Priority_picks_the_live_camera_ties_go_to_the_latest_and_no_candidate_keeps_the_pose()
    {
        using var h = new TestHost();
        var rig = new Rig(h);
        // Cuts let one step show the chosen camera's pose at once.
        rig.Brain.DefaultBlend = CameraBlend.Cut;
        var high = Vcam("High", APos, priority: 20);
        var b = Vcam("B", BPos);
        var c = Vcam("C", new Vector3(0, 3, 0));
        h.Step();
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
        // Falls below the default priority that B and C share, so the choice passes to those two.
        high.Priority = 5;
        h.Step();
        Assert.Same(c, rig.Brain.ActiveVirtualCamera);   // B and C tie; C was activated last
        // Toggling the component counts as a new activation, which makes B the latest of the tie.
        b.Enabled = false;
        b.Enabled = true;
        h.Step();
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(BPos, rig.Position);

        foreach (var v in new[] { high, b, c }) v.GameObject.SetActive(false);
        h.Step();
        Assert.Null(rig.Brain.ActiveVirtualCamera);
        // With no candidate the camera is left where B had put it and does not return to an
        // earlier pose.
        Assert.Equal(BPos, rig.Position);
    }

    [Fact]
    public void Follow_and_look_at_can_be_set_at_run_time()
    {
        using var h = new TestHost();
        var rig = new Rig(h);
        var v = Vcam("Follow", APos);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(4, 0, 4);
        h.Step();
        v.Follow = target.Transform;
        v.FollowOffset = new Vector3(0, 5, -5);
        v.LookAt = target.Transform;
        v.FieldOfView = 40;
        // The same camera stays live, so no blend starts and one step applies the changes in full.
        // The position is the target plus the offset: (4, 0, 4) + (0, 5, -5) = (4, 5, -1).
        h.Step();
        Assert.Equal(new Vector3(4, 5, -1), rig.Position);
        var toTarget = Vector3.Normalize(target.Transform.Position - rig.Position);
        Assert.True(Vector3.Distance(toTarget, rig.Camera.Transform.Forward) < 1e-4f);
        Assert.Equal(40f, rig.Camera.FieldOfView);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear)]
    [InlineData(CameraBlendStyle.EaseInOut)]
    [InlineData(CameraBlendStyle.EaseIn)]
    [InlineData(CameraBlendStyle.EaseOut)]
    [InlineData(CameraBlendStyle.HardIn)]
    [InlineData(CameraBlendStyle.HardOut)]
    public void Every_style_runs_from_0_to_1_without_going_back(CameraBlendStyle style)
    {
        var blend = new CameraBlend(style, 1);
        Assert.Equal(0f, blend.Evaluate(0));
        Assert.Equal(1f, blend.Evaluate(1));
        var prev = 0f;
        for (var i = 1; i <= 20; i++)
        {
            var v = blend.Evaluate(i / 20f);
            // Equal values are allowed, so a curve may be flat in places but never fall.
            Assert.True(v >= prev);
            prev = v;
        }
        // At a quarter of the time a linear blend would be at 0.25, which is the line between slow
        // and fast starts. Linear and EaseInOut have no case below and are held only to the end
        // values and the rising order.
        var quarter = blend.Evaluate(0.25f);
        // In-styles start slow, out-styles fast; the hard forms more so.
        switch (style)
        {
            case CameraBlendStyle.EaseIn: Assert.True(quarter < 0.25f); break;
            case CameraBlendStyle.HardIn: Assert.True(quarter < new CameraBlend(CameraBlendStyle.EaseIn, 1).Evaluate(0.25f)); break;
            case CameraBlendStyle.EaseOut: Assert.True(quarter > 0.25f); break;
            case CameraBlendStyle.HardOut: Assert.True(quarter > new CameraBlend(CameraBlendStyle.EaseOut, 1).Evaluate(0.25f)); break;
        }
    }
}

/// <summary>
/// The floor is a minimum angle across the screen. On a 540 by 960 screen, 36° across needs a
/// vertical view of 2·atan(tan 18° / 0.5625), about 60.02°. At 1280 by 720, a 40° vertical view
/// already spans about 66° across, so it stays.
/// </summary>
public class CameraFieldOfViewTests
{
    [Theory]
    [InlineData(540, 960, 40f, 0f, 40f)]      // no floor: the vertical view as authored
    [InlineData(1280, 720, 40f, 36f, 40f)]    // wide screen already shows more than the floor
    [InlineData(540, 960, 40f, 36f, 60.02f)]  // portrait widens until 36° shows across
    public void A_horizontal_floor_widens_only_narrow_screens(int w, int h, float fov, float minH, float expected)
    {
        using var host = new Pelloran.Engine.Tests.Core.TestHost();
        Screen.SetSize(w, h);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.MinHorizontalFieldOfView = minH;
        Assert.Equal(expected, cam.EffectiveFieldOfView, 1);
        // The projection and the screen rays agree with the widened view.
        var edge = cam.ScreenPointToRay(new System.Numerics.Vector2(w, h / 2f));
        // The camera looks along +Z unrotated, so the ray at the middle of the right edge gives
        // half the horizontal angle, which is doubled here.
        var across = 2 * MathF.Atan2(edge.Direction.X, edge.Direction.Z) * Rotations.Rad2Deg;
        Assert.True(across >= minH - 0.1f, $"only {across}° across");
    }
}
