using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>The scrap economy's settings assets: pile kinds, pile groups and the buyer's rate, tuned here.</summary>
public static class ScrapAssets
{
    // At the new player's power 2 these release 6, 8 and 7 units a hit and break in 2, 4 and 8 hits;
    // the large pile ends with an extra piece of 4.
    public static readonly ScrapSettings ScrapSmall = new(nameof(ScrapSmall), hitPoint: 4, totalDrop: 12);
    public static readonly ScrapSettings ScrapMedium = new(nameof(ScrapMedium), hitPoint: 8, totalDrop: 32);
    public static readonly ScrapSettings ScrapLarge = new(nameof(ScrapLarge), hitPoint: 16, totalDrop: 60);

    /// <summary>
    /// Large, medium, small in authored order; piles break from the last, so a new player's first break is
    /// the small pile and passes 10 scrap after 2 hits.
    /// </summary>
    public static readonly ScrapGroupSettings ScrapGroupA = new(nameof(ScrapGroupA), spawnTime: 6f, ScrapLarge, ScrapMedium, ScrapSmall);

    public static readonly ScrapGroupSettings ScrapGroupB = new(nameof(ScrapGroupB), spawnTime: 8f, ScrapLarge, ScrapLarge, ScrapMedium);

    // The reward yard's piles: at power 2 a hit releases 4, 4, 3, 3, 3, 3 and the sixth hit breaks the pile
    // with nothing left over.
    public static readonly ScrapSettings ScrapGolden = new(nameof(ScrapGolden), hitPoint: 12, totalDrop: 120);

    /// <summary>Three golden piles, 360 scrap, back 30 s after the last breaks.</summary>
    public static readonly ScrapGroupSettings ScrapGroupGolden = new(nameof(ScrapGroupGolden), spawnTime: 30f, ScrapGolden, ScrapGolden, ScrapGolden);

    /// <summary>10 scrap for 3 coins.</summary>
    public static readonly ScrapBuyerSettings ScrapBuyer = new(nameof(ScrapBuyer), scrap: 10, coin: 3);
}
