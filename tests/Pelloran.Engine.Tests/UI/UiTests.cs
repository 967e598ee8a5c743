/*
 * Tests the UI from layout to input: canvas scale, rect placement, hit testing, clicks, canvas
 * groups, modals, rich text, the text dump and an anchored tween. Tests that need input usually
 * call Boot for a host with a ScriptedPointer, script the pointer, then step the host, which
 * samples the pointer and raises clicks. Hit tests and dumps are asked of UiSystem directly and
 * also work between steps. Most layouts use the 540×960 headless screen at scale 0.5, so its
 * centre is (270, 480) and 200 units are 100 px.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.UI;

/// <summary>Feeds a scripted pointer to the host.</summary>
internal sealed class ScriptedPointer : IInputSource
{
    public Vector2 Position;
    /// <summary>
    /// Held is a lasting state, while Down and Up are edges meant for a single sampled frame.
    /// </summary>
    public bool Held, Down, Up;

    /// <summary>
    /// Clears the edges once they are copied, so a press or release shows in one frame only.
    /// Position and Held stay until the test changes them, which keeps a press held over several
    /// steps.
    /// </summary>
    public void Sample(InputState s)
    {
        s.PointerPosition = Position;
        s.PointerHeld = Held;
        s.PointerDown = Down;
        s.PointerUp = Up;
        Down = false; Up = false;
    }

    /// <summary>
    /// Only records the change; the host sees it at its next sample. Calling Release before that
    /// leaves Down and Up both set with Held false, a tap within one frame.
    /// </summary>
    public void Press(Vector2 p) { Position = p; Held = true; Down = true; }
    public void Release(Vector2 p) { Position = p; Held = false; Up = true; }
}

public class UiTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920. For 1080×960 that is min(1, 0.5) = 0.5,
    /// and for 2160×1920 it is min(2, 1) = 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 960, 0.5f)]
    [InlineData(2160, 1920, 1f)]
    public void Overlay_scale_fits_the_portrait_reference(int w, int h, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(w, h));
    }

    [Fact]
    public void Anchors_and_pivot_place_rects_in_screen_pixels()
    {
        using var h = new TestHost();
        var canvas = Ui.OverlayCanvas("HUD");   // 540×960 headless: scale 0.5
        // Top-right corner, pivot at its own top-right, 20 units in.
        var r = Ui.Rect("Coin", canvas.Transform, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -20), new Vector2(1, 1));
        var corners = r.GetWorldCorners();
        // Corner 0 is bottom left and corner 2 top right. The 20 unit inset is 10 px and the
        // 200×100 size is 100×50 px, giving (430, 900) and (530, 950).
        Assert.Equal(new Vector3(540 - 10 - 100, 960 - 10 - 50, 0), corners[0]);
        Assert.Equal(new Vector3(540 - 10, 960 - 10, 0), corners[2]);
        var stretched = Ui.Fill("Back", canvas.Transform);
        // Size is in canvas units, so filling 540×960 px at scale 0.5 reads 1080×1920.
        Assert.Equal(new Vector2(1080, 1920), stretched.Size);
        Screen.SetSize(1080, 1920);
        h.Step();   // the canvas refits on a resize
        Assert.Equal(new Vector3(1080 - 20, 1920 - 20, 0), r.GetWorldCorners()[2]);
    }

    [Fact]
    public void A_run_with_no_pointer_hovers_nothing_where_a_pointer_at_the_same_spot_would()
    {
        using var h = new TestHost();
        var canvas = Ui.OverlayCanvas("HUD");
        Ui.Button(Ui.Fill("Back", canvas.Transform), Color.White);   // covers the corner a pointer rests at by default
        h.Step();
        Assert.Null(UiSystem.Get().Hovered);
        Assert.False(UiSystem.Get().IsPointerOverUi);

        // A new ScriptedPointer rests at (0, 0), which the full-screen button covers. The hover
        // that follows shows that the earlier null came from having no pointer, not from a missed
        // target.
        h.Host.InputSource = new ScriptedPointer();
        h.Step();
        Assert.NotNull(UiSystem.Get().Hovered);
    }

    /// <summary>
    /// Returns a host that already reads from the scripted pointer. The caller owns the host and
    /// must dispose it, which the tests do with a using on the deconstructed value.
    /// </summary>
    private static (TestHost h, ScriptedPointer p) Boot()
    {
        var h = new TestHost();
        var p = new ScriptedPointer();
        h.Host.InputSource = p;
        return (h, p);
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_it_once_and_dragging_across_does_not()
    {
        var (h, p) = Boot();
        using var _ = h;
        var canvas = Ui.OverlayCanvas("HUD");
        var b = Ui.Button(Ui.Rect("Ok", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)), Color.White, "OK");
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var center = new Vector2(270, 480);
        // Held is already false when the host samples this, so the click has to come from the two
        // edges.
        p.Press(center); p.Release(center);     // press and release in one frame
        h.Step();
        Assert.Equal(1, clicks);
        // The press starts off the button and is dragged onto it; the release there must not
        // click, so the count stays at 1.
        p.Press(new Vector2(10, 10)); h.Step();
        p.Position = center; h.Step();
        p.Release(center); h.Step();
        Assert.Equal(1, clicks);
        p.Press(center); h.Step();
        Assert.True(b.IsPressed);
        // The opposite drag, pressed on the button and let go outside: no click, and the pressed
        // state must still be cleared.
        p.Release(new Vector2(10, 10)); h.Step();
        Assert.Equal(1, clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void The_top_canvas_follows_sort_order_changes_and_canvases_coming_and_going_between_hit_tests()
    {
        var (h, _) = Boot();
        using var __ = h;
        // Builds a canvas filled by one image, so the canvas order alone decides what a hit at the
        // centre returns.
        Image Cover(string name, int order, out Canvas canvas)
        {
            canvas = Ui.OverlayCanvas(name, sortOrder: order);
            return Ui.Image(Ui.Fill("Cover", canvas.Transform), Color.White);
        }
        var a = Cover("A", 0, out var ca);
        var b = Cover("B", 1, out var cb);
        var center = new Vector2(270, 480);
        h.Step();
        Assert.Same(b, UiSystem.Get().HitTest(center));
        // Asked twice with nothing changed, so a repeated hit test has to give the same answer. No
        // step follows from here on: later changes must show in the very next hit test.
        Assert.Same(b, UiSystem.Get().HitTest(center));
        ca.SortOrder = 2;   // same canvases up, order changed
        Assert.Same(a, UiSystem.Get().HitTest(center));
        ca.GameObject.SetActive(false);
        Assert.Same(b, UiSystem.Get().HitTest(center));
        var c = Cover("C", 1, out _);   // a tie: the later canvas is on top
        Assert.Same(c, UiSystem.Get().HitTest(center));
        // A comes back with the order of 2 it was given earlier, so it beats both canvases at
        // order 1.
        ca.GameObject.SetActive(true);
        Assert.Same(a, UiSystem.Get().HitTest(center));
    }

    [Fact]
    public void The_topmost_target_wins_and_a_raycast_blocker_covers_buttons_beneath()
    {
        var (h, p) = Boot();
        using var _ = h;
        var low = Ui.OverlayCanvas("Low", sortOrder: 0);
        var under = Ui.Button(Ui.Rect("Under", low.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 300)), Color.White);
        var high = Ui.OverlayCanvas("High", sortOrder: 5);
        // Fully transparent, yet it still catches the pointer: RaycastTarget decides that, not
        // alpha.
        var blocker = Ui.Image(Ui.Fill("Backdrop", high.Transform), Color.Black.WithAlpha(0f));
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        var center = new Vector2(270, 480);
        Assert.Same(blocker, UiSystem.Get().HitTest(center));
        // A covered button has no point to click, so the call throws and its message names the
        // object in the way.
        var ex = Assert.Throws<InvalidOperationException>(() => UiSystem.Get().ClickPointOf("Low/Under"));
        Assert.Contains("High/Backdrop", ex.Message);
        p.Press(center); p.Release(center); h.Step();
        Assert.Equal(0, clicks);
        blocker.RaycastTarget = false;
        p.Press(center); p.Release(center); h.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(center, UiSystem.Get().ClickPointOf("Low/Under"));
    }

    [Theory]
    [InlineData(false, true, 0)]   // group not interactable
    [InlineData(true, false, 0)]   // group lets the pointer through: the click misses
    [InlineData(true, true, 1)]
    public void Canvas_groups_gate_interaction_and_raycasts(bool interactable, bool blocks, int expected)
    {
        var (h, p) = Boot();
        using var _ = h;
        var canvas = Ui.OverlayCanvas("HUD");
        var panel = Ui.Fill("Panel", canvas.Transform);
        // The group sits on the parent panel, so the test also shows that its settings reach the
        // button below it.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var b = Ui.Button(Ui.Rect("Ok", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)), Color.White);
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        p.Press(new Vector2(270, 480)); p.Release(new Vector2(270, 480)); h.Step();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_system_modal_hides_presses_from_game_reads_and_blocks_other_canvases()
    {
        var (h, p) = Boot();
        using var _ = h;
        var canvas = Ui.OverlayCanvas("HUD");
        var b = Ui.Button(Ui.Rect("Ok", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)), Color.White);
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        UiSystem.Get().PushModal();
        p.Press(new Vector2(270, 480)); h.Step();
        // The modal hides the press from ordinary reads, while Input.Raw still shows what the
        // pointer did.
        Assert.False(Input.PointerDown);
        Assert.True(Input.Raw.PointerDown);
        p.Release(new Vector2(270, 480)); h.Step();
        Assert.Equal(0, clicks);
        UiSystem.Get().PopModal();
        p.Press(new Vector2(270, 480)); h.Step();
        Assert.True(Input.PointerDown);
    }

    /// <summary>
    /// Tags go but the text between them stays. A lone &lt; that opens no tag is kept as text, and
    /// the sprite tag leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Free</b> x3", "Free x3")]
    [InlineData("<color=#FF0000>red</color><size=20>s</size><i>it</i>", "redsit")]
    [InlineData("a < b", "a < b")]
    [InlineData("<sprite name=coin>5", "5")]
    public void Rich_text_keeps_the_subset_and_strips_other_tags(string rich, string plain)
    {
        var runs = Text.ParseRich(rich);
        Assert.Equal(plain, string.Concat(runs.Select(r => r.Text)));
    }

    [Fact]
    public void Rich_text_runs_carry_their_styles()
    {
        var runs = Text.ParseRich("x<b>y<color=#00FF00>z</color></b><size=12>w</size>");
        Assert.Equal(new TextRun("x", false, null, null), runs[0]);
        Assert.Equal(new TextRun("y", true, null, null), runs[1]);
        // Styles nest: z adds its colour to the bold it takes from the enclosing tag. Once both
        // are closed, w has neither, and null means that the run sets no colour or size.
        Assert.Equal(new TextRun("z", true, new Color(0, 1, 0), null), runs[2]);
        Assert.Equal(new TextRun("w", false, null, 12f), runs[3]);
    }

    [Fact]
    public void DumpUi_lists_path_text_fill_alpha_and_interactable()
    {
        using var h = new TestHost();
        var canvas = Ui.OverlayCanvas("HUD");
        var bar = Ui.Image(Ui.Rect("Bar", canvas.Transform, new Vector2(0.5f, 1), new Vector2(640, 48)), Color.Green);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var grp = canvas.GameObject.AddComponent<CanvasGroup>();
        // The group is on the canvas itself, so its 0.5 alpha is expected on the lines of the bar,
        // the button and the button's label.
        grp.Alpha = 0.5f;
        var b = Ui.Button(Ui.Rect("Close", canvas.Transform, new Vector2(1, 1), new Vector2(80, 80)), Color.White, "×");
        b.Interactable = false;
        var dump = UiSystem.Get().DumpUi();
        Assert.Contains("HUD/Bar | active=1 | fill=0.25 | alpha=0.5", dump);
        Assert.Contains("HUD/Close | active=1 | alpha=0.5 | interactable=0", dump);
        // Ui.Button put its text in a child named Label, which gets a line and path of its own.
        Assert.Contains("HUD/Close/Label | active=1 | text=\"×\" | alpha=0.5", dump);
    }
}

public class UiTweenTests
{
    [Fact]
    public void An_anchored_y_move_lands_on_its_end_and_dies_with_its_object()
    {
        using var h = new TestHost();
        var canvas = Ui.OverlayCanvas("HUD");
        var label = Ui.Rect("Label", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 40));
        var t = label.TweenAnchorPosY(55f, 0.5f).SetEase(Ease.OutQuart);
        // 0.5 s is 30 frames at 60 a second; 31 steps leave one to spare before the end is
        // checked.
        h.Step(31);
        Assert.Equal(55f, label.AnchoredY, 3);
        Assert.False(t.IsActive);
        var again = label.TweenAnchorPosY(0f, 1f);
        h.Step(5);
        // The second tween lasts 1 s and gets only seven steps in all, so it can be inactive here
        // only because its object was destroyed.
        EngineObject.Destroy(label.GameObject);
        h.Step(2);
        Assert.False(again.IsActive);
    }
}
