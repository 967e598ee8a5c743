/*
 * Checks that a label turns with the camera: its forward and up must match the camera's own axes,
 * not point at the camera's position. The constructor sets up a camera carrying BillboardEvent and
 * a label with CameraFacingBillboard under a separate stand. Each case disturbs one of them, runs
 * a frame and compares the axes.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

/// <summary>Labels face the way the camera looks, whatever turned since the last frame.</summary>
public sealed class CameraFacingBillboardTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private Transform _camera = null!, _holder = null!, _label = null!;

    public CameraFacingBillboardTests()
    {
        _world.Field(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.AddComponent<BillboardEvent>();
            cam.Transform.Position = new Vector3(0, 12, -8);
            cam.Transform.LookAt(Vector3.Zero);
            _camera = cam.Transform;
            _holder = new GameObject("Stand").Transform;
            _holder.Position = new Vector3(3, 0, 2);
            var label = new GameObject("Price", _holder);
            label.Transform.LocalPosition = new Vector3(0, 2, 0);
            label.AddComponent<CameraFacingBillboard>();
            _label = label.Transform;
        });
        _world.Step(2);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The case "nothing" has no branch in the switch below and checks the undisturbed label.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "camera turns", "stand turns", "label turned by hand", "stand moves" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_faces_the_camera_after(string change)
    {
        switch (change)
        {
            // Multiplying from the left turns the camera about the world's vertical axis and keeps
            // its downward tilt.
            case "camera turns": _camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f) * _camera.Rotation; break;
            // The label inherits this turn from its parent, so it has to cancel it to face the
            // camera again.
            case "stand turns": _holder.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f); break;
            case "label turned by hand": _label.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f); break;
            case "stand moves": _holder.Position += new Vector3(5, 0, -3); break;
        }

        _world.Step();

        AssertFaces();
        // Three more frames show that the correction holds and doesn't build up from frame to
        // frame.
        _world.Step(3);
        AssertFaces();
    }

    private void AssertFaces()
    {
        Assert.True(Vector3.Distance(_camera.Forward, _label.Forward) < 1e-4f, $"label looks {_label.Forward}, camera {_camera.Forward}");
        // Forward alone would accept a label rolled about its line of sight, so up is compared
        // too.
        Assert.True(Vector3.Distance(_camera.Up, _label.Up) < 1e-4f, $"label up {_label.Up}, camera {_camera.Up}");
    }
}
