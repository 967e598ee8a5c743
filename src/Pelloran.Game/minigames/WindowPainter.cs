using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>
/// Wipes dirt off one car: a readable copy of the dirt texture on the renderer's own material, stamped with a
/// round brush at every spray hit. Made for one car and released with it.
/// </summary>
public sealed class WindowPainter
{
    /// <summary>The smallest brush width; wider brushes double from it.</summary>
    public const int MinBrushWidth = 64;

    private static readonly Color Clear = new(0, 0, 0, 0);
    private static readonly Color Opaque = new(0.5f, 1, 0, 1);

    internal Renderer? _targetTRenderer;
    internal Texture2D? _brush;
    internal Texture2D? _targetTexture;
    private Color[] _targetBlock = Array.Empty<Color>();
    private Color[] _brushBlock = Array.Empty<Color>();

    public Texture2D? Brush => _brush;
    public Texture2D? TargetTexture => _targetTexture;
    public Renderer? TargetRenderer => _targetTRenderer;

    /// <summary>
    /// A square brush: clear inside <paramref name="radius"/> pixels, alpha rising linearly to 1 over a ring
    /// radius × <paramref name="fadeRatio"/> wide, opaque beyond. The square is the first power of two from 64
    /// that holds 2r + 1 + r × fadeRatio pixels, so a wider ring is cut at its edges.
    /// </summary>
    public static Texture2D CreateBrush(int radius, float fadeRatio)
    {
        var need = 2 * radius + 1 + (int)(radius * fadeRatio);
        var width = MinBrushWidth;
        while (need > width) width *= 2;
        var brush = new Texture2D(width, width, "Brush");
        var colors = new Color[width * width];
        var c = new Vector2(width * 0.5f, width * 0.5f);
        for (var i = 0; i < colors.Length; i++)
        {
            var d = Vector2.Distance(new Vector2(i % width, i / width), c);
            if (d <= radius) { colors[i] = Clear; continue; }
            var t = (d - radius) / radius;
            colors[i] = t < fadeRatio ? new Color(1, 0, 1, t / fadeRatio) : Opaque;
        }
        brush.SetPixels(colors);
        brush.Apply();
        return brush;
    }

    public void SetBrush(Texture2D brush)
    {
        _brush = brush;
        var n = brush.Width * brush.Height;
        if (_targetBlock.Length < n)
        {
            _targetBlock = new Color[n];
            _brushBlock = new Color[n];
        }
    }

    /// <summary>Paints on a copy of the renderer's dirt texture, set on the renderer's own material only.</summary>
    public void SetRenderTarget(Renderer renderer)
    {
        _targetTRenderer = renderer;
        _targetTexture = TextureUtil.TextureCreateInit(renderer.Material, Material.MainTextureSlot);
    }

    /// <summary>Stamps the brush at the hit's texture coordinate.</summary>
    public void Paint(RaycastHit hit) => Paint(hit.TextureCoord);

    public void Paint(Vector2 textureCoord)
    {
        if (_targetTexture is null || _brush is null) return;
        TextureUtil.DrawTextureCircle(textureCoord, _targetTexture, _brush, _targetBlock, _brushBlock);
    }

    /// <summary>Frees the brush and the painted copy; the car they were made for is going.</summary>
    public void Release()
    {
        if (_brush is not null) EngineObject.Destroy(_brush);
        if (_targetTexture is not null) EngineObject.Destroy(_targetTexture);
        _brush = null;
        _targetTexture = null;
    }
}
