namespace Pelloran.Scrap;

/// <summary>One pile group: its respawn wait and one pile kind per pile, in the group's authored order.</summary>
public sealed class ScrapGroupSettings
{
    private readonly float _spawnTime;
    private readonly ScrapSettings?[] _scrapParams;

    public ScrapGroupSettings(string name, float spawnTime, params ScrapSettings?[] scrapParams)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _spawnTime = spawnTime;
        _scrapParams = scrapParams ?? Array.Empty<ScrapSettings?>();
    }

    /// <summary>The asset's name, used in log lines.</summary>
    public string Name { get; }

    /// <summary>Seconds between the break of the last pile and the respawn.</summary>
    public float SpawnTime => _spawnTime;

    public IReadOnlyList<ScrapSettings?> ScrapParams => _scrapParams;

    /// <summary>Scrap units of every pile together; saturates instead of wrapping.</summary>
    public int TotalDrop
    {
        get
        {
            long sum = 0;
            foreach (var s in _scrapParams) if (s is not null) sum += s.TotalDrop;
            return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>Why these settings cannot run a group of <paramref name="pileCount"/> piles, or null when they can.</summary>
    public string? Problem(int pileCount)
    {
        if (!float.IsFinite(_spawnTime)) return $"{Name}: SpawnTime {_spawnTime} is not a number";
        if (_scrapParams.Length < pileCount)
            return $"{Name}: {_scrapParams.Length} pile settings for {pileCount} piles";
        for (var i = 0; i < pileCount; i++)
        {
            if (_scrapParams[i] is not { } pile) return $"{Name}: pile settings {i} are missing";
            if (pile.Problem() is { } problem) return $"{Name}: pile settings {i}: {problem}";
        }
        return null;
    }

    public override string ToString() => Name;
}
