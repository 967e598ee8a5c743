using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>Seeds the scrap random source so its next whole-number draw of 0..9999 is the one a test names.</summary>
internal static class ScriptedDraw
{
    private static readonly Dictionary<int, int> s_seeds = new();

    public static int SeedFor(int r)
    {
        if (s_seeds.TryGetValue(r, out var known)) return known;
        for (var seed = 0; ; seed++)
        {
            if (new GameRandom(seed).Range(0, 10000) != r) continue;
            s_seeds[r] = seed;
            return seed;
        }
    }

    /// <summary>The next lottery draw gives <paramref name="r"/>.</summary>
    public static void Next(int r) => ScrapRandom.Source = new GameRandom(SeedFor(r));
}
