/*
 * Checks the two halves of wiping a dirty texture on the CPU: CreateBrush makes a square alpha
 * mask, and DrawTextureCircle stamps that mask at a UV hit. A stamp takes the lower of the brush's
 * and the target's alpha per pixel and leaves the colour alone, which is why repeated stamps and
 * opaque brush corners change nothing. The last test gives a WindowPainter a brush, a renderer and
 * a hit inside a running game, then follows its painted copy until Release.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The wipe painter's brush and stamp on plain CPU textures.</summary>
public sealed class WindowPainterTests
{
    /// <summary>
    /// Alpha 0.9 lies between the brush's cleared 0 and its opaque 1, so a result shows which side
    /// won the minimum.
    /// </summary>
    private static readonly Color Mud = new(0.45f, 0.34f, 0.22f, 0.9f);

    /// <summary>
    /// The needs noted beside the rows fit 2 * radius + 1 + radius * fade: 20 + 1 + 15 = 36 and 80
    /// + 1 + 12 = 93. The last row needs 200 + 1 + 50 = 251 and gets 256.
    /// </summary>
    [Theory]
    [InlineData(10, 1.5f, 64)]   // the car wash: need 36
    [InlineData(40, 0.3f, 128)]  // the window wash: need 93
    [InlineData(21, 1.0f, 64)]   // need exactly 64
    [InlineData(21, 1.05f, 128)] // need 65
    [InlineData(100, 0.5f, 256)]
    public void The_brush_is_the_first_power_of_two_from_64_that_holds_its_need(int radius, float fade, int width)
    {
        var brush = WindowPainter.CreateBrush(radius, fade);
        Assert.Equal(width, brush.Width);
        Assert.Equal(width, brush.Height);
    }

    /// <summary>
    /// The 64-pixel brush has its centre at (32, 32). Past the radius, t is (distance - radius) /
    /// radius and alpha is t / fade, so 15 away gives t 0.5 and alpha 0.5 / 1.5 = 1/3.
    /// </summary>
    [Theory]
    [InlineData(32, 42, 0f)]          // exactly 10 from the centre
    [InlineData(32, 47, 1f / 3f)]     // 15 away: t 0.5 of 1.5
    [InlineData(32, 57, 1f)]          // 25 away: t 1.5 is not below the fade
    [InlineData(32, 32, 0f)]
    [InlineData(0, 0, 1f)]
    public void The_car_wash_brush_clears_its_disc_and_fades_over_its_ring(int x, int y, float alpha)
    {
        var brush = WindowPainter.CreateBrush(10, 1.5f);
        Assert.Equal(alpha, brush.GetPixel(x, y).A, 2);
    }

    /// <summary>
    /// Corners, edge middles, hits a hair outside and hits well outside. A u of 2 lands at x 200 on
    /// the 100-wide texture, over 33 pixels past its last column, so that stamp may change nothing.
    /// </summary>
    public static TheoryData<float, float> EdgeHits => new()
    {
        { 0f, 0f }, { 1f, 0f }, { 0f, 1f }, { 1f, 1f },
        { 0.5f, 0f }, { 0.5f, 1f }, { 0f, 0.5f }, { 1f, 0.5f },
        { 1.0001f, 0.5f }, { -0.0001f, 0.5f }, { 0.5f, 1.0001f }, { 0.5f, -0.0001f },
        { 1.3f, 1.3f }, { -0.3f, -0.3f }, { 2f, 0.5f }, { 0.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(EdgeHits))]
    public void A_stamp_on_any_edge_of_a_non_square_texture_stays_inside_and_keeps_every_colour(float u, float v)
    {
        // With unequal sides, a mix-up of width and height shows as a wrong index or a wrong
        // centre.
        var target = Texture2D.Filled(100, 60, Mud);
        var before = target.GetPixels();
        var brush = WindowPainter.CreateBrush(10, 1.5f);

        TextureUtil.DrawTextureCircle(new Vector2(u, v), target, brush);

        var after = target.GetPixels();
        // Left unclamped, since a hit outside may still reach in. The limit of 33 below is half
        // the 64-pixel brush plus one pixel for a fractional centre.
        var centre = new Vector2(u * 100, v * 60);
        for (var i = 0; i < after.Length; i++)
        {
            var p = new Vector2(i % 100, i / 100);
            Assert.Equal((before[i].R, before[i].G, before[i].B), (after[i].R, after[i].G, after[i].B));
            Assert.True(after[i].A <= before[i].A, $"alpha rose at {p}");
            // Only the brush's square around the hit may change.
            if (after[i].A != before[i].A)
                Assert.True(MathF.Abs(p.X - centre.X) <= 33 && MathF.Abs(p.Y - centre.Y) <= 33, $"pixel {p} changed for a hit at {centre}");
        }
        var inside = u is >= 0 and <= 1 && v is >= 0 and <= 1;
        if (inside)
        {
            // A hit at u = 1 gives x 100, one past the last column. The clamp picks 99, which is
            // still within the cleared disc.
            var px = Math.Clamp((int)centre.X, 0, 99);
            var py = Math.Clamp((int)centre.Y, 0, 59);
            Assert.Equal(0f, after[py * 100 + px].A);
        }
    }

    [Fact]
    public void A_hit_at_the_top_right_corner_writes_the_32_block_from_480_paired_with_the_brush_lower_left()
    {
        // The stamp's block begins at 512 - 32 = 480, so target x pairs with brush x - 480, and y
        // likewise.
        var target = Texture2D.Filled(512, 512, Mud);
        var brush = WindowPainter.CreateBrush(10, 1.5f);
        TextureUtil.DrawTextureCircle(Vector2.One, target, brush);

        Assert.Equal(0f, target.GetPixel(511, 511).A);                 // brush (31, 31), next to its centre
        Assert.Equal(Mud.A, target.GetPixel(480, 480).A, 2);            // brush (0, 0), opaque
        // Brush (20, 31) is about 12 from the centre, alpha near 0.14, which is under the mud's
        // 0.9 and so wins.
        Assert.Equal(brush.GetPixel(20, 31).A < Mud.A ? brush.GetPixel(20, 31).A : Mud.A, target.GetPixel(500, 511).A, 2);
        Assert.Equal(Mud.A, target.GetPixel(479, 511).A, 2);
        Assert.Equal(Mud.A, target.GetPixel(511, 479).A, 2);
    }

    [Fact]
    public void A_hit_at_the_origin_changes_only_the_brush_quarter_over_the_texture()
    {
        // Here the block would begin at -32: texture (0, 0) meets brush (32, 32), and texture x 32
        // would need brush column 64, one past the last.
        var target = Texture2D.Filled(512, 512, Mud);
        var brush = WindowPainter.CreateBrush(10, 1.5f);
        TextureUtil.DrawTextureCircle(Vector2.Zero, target, brush);

        Assert.Equal(0f, target.GetPixel(0, 0).A);                      // brush (32, 32)
        Assert.Equal(brush.GetPixel(32, 47).A, target.GetPixel(0, 15).A, 2);
        Assert.Equal(Mud.A, target.GetPixel(32, 0).A, 2);               // past the brush's right edge
    }

    [Fact]
    public void Stamping_again_changes_nothing_and_outside_the_ring_alpha_is_kept_exactly()
    {
        var target = Texture2D.Filled(128, 128, Mud);
        var brush = WindowPainter.CreateBrush(10, 1.5f);
        TextureUtil.DrawTextureCircle(new Vector2(0.5f, 0.5f), target, brush);
        var once = target.RawData.ToArray();
        TextureUtil.DrawTextureCircle(new Vector2(0.5f, 0.5f), target, brush);
        // Compared byte for byte, because a second minimum with the same brush must give the same
        // value without rounding drift.
        Assert.Equal(once, target.RawData.ToArray());
        var untouched = Texture2D.Filled(128, 128, Mud).RawData.ToArray();
        // The first byte of pixel (10, 10): 10 * 128 + 10 = 1290 pixels of four bytes each, so
        // 5160.
        var p = (10 * 128 + 10) * 4; // far outside the ring: min with 1 keeps the byte
        Assert.Equal(untouched.AsSpan(p, 4).ToArray(), target.RawData.Slice(p, 4).ToArray());
    }

    [Fact]
    public void The_painter_paints_its_own_copy_on_the_renderer_own_material_and_releases_both()
    {
        using var game = new Core.GameTestHost();
        game.LoadScene(_ => { });
        var (source, shared, painter, renderer) = game.InLoop(() =>
        {
            var go = new GameObject("Dirt");
            var r = go.AddComponent<MeshRenderer>();
            var tex = Texture2D.Filled(64, 64, Mud, "mud");
            var mat = new Material("dirt") { Transparent = true };
            mat.MainTexture = tex;
            r.SharedMaterial = mat;
            var p = new WindowPainter();
            p.SetBrush(WindowPainter.CreateBrush(10, 1.5f));
            p.SetRenderTarget(r);
            p.Paint(new Vector2(0.5f, 0.5f));
            return (tex, mat, p, r);
        });
        // The shared material must keep the source texture, or other renderers using it would show
        // this painter's strokes.
        Assert.Same(source, shared.MainTexture);
        Assert.Same(painter.TargetTexture, renderer.Material.MainTexture);
        Assert.Equal(Mud.A, source.GetPixel(32, 32).A, 2);
        Assert.Equal(0f, painter.TargetTexture!.GetPixel(32, 32).A);

        // Both references are taken before Release, so the checks below look at the released
        // objects themselves and not at what the painter holds afterwards.
        var brush = painter.Brush!;
        var copy = painter.TargetTexture;
        game.InLoop(() => { painter.Release(); return 0; });
        game.Step();
        Assert.False(brush.IsAlive());
        Assert.False(copy.IsAlive());
        Assert.Equal(0, copy.PixelBytes);
    }
}
