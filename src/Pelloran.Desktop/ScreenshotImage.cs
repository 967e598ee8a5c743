/*
 * Decodes an image file into a managed array, so its pixels outlive Raylib's native memory. Load
 * builds the instance; the indexer and the colour count then read that same array.
 */
using Raylib_cs;

namespace Pelloran.Desktop;

/// <summary>A PNG decoded with Raylib's loader: RGBA8 pixels, top row first (no window needed).</summary>
public sealed unsafe class ScreenshotImage
{
    private ScreenshotImage(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static ScreenshotImage Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no screenshot", path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, not an exception, so the width
            // tells.
            if (image.Width <= 0) throw new InvalidDataException($"'{path}' is not an image Raylib can read");
            // Converts the file's pixel format to four bytes a pixel, in a native buffer freed
            // separately from the image.
            var colors = Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImageColors(colors);
            return new ScreenshotImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y) with y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // At width 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>
    /// Alpha is left out of the packed key, so pixels differing only in alpha count once.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }
}
