using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// The draws of the scrap economy (piece scatter, golden looks and coin values), taken from the app's one
/// seeded source, so a run repeats from its logged seed.
/// </summary>
public static class ScrapRandom
{
    private static readonly RunLocal<GameRandom?> s_override = new("ScrapRandom.Source");
    private static readonly RunLocal<GameRandom?> s_fallback = new("ScrapRandom.Source");

    /// <summary>The source in use: one set here, else the boot's, else a fresh one for code run without a boot.</summary>
    public static GameRandom Source
    {
        get => s_override.Value ?? (AppServices.IsBooted ? AppServices.Random : s_fallback.Value ??= new GameRandom(GameRandom.NewSeed()));
        set => s_override.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A whole number in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A point at <paramref name="radius"/> from the origin in a whole-degree direction drawn from 0 to 359.</summary>
    public static Vector2 CirclePosition(float radius)
    {
        var angle = Range(0, 360) * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
