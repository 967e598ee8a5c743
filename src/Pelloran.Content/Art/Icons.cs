/*
 * Turns shape functions into icon sprites without image files. Each Draw method answers whether a
 * point in a square from -1 to 1 belongs to its glyph, and Make asks it once per pixel, optionally
 * adding the strike bar. The Lazy fields run Make on the first read of their property and keep the
 * sprite, so later reads share it.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>
/// White glyph icons drawn into small textures at start, tinted by the images that show them. Each has an
/// "off" twin struck through with a diagonal bar.
/// </summary>
public static class Icons
{
    public const int Size = 64;

    private static readonly Lazy<Sprite> s_musicOn = new(() => Make("MusicOn", DrawNote, false));
    private static readonly Lazy<Sprite> s_musicOff = new(() => Make("MusicOff", DrawNote, true));
    private static readonly Lazy<Sprite> s_soundOn = new(() => Make("SoundOn", DrawSpeaker, false));
    private static readonly Lazy<Sprite> s_soundOff = new(() => Make("SoundOff", DrawSpeaker, true));
    private static readonly Lazy<Sprite> s_hapticOn = new(() => Make("HapticOn", DrawPhone, false));
    private static readonly Lazy<Sprite> s_hapticOff = new(() => Make("HapticOff", DrawPhone, true));
    private static readonly Lazy<Sprite> s_gear = new(() => Make("Gear", DrawGear, false));

    public static Sprite MusicOn => s_musicOn.Value;
    public static Sprite MusicOff => s_musicOff.Value;
    public static Sprite SoundOn => s_soundOn.Value;
    public static Sprite SoundOff => s_soundOff.Value;
    public static Sprite HapticOn => s_hapticOn.Value;
    public static Sprite HapticOff => s_hapticOff.Value;
    public static Sprite Gear => s_gear.Value;

    private static Sprite Make(string name, Func<Vector2, bool> shape, bool struck)
    {
        var tex = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Coordinates in -1..1, y up, sampled at the pixel centre.
            var p = new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1);
            var on = shape(p);
            if (struck)
            {
                // Distance from the line x + y = 0, which runs from top left to bottom right:
                // (0.5, -0.4) gives 0.1 / 1.414 = 0.07, inside the bar.
                var d = MathF.Abs(p.X + p.Y) / MathF.Sqrt(2);
                // The band from 0.09 to 0.17 is cleared to leave a gap on both sides of the bar;
                // without it the white bar would merge with the white glyph.
                if (d < 0.09f && MathF.Abs(p.X) < 0.85f) on = true;
                else if (d < 0.17f) on = false;
            }
            tex.SetPixel(x, y, on ? Color.White : Color.Clear);
        }
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    private static bool Disc(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    /// <summary>
    /// Two heads, two stems and a slanted beam. The slope 0.158 lifts the beam's centre from 0.6 at
    /// x = -0.3 to 0.75 at x = 0.65, the tops of the two stems.
    /// </summary>
    private static bool DrawNote(Vector2 p) =>
        Disc(p, new Vector2(-0.45f, -0.5f), 0.22f) || Disc(p, new Vector2(0.4f, -0.35f), 0.22f)
        || Box(p, -0.3f, -0.5f, -0.2f, 0.6f) || Box(p, 0.55f, -0.35f, 0.65f, 0.75f)
        || (p.X >= -0.3f && p.X <= 0.65f && MathF.Abs(p.Y - (0.6f + (p.X + 0.3f) * 0.158f)) < 0.1f);

    private static bool DrawSpeaker(Vector2 p)
    {
        if (Box(p, -0.75f, -0.25f, -0.4f, 0.25f)) return true;
        // The cone's half-height grows from 0.25, matching the box beside it, to about 0.75 at x =
        // 0.05.
        if (p.X >= -0.4f && p.X <= 0.05f && MathF.Abs(p.Y) <= 0.25f + (p.X + 0.4f) * 1.1f) return true;
        var r = new Vector2(p.X - 0.05f, p.Y).Length();
        var wave = p.X > 0.15f && MathF.Abs(p.Y) < (p.X - 0.05f) * 1.2f;
        return wave && (MathF.Abs(r - 0.4f) < 0.07f || MathF.Abs(r - 0.7f) < 0.07f);
    }

    private static bool DrawPhone(Vector2 p)
    {
        var body = Box(p, -0.3f, -0.7f, 0.3f, 0.7f) && !Box(p, -0.2f, -0.5f, 0.2f, 0.55f);
        // The absolute value of X mirrors the bars, so two tests draw four.
        var waves = (MathF.Abs(MathF.Abs(p.X) - 0.5f) < 0.05f || MathF.Abs(MathF.Abs(p.X) - 0.68f) < 0.05f) && MathF.Abs(p.Y) < 0.35f;
        return body || waves;
    }

    private static bool DrawGear(Vector2 p)
    {
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times per turn, giving eight teeth; the 0.3 threshold makes each
        // about 18 of its 45 degrees wide.
        var tooth = MathF.Cos(angle * 8) > 0.3f;
        return r >= 0.28f && (r <= 0.62f || (tooth && r <= 0.85f));
    }
}
