using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// The draws of the scrap economy (piece scatter, golden looks and coin values), taken from the app's one
/// seeded source, so a run repeats from its logged seed.
/// </summary>
public static class ScrapRandom
{
    private static GameRandom? s_override;
    private static GameRandom? s_fallback;

    /// <summary>The source in use: one set here, else the boot's, else a fresh one for code run without a boot.</summary>
    public static GameRandom Source
    {
        get => s_override ?? (AppServices.IsBooted ? AppServices.Random : s_fallback ??= new GameRandom(GameRandom.NewSeed()));
        set => s_override = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops a source set for the last app; run at app load.</summary>
    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics()
    {
        s_override = null;
        s_fallback = null;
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
