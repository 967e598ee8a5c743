/*
 * Checks the conventions of Transform: which way Euler angles turn an object, what reading them
 * back gives, how poses compose through parents, and how LookAt and Find behave. The tests write
 * one form of a pose and read another, comparing with a small tolerance unless the value must come
 * back exactly. No frame is stepped, so every result must be current right after the write.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Unrotated forward is +z. A yaw of 90 turns it to +x, and a negative pitch looks up, so -90
    /// gives +y.
    /// </summary>
    [Theory]
    [InlineData(0f, 270f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    public void Euler_angles_face_the_expected_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        using var h = new TestHost();
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(-30f, 400f, 0f)]
    [InlineData(10f, 20f, 30f)]
    public void Euler_reads_back_in_0_to_360_and_exactly_what_was_written(float x, float y, float z)
    {
        using var h = new TestHost();
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // Exact equality holds because the written angles come back merely wrapped: 400 reads as
        // 40 and -30 as 330.
        Assert.Equal(Rotations.Wrap360(x), e.X);
        Assert.Equal(Rotations.Wrap360(y), e.Y);
        Assert.Equal(Rotations.Wrap360(z), e.Z);
        // Computed read-back agrees once the hint is gone.
        t.LocalRotation = t.LocalRotation;
        // These angles are worked out from the quaternion and may be a different triple for the
        // same rotation. The test therefore compares where forward and up end up, which together
        // fix a rotation.
        var c = t.LocalEulerAngles;
        Assert.InRange(c.X, 0f, 360f); Assert.InRange(c.Y, 0f, 360f); Assert.InRange(c.Z, 0f, 360f);
        Near(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(c)));
        Near(Vector3.Transform(Vector3.UnitY, Rotations.Euler(x, y, z)), Vector3.Transform(Vector3.UnitY, Rotations.Euler(c)));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(179f)]
    [InlineData(-45f)]
    [InlineData(270f)]
    public void A_pure_z_rotation_reads_back_with_x_and_y_zero(float z)
    {
        using var h = new TestHost();
        var t = new GameObject("t").Transform;
        t.LocalRotation = Rotations.Euler(0, 0, z);   // no written angles to echo back
        var e = t.LocalEulerAngles;
        // Several triples can describe one rotation, such as 180, 180, 0 for a z of 180, and this
        // insists on the plain one. Noise must not wrap either: an x of 359.9999 would fail.
        Assert.True(MathF.Abs(e.X) < 1e-3f && MathF.Abs(e.Y) < 1e-3f, $"z {z} reads {e}");
        Assert.True(MathF.Abs(Rotations.Wrap360(z) - e.Z) < 1e-3f, $"z {z} reads {e}");
    }

    [Fact]
    public void World_pose_composes_through_parents_and_SetParent_keeps_it()
    {
        using var h = new TestHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The child's 1 along z is doubled by the parent's scale, turned to +x by the yaw and
        // added to 10, which gives 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position) / 1f * 1f);
        // Without a parent, local values are world values, so the scale has to become 2 for the
        // child to keep its size.
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        // A detached child joins the scene's roots at the end of the list.
        Assert.Same(child, h.Host.Scenes.ActiveScene.RootObjects.Last().Transform);
    }

    [Fact]
    public void LookAt_with_up_and_Find_by_path()
    {
        using var h = new TestHost();
        var root = new GameObject("Car");
        var body = new GameObject("Body", root.Transform);
        var window = new GameObject("Window", body.Transform);
        // Switched off on purpose: Find has to reach inactive objects as well.
        window.SetActive(false);
        Assert.Same(window.Transform, root.Transform.Find("Body/Window"));
        Assert.Null(root.Transform.Find("Body/Door"));
        var t = root.Transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        // A half turn about x would also face -z but leave up at -y, so forward alone proves too
        // little.
        Near(new Vector3(0, 1, 0), t.Up);
    }
}
