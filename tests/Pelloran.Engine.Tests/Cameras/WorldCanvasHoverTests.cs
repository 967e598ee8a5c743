/*
 * Checks that the hovered graphic on a world canvas stays right when buttons come and go between
 * frames. The scripted pointer is moved onto a button's pixel, the host is stepped, and UiSystem
 * reports what lies under it. The second button appears after the canvas has already been tested
 * once, and is later destroyed while the pointer rests on it.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.Tests.UI;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.Cameras;

/// <summary>World canvases keep their graphics between frames and are tested only when the pointer moves or presses.</summary>
public class WorldCanvasHoverTests
{
    [Fact]
    public void The_pointer_finds_a_button_added_after_the_first_test_and_loses_one_destroyed_under_a_still_pointer()
    {
        var pointer = new ScriptedPointer();
        using var h = new TestHost();
        h.Host.InputSource = pointer;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -8);
        var canvas = Ui.WorldCanvas("Label", null, new Vector2(400, 200), 0.01f);
        var first = Ui.Button(Ui.Rect("First", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-120, 0)), Color.White);
        // Gives the pixel where the camera sees the middle of a rect.
        Vector2 At(RectTransform r) { var p = cam.WorldToScreenPoint(r.WorldCenter); return new Vector2(p.X, p.Y); }

        pointer.Position = At(first.GetComponent<RectTransform>()!);
        h.Step(2);
        Assert.Same(first.GetComponent<Graphic>(), UiSystem.Get().Hovered);

        // The buttons span -170 to -70 and 70 to 170 across, so they never overlap.
        var second = Ui.Button(Ui.Rect("Second", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(120, 0)), Color.White);
        pointer.Position = At(second.GetComponent<RectTransform>()!);
        h.Step();
        Assert.Same(second.GetComponent<Graphic>(), UiSystem.Get().Hovered);

        EngineObject.Destroy(second.GameObject);
        // The pointer does not move here, so the hover must clear because the button is gone.
        h.Step(2);
        Assert.Null(UiSystem.Get().Hovered);
    }
}
