using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.City;

/// <summary>
/// Turns the unlocks of the coin-locked blocks it watches into level events. The world map counts the same
/// unlocks, so the shipped scenes place none.
/// </summary>
public sealed class BlockTracker : Behaviour
{
    public Block[] _blocks = [];

    private readonly List<Block> _followed = new();

    protected override void Start()
    {
        foreach (var block in _blocks)
        {
            if (block is null || block.LockType != BlockLockType.Lock) continue;
            block.OnUnlocked += OnUnlocked;
            _followed.Add(block);
        }
        if (DataStore.PlayerData.UnlockBlockCount == 0) AnalyticsManager.Instance.LogLevelStart(1);
    }

    protected override void OnDestroy()
    {
        foreach (var block in _followed) block.OnUnlocked -= OnUnlocked;
        _followed.Clear();
    }

    /// <summary>The blocks whose unlocks this tracker counts.</summary>
    public IReadOnlyList<Block> Followed => _followed;

    private void OnUnlocked()
    {
        var n = DataStore.PlayerData.UnlockBlockCount;
        DataStore.PlayerData.UnlockBlockCount = n + 1;
        DataStore.Save();
        AnalyticsManager.Instance.LogLevelComplete(n + 1);
        AnalyticsManager.Instance.LogLevelStart(n + 2);
    }
}
