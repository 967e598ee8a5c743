namespace Pelloran.Engine.Rendering;

/// <summary>
/// An RGBA8 texture without mipmaps whose pixels live on the CPU. Rows run from the bottom (row 0) up,
/// x fastest. Writes are seen at once by readers; <see cref="Apply"/> hands the changed area to the window.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;
    private RectInt _pending;     // written since the last Apply
    private RectInt _dirty;       // applied and not yet uploaded

    public Texture2D(int width, int height, string name = "Texture2D") : base(name, width, height)
    {
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Filled(int width, int height, Color color, string name = "Texture2D")
    {
        var t = new Texture2D(width, height, name);
        var px = t._pixels;
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        t._dirty = new RectInt(0, 0, width, height);
        return t;
    }

    /// <summary>Rises on each Apply.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA8 bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> RawData => Pixels;

    private byte[] Pixels => IsAlive() ? _pixels : throw new InvalidOperationException($"texture '{Name}' was destroyed");

    /// <summary>Destroy frees the CPU copy at the end of the frame; the window frees the GPU copy when it next sweeps.</summary>
    private protected override void OnTornDown()
    {
        _pixels = Array.Empty<byte>();
        _pending = _dirty = default;
    }

    /// <summary>Bytes of pixel memory held (0 once destroyed and torn down).</summary>
    public int PixelBytes => _pixels.Length;

    public Color GetPixel(int x, int y)
    {
        CheckRect(x, y, 1, 1);
        var i = (y * Width + x) * 4;
        var p = Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        CheckRect(x, y, 1, 1);
        Write(Pixels, (y * Width + x) * 4, c);
        _pending = _pending.Union(new RectInt(x, y, 1, 1));
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>The pixels of a block, bottom row first and x fastest.</summary>
    public Color[] GetPixels(int x, int y, int width, int height)
    {
        CheckRect(x, y, width, height);
        var result = new Color[width * height];
        var p = Pixels;
        for (var row = 0; row < height; row++)
        {
            var src = ((y + row) * Width + x) * 4;
            for (var col = 0; col < width; col++, src += 4)
                result[row * width + col] = new Color(p[src] / 255f, p[src + 1] / 255f, p[src + 2] / 255f, p[src + 3] / 255f);
        }
        return result;
    }

    /// <summary>Reads a block into <paramref name="into"/> (at least width × height long), bottom row first and x fastest.</summary>
    public void GetPixels(int x, int y, int width, int height, Span<Color> into)
    {
        CheckRect(x, y, width, height);
        if (into.Length < width * height)
            throw new ArgumentException($"texture '{Name}': {into.Length} colours cannot hold a {width}×{height} block", nameof(into));
        var p = Pixels;
        for (var row = 0; row < height; row++)
        {
            var src = ((y + row) * Width + x) * 4;
            for (var col = 0; col < width; col++, src += 4)
                into[row * width + col] = new Color(p[src] / 255f, p[src + 1] / 255f, p[src + 2] / 255f, p[src + 3] / 255f);
        }
    }

    public void SetPixels(ReadOnlySpan<Color> colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Writes a block, bottom row first and x fastest.</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color> colors)
    {
        CheckRect(x, y, width, height);
        if (colors.Length != width * height)
            throw new ArgumentException($"texture '{Name}': {colors.Length} colours for a {width}×{height} block", nameof(colors));
        var p = Pixels;
        for (var row = 0; row < height; row++)
        {
            var dst = ((y + row) * Width + x) * 4;
            for (var col = 0; col < width; col++, dst += 4) Write(p, dst, colors[row * width + col]);
        }
        _pending = _pending.Union(new RectInt(x, y, width, height));
    }

    /// <summary>Fills a block with one colour.</summary>
    public void Fill(int x, int y, int width, int height, Color c)
    {
        CheckRect(x, y, width, height);
        var p = Pixels;
        for (var row = 0; row < height; row++)
        {
            var dst = ((y + row) * Width + x) * 4;
            for (var col = 0; col < width; col++, dst += 4) Write(p, dst, c);
        }
        _pending = _pending.Union(new RectInt(x, y, width, height));
    }

    /// <summary>Hands everything written since the last Apply to the window, as one rectangle.</summary>
    public void Apply()
    {
        _ = Pixels;
        if (_pending.IsEmpty) return;
        _dirty = _dirty.Union(_pending);
        _pending = default;
        Version++;
    }

    /// <summary>The applied area the window has not uploaded yet; empty when none.</summary>
    public RectInt DirtyRect => _dirty;

    /// <summary>Takes the applied area for upload and clears it (the window calls this).</summary>
    public RectInt TakeDirtyRect()
    {
        var r = _dirty;
        _dirty = default;
        return r;
    }

    /// <summary>An independent CPU copy of the current pixels.</summary>
    public Texture2D ReadableCopy(string? name = null)
    {
        var copy = new Texture2D(Width, Height, name ?? Name + " (copy)") { Filter = Filter };
        Pixels.AsSpan().CopyTo(copy._pixels);
        copy._dirty = new RectInt(0, 0, Width, Height);
        return copy;
    }

    private void CheckRect(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}, {w}×{h}) is outside texture '{Name}' of {Width}×{Height}");
    }

    private static void Write(byte[] p, int i, Color c)
    {
        p[i] = ToByte(c.R); p[i + 1] = ToByte(c.G); p[i + 2] = ToByte(c.B); p[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
