using Pelloran.Engine;

namespace Pelloran.Desktop.Rendering;

/// <summary>Copies engine texels (rows from the bottom) into Raylib's layout (rows from the top).</summary>
public static class TextureUpload
{
    /// <summary>The rectangle in Raylib's top-down rows that holds an engine rectangle.</summary>
    public static RectInt ToRaylibRect(RectInt engineRect, int textureHeight) =>
        new(engineRect.X, textureHeight - engineRect.Y - engineRect.Height, engineRect.Width, engineRect.Height);

    /// <summary>Writes the rectangle's RGBA8 texels into dst, top row first; dst must hold w·h·4 bytes.</summary>
    public static void CopyFlipped(ReadOnlySpan<byte> src, int textureWidth, RectInt rect, Span<byte> dst)
    {
        var rowBytes = rect.Width * 4;
        if (dst.Length < rowBytes * rect.Height) throw new ArgumentException("destination too small", nameof(dst));
        for (var row = 0; row < rect.Height; row++)
        {
            var srcRow = rect.Y + rect.Height - 1 - row;
            src.Slice((srcRow * textureWidth + rect.X) * 4, rowBytes).CopyTo(dst.Slice(row * rowBytes, rowBytes));
        }
    }

    /// <summary>Texture v for Raylib, whose rows start at the top.</summary>
    public static float FlipV(float v) => 1f - v;
}
