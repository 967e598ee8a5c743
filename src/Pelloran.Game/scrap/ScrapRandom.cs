using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>The random source of the scrap economy: piece scatter, golden looks and coin draws. Seedable, so a run repeats.</summary>
public static class ScrapRandom
{
    private static GameRandom? s_source;

    /// <summary>Drops the source of the last app; run at app load.</summary>
    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics() => s_source = null;

    /// <summary>The source in use; a fresh one from a new seed after each app load unless one was set.</summary>
    public static GameRandom Source
    {
        get => s_source ??= new GameRandom(GameRandom.NewSeed());
        set => s_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A whole number in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A point at <paramref name="radius"/> from the origin in a whole-degree direction drawn from 0 to 359.</summary>
    public static System.Numerics.Vector2 CirclePosition(float radius)
    {
        var angle = Range(0, 360) * (MathF.PI / 180f);
        return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
