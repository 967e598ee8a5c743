using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Hud;

/// <summary>The HUD's pictures, painted into small textures from simple shapes at start.</summary>
public static class HudIcons
{
    public const int Size = 64;

    private static readonly Color MotorTile = new(0.2f, 0.45f, 0.9f);
    private static readonly Color Bar = new(0.9f, 0.15f, 0.15f);

    private static readonly Lazy<Sprite> s_bolt = new(() => Glyph("Bolt", DrawBolt));
    private static readonly Lazy<Sprite> s_gear = new(() => Glyph("Gear", DrawGear));
    private static readonly Lazy<Sprite> s_hammer = new(() => Glyph("HammerIcon", HammerGlyph));
    private static readonly Lazy<Sprite> s_getIn = new(() => Tile("MotorcycleGetIn", struck: false));
    private static readonly Lazy<Sprite> s_getOut = new(() => Tile("MotorcycleGetOut", struck: true));
    private static readonly Lazy<Sprite> s_levelBadge = new(() => Paint("LevelBadge", LevelStar));

    /// <summary>The level badge's star: a fill and the rim around it.</summary>
    public static readonly Color BadgeFill = new(0.35f, 0.75f, 0.35f);
    public static readonly Color BadgeRim = new(0.98f, 0.85f, 0.3f);

    public static Sprite Bolt => s_bolt.Value;
    public static Sprite Gear => s_gear.Value;
    public static Sprite Hammer => s_hammer.Value;
    public static Sprite MotorcycleGetIn => s_getIn.Value;
    public static Sprite MotorcycleGetOut => s_getOut.Value;
    /// <summary>A plump five-pointed star, green with a gold rim, wide enough in the middle for a two-digit level.</summary>
    public static Sprite LevelBadge => s_levelBadge.Value;

    private static Sprite Glyph(string name, Func<Vector2, bool> shape) =>
        Paint(name, p => shape(p) ? Color.White : Color.Clear);

    private static Sprite Tile(string name, bool struck) => Paint(name, p =>
    {
        if (struck && MathF.Abs(p.X + p.Y) / MathF.Sqrt(2) < 0.1f && MathF.Abs(p.X) < 0.8f) return Bar;
        if (Motorcycle(p * 1.15f)) return Color.White;
        return RoundedSquare(p) ? MotorTile : Color.Clear;
    });

    private static Sprite Paint(string name, Func<Vector2, Color> color)
    {
        var tex = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1);
            tex.SetPixel(x, y, color(p));
        }
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    private static Color LevelStar(Vector2 p)
    {
        if (Star(p, 0.8f)) return BadgeFill;
        return Star(p, 1f) ? BadgeRim : Color.Clear;
    }

    /// <summary>Inside a star pointing up, its tips at <paramref name="scale"/> and its inner corners at 0.66 of that.</summary>
    private static bool Star(Vector2 p, float scale)
    {
        const float outer = 0.98f, inner = 0.66f;
        var r = p.Length() / scale;
        if (r > outer) return false;
        if (r <= inner * MathF.Cos(MathF.PI / 5)) return true;
        // Within one tip's sector, inside the line from the tip to the inner corner.
        var sector = MathF.Tau / 5;
        var a = MathF.Atan2(p.X, p.Y);
        var m = MathF.Abs(((a % sector) + sector + sector / 2) % sector - sector / 2);
        var tip = new Vector2(0, outer);
        var corner = new Vector2(inner * MathF.Sin(sector / 2), inner * MathF.Cos(sector / 2));
        var q = new Vector2(r * MathF.Sin(m), r * MathF.Cos(m));
        var edge = corner - tip;
        var toQ = q - tip;
        // The star's inside lies on the centre's side of the tip-to-corner line.
        return edge.X * toQ.Y - edge.Y * toQ.X <= 0;
    }

    private static bool Disc(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;
    private static bool Ring(Vector2 p, Vector2 c, float r0, float r1) { var d = Vector2.Distance(p, c); return d >= r0 && d <= r1; }
    private static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    private static bool RoundedSquare(Vector2 p)
    {
        var q = new Vector2(MathF.Max(MathF.Abs(p.X) - 0.7f, 0), MathF.Max(MathF.Abs(p.Y) - 0.7f, 0));
        return q.Length() <= 0.28f;
    }

    private static bool DrawBolt(Vector2 p)
    {
        // A hexagonal nut with a hole, and a short bolt shank beneath.
        var hex = MathF.Abs(p.X) * 0.866f + MathF.Abs(p.Y - 0.2f) * 0.5f <= 0.55f && MathF.Abs(p.Y - 0.2f) <= 0.55f;
        return (hex && !Disc(p, new Vector2(0, 0.2f), 0.2f)) || Box(p, -0.14f, -0.9f, 0.14f, -0.3f);
    }

    private static bool DrawGear(Vector2 p)
    {
        var r = p.Length();
        var a = MathF.Atan2(p.Y, p.X);
        var tooth = MathF.Cos(a * 8) > 0.3f;
        return (r <= 0.62f && r >= 0.25f) || (tooth && r <= 0.85f && r >= 0.5f);
    }

    private static bool HammerGlyph(Vector2 p) =>
        Box(p, -0.7f, 0.25f, 0.5f, 0.7f) || Box(p, -0.12f, -0.85f, 0.12f, 0.3f);

    private static bool Motorcycle(Vector2 p) =>
        Ring(p, new Vector2(-0.5f, -0.35f), 0.16f, 0.3f) || Ring(p, new Vector2(0.5f, -0.35f), 0.16f, 0.3f)
        || Box(p, -0.45f, -0.15f, 0.45f, 0.05f) || Box(p, -0.25f, 0.05f, 0.2f, 0.22f)
        || Box(p, 0.3f, 0.05f, 0.42f, 0.45f) || Box(p, 0.2f, 0.4f, 0.55f, 0.5f);
}
