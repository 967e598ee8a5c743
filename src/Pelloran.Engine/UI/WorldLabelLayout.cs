using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>
/// Keeps every world label (a world canvas that faces the camera) readable: a label whose screen rectangle would
/// cross the window's edge, overlap an overlay element or cover a label placed before it is shifted, in the
/// camera's plane, to the nearest place clear of all three; a label whose anchor lies far off-screen, or that would
/// have to move far for its size, is hidden. Runs each frame after the camera has moved, and allocates nothing.
/// </summary>
public sealed class WorldLabelLayout
{
    /// <summary>Gap kept between a label and the window edge or another label, in pixels.</summary>
    public const float Gap = 4f;

    /// <summary>
    /// Room kept around overlay elements, as a share of the window's height: a price right beside the level or the
    /// coins would read as one number with it ("2" and "50" as "250").
    /// </summary>
    public const float HudMargin = 0.03f;

    /// <summary>
    /// How far beyond the window edge a label's anchor may project, as a share of the window's size, and still be
    /// pulled in; further out it is hidden, so blocks well off-screen do not crowd the edges.
    /// </summary>
    public const float PullInReach = 0.2f;

    /// <summary>
    /// The furthest a label is moved, in its own heights; one that would go further is hidden instead. A far-off
    /// price (small on screen) moved out from under the HUD would land over some other block and read as its price.
    /// </summary>
    public const float MaxShiftInHeights = 4f;

    /// <summary>Overlay elements larger than this share of the window are backdrops (dialog dims), not HUD.</summary>
    public const float BackdropShare = 0.2f;

    /// <summary>A bold glyph's mean advance as a share of its size, to estimate a label's width without the font.</summary>
    public const float GlyphAdvance = 0.64f;

    /// <summary>A line's height as a share of its font size.</summary>
    public const float LineHeight = 1.2f;

    private const int MaxObstacles = 128;
    private const int MaxCandidates = 4 * MaxObstacles + 1;

    private readonly Rect2[] _obstacles = new Rect2[MaxObstacles];
    private readonly Vector2[] _candidates = new Vector2[MaxCandidates];
    private int _obstacleCount;

    /// <summary>A screen rectangle in pixels, y up.</summary>
    public readonly record struct Rect2(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Rect2 o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public Rect2 Shifted(Vector2 d) => new(Min + d, Max + d);
        public Vector2 Size => Max - Min;
        public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;
    }

