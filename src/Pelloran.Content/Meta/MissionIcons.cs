/*
 * Paints a white glyph on a blue tile for a mission type and caches the sprite. For looks the type
 * up and, on a miss, has Shape choose a yes-or-no test for points and Paint run it over the
 * pixels. Glyphs are described in coordinates from -1 to 1 with y pointing up, so they do not
 * depend on Size.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Content.Meta;

/// <summary>The missions' glyphs, painted from simple shapes into 64-pixel textures on first use.</summary>
public static class MissionIcons
{
    public const int Size = 64;

    private static readonly Dictionary<MissionType, Sprite> s_sprites = new();

    public static readonly Color Tile = new(0.25f, 0.5f, 0.85f);

    /// <summary>
    /// The lock spans lookup, painting and storing, so two threads asking for one type get the same
    /// sprite and it is painted once.
    /// </summary>
    public static Sprite For(MissionType type)
    {
        lock (s_sprites)
        {
            if (s_sprites.TryGetValue(type, out var sprite)) return sprite;
            sprite = Paint($"Mission{type}", Shape(type));
            s_sprites[type] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// A type without a case gets a plain square rather than an exception, so a new mission type
    /// still has an icon.
    /// </summary>
    private static Func<Vector2, bool> Shape(MissionType type) => type switch
    {
        // A hammer head on its handle.
        MissionType.BreakScrap => p => Box(p, new Vector2(0, 0.45f), new Vector2(0.6f, 0.22f)) || Box(p, new Vector2(0, -0.15f), new Vector2(0.12f, 0.55f)),
        // A padlock: shackle ring over the body.
        MissionType.UnlockBlock => p => Box(p, new Vector2(0, -0.25f), new Vector2(0.5f, 0.4f))
                                        || (Ring(p - new Vector2(0, 0.2f), 0.28f, 0.12f) && p.Y > 0.15f),
        // A tire: a thick ring.
        MissionType.TireTree or MissionType.TireChange => p => Ring(p, 0.55f, 0.25f),
        // A drop of water.
        MissionType.CarWash or MissionType.WindowWash => p => p.Length() < 0.45f && p.Y < 0.1f || (p.Y >= 0.1f && MathF.Abs(p.X) < (0.75f - p.Y) * 0.55f && p.Y < 0.75f),
        // A wrench: a ring head and a handle.
        MissionType.RepairCar => p => Ring(p - new Vector2(-0.35f, 0.35f), 0.3f, 0.13f) || Box(Rotate(p), new Vector2(0.15f, 0), new Vector2(0.13f, 0.55f)),
        _ => p => Box(p, Vector2.Zero, new Vector2(0.5f, 0.5f)),
    };

    /// <summary>
    /// Half holds half-extents, so (0.5, 0.4) is a box 1 wide and 0.8 high.
    /// </summary>
    private static bool Box(Vector2 p, Vector2 centre, Vector2 half) => MathF.Abs(p.X - centre.X) < half.X && MathF.Abs(p.Y - centre.Y) < half.Y;

    /// <summary>
    /// The 0.02 thickens both edges: the tire, radius 0.55 and width 0.25, covers distances 0.405
    /// to 0.695.
    /// </summary>
    private static bool Ring(Vector2 p, float radius, float width) => MathF.Abs(p.Length() - radius) < width / 2 + 0.02f;

    /// <summary>
    /// Turns the sample point by 45 degrees, which makes an upright box lean from upper left to
    /// lower right. The wrench head's centre (-0.35, 0.35) maps to about (0, 0.49), within the
    /// handle's length.
    /// </summary>
    private static Vector2 Rotate(Vector2 p) => new((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);

    private static Sprite Paint(string name, Func<Vector2, bool> shape)
    {
        var tex = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Samples pixel centres: x 0 gives -0.984 and x 63 gives 0.984. With the 0.95 limit
            // below, two pixels on each side stay clear.
            var p = new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1);
            var inTile = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < 0.95f;
            // The glyph is tested before the tile, so it wins wherever they overlap.
            tex.SetPixel(x, y, shape(p) ? Color.White : inTile ? Tile : Color.Clear);
        }
        tex.Apply();
        return Sprite.Create(tex, name);
    }
}
