namespace Pelloran.Scrap;

/// <summary>A buyer's rate: coins paid for each whole lot of scrap.</summary>
public sealed class ScrapBuyerSettings
{
    public ScrapBuyerSettings(string name, int scrap, int coin)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Scrap = scrap;
        Coin = coin;
    }

    public string Name { get; }

    /// <summary>Scrap taken per lot.</summary>
    public int Scrap { get; }

    /// <summary>Coins paid per lot.</summary>
    public int Coin { get; }

    /// <summary>Why this rate cannot be used, or null when it can.</summary>
    public string? Problem()
    {
        // The lot divides the player's scrap.
        if (Scrap < 1) return $"{Name}: Scrap {Scrap} is below 1";
        if (Coin < 0) return $"{Name}: Coin {Coin} is negative";
        return null;
    }

    public override string ToString() => $"{Name} ({Scrap} scrap for {Coin} coins)";
}
