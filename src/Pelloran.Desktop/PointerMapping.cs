using System.Numerics;

namespace Pelloran.Desktop;

/// <summary>Turns a window mouse or touch position into the engine's pointer: render pixels, origin bottom-left.</summary>
public static class PointerMapping
{
    /// <param name="windowPoint">Position in window coordinates, origin top-left (as Raylib reports it).</param>
    /// <param name="windowSize">Window size in the same coordinates.</param>
    /// <param name="renderSize">Framebuffer size in pixels (larger on HiDPI screens).</param>
    /// <param name="last">The previous pointer, kept while the point is outside the window.</param>
    public static Vector2 Map(Vector2 windowPoint, Vector2 windowSize, Vector2 renderSize, Vector2 last)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0) return last;
        if (windowPoint.X < 0 || windowPoint.Y < 0 || windowPoint.X > windowSize.X || windowPoint.Y > windowSize.Y) return last;
        var scale = renderSize / windowSize;
        var p = windowPoint * scale;
        return new Vector2(p.X, renderSize.Y - p.Y);
    }
}
