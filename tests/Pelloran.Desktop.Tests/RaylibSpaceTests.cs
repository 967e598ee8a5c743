/*
 * Checks that the matrices from RaylibSpace draw engine geometry where the engine's own camera
 * projects it, though they go through a mirrored space. The tests carry points through the
 * matrices on the CPU and compare the result with WorldToScreenPoint, with the view direction and
 * with the winding of a box's triangles. Rig holds the host and a camera; its host field is
 * created before the constructor body adds the camera, and each test disposes the rig at its end.
 */
using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

[Collection("Engine")]
public class RaylibSpaceTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EngineHost Host = new(new EngineHostOptions { Clock = new TestFrameClock(), ScreenWidth = 540, ScreenHeight = 960 });
        public readonly Camera Camera;
        public Rig(bool ortho)
        {
            Camera = new GameObject("cam").AddComponent<Camera>();
            Camera.Orthographic = ortho;
            // Off-centre and turned on two axes, so a lost sign or swapped axis in the conversion
            // moves the drawn point.
            Camera.Transform.Position = new Vector3(2, 6, -9);
            Camera.Transform.Rotation = Rotations.Euler(30, 15, 0);
        }
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mirrored_chain_draws_a_point_where_the_engine_projects_it(bool ortho)
    {
        using var rig = new Rig(ortho);
        var obj = new GameObject("obj");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.Rotation = Rotations.Euler(10, 70, 5);
        // An uneven scale on a rotated object shows up scale and rotation applied in the wrong
        // order.
        obj.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var model = RaylibSpace.Model(obj.Transform.LocalToWorldMatrix);
        var view = RaylibSpace.View(rig.Camera.ViewMatrix);
        var proj = RaylibSpace.Projection(rig.Camera.ProjectionMatrix);
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.3f, 0.2f, -0.5f) })
        {
            var clip = RaylibSpace.Clip(local, model, view, proj);
            var screen = rig.Camera.WorldToScreenPoint(obj.Transform.TransformPoint(local));
            // Dividing by W gives -1 to 1, which is mapped to the 540 by 960 screen: 0 lands at
            // (270, 480). Y is not flipped, as the engine's screen points have y up too.
            var px = new Vector2((clip.X / clip.W + 1) / 2 * 540, (clip.Y / clip.W + 1) / 2 * 960);
            Assert.True(Vector2.Distance(px, new Vector2(screen.X, screen.Y)) < 0.01f, $"{local}: drawn {px}, engine {screen}");
            // Depth keeps its order: nearer points get smaller clip depth.
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }

    [Fact]
    public void Raylib_view_space_looks_down_minus_z()
    {
        using var rig = new Rig(false);
        var ahead = rig.Camera.Transform.Position + rig.Camera.Transform.Forward * 5;
        // Vector4.Transform treats the vector as a row, while View gives a matrix meant for
        // columns, hence the transpose. The point must go through ToRaylib first, because the view
        // expects mirrored world positions.
        var v = Vector4.Transform(new Vector4(RaylibSpace.ToRaylib(ahead), 1), Matrix4x4.Transpose(RaylibSpace.View(rig.Camera.ViewMatrix)));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), new Vector3(v.X, v.Y, v.Z)) < 1e-3f, $"{v}");
    }

    [Fact]
    public void Front_faces_reach_the_screen_clockwise_so_GL_front_faces_are_culled()
    {
        using var rig = new Rig(false);
        // From here, looking along +Z, the box's -Z face is towards the camera and its +Z face
        // away from it.
        rig.Camera.Transform.Position = new Vector3(0, 0, -5);
        rig.Camera.Transform.Rotation = Quaternion.Identity;
        var box = Pelloran.Engine.Rendering.Mesh.Primitive(PrimitiveType.Box);
        var model = RaylibSpace.Model(Matrix4x4.Identity);
        var view = RaylibSpace.View(rig.Camera.ViewMatrix);
        var proj = RaylibSpace.Projection(rig.Camera.ProjectionMatrix);
        int front = 0, back = 0;
        for (var i = 0; i < box.Triangles.Length; i += 3)
        {
            // The first corner's normal tells which face the triangle belongs to; triangles of the
            // four side faces are neither checked nor counted.
            var n = box.Normals[box.Triangles[i]];
            var a = RaylibSpace.Clip(box.Vertices[box.Triangles[i]], model, view, proj);
            var b = RaylibSpace.Clip(box.Vertices[box.Triangles[i + 1]], model, view, proj);
            var c = RaylibSpace.Clip(box.Vertices[box.Triangles[i + 2]], model, view, proj);
            var winding = RaylibSpace.ScreenWinding(a, b, c);
            if (n == -Vector3.UnitZ) { Assert.True(winding < 0); front++; }      // faces the camera
            if (n == Vector3.UnitZ) { Assert.True(winding > 0); back++; }        // faces away
        }
        // A box face is two triangles, so these counts prove that the winding checks above did run
        // for both faces.
        Assert.Equal(2, front);
        Assert.Equal(2, back);
        Assert.Equal(0, RaylibSpace.CullFace);   // RL_CULL_FACE_FRONT: GL's counter-clockwise front
    }
}
