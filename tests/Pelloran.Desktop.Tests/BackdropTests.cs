/*
 * Checks which image Backdrop.Find picks as the frame's backdrop and how much light it reports as
 * passing through. The tests build canvases in a real engine host sized to the window, and the
 * Find helper then runs one frame and hands over the canvases. One theory spoils a good backdrop
 * in one way per case and expects no match; the facts cover the amount kept and which of several
 * backdrops wins.
 */
using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using UiImage = Pelloran.Engine.UI.Image;

namespace Pelloran.Desktop.Tests;

/// <summary>Which dialog backdrop a frame may leave out, drawing what lies under it darkened instead.</summary>
[Collection("Engine")]
public sealed class BackdropTests : IDisposable
{
    private const int Width = 371, Height = 633;   // a size where the scaled canvas falls a hair short of the left edge
    private readonly EngineHost _host = new(new EngineHostOptions { Clock = new TestFrameClock(), ScreenWidth = Width, ScreenHeight = Height });

    public void Dispose() => _host.Dispose();

    private (UiImage? Image, float Keep) Find()
    {
        _host.Frame();
        var top = _host.FindSystem<UiSystem>()!.CanvasesTopFirst();
        // The system lists the canvases front to back and Backdrop.Find is given them back to
        // front, hence the reversal.
        var bottomFirst = top.Reverse().ToList();
        return Backdrop.Find(bottomFirst, Width, Height);
    }

    private static UiImage Dark(Canvas canvas, float alpha = 0.75f) => Ui.Image(Ui.Fill("Backdrop", canvas.Transform), new Color(0, 0, 0, alpha));

    public static TheoryData<string> NotBackdrops => new()
    {
        "grey", "textured", "round", "inset", "rotated", "inactive", "disabled", "half filled", "faded out", "world canvas",
    };

    /// <summary>
    /// A kind listed in NotBackdrops without a case in the switch leaves the good backdrop
    /// untouched, so the test fails instead of passing unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotBackdrops))]
    public void Only_plain_black_over_the_whole_window_counts(string kind)
    {
        var canvas = Ui.OverlayCanvas("Dialog", 10);
        var img = Dark(canvas);
        switch (kind)
        {
            case "grey": img.Color = new Color(0.1f, 0.1f, 0.1f, 0.75f); break;
            case "textured": img.Sprite = Sprite.Create(new Texture2D(2, 2, "dot"), "dot"); break;
            case "round": img.Round = true; break;
            case "inset": img.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-20, 0); break;   // a few pixels short at each side
            case "rotated":
                // A thin bar on the diagonal: its corners span the window, the bar does not cover it.
                var bar = img.GetComponent<RectTransform>()!;
                // With both anchors at the centre, SizeDelta is the bar's full size. Turned by 45
                // degrees, 6000 units reach about 4240 both across and down, so a check of the
                // bounding box alone would accept it.
                bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.5f);
                bar.SizeDelta = new Vector2(6000, 10);
                img.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                break;
            case "inactive": img.GameObject.SetActive(false); break;
            case "disabled": img.Enabled = false; break;
            case "half filled": img.Type = ImageType.Filled; img.FillAmount = 0.5f; break;
            case "faded out": canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "world canvas":
                // The good overlay backdrop has to go first, or it would be found and hide the
                // answer for the world canvas.
                EngineObject.Destroy(canvas.GameObject);
                var world = Ui.WorldCanvas("Label", null, new Vector2(4000, 4000), 1f, faceCamera: false);
                Dark(world);
                break;
        }

        Assert.Null(Find().Image);
    }

    [Fact]
    public void A_backdrop_lets_one_minus_its_alpha_through_as_the_blend_sees_it()
    {
        var canvas = Ui.OverlayCanvas("Dialog", 10);
        var img = Dark(canvas, 0.75f);
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;

        var (found, keep) = Find();

        Assert.Same(img, found);
        // 0.75 × 0.8 = 0.6, which is 153 of 255 steps, so 0.4 of what lies below is kept.
        Assert.Equal(1f - MathF.Round(0.6f * 255) / 255, keep, 6);   // 0.75 under a group at 0.8
    }

    [Fact]
    public void The_topmost_backdrop_wins_and_the_system_canvas_draws_over_every_sort_order()
    {
        var low = Dark(Ui.OverlayCanvas("Low", 5), 0.5f);
        var high = Dark(Ui.OverlayCanvas("High", 50), 0.6f);
        Assert.Same(high, Find().Image);

        // Sort order 0 is below both 5 and 50, so only the IsSystem flag can put this canvas on
        // top.
        var system = Ui.OverlayCanvas("System", 0);
        system.IsSystem = true;
        var sys = Dark(system, 0.4f);
        Assert.Same(sys, Find().Image);

        // With the two upper backdrops hidden, the search has to fall through to the lowest one.
        sys.GameObject.SetActive(false);
        high.GameObject.SetActive(false);
        Assert.Same(low, Find().Image);
    }

    [Fact]
    public void A_later_sibling_backdrop_is_the_one_on_top()
    {
        var canvas = Ui.OverlayCanvas("Dialogs", 10);
        Dark(canvas, 0.5f);
        var panel = Ui.Fill("Panel", canvas.Transform);
        // Both images share one canvas, so sort order cannot decide; this one is on top because
        // its parent panel comes after the first image.
        var later = Ui.Image(Ui.Fill("Second", panel.Transform), new Color(0, 0, 0, 0.3f));

        var (found, keep) = Find();

        Assert.Same(later, found);
        // 0.3 × 255 is about 76.5, not a whole step, so the expected value is rounded to 8 bits as
        // well and is not exactly 0.7.
        Assert.Equal(1f - MathF.Round(0.3f * 255) / 255, keep, 6);
    }
}
