using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>Seeds the scrap random source so its next whole-number draw of 0..9999 is the one a test names.</summary>
internal static class ScriptedDraw
{
    // Found once per process and shared by tests running side by side.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), int> s_seeds = new();

    public static int SeedFor(int r, int range = 10000) => s_seeds.GetOrAdd((r, range), static key =>
    {
        for (var seed = 0; ; seed++)
            if (new GameRandom(seed).Range(0, key.Item2) == key.Item1) return seed;
    });

    /// <summary>The next lottery draw gives <paramref name="r"/>.</summary>
    public static void Next(int r) => ScrapRandom.Source = new GameRandom(SeedFor(r));

    /// <summary>The next direction drawn is <paramref name="degrees"/>.</summary>
    public static void NextAngle(int degrees) => ScrapRandom.Source = new GameRandom(SeedFor(degrees, 360));
}
