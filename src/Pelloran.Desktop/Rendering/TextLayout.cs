/*
 * Turns a text into glyph quads ready to draw, in two passes over shared line lists. Build first
 * walks the runs, placing each glyph relative to the start of its own line and closing lines at
 * newlines and wraps. Only when every line's width and height is known does Align shift the glyphs
 * to their final place in the rect. Build never asks IsCurrent itself, so the caller checks that
 * first and then reads Glyphs.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Raylib_cs;

namespace Pelloran.Desktop.Rendering;

/// <summary>One glyph placed in a text rect: top-left and size in rect units with y down from the top, and its atlas cell.</summary>
internal struct PlacedGlyph
{
    public Vector2 Position;
    public Vector2 Size;
    public Rectangle Source;
    public uint Texture;
    public int AtlasWidth, AtlasHeight;
    public Pelloran.Engine.Mathematics.Color Color;
    /// <summary>
    /// False when the run set no colour; Color then holds only the default value and must not be
    /// taken as a chosen one.
    /// </summary>
    public bool OwnColor;
}

/// <summary>
/// Lays a text's styled runs out in its rect: word wrap, line breaks, alignment. Kept per text and rebuilt
/// only when the text, its style or its rect changes, so steady frames neither measure nor allocate.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<PlacedGlyph> Glyphs = new();
    private string? _text;
    private float _size, _pixelScale;
    private bool _bold, _wrap, _rich;
    private TextAnchor _align;
    private Vector2 _rect;
    /// <summary>
    /// Glyph index where each line starts, plus a closing entry, so it holds one more item than the
    /// widths and heights and line i spans entries i to i + 1.
    /// </summary>
    private readonly List<int> _lineStarts = new();
    private readonly List<float> _lineWidths = new();
    private readonly List<float> _lineHeights = new();

    /// <summary>
    /// Compares the string by reference, which is cheap; an equal string in a new instance merely
    /// causes a rebuild. Pixel scale counts because it picks the font face.
    /// </summary>
    public bool IsCurrent(Text t, Vector2 rect, float pixelScale) =>
        ReferenceEquals(_text, t.Value) && _size == t.FontSize && _bold == t.Bold && _wrap == t.Wrap && _rich == t.RichText
        && _align == t.Alignment && _rect == rect && _pixelScale == pixelScale;

    public void Build(Text t, Vector2 rect, float pixelScale, IGlyphSource fonts)
    {
        _text = t.Value; _size = t.FontSize; _bold = t.Bold; _wrap = t.Wrap; _rich = t.RichText; _align = t.Alignment; _rect = rect; _pixelScale = pixelScale;
        Glyphs.Clear(); _lineStarts.Clear(); _lineWidths.Clear(); _lineHeights.Clear();
        _lineStarts.Add(0);
        float x = 0, lineHeight = 0;
        var maxWidth = t.Wrap ? rect.X : float.MaxValue;
        var lineWordStart = 0;     // glyph index where the current word starts
        var wordStartX = 0f;
        var widthBeforeSpace = 0f;   // a wrapped line's width leaves out its trailing space
        foreach (var run in t.Runs)
        {
            var size = run.Size ?? t.FontSize;
            // The face is chosen in screen pixels, while scale brings its metrics back to rect
            // units: size 20 at pixel scale 2 asks for 40, and a face with base size 40 gives
            // scale 0.5.
            var face = fonts.Face(size * pixelScale, run.Bold);
            var scale = size / face.BaseSize;
            var pad = face.Padding;
            lineHeight = MathF.Max(lineHeight, size * 1.2f);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\n') { EndLine(x, lineHeight); x = 0; lineHeight = size * 1.2f; lineWordStart = Glyphs.Count; wordStartX = 0; continue; }
                var cell = fonts.Glyph(face, cp);
                var rec = cell.Source;
                var advance = cell.Advance * scale;
                // Spaces advance x but add no glyph and never wrap, so they may run past the edge.
                if (cp == ' ') { widthBeforeSpace = x; x += advance; lineWordStart = Glyphs.Count; wordStartX = x; continue; }
                // With x at 0 a glyph wider than the rect is placed anyway, so no empty line is
                // made for it.
                if (x + advance > maxWidth && x > 0)
                {
                    // Move the word begun on this line down, unless it fills the line alone.
                    var lineStart = _lineStarts[^1];
                    if (lineWordStart > lineStart)
                    {
                        // Width 100, advances of 12, "aaaa bbbb": the last b would reach 108, so
                        // the line closes at width 48, three b's move left by 60 and x becomes 36.
                        EndLineAt(lineWordStart, widthBeforeSpace, lineHeight);
                        for (var i = lineWordStart; i < Glyphs.Count; i++) { var g = Glyphs[i]; g.Position.X -= wordStartX; Glyphs[i] = g; }
                        x -= wordStartX;
                    }
                    else { EndLine(x, lineHeight); x = 0; lineWordStart = Glyphs.Count; }
                    wordStartX = 0;
                    lineHeight = size * 1.2f;
                }
                Glyphs.Add(new PlacedGlyph
                {
                    Position = new Vector2(x + (cell.OffsetX - pad) * scale, (cell.OffsetY - pad) * scale),
                    Size = new Vector2((rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale),
                    Source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                    Texture = face.Texture,
                    AtlasWidth = face.AtlasWidth,
                    AtlasHeight = face.AtlasHeight,
                    Color = run.Color ?? default,
                    OwnColor = run.Color is not null,
                });
                x += advance;
            }
        }
        EndLine(x, lineHeight);
        Align(rect);
    }

    private void EndLine(float width, float height) => EndLineAt(Glyphs.Count, width, height);

    private void EndLineAt(int nextStart, float width, float height)
    {
        _lineWidths.Add(width);
        _lineHeights.Add(height);
        _lineStarts.Add(nextStart);
    }

    private void Align(Vector2 rect)
    {
        var total = 0f;
        foreach (var h in _lineHeights) total += h;
        var (hx, vy) = _align switch
        {
            TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
            TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
            TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
        };
        // Shares out the spare height: rect 100 with two lines of 24 starts at 26 when centred.
        // Text taller than the rect gives a negative value and overflows evenly at both ends.
        var y = (rect.Y - total) * vy;
        for (var line = 0; line < _lineWidths.Count; line++)
        {
            var dx = (rect.X - _lineWidths[line]) * hx;
            for (var i = _lineStarts[line]; i < _lineStarts[line + 1]; i++)
            {
                var g = Glyphs[i];
                g.Position += new Vector2(dx, y);
                Glyphs[i] = g;
            }
            y += _lineHeights[line];
        }
    }
}
