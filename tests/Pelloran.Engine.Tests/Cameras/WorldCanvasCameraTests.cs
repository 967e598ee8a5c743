/*
 * Checks that a canvas placed in the world turns with the main camera and takes clicks at the
 * pixels where its button is seen. A scripted pointer feeds the host's input, and world points are
 * turned into pixels through the same camera. The first step must come before anything is read, as
 * it turns the canvas and sets up the interface.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.Tests.UI;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.Cameras;

public class WorldCanvasCameraTests
{
    [Fact]
    public void A_world_canvas_faces_the_main_camera_and_its_button_clicks_through_camera_rays()
    {
        var pointer = new ScriptedPointer();
        using var h = new TestHost();
        h.Host.InputSource = pointer;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 4, -8);
        cam.Transform.LookAt(Vector3.Zero);

        var anchor = new GameObject("Sign");
        anchor.Transform.Position = new Vector3(0.5f, 0.2f, 0);
        var canvas = Ui.WorldCanvas("Label", anchor.Transform, new Vector2(400, 200), 0.01f);
        var rect = Ui.Rect("Button", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var button = Ui.Button(rect, Color.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        h.Step();
        Assert.Same(anchor.Transform, canvas.Transform.Parent);
        Assert.Equal(anchor.Transform.Position, canvas.Transform.Position);
        // The canvas takes the camera's own rotation, so it lies parallel to the screen.
        Assert.True(Rotations.Angle(cam.Transform.Rotation, canvas.Transform.Rotation) < 0.01f);

        var centre = cam.WorldToScreenPoint(rect.WorldCenter);
        var at = new Vector2(centre.X, centre.Y);
        Assert.Same(button.GetComponent<Graphic>(), UiSystem.Get().HitTest(at));
        // Press and release get a step each, so the interface sees them in separate frames.
        pointer.Press(at); h.Step();
        pointer.Release(at); h.Step();
        Assert.Equal(1, clicks);

        // Just past the button's right edge (1 u wide) the press meets nothing.
        var edge = cam.WorldToScreenPoint(rect.Transform.TransformPoint(new Vector3(120, 0, 0)));
        var off = new Vector2(edge.X, edge.Y);
        pointer.Press(off); h.Step();
        pointer.Release(off); h.Step();
        Assert.Equal(1, clicks);
    }
}
