/*
 * Covers how a press and a release become a click, and how screen points convert to a rect's own
 * units. The click tests feed a TestHost from a ScriptedPointer: they set the pointer first, then
 * step the host so that it samples the change, and only then read clicks or IsPressed. The
 * conversion tests lay rects out on an overlay canvas and call RectTransform directly, without a
 * step. Pointer positions are screen pixels while rect sizes and offsets are canvas units, two to
 * a pixel at scale 0.5.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

public class UiPressTests
{
    // Two 200×200 buttons side by side on a 540×960 overlay (scale 0.5): A left of centre, B right of it.
    private static readonly Vector2 OnA = new(220, 480), OnB = new(320, 480), Nowhere = new(10, 10);

    public static TheoryData<string, Vector2, Vector2, int, int> Presses => new()
    {
        // title, press at, release at (two frames later), clicks on A, clicks on B
        { "press and release on A", OnA, OnA, 1, 0 },
        { "press on A, release on B", OnA, OnB, 0, 0 },
        { "press on B, release on A", OnB, OnA, 0, 0 },
        { "press on nothing, release on B", Nowhere, OnB, 0, 0 },
        { "press on A, release on nothing", OnA, Nowhere, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(
        string title, Vector2 pressAt, Vector2 releaseAt, int clicksA, int clicksB)
    {
        using var h = new TestHost();
        var p = new ScriptedPointer();
        h.Host.InputSource = p;
        var canvas = Ui.OverlayCanvas("HUD");
        // 200 units are 100 px at scale 0.5, and the offsets of 100 units put the centres 50 px
        // either side of x = 270. A spans x 170 to 270 and B 270 to 370, so OnA and OnB are their
        // centres.
        var a = Ui.Button(Ui.Rect("A", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(-100, 0)), Color.White);
        var b = Ui.Button(Ui.Rect("B", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(100, 0)), Color.White);
        // Confirms that the points really hit the buttons. Without this, the rows expecting no
        // clicks could pass just because the pointer missed.
        Assert.Same(a, UiSystem.Get().HitTest(OnA)?.GetComponent<Button>());
        Assert.Same(b, UiSystem.Get().HitTest(OnB)?.GetComponent<Button>());
        int na = 0, nb = 0;
        a.OnClick.AddListener(() => na++);
        b.OnClick.AddListener(() => nb++);

        p.Press(pressAt);
        h.Step();
        // The pointer moves while still held and gets a frame of its own, so the host sees the
        // drag before the release.
        p.Position = releaseAt;
        h.Step();
        p.Release(releaseAt);
        h.Step();
        // The Up edge was cleared when it was sampled, so this extra frame has no new input and
        // would show up a late or repeated click.
        h.Step();

        Assert.True((clicksA, clicksB) == (na, nb), $"{title}: A {na}, B {nb}");
        Assert.False(a.IsPressed);
        Assert.False(b.IsPressed);
    }

    /// <summary>
    /// The two mixed rows show that both moments count: being interactable at only the press or
    /// only the release gives no click.
    /// </summary>
    public static TheoryData<string, bool, bool, int> Gates => new()
    {
        // title, interactable at the press, interactable at the release, clicks
        { "interactable throughout", true, true, 1 },
        { "never interactable", false, false, 0 },
        { "turned off while held", true, false, 0 },
        { "turned on while held", false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_button_that_is_not_interactable_never_clicks(string title, bool atPress, bool atRelease, int clicks)
    {
        using var h = new TestHost();
        var p = new ScriptedPointer();
        h.Host.InputSource = p;
        var canvas = Ui.OverlayCanvas("HUD");
        var ok = Ui.Button(Ui.Rect("Ok", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)), Color.White);
        var n = 0;
        ok.OnClick.AddListener(() => n++);
        var centre = new Vector2(270, 480);

        ok.Interactable = atPress;
        p.Press(centre); h.Step();
        // A button that is not interactable does not take the press at all, which is why turning
        // it on while the pointer is held still gives no click.
        Assert.Equal(atPress, ok.IsPressed);
        ok.Interactable = atRelease;
        p.Release(centre); h.Step();

        Assert.True(clicks == n, $"{title}: {n} clicks");
        Assert.False(ok.IsPressed);
    }

    /// <summary>
    /// The expected value is (screen - pivot) / 0.5. For (430, 900) that is (-100, -50) / 0.5 =
    /// (-200, -100), the rect's bottom-left corner.
    /// </summary>
    public static TheoryData<Vector2, Vector2> ScreenToLocal => new()
    {
        // A 200×100 rect in the top-right corner, 20 units in, pivot at its own top-right: screen (530, 950) is its pivot.
        { new Vector2(530, 950), new Vector2(0, 0) },
        { new Vector2(430, 900), new Vector2(-200, -100) },
        { new Vector2(480, 925), new Vector2(-100, -50) },
        { new Vector2(540, 960), new Vector2(20, 20) },    // outside still converts
        { new Vector2(0, 0), new Vector2(-1060, -1900) },
    };

    [Theory]
    [MemberData(nameof(ScreenToLocal))]
    public void Screen_points_convert_to_the_rect_units_under_the_canvas_scale(Vector2 screen, Vector2 expected)
    {
        using var h = new TestHost();
        var canvas = Ui.OverlayCanvas("HUD");   // 540×960 headless: scale 0.5
        var r = Ui.Rect("Coin", canvas.Transform, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -20), new Vector2(1, 1));
        // The result is true for points outside the rect too: it reports that the conversion
        // worked, not that the rect was hit.
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(r, screen, out var local));
        Assert.True(Vector2.Distance(expected, local) < 1e-3f, $"{screen} -> {local}, expected {expected}");
    }

    [Fact]
    public void Screen_to_local_follows_a_turned_and_scaled_parent()
    {
        using var h = new TestHost();
        var canvas = Ui.OverlayCanvas("HUD");
        var panel = Ui.Rect("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // A quarter turn makes the panel's x axis point up the screen and its y axis point left.
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = Ui.Rect("Dot", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(50, 0));
        // The child's pivot sits 50 panel units along the turned x axis: 50 × 2 × 0.5 screen pixels straight up.
        var pivotOnScreen = new Vector2(270, 480 + 50);
        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(child, pivotOnScreen, out var local));
        Assert.True(local.Length() < 1e-3f, $"pivot reads {local}");
        // Panel scale 2 times canvas scale 0.5 makes one child unit one pixel, and left on the
        // screen is the child's +y, so 10 px left reads (0, 10).
        RectTransform.ScreenPointToLocalPointInRectangle(child, pivotOnScreen + new Vector2(-10, 0), out local);
        Assert.True(Vector2.Distance(new Vector2(0, 10), local) < 1e-3f, $"a point 10 px left reads {local}");
        // Checks the hand-worked pivot against the transform: under an overlay canvas, world
        // positions are screen pixels.
        Assert.True(Vector2.Distance(pivotOnScreen, new Vector2(child.Transform.Position.X, child.Transform.Position.Y)) < 1e-3f);
    }
}
