using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>Glyphs of the ad and review dialogs, drawn into small textures at first use.</summary>
public static class ServiceIcons
{
    public const int Size = 64;

    public static readonly Color TicketColor = Color.Hex("#F2C230");
    public static readonly Color StarGold = Color.Hex("#F5B82E");
    public static readonly Color StarGrey = Color.Hex("#9AA0AA");

    private static readonly Lazy<Sprite> s_play = new(() => Make("Play", DrawPlay));
    private static readonly Lazy<Sprite> s_ticket = new(() => Make("Ticket", DrawTicket));
    private static readonly Lazy<Sprite> s_ring = new(() => Make("LoadingRing", DrawRing));
    private static readonly Lazy<Sprite> s_starFilled = new(() => Make("StarFilled", p => Star(p, false), StarGold));
    private static readonly Lazy<Sprite> s_starEmpty = new(() => Make("StarOutline", p => Star(p, true), StarGrey));

    /// <summary>A right-pointing triangle: "watch a video".</summary>
    public static Sprite Play => s_play.Value;

    /// <summary>A ticket with notched ends.</summary>
    public static Sprite Ticket => s_ticket.Value;

    /// <summary>A three-quarter ring that reads as turning when rotated.</summary>
    public static Sprite Ring => s_ring.Value;

    /// <summary>A gold star, shown as drawn.</summary>
    public static Sprite StarFilled => s_starFilled.Value;

    /// <summary>A grey star outline, shown as drawn.</summary>
    public static Sprite StarOutline => s_starEmpty.Value;

    /// <summary>A glyph in <paramref name="ink"/> (white unless given, so an image can tint it).</summary>
    private static Sprite Make(string name, Func<Vector2, bool> shape, Color? ink = null)
    {
        var color = ink ?? Color.White;
        var tex = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1);
            tex.SetPixel(x, y, shape(p) ? color : Color.Clear);
        }
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    private static bool DrawPlay(Vector2 p) => p.X >= -0.5f && p.X <= 0.7f && MathF.Abs(p.Y) <= (0.7f - p.X) * 0.62f;

    private static bool DrawTicket(Vector2 p)
    {
        if (MathF.Abs(p.X) > 0.85f || MathF.Abs(p.Y) > 0.5f) return false;
        var notch = Vector2.DistanceSquared(p, new Vector2(-0.85f, 0)) < 0.04f || Vector2.DistanceSquared(p, new Vector2(0.85f, 0)) < 0.04f;
        var perforation = MathF.Abs(p.X - 0.35f) < 0.04f && MathF.Abs(p.Y * 10 % 2) < 1f;
        return !notch && !perforation;
    }

    private static bool DrawRing(Vector2 p)
    {
        var r = p.Length();
        return r is > 0.6f and < 0.9f && !(p.X > 0 && p.Y > 0);
    }

    private static bool Star(Vector2 p, bool outline)
    {
        var inside = InStar(p, 0.95f);
        return outline ? inside && !InStar(p, 0.72f) : inside;
    }

    // A five-pointed star: the ten-corner polygon of its tips and inner corners, first tip straight up.
    private static bool InStar(Vector2 p, float radius)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.42f;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            corners[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var ci = corners[i];
            var cj = corners[j];
            if ((ci.Y > p.Y) != (cj.Y > p.Y) && p.X < (cj.X - ci.X) * (p.Y - ci.Y) / (cj.Y - ci.Y) + ci.X) inside = !inside;
        }
        return inside;
    }
}
