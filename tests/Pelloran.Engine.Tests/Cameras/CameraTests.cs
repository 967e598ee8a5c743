/*
 * Checks the camera's conversions between world points, screen pixels and rays, in perspective and
 * orthographic views. Each test creates a TestHost first, then a camera, and compares results with
 * values worked out from the view's geometry. Screen points carry pixels in X and Y, with Y
 * growing upward, and the depth in front of the camera in Z, which is what lets a point be
 * converted back.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The camera is moved, tilted and turned, so a swapped axis or a missed rotation shows up in
    /// the results.
    /// </summary>
    private static Camera Make(bool ortho)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.Transform.Position = new Vector3(1, 8, -6);
        cam.Transform.Rotation = Rotations.Euler(40, 20, 0);
        return cam;
    }

    public static TheoryData<bool, Vector3> Points => new()
    {
        { false, new Vector3(0, 0, 0) },
        { false, new Vector3(3, 1, 4) },
        { false, new Vector3(-2, 5, 1) },
        { true, new Vector3(0, 0, 0) },
        { true, new Vector3(3, 1, 4) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_round_trips(bool ortho, Vector3 world)
    {
        using var h = new TestHost();
        var cam = Make(ortho);
        var s = cam.WorldToScreenPoint(world);
        // The point must lie in front of the camera for the way back to mean anything.
        Assert.True(s.Z > 0);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {s} -> {back}");
        // The ray through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The direction has unit length, so this dot product is the distance along the ray to the
        // spot nearest the point.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void Screen_points_have_y_up_and_the_view_centre_at_the_middle()
    {
        using var h = new TestHost();
        Screen.SetSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // Z is 10 world units, not a normalized depth.
        Assert.Equal(new Vector3(270, 480, 10), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 480);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 270);
        // The top edge of a 60° view at depth 10 is tan(30°)·10 up.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        Assert.Equal(960f, top.Y, 2);
    }

    [Fact]
    public void An_orthographic_ray_origin_tracks_the_pointer_and_keeps_its_direction()
    {
        using var h = new TestHost();
        Screen.SetSize(500, 1000);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        // With the near plane at 0 the ray starts in the camera's own plane, so both origins below
        // have Z = -10.
        cam.NearClipPlane = 0;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var a = cam.ScreenPointToRay(new Vector2(250, 500));
        var b = cam.ScreenPointToRay(new Vector2(500, 1000));
        Assert.Equal(Vector3.UnitZ, a.Direction);
        // Orthographic rays are parallel; moving the pointer shifts only the origin.
        Assert.Equal(a.Direction, b.Direction);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -10), a.Origin) < 1e-4f);
        // Half-height 5, aspect 0.5: the top-right corner is (2.5, 5).
        Assert.True(Vector3.Distance(new Vector3(2.5f, 5, -10), b.Origin) < 1e-4f, $"{b.Origin}");
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size()
    {
        using var h = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.Aspect);
        // The middle of a 256 by 128 texture is (128, 64), so the texture's size counts here and
        // not the screen's.
        Assert.Equal(new Vector3(128, 64, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }
}
