/*
 * Checks which renderers count as visible, who is told about it, and the bounds and trail points
 * that renderers keep. Each step tests renderers against the frustum of the camera tagged as main,
 * then updates IsVisible and LastVisibleTime and calls IWillRender behaviours on the same object.
 * In headless mode the test is limited to renderers whose object has such a behaviour.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Counts the notifications its object receives. OnCall lets a test change the scene from
    /// inside the notification, while the renderers are still being walked.
    /// </summary>
    private sealed class Watcher : Behaviour, IWillRender
    {
        public int Calls;
        public Action? OnCall;
        public void OnWillRenderObject() { Calls++; OnCall?.Invoke(); }
    }

    /// <summary>
    /// The tag is what makes this camera the main one. It stays at its default pose, which looks
    /// along +z, as the visible box at z = 10 and the hidden one at -10 show.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]      // behind the camera
    [InlineData(40, 0, 10, false)]      // far to the side
    [InlineData(0, 0, 2000, false)]     // past the far plane
    [InlineData(0, 0, 0.1, true)]       // straddles the near plane
    public void Renderers_meeting_the_main_camera_frustum_are_visible(float x, float y, float z, bool visible)
    {
        using var h = new TestHost();
        MainCamera();
        var r = new GameObject("box").AddComponent<MeshRenderer>();
        var w = r.GameObject.AddComponent<Watcher>();
        r.Transform.Position = new Vector3(x, y, z);
        h.Step(3);
        Assert.Equal(visible, r.IsVisible);
        // One call per visible frame, so three steps give three calls, and a hidden renderer gets
        // none.
        Assert.Equal(visible ? 3 : 0, w.Calls);
        // The stamp is the unscaled time of the latest visible frame. It stays negative as long as
        // the renderer has not been seen.
        if (visible) Assert.Equal(Time.UnscaledElapsed, r.LastVisibleTime);
        else Assert.True(r.LastVisibleTime < 0);
    }

    [Fact]
    public void Only_the_main_camera_counts_and_disabled_renderers_are_not_visible()
    {
        using var h = new TestHost();
        var other = new GameObject("Other").AddComponent<Camera>();
        var r = new GameObject("box").AddComponent<MeshRenderer>();
        var w = r.GameObject.AddComponent<Watcher>();
        r.Transform.Position = new Vector3(0, 0, 10);
        h.Step();
        // The box lies in front of the camera, but without the main tag that camera does not
        // count.
        Assert.False(r.IsVisible);
        Assert.Null(Camera.Main);

        // Retagging an existing camera is enough; the next step picks it up.
        other.GameObject.Tag = Camera.MainCameraTag;
        h.Step();
        Assert.True(r.IsVisible);
        Assert.Same(other, Camera.Main);

        r.Enabled = false;
        h.Step();
        Assert.False(r.IsVisible);
        // Of the three steps, just the middle one had both a main camera and an enabled renderer.
        Assert.Equal(1, w.Calls);
    }

    [Fact]
    public void Headless_the_renderers_that_ask_are_told_each_frame_as_the_list_and_the_hierarchy_change()
    {
        using var h = new TestHost();
        h.Host.Headless = true;
        MainCamera();
        MeshRenderer Box(string name)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.Transform.Position = new Vector3(0, 0, 10);
            return r;
        }
        var a = Box("a");
        var b = Box("b");
        var c = Box("c");
        var plain = Box("plain");
        var wa = a.GameObject.AddComponent<Watcher>();
        var wb = b.GameObject.AddComponent<Watcher>();
        var wc = c.GameObject.AddComponent<Watcher>();
        h.Step(3);
        Assert.Equal(new[] { 3, 3, 3 }, new[] { wa.Calls, wb.Calls, wc.Calls });
        Assert.False(plain.IsVisible);   // nobody asks: headless does not look at it

        // One that starts asking is told from the next frame on.
        var late = plain.GameObject.AddComponent<Watcher>();
        h.Step(2);
        Assert.Equal(2, late.Calls);
        Assert.True(plain.IsVisible);

        // A handler that takes a renderer out of the list mid-walk: the walk goes on as it would have.
        wa.OnCall = () => { b.Enabled = false; wa.OnCall = null; };
        h.Step();
        // Each of a, b and c stood at 5 and late at 2. The handler on a disables b before b's
        // turn, so b stays at 5, while c and late must not be skipped and reach 6 and 3.
        Assert.Equal(new[] { 6, 5, 6, 3 }, new[] { wa.Calls, wb.Calls, wc.Calls, late.Calls });
        h.Step();
        Assert.Equal(new[] { 7, 5, 7, 4 }, new[] { wa.Calls, wb.Calls, wc.Calls, late.Calls });
    }

    [Fact]
    public void Bounds_follow_the_transform()
    {
        using var h = new TestHost();
        var r = new GameObject("c").AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Cylinder;
        r.Transform.Position = new Vector3(1, 2, 3);
        r.Transform.LocalScale = new Vector3(2, 1, 2);
        r.Transform.Rotation = Rotations.Euler(0, 0, 90);
        // The 1×2×1 cylinder scaled by (2, 1, 2) measures 2×2×2, and a quarter turn about z keeps
        // that box aligned to the axes. Extents are half sizes, hence (1, 1, 1).
        var b = r.Bounds;
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), b.Extents) < 1e-4f, $"{b.Extents}");
    }

    [Fact]
    public void A_trail_keeps_points_for_its_time_and_Clear_drops_them()
    {
        using var h = new TestHost();
        var t = new GameObject("trail").AddComponent<TrailRenderer>();
        t.Time = 0.5f;
        for (var i = 0; i < 60; i++)
        {
            t.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            h.Step();
        }
        // Half a second of 1/60 frames keeps about 30 points, the newest at the object.
        Assert.InRange(t.PointCount, 29, 31);
        // Points are stored oldest first, so the last index holds the newest.
        Assert.Equal(t.Transform.Position, t.GetPoint(t.PointCount - 1).Position);
        t.Emitting = false;
        // With emission off, the remaining points age out: 40 frames are about 0.67 s, longer than
        // the 0.5 s they are kept.
        h.Step(40);
        Assert.Equal(0, t.PointCount);
        t.Emitting = true;
        h.Step();
        // Clear empties the trail at once, with no step in between.
        t.Clear();
        Assert.Equal(0, t.PointCount);
    }
}
