using Pelloran.Engine;
using Raylib_cs;

namespace Pelloran.Desktop.Rendering;

/// <summary>DejaVu Sans and Sans Bold at 24, 48 and 96 px; text uses the smallest atlas at or above its drawn size.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public static readonly int[] Sizes = { 24, 48, 96 };
    /// <summary>Symbols the UI draws beyond Latin-1: ellipsis, arrow, star, tick.</summary>
    private static readonly int[] Symbols = { 0x2026, 0x2192, 0x2605, 0x2713 };

    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];

    public FontAtlas(string folder)
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(Symbols);
        var cps = codepoints.ToArray();
        for (var i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(Path.Combine(folder, "DejaVuSans.ttf"), Sizes[i], cps);
            _bold[i] = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), Sizes[i], cps);
        }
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
    public Font For(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (var i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize) return set[i];
        return set[^1];
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _regular.Concat(_bold)) if (f.Texture.Id != def) Raylib.UnloadFont(f);
    }
}
