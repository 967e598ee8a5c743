using System.Numerics;
using Pelloran.Engine.UI;
using EngineColor = Pelloran.Engine.Mathematics.Color;
using UiImage = Pelloran.Engine.UI.Image;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// Finds the dialog backdrop a frame can leave out. Blending plain black at alpha a over a frame multiplies it by
/// 1 − a, so drawing everything under the topmost such backdrop with its colours times that share gives the same
/// picture without shading every pixel of the window once more: a third of a frame on a software rasteriser
/// while a dialog is up.
/// </summary>
internal static class Backdrop
{
    /// <summary>
    /// The last image drawn (overlays bottom first, then the system canvases) that is plain black, untextured,
    /// unrotated and covers the window, with the share of what lies under it that shows through.
    /// </summary>
    public static (UiImage? Image, float Keep) Find(IReadOnlyList<Canvas> bottomFirst, int screenWidth, int screenHeight)
    {
        UiImage? found = null;
        float alpha = 0;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < bottomFirst.Count; i++)
            {
                var c = bottomFirst[i];
                if (c.RenderMode == CanvasRenderMode.ScreenOverlay && c.IsSystem == (pass == 1))
                    Seek(c.GameObject, 1f, screenWidth, screenHeight, ref found, ref alpha);
            }
        if (found is null) return (null, 1f);
        // The blend sees the alpha as a byte.
        return (found, 1f - MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f) / 255f);
    }

    /// <summary>Walks a tree in drawing order, as the UI renderer does, keeping the last backdrop met.</summary>
    private static void Seek(GameObject go, float alpha, int w, int h, ref UiImage? found, ref float foundAlpha)
    {
        if (!go.ActiveSelf || !go.IsAlive()) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0) return;
        if (go.GetComponent<Graphic>() is UiImage { IsActiveAndEnabled: true, Sprite: null, Round: false } img
            && go.GetComponent<RectTransform>() is { } rect
            && (img.Type != ImageType.Filled || img.FillAmount >= 1f))
        {
            var color = ImageColor(img, alpha);
            if (color.A > 0 && color.R == 0 && color.G == 0 && color.B == 0 && CoversWindow(img.Transform.LocalToWorldMatrix, rect, w, h))
            {
                found = img;
                foundAlpha = color.A;
            }
        }
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) Seek(tr.GetChild(i).GameObject, alpha, w, h, ref found, ref foundAlpha);
    }

    private static bool CoversWindow(Matrix4x4 m, RectTransform rect, int w, int h)
    {
        // Only an unrotated rect, whose two corners bound it. A canvas scaled to an odd window size is a hair
        // short of its edges, hence the half pixel.
        if (m.M12 != 0 || m.M21 != 0) return false;
        var (min, max) = rect.LocalRect;
        var a = Vector3.Transform(new Vector3(min, 0), m);
        var b = Vector3.Transform(new Vector3(max, 0), m);
        const float Slack = 0.5f;
        return MathF.Min(a.X, b.X) <= Slack && MathF.Min(a.Y, b.Y) <= Slack
            && MathF.Max(a.X, b.X) >= w - Slack && MathF.Max(a.Y, b.Y) >= h - Slack;
    }

    /// <summary>An image's colour as drawn: its own, times its button's tint, times the groups' alpha.</summary>
    public static EngineColor ImageColor(UiImage img, float alpha)
    {
        var color = img.Color;
        if (img.GetComponent<Button>() is { } b && b.TargetGraphic == img) color *= Tint(b);
        else if (img.Transform.Parent?.GameObject.GetComponent<Button>() is { } pb && pb.TargetGraphic == img) color *= Tint(pb);
        return color.WithAlpha(color.A * alpha);
    }

    /// <summary>The button's current tint, read without the per-call lists of its own hierarchy walk.</summary>
    private static EngineColor Tint(Button b)
    {
        var interactable = b.Interactable;
        for (var t = b.Transform; interactable && t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) interactable = false;
        return !interactable ? b.DisabledTint : b.IsPressed ? b.PressedTint : b.NormalTint;
    }
}
