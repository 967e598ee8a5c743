using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Raylib_cs;
using EngineColor = Pelloran.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Pelloran.Engine.UI.Image;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// Draws UI trees: world canvases as quads in 3D (depth-tested), overlays in pixels with y flipped,
/// by sort order, and the system canvas last. Parents draw before children, siblings in order.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlTriangles = 0x0004;
    private const int CircleSegments = 32;

    private readonly FontAtlas _fonts;
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private readonly Dictionary<Text, TextLayout> _layouts = new();
    private readonly List<Text> _staleLayouts = new();
    private readonly List<Canvas> _bottomFirst = new();
    private int _screenHeight;
    private int _orderedFrame = -1;
    private bool _world;
    private Vector3 _shift;
    private Frustum _frustum;

    private readonly GpuTextures? _textures;
    private UiImage? _backdrop;

    /// <summary>
    /// What the colours drawn now are multiplied by: less than 1 under a dark backdrop that is left out (see
    /// <see cref="FindBackdrop"/>), 1 from the backdrop on.
    /// </summary>
    public float Dim { get; set; } = 1f;

    public UiRenderer(string fontFolder, GpuTextures? textures = null)
    {
        _fonts = new FontAtlas(fontFolder);
        _textures = textures;
    }

    /// <summary>Collects the canvases from the bottom of the stack up.</summary>
    private List<Canvas> Canvases(UiSystem ui)
    {
        // Ordering sorts the canvases, so do it once a frame for both passes.
        if (_orderedFrame == Time.FrameCount) return _bottomFirst;
        _orderedFrame = Time.FrameCount;
        _bottomFirst.Clear();
        var top = ui.CanvasesTopFirst();
        for (var i = top.Count - 1; i >= 0; i--) _bottomFirst.Add(top[i]);
        return _bottomFirst;
    }

    /// <summary>
    /// World canvases, inside the 3D pass of the main camera: those in the scene first, depth-tested, then the
    /// labels that face the camera over everything, since the label layout may have moved one in front of a box
    /// that would otherwise hide it.
    /// </summary>
    public void DrawWorldCanvases(UiSystem ui, Camera cam, in Frustum frustum)
    {
        _world = true;
        _frustum = frustum;
        Rlgl.DisableBackfaceCulling();
        foreach (var c in Canvases(ui))
            if (c.RenderMode == CanvasRenderMode.WorldSpace && !c.FaceCamera) DrawTree(c.GameObject, 1f, PixelsPerUnit(c, cam));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var c in Canvases(ui))
        {
            if (c.RenderMode != CanvasRenderMode.WorldSpace || !c.FaceCamera || c.PlacementHidden) continue;
            _shift = c.PlacementOffset;
            DrawTree(c.GameObject, 1f, PixelsPerUnit(c, cam));
        }
        _shift = Vector3.Zero;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Screen pixels per canvas unit where the canvas stands, so its text picks a sharp enough atlas.</summary>
    private static float PixelsPerUnit(Canvas c, Camera cam)
    {
        var worldPerUnit = MathF.Abs(c.Transform.LossyScale.X);
        float worldHeight;
        if (cam.Orthographic) worldHeight = 2 * cam.OrthographicSize;
        else
        {
            var depth = MathF.Max(Vector3.Dot(c.Transform.Position - cam.Transform.Position, cam.Transform.Forward), cam.NearClipPlane);
            worldHeight = 2 * depth * MathF.Tan(cam.EffectiveFieldOfView * Rotations.Deg2Rad / 2);
        }
        return worldPerUnit * cam.PixelHeight / worldHeight;
    }

    /// <summary>Overlays by sort order, then the system canvas, in window pixels.</summary>
    /// <param name="backdrop">The backdrop found by <see cref="FindBackdrop"/>, left out: the dim stands in for it.</param>
    public void DrawOverlays(UiSystem ui, int screenHeight, UiImage? backdrop = null)
    {
        _world = false;
        _screenHeight = screenHeight;
        _backdrop = backdrop;
        Rlgl.DisableBackfaceCulling();
        foreach (var c in Canvases(ui))
            if (c.RenderMode == CanvasRenderMode.ScreenOverlay && !c.IsSystem) DrawTree(c.GameObject, 1f, c.ScaleFactor);
        foreach (var c in Canvases(ui))
            if (c.RenderMode == CanvasRenderMode.ScreenOverlay && c.IsSystem) DrawTree(c.GameObject, 1f, c.ScaleFactor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        _backdrop = null;
        Dim = 1f;
    }

    /// <summary>The topmost dark backdrop over the whole window this frame, and the share of the frame under it that shows.</summary>
    public (UiImage? Image, float Keep) FindBackdrop(UiSystem ui, int screenWidth, int screenHeight) =>
        Backdrop.Find(Canvases(ui), screenWidth, screenHeight);

    private void DrawTree(GameObject go, float alpha, float pixelScale)
    {
        if (!go.ActiveSelf || !go.IsAlive()) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        if (alpha <= 0) return;
        if (go.GetComponent<Graphic>() is { } g && g.IsActiveAndEnabled && go.GetComponent<RectTransform>() is { } rect)
        {
            if (g == _backdrop) Dim = 1f;
            else if (g is UiImage img) DrawImage(img, rect, alpha);
            else if (g is Text t) DrawText(t, rect, alpha, pixelScale);
        }
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) DrawTree(tr.GetChild(i).GameObject, alpha, pixelScale);
    }

    /// <summary>A colour for the batch, darkened by <see cref="Dim"/>.</summary>
    private RlColor Shade(EngineColor c) => SceneRenderer.ToRl(Dim == 1f ? c : new EngineColor(c.R * Dim, c.G * Dim, c.B * Dim, c.A));

    private void DrawImage(UiImage img, RectTransform rect, float alpha)
    {
        var color = Backdrop.ImageColor(img, alpha);
        if (color.A <= 0) return;
        var (min, max) = rect.LocalRect;
        if (img.Type == ImageType.Filled) max.X = min.X + (max.X - min.X) * img.FillAmount;
        if (max.X <= min.X) return;
        var m = img.Transform.LocalToWorldMatrix;
        if (!Seen(m, min, max)) return;
        if (img.Sprite is null && img.Round) { Circle(m, (min + max) * 0.5f, (max - min) * 0.5f, color); return; }
        // A sprite's rect counts rows from the bottom; the uploaded texture has its top row first.
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (img.Sprite is { } sprite && _textures is not null)
        {
            var uv = sprite.UvRect;
            u0 = uv.X; u1 = uv.X + uv.Width * (img.Type == ImageType.Filled ? img.FillAmount : 1f);   // a fill shows the sprite's left part, not a squeezed whole
            vTop = 1 - (uv.Y + uv.Height); vBottom = 1 - uv.Y;
            Rlgl.SetTexture(_textures.Get(sprite.Texture).Id);
        }
        else Rlgl.SetTexture(_white);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        var c = Shade(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, new Vector2(min.X, max.Y), u0, vTop);
        Corner(m, min, u0, vBottom);
        Corner(m, new Vector2(max.X, min.Y), u1, vBottom);
        Corner(m, max, u1, vTop);
        Rlgl.End();
    }

    private void Circle(Matrix4x4 m, Vector2 centre, Vector2 radius, EngineColor color)
    {
        Rlgl.SetTexture(_white);
        var c = Shade(color);
        for (var i = 0; i < CircleSegments; i++)
        {
            float a0 = MathF.Tau * i / CircleSegments, a1 = MathF.Tau * (i + 1) / CircleSegments;
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(RlTriangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Window y points down, so wind the fan the other way to keep it front-facing.
            Corner(m, centre, 0.5f, 0.5f);
            Corner(m, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, 0, 0);
            Corner(m, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, 0, 0);
            Rlgl.End();
        }
    }

    private void DrawText(Text t, RectTransform rect, float alpha, float pixelScale)
    {
        if (t.Value.Length == 0) return;
        var (min, max) = rect.LocalRect;
        var size = max - min;
        if (!_layouts.TryGetValue(t, out var layout)) { layout = new TextLayout(); _layouts[t] = layout; }
        if (!layout.IsCurrent(t, size, pixelScale)) layout.Build(t, size, pixelScale, _fonts);
        var m = t.Transform.LocalToWorldMatrix;
        if (_world && layout.Glyphs.Count > 0)
        {
            // Glyphs may run past the rect, so the box is the glyphs' own.
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (var g in layout.Glyphs)
            {
                float x0 = min.X + g.Position.X, y0 = max.Y - g.Position.Y;
                lo = Vector2.Min(lo, new Vector2(x0, y0 - g.Size.Y));
                hi = Vector2.Max(hi, new Vector2(x0 + g.Size.X, y0));
            }
            if (!Seen(m, lo, hi)) return;
        }
        var baseColor = t.Color;
        uint bound = uint.MaxValue;
        foreach (var g in layout.Glyphs)
        {
            if (g.Texture != bound) { Rlgl.SetTexture(g.Texture); bound = g.Texture; }
            var color = g.OwnColor ? g.Color.WithAlpha(baseColor.A) : baseColor;
            var c = Shade(color.WithAlpha(color.A * alpha));
            if (c.A == 0) continue;
            // Glyph boxes run down from the rect's top-left; rect space runs up from its bottom-left.
            float x0 = min.X + g.Position.X, y0 = max.Y - g.Position.Y;
            float x1 = x0 + g.Size.X, y1 = y0 - g.Size.Y;
            float u0 = g.Source.X / g.AtlasWidth, v0 = g.Source.Y / g.AtlasHeight;
            float u1 = (g.Source.X + g.Source.Width) / g.AtlasWidth, v1 = (g.Source.Y + g.Source.Height) / g.AtlasHeight;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(m, new Vector2(x0, y0), u0, v0);
            Corner(m, new Vector2(x0, y1), u0, v1);
            Corner(m, new Vector2(x1, y1), u1, v1);
            Corner(m, new Vector2(x1, y0), u1, v0);
            Rlgl.End();
        }
    }

    /// <summary>
    /// False when a world canvas's rect-space box lies wholly outside the camera's view: the whole map's price
    /// labels and counters were built glyph by glyph every frame, most of them off screen.
    /// </summary>
    private bool Seen(Matrix4x4 m, Vector2 min, Vector2 max) => !_world || WorldRectSeen(_frustum, m, min, max, _shift);

    /// <summary>Whether a rect-space box placed by <paramref name="m"/> (then moved by <paramref name="shift"/>) can show in the view.</summary>
    internal static bool WorldRectSeen(in Frustum frustum, Matrix4x4 m, Vector2 min, Vector2 max, Vector3 shift)
    {
        var a = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var b = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        var c = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
        var d = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        var lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)) + shift;
        var hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)) + shift;
        return frustum.Intersects(Bounds.FromMinMax(lo, hi));
    }

    /// <summary>Emits a rect-space point: into Raylib's 3D space for world canvases, window pixels for overlays.</summary>
    private void Corner(Matrix4x4 m, Vector2 local, float u, float v)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        Rlgl.TexCoord2f(u, v);
        if (_world)
        {
            var r = RaylibSpace.ToRaylib(w + _shift);
            Rlgl.Vertex3f(r.X, r.Y, r.Z);
        }
        else Rlgl.Vertex2f(w.X, _screenHeight - w.Y);
    }

    /// <summary>Forgets layouts of texts that are gone.</summary>
    public void Sweep()
    {
        _staleLayouts.Clear();
        foreach (var t in _layouts.Keys) if (!t.IsAlive()) _staleLayouts.Add(t);
        foreach (var t in _staleLayouts) _layouts.Remove(t);
    }

    /// <summary>Loads one font atlas not drawn with yet; false once all are loaded.</summary>
    public bool LoadNextFont() => _fonts.LoadNext();

    public void Dispose() => _fonts.Dispose();
}