    /// <summary>Places every world label of <paramref name="ui"/> for <paramref name="cam"/>'s current view.</summary>
    public void Place(UiSystem ui, Camera cam)
    {
        var canvases = ui.CanvasesTopFirst();
        CollectObstacles(canvases, cam.PixelWidth, cam.PixelHeight);
        _hudCount = _obstacleCount;
        // Oldest first, each placed label then kept clear by the later ones: the map's prices, built before the
        // areas' signs, keep their places and a sign that would cover one moves aside.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.RenderMode != CanvasRenderMode.WorldSpace) continue;
            if (!c.FaceCamera) { c.ClearPlacement(); continue; }
            PlaceLabel(c, cam);
        }
    }

    private void PlaceLabel(Canvas c, Camera cam)
    {
        if (!TryProject(c, cam, out var rect, out var pixelsPerUnit))
        {
            c.SetPlacement(Vector3.Zero, hidden: true, default);
            return;
        }
        float w = cam.PixelWidth, h = cam.PixelHeight;
        var centre = (rect.Min + rect.Max) * 0.5f;
        if (centre.X < -PullInReach * w || centre.X > (1 + PullInReach) * w || centre.Y < -PullInReach * h || centre.Y > (1 + PullInReach) * h)
        {
            c.SetPlacement(Vector3.Zero, hidden: true, rect);
            return;
        }
        // The HUD and the window decide whether the label shows; labels placed before it only where it goes.
        var shift = NearestClearShift(rect, w, h, _hudCount);
        if (shift.Length() > MaxShiftInHeights * rect.Size.Y)
        {
            c.SetPlacement(Vector3.Zero, hidden: true, rect);
            return;
        }
        if (_obstacleCount > _hudCount) shift = NearestClearShift(rect, w, h, _obstacleCount);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var offset = (right * shift.X + up * shift.Y) / pixelsPerUnit;
        var placed = rect.Shifted(shift);
        c.SetPlacement(offset, hidden: false, placed);
        if (_obstacleCount < MaxObstacles) _obstacles[_obstacleCount++] = placed;
    }

    /// <summary>The label's unshifted screen rectangle and the pixels per world unit at its depth; false behind the camera.</summary>
    private static bool TryProject(Canvas c, Camera cam, out Rect2 rect, out float pixelsPerUnit)
    {
        rect = default;
        pixelsPerUnit = 0;
        var canvasRect = c.GameObject.GetComponent<RectTransform>();
        if (canvasRect is null) return false;
        var anchor = canvasRect.WorldCenter;
        var screen = cam.WorldToScreenPoint(anchor);
        if (!cam.Orthographic && screen.Z <= cam.NearClipPlane) return false;
        float worldHeight = cam.Orthographic
            ? 2 * cam.OrthographicSize
            : 2 * screen.Z * MathF.Tan(cam.EffectiveFieldOfView * Rotations.Deg2Rad / 2);
        pixelsPerUnit = cam.PixelHeight / worldHeight;
        var perCanvasUnit = pixelsPerUnit * MathF.Abs(c.Transform.LossyScale.X);

        // The drawn extent: images whole, texts as wide as their characters, around the canvas centre.
        var (cmin, cmax) = canvasRect.LocalRect;
        var canvasCentre = (cmin + cmax) * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Extent(c.Transform, c.Transform, ref min, ref max);
        if (min.X > max.X) min = max = canvasCentre;
        var lo = new Vector2(screen.X, screen.Y) + (min - canvasCentre) * perCanvasUnit;
        var hi = new Vector2(screen.X, screen.Y) + (max - canvasCentre) * perCanvasUnit;
        rect = new Rect2(lo, hi);
        return true;
    }

    private static void Extent(Transform canvas, Transform t, ref Vector2 min, ref Vector2 max)
    {
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveSelf || go.Destroyed) continue;
            if (go.GetComponent<Graphic>() is { Enabled: true } g && go.GetComponent<RectTransform>() is { } r && LocalExtent(g, r, out var lmin, out var lmax))
            {
                // Children of a label sit in its plane; only their offset from the canvas counts.
                var a = canvas.InverseTransformPoint(child.TransformPoint(new Vector3(lmin, 0)));
                var b = canvas.InverseTransformPoint(child.TransformPoint(new Vector3(lmax, 0)));
                min = Vector2.Min(min, Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
                max = Vector2.Max(max, Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            }
            Extent(canvas, child, ref min, ref max);
        }
    }

    /// <summary>What a graphic covers in its own rect: an image its whole rect, a text the estimated size of its characters.</summary>
    public static bool LocalExtent(Graphic g, RectTransform rect, out Vector2 min, out Vector2 max)
    {
        (min, max) = rect.LocalRect;
        if (g is not Text t) return true;
        var chars = t.Value.Length;
        if (chars == 0) return false;
        var size = max - min;
        var w = MathF.Min(size.X, chars * t.FontSize * GlyphAdvance);
        var h = MathF.Min(size.Y, t.FontSize * LineHeight);
        var x = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => min.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => max.X - w,
            _ => (min.X + max.X - w) * 0.5f,
        };
        var y = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => max.Y - h,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => min.Y,
            _ => (min.Y + max.Y - h) * 0.5f,
        };
        min = new Vector2(x, y);
        max = new Vector2(x + w, y + h);
        return true;
    }

    private float _hudMargin;
    private int _hudCount;

    private void CollectObstacles(IReadOnlyList<Canvas> canvases, float w, float h)
    {
        _obstacleCount = 0;
        _hudMargin = MathF.Max(0, HudMargin * h - Gap);
        var backdrop = BackdropShare * w * h;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            Collect(c.Transform, 1f, backdrop);
        }
    }

    private void Collect(Transform t, float alpha, float backdrop)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.Destroyed) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0.01f) return;
        if (go.GetComponent<Graphic>() is { Enabled: true } g && g.Color.A * alpha > 0.01f && go.GetComponent<RectTransform>() is { } r
            && LocalExtent(g, r, out var lmin, out var lmax) && _obstacleCount < MaxObstacles)
        {
            var a = t.TransformPoint(new Vector3(lmin, 0));
            var b = t.TransformPoint(new Vector3(lmax, 0));
            var rect = new Rect2(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            var size = rect.Size;
            if (!rect.IsEmpty && size.X * size.Y < backdrop)
                _obstacles[_obstacleCount++] = new Rect2(rect.Min - new Vector2(_hudMargin), rect.Max + new Vector2(_hudMargin));
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], alpha, backdrop);
    }

    /// <summary>The smallest screen shift that puts <paramref name="rect"/> inside the window and clear of every obstacle.</summary>
    /// <param name="count">How many of the obstacles, from the first, to keep clear of.</param>
    private Vector2 NearestClearShift(Rect2 rect, float w, float h, int count)
    {
        if (IsClear(rect, w, h, count)) return Vector2.Zero;
        // Candidates: pulled inside the window, and set against each side of each obstacle (then pulled inside).
        var n = 0;
        _candidates[n++] = Inside(rect, Vector2.Zero, w, h);
        for (var i = 0; i < count && n + 4 <= MaxCandidates; i++)
        {
            var o = _obstacles[i];
            _candidates[n++] = Inside(rect, new Vector2(0, o.Min.Y - Gap - rect.Max.Y), w, h);
            _candidates[n++] = Inside(rect, new Vector2(0, o.Max.Y + Gap - rect.Min.Y), w, h);
            _candidates[n++] = Inside(rect, new Vector2(o.Min.X - Gap - rect.Max.X, 0), w, h);
            _candidates[n++] = Inside(rect, new Vector2(o.Max.X + Gap - rect.Min.X, 0), w, h);
        }
        var best = Vector2.Zero;
        var bestLength = float.MaxValue;
        var found = false;
        for (var pass = 0; pass < 2 && !found; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var d = _candidates[i];
                if (pass == 1)
                {
                    // Second pass: clear of one obstacle may land on another; step below whatever it lands on.
                    d = StepBelow(rect, d, w, h, count);
                }
                var len = d.LengthSquared();
                if (len >= bestLength || !IsClear(rect.Shifted(d), w, h, count)) continue;
                best = d; bestLength = len; found = true;
            }
        }
        if (found) return best;
        // Nowhere clear (a window smaller than the label): at least keep it inside.
        return _candidates[0];
    }

    private Vector2 StepBelow(Rect2 rect, Vector2 d, float w, float h, int count)
    {
        for (var guard = 0; guard < count; guard++)
        {
            var moved = false;
            var r = rect.Shifted(d);
            for (var i = 0; i < count; i++)
            {
                if (!r.Overlaps(Grown(_obstacles[i]))) continue;
                d = Inside(rect, new Vector2(d.X, _obstacles[i].Min.Y - Gap - rect.Max.Y), w, h);
                moved = true;
                break;
            }
            if (!moved) break;
        }
        return d;
    }

    private static Rect2 Grown(Rect2 o) => new(o.Min - new Vector2(Gap * 0.5f), o.Max + new Vector2(Gap * 0.5f));

    private bool IsClear(Rect2 r, float w, float h, int count)
    {
        if (r.Min.X < Gap - 0.01f || r.Min.Y < Gap - 0.01f || r.Max.X > w - Gap + 0.01f || r.Max.Y > h - Gap + 0.01f) return false;
        for (var i = 0; i < count; i++)
            if (r.Overlaps(Grown(_obstacles[i]))) return false;
        return true;
    }

    /// <summary>Adds to shift <paramref name="d"/> what keeps the shifted rectangle inside the window's gap.</summary>
    private static Vector2 Inside(Rect2 rect, Vector2 d, float w, float h)
    {
        var r = rect.Shifted(d);
        if (r.Min.X < Gap) d.X += Gap - r.Min.X;
        else if (r.Max.X > w - Gap) d.X -= r.Max.X - (w - Gap);
        if (r.Min.Y < Gap) d.Y += Gap - r.Min.Y;
        else if (r.Max.Y > h - Gap) d.Y -= r.Max.Y - (h - Gap);
        return d;
    }
}
