/*
 * Covers Texture2D's pixel layout, its dirty rectangle, copying, bounds checks and destruction,
 * plus Sprite equality. Writes go to pixel memory at once, but DirtyRect reports them only after
 * Apply, and TakeDirtyRect returns the rectangle and empties it.
 */
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_round_trip_with_row_zero_at_the_bottom_and_x_fastest()
    {
        var t = new Texture2D(4, 3);
        var block = new[] { Color.Red, Color.Green, Color.Blue, Color.White };   // 2×2: bottom row first
        t.SetPixels(1, 0, 2, 2, block);

        Assert.Equal(Color.Red, t.GetPixel(1, 0));
        Assert.Equal(Color.Green, t.GetPixel(2, 0));
        Assert.Equal(Color.Blue, t.GetPixel(1, 1));
        Assert.Equal(Color.White, t.GetPixel(2, 1));
        Assert.Equal(block, t.GetPixels(1, 0, 2, 2));
        // The raw bytes are bottom row first too: the red texel is the second of the first row.
        Assert.Equal(255, t.RawData[4 * 1]);
        // Four bytes per texel put texel 1 at bytes 4 to 7: byte 4 is red at 255, byte 5 is green
        // at 0.
        Assert.Equal(0, t.RawData[4 * 1 + 1]);
    }

    [Fact]
    public void Two_stamps_before_Apply_give_one_union_dirty_rect_and_taking_it_clears_it()
    {
        var t = new Texture2D(64, 64);
        // Discards whatever creation left pending, so the rectangle below comes from the two fills
        // alone.
        t.TakeDirtyRect();
        t.Fill(2, 3, 4, 4, Color.Black);
        t.Fill(20, 10, 2, 8, Color.Black);
        Assert.True(t.DirtyRect.IsEmpty);   // nothing reaches the window before Apply
        t.Apply();
        // The fills cover x 2–6, y 3–7 and x 20–22, y 10–18. Their union runs from (2, 3) to (22,
        // 18), which is 20 wide and 15 high.
        Assert.Equal(new RectInt(2, 3, 20, 15), t.DirtyRect);
        Assert.Equal(new RectInt(2, 3, 20, 15), t.TakeDirtyRect());
        Assert.True(t.DirtyRect.IsEmpty);
        // Applying again without new writes must not bring the old rectangle back.
        t.Apply();
        Assert.True(t.DirtyRect.IsEmpty);
    }

    [Fact]
    public void A_readable_copy_is_independent_of_later_writes()
    {
        var t = Texture2D.Filled(8, 8, Color.Red);
        var copy = t.ReadableCopy();
        t.SetPixel(0, 0, Color.Blue);
        Assert.Equal(Color.Red, copy.GetPixel(0, 0));
        Assert.Equal(Color.Blue, t.GetPixel(0, 0));
    }

    /// <summary>
    /// In turn: a negative start, a width of 9 on an 8-wide texture, and a block whose start is
    /// inside but whose end, 7 + 2 = 9, is not.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 9, 1)]
    [InlineData(7, 7, 2, 1)]
    public void Blocks_outside_the_texture_throw(int x, int y, int w, int h)
    {
        var t = new Texture2D(8, 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(x, y, w, h));
    }

    [Fact]
    public void A_destroyed_texture_refuses_pixel_access_and_frees_its_pixels_at_the_end_of_the_frame()
    {
        using var h = new TestHost();
        var t = new Texture2D(8, 8, "paint");
        // Destruction has two stages: the object counts as dead and refuses access at once, while
        // its 256 bytes stay until the frame ends.
        EngineObject.Destroy(t);
        Assert.False(t.IsAlive());
        var ex = Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        Assert.Contains("paint", ex.Message);
        Assert.Equal(8 * 8 * 4, t.PixelBytes);
        h.Step();   // the end of the frame frees the pixels
        Assert.Equal(0, t.PixelBytes);
    }

    [Fact]
    public void Sprites_compare_by_identity()
    {
        var tex = new Texture2D(4, 4);
        var a = Sprite.Create(tex);
        var b = Sprite.Create(tex);
        // Both sprites come from the same texture with the same defaults, so comparing by value
        // would call them equal.
        Assert.NotEqual(a, b);
        Assert.Equal(a, a);
    }
}
