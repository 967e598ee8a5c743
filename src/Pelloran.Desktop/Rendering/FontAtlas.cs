using Pelloran.Engine;
using Raylib_cs;

namespace Pelloran.Desktop.Rendering;

/// <summary>One atlas a run of text is laid out with.</summary>
internal readonly record struct GlyphFace(int Slot, int BaseSize, int Padding, uint Texture, int AtlasWidth, int AtlasHeight);

/// <summary>Where a glyph sits in its atlas and how it advances, in atlas pixels.</summary>
internal readonly record struct GlyphCell(float OffsetX, float OffsetY, float Advance, Rectangle Source);

/// <summary>Glyph metrics for layout; the window's fonts, or fixed ones in tests.</summary>
internal interface IGlyphSource
{
    GlyphFace Face(float pixelSize, bool bold);
    GlyphCell Glyph(GlyphFace face, int codepoint);
}

/// <summary>DejaVu Sans and Sans Bold at 24, 48 and 96 px; text uses the smallest atlas at or above its drawn size.</summary>
internal sealed unsafe class FontAtlas : IGlyphSource, IDisposable
{
    public static readonly int[] Sizes = { 24, 48, 96 };
    /// <summary>Symbols the UI draws beyond Latin-1: ellipsis, arrow, star, tick, small triangle.</summary>
    private static readonly int[] Symbols = { 0x2026, 0x2192, 0x2605, 0x2713, 0x25B8 };

    /// <summary>Whether the atlases hold a glyph for the code point; others draw as a box or "?".</summary>
    public static bool Covers(int codepoint) => codepoint is >= 32 and < 127 or >= 160 and < 256 || Array.IndexOf(Symbols, codepoint) >= 0;

    // Slots 0..n-1 regular, n..2n-1 bold; each atlas is rasterised when first drawn with, or by LoadNext, so the
    // first frame waits for the one or two it shows rather than all six.
    private readonly Font[] _fonts = new Font[Sizes.Length * 2];
    private readonly bool[] _loaded = new bool[Sizes.Length * 2];
    private readonly string _folder;
    private readonly int[] _codepoints = Enumerable.Range(0, 256).Where(Covers).Concat(Symbols).ToArray();

    public FontAtlas(string folder) { _folder = folder; }

    /// <summary>Loads one atlas not loaded yet; false when all are.</summary>
    public bool LoadNext()
    {
        for (var slot = 0; slot < _fonts.Length; slot++)
            if (!_loaded[slot]) { Font(slot); return true; }
        return false;
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Error($"font missing: {path}; text falls back to Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The atlas for text drawn at this many pixels.</summary>
    public GlyphFace Face(float pixelSize, bool bold)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        var slot = bold ? Sizes.Length + i : i;
        var f = Font(slot);
        return new GlyphFace(slot, f.BaseSize, f.GlyphPadding, f.Texture.Id, f.Texture.Width, f.Texture.Height);
    }

    public GlyphCell Glyph(GlyphFace face, int codepoint)
    {
        var f = Font(face.Slot);
        var gi = Raylib.GetGlyphIndex(f, codepoint);
        var info = f.Glyphs[gi];
        var rec = f.Recs[gi];
        return new GlyphCell(info.OffsetX, info.OffsetY, info.AdvanceX != 0 ? info.AdvanceX : rec.Width, rec);
    }

    private Font Font(int slot)
    {
        if (_loaded[slot]) return _fonts[slot];
        var file = slot < Sizes.Length ? "DejaVuSans.ttf" : "DejaVuSans-Bold.ttf";
        _fonts[slot] = Load(Path.Combine(_folder, file), Sizes[slot % Sizes.Length], _codepoints);
        _loaded[slot] = true;
        return _fonts[slot];
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        for (var slot = 0; slot < _fonts.Length; slot++)
            if (_loaded[slot] && _fonts[slot].Texture.Id != def) Raylib.UnloadFont(_fonts[slot]);
    }
}
