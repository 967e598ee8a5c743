namespace Pelloran.Engine;

/// <summary>What the physics world keeps per collider.</summary>
internal sealed class ColliderState
{
    private static int _nextId;

    /// <summary>Creation order; pairs and events are ordered by it so runs repeat exactly.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Rises each time the collider leaves the world (disabled, deactivated, destroyed); its pairs end without Exit.</summary>
    public int Generation { get; set; }

    public bool Tracked { get; set; }
}
