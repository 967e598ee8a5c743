/*
 * Checks where TextLayout places glyphs: wrapping, line breaks, alignment, rich text runs and when
 * a built layout no longer fits its text. FixedGlyphs replaces the real font with letters 10 units
 * wide at size 10, so positions can be worked out by hand. Layout builds a Text and returns the
 * glyphs' top-left corners; no engine host is needed.
 */
using System.Numerics;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;

namespace Pelloran.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every glyph 10 px square and 10 px wide at a 10 px atlas, so text at size 10 is 10 units a letter.</summary>
    private sealed class FixedGlyphs : IGlyphSource
    {
        /// <summary>
        /// Ignores the size asked for, so text at size 20 has to scale the 10 px cell up to 20
        /// units.
        /// </summary>
        public GlyphFace Face(float pixelSize, bool bold) => new(bold ? 1 : 0, 10, 0, 1, 100, 100);
        public GlyphCell Glyph(GlyphFace face, int codepoint) => new(0, 0, 10, new Rectangle(0, 0, 10, 10));
    }

    private static List<(float X, float Y)> Layout(string value, Vector2 rect, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true)
    {
        var text = new Text { Value = value, FontSize = 10, Alignment = align, Wrap = wrap };
        var layout = new TextLayout();
        layout.Build(text, rect, 1f, new FixedGlyphs());
        return layout.Glyphs.Select(g => (g.Position.X, g.Position.Y)).ToList();
    }

    /// <summary>
    /// Spaces advance the line by 10 but give no glyph, so in "aa bb" the first b is at 30. That
    /// text is 50 wide: it just fits a rect of 50, but at 45 the second word moves down to y 12. In
    /// a rect of 35, "abcdef" breaks after three letters, since a fourth would reach 40.
    /// </summary>
    public static TheoryData<string, string, float, TextAnchor, bool, (float, float)[]> Cases => new()
    {
        // name, text, rect width, alignment, wrap, glyph top-lefts (lines are 12 units: 1.2 × size)
        { "words move down whole", "aa bb cc", 45, TextAnchor.UpperLeft, true, new[] { (0f, 0f), (10f, 0f), (0f, 12f), (10f, 12f), (0f, 24f), (10f, 24f) } },
        { "two words fit one line", "aa bb", 50, TextAnchor.UpperLeft, true, new[] { (0f, 0f), (10f, 0f), (30f, 0f), (40f, 0f) } },
        { "a word longer than the line breaks", "abcdef", 35, TextAnchor.UpperLeft, true, new[] { (0f, 0f), (10f, 0f), (20f, 0f), (0f, 12f), (10f, 12f), (20f, 12f) } },
        { "no wrap keeps one line", "aa bb cc", 45, TextAnchor.UpperLeft, false, new[] { (0f, 0f), (10f, 0f), (30f, 0f), (40f, 0f), (60f, 0f), (70f, 0f) } },
        { "a line break starts a line", "a\nb", 100, TextAnchor.UpperLeft, true, new[] { (0f, 0f), (0f, 12f) } },
        // Centred lines leave out the space they wrapped at: "aa" is 20 wide in 45.
        { "centred wrapped lines", "aa bb", 45, TextAnchor.UpperCenter, true, new[] { (12.5f, 0f), (22.5f, 0f), (12.5f, 12f), (22.5f, 12f) } },
        { "right alignment", "ab", 100, TextAnchor.UpperRight, true, new[] { (80f, 0f), (90f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Glyphs_wrap_break_and_align_in_their_rect(string name, string value, float width, TextAnchor align, bool wrap, (float, float)[] expected)
    {
        var placed = Layout(value, new Vector2(width, 100), align, wrap);
        Assert.True(expected.SequenceEqual(placed), $"{name}: {string.Join(" ", placed)}");
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 44f)]     // one 12-unit line in 100
    [InlineData(TextAnchor.LowerLeft, 88f)]
    public void The_block_sits_vertically_by_alignment(TextAnchor align, float top)
    {
        // The line is 12 high in a rect of 100: the middle leaves (100 - 12) / 2 = 44 above it,
        // the bottom 100 - 12 = 88.
        Assert.Equal(top, Layout("a", new Vector2(100, 100), align)[0].Y);
    }

    [Fact]
    public void Rich_runs_keep_their_colour_and_size()
    {
        var text = new Text { Value = "<size=20>A</size><color=#FF0000>b</color>c", FontSize = 10, Alignment = TextAnchor.UpperLeft };
        var layout = new TextLayout();
        layout.Build(text, new Vector2(200, 100), 1f, new FixedGlyphs());
        // Tags give no glyphs, so the indices 0, 1 and 2 are A, b and c.
        var g = layout.Glyphs;
        Assert.Equal(new Vector2(20, 20), g[0].Size);
        // The A is 20 wide at its own size, which pushes the b to x 20.
        Assert.Equal(20f, g[1].Position.X);
        Assert.True(g[1].OwnColor);
        Assert.Equal(Color.Red, g[1].Color);
        // The c stands after the closing tag, so it carries no colour of its own.
        Assert.False(g[2].OwnColor);
        Assert.True(layout.IsCurrent(text, new Vector2(200, 100), 1f));
        // The rect and scale stay the same, so only the new value can make the layout out of date.
        text.Value = "other";
        Assert.False(layout.IsCurrent(text, new Vector2(200, 100), 1f));
    }
}
