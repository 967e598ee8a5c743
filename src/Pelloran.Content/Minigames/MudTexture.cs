using System.Collections.Concurrent;
using Pelloran.Engine;

namespace Pelloran.Content.Minigames;

/// <summary>Seeded mottled dirt: two octaves of value noise, so every build of a wash looks the same.</summary>
public static class MudTexture
{
    private readonly record struct Pattern(int Width, int Height, Color Base, float Spread, float AlphaLow, float AlphaHigh, int Seed);

    // The noise is the same for every build of a pattern, and slow to work out on the scene's load frame: each
    // pattern is worked out once (the first build, or ahead on a worker) and every build gets its own copy to wipe.
    private static readonly ConcurrentDictionary<Pattern, Lazy<Texture2D>> s_patterns = new();

    /// <summary>A texture of <paramref name="base"/> ± <paramref name="spread"/> in colour and alpha between the two bounds.</summary>
    public static Texture2D Build(string name, int width, int height, Color @base, float spread, float alphaLow, float alphaHigh, int seed)
    {
        var key = new Pattern(width, height, @base, spread, alphaLow, alphaHigh, seed);
        var pattern = s_patterns.GetOrAdd(key, k => new Lazy<Texture2D>(() => Paint(k), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
        return pattern.ReadableCopy(name);
    }

    private static Texture2D Paint(Pattern p)
    {
        var (width, height, @base, spread, alphaLow, alphaHigh, seed) = (p.Width, p.Height, p.Base, p.Spread, p.AlphaLow, p.AlphaHigh, p.Seed);
        var colors = new Color[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var n = Noise(x, y, 24f, seed) * 0.65f + Noise(x, y, 6f, seed + 1) * 0.35f;   // 0..1
            var a = Noise(x, y, 10f, seed + 2);
            var d = (n * 2 - 1) * spread;
            colors[y * width + x] = new Color(@base.R + d, @base.G + d, @base.B + d, alphaLow + (alphaHigh - alphaLow) * a);
        }
        var texture = new Texture2D(width, height, "mud pattern");
        texture.SetPixels(colors);
        texture.Apply();
        return texture;
    }

    private static float Noise(int x, int y, float cell, int seed)
    {
        var fx = x / cell;
        var fy = y / cell;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = Smooth(fx - ix), ty = Smooth(fy - iy);
        var a = Lerp(Hash(ix, iy, seed), Hash(ix + 1, iy, seed), tx);
        var b = Lerp(Hash(ix, iy + 1, seed), Hash(ix + 1, iy + 1, seed), tx);
        return Lerp(a, b, ty);
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
