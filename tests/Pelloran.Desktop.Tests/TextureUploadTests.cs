using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

public class TextureUploadTests
{
    [Fact]
    public void A_dirty_rect_is_copied_top_row_first_into_its_raylib_rect()
    {
        var t = new Pelloran.Engine.Rendering.Texture2D(4, 4);
        // Mark each texel with its engine row so the order can be read back.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                t.SetPixel(x, y, new Color(y / 255f, x / 255f, 0, 1));
        var rect = new RectInt(1, 0, 2, 3);
        var dst = new byte[2 * 3 * 4];
        TextureUpload.CopyFlipped(t.RawData, 4, rect, dst);
        Assert.Equal(new RectInt(1, 1, 2, 3), TextureUpload.ToRaylibRect(rect, 4));
        Assert.Equal(new byte[] { 2, 1, 0, 255, 2, 2, 0, 255 }, dst[..8]);          // top of the rect: engine row 2
        Assert.Equal(new byte[] { 0, 1, 0, 255, 0, 2, 0, 255 }, dst[16..24]);       // bottom: engine row 0
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 6)]
    [InlineData(7, 7)]
    public void The_hit_uv_the_texel_written_and_the_texel_drawn_coincide(int x, int y)
    {
        const int size = 8;
        // The texel centre's UV, as a ray hit on a quad would report it.
        var uv = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
        var written = ((int)(uv.X * size), (int)(uv.Y * size));
        Assert.Equal((x, y), written);
        // The mesh hands Raylib a flipped v; Raylib's row r holds engine row size-1-r after the upload flip.
        var raylibRow = (int)(TextureUpload.FlipV(uv.Y) * size);
        var rect = TextureUpload.ToRaylibRect(new RectInt(x, y, 1, 1), size);
        Assert.Equal(rect.Y, raylibRow);
    }
}
