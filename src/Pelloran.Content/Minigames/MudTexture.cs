using Pelloran.Engine;

namespace Pelloran.Content.Minigames;

/// <summary>Seeded mottled dirt: two octaves of value noise, so every build of a wash looks the same.</summary>
public static class MudTexture
{
    /// <summary>A texture of <paramref name="base"/> ± <paramref name="spread"/> in colour and alpha between the two bounds.</summary>
    public static Texture2D Build(string name, int width, int height, Color @base, float spread, float alphaLow, float alphaHigh, int seed)
    {
        var colors = new Color[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var n = Noise(x, y, 24f, seed) * 0.65f + Noise(x, y, 6f, seed + 1) * 0.35f;   // 0..1
            var a = Noise(x, y, 10f, seed + 2);
            var d = (n * 2 - 1) * spread;
            colors[y * width + x] = new Color(@base.R + d, @base.G + d, @base.B + d, alphaLow + (alphaHigh - alphaLow) * a);
        }
        var texture = new Texture2D(width, height, name);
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
