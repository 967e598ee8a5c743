/*
 * Checks that BlockTracker follows coin-locked blocks and turns each unlock into a saved count and
 * level events. Track builds a scene with blocks of the given lock kinds and a tracker holding
 * them, and steps once so that the tracker starts. Tests then raise a block's unlock event through
 * reflection, skipping the purchase itself, and read the player data and the event log.
 */
using System.Reflection;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class BlockTrackerTests : IDisposable
{
    private readonly ServiceGame _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Found by name because the method is not public. If it is renamed the lookup gives null and
    /// the tests fail at Invoke, not at compile time.
    /// </summary>
    private static readonly MethodInfo Raise = typeof(Block).GetMethod("RaiseUnlocked", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private (BlockTracker Tracker, Block[] Blocks) Track(int unlockCount, params BlockLockType[] kinds)
    {
        // Must be set before the scene loads, because the tracker reads it on starting: a count of
        // 0 logs the first level start, while 4 logs nothing.
        DataStore.PlayerData.UnlockBlockCount = unlockCount;
        Block[] blocks = [];
        BlockTracker tracker = null!;
        _s.Game.LoadScene(_ =>
        {
            blocks = kinds.Select((k, i) =>
            {
                var b = new GameObject("Block" + i).AddComponent<Block>();
                b.SetLockType(k);
                return b;
            }).ToArray();
            tracker = new GameObject("Tracker").AddComponent<BlockTracker>();
            // Filled in inside the load callback, before the step that lets the tracker run, so
            // that it finds its blocks.
            tracker._blocks = blocks;
        });
        _s.Step();
        return (tracker, blocks);
    }

    [Fact]
    public void Only_coin_locked_blocks_are_followed()
    {
        var (tracker, blocks) = Track(1, BlockLockType.Lock, BlockLockType.Lock, BlockLockType.Unlock, BlockLockType.ConnectLock);
        Assert.Equal([blocks[0], blocks[1]], tracker.Followed);
        // Unlocks a block of a kind that is not followed; the count has to stay at 1.
        Raise.Invoke(blocks[3], null);
        Assert.Equal(1, DataStore.PlayerData.UnlockBlockCount);
    }

    [Fact]
    public void An_unlock_counts_saves_and_logs_the_level_complete_then_the_next_start()
    {
        var (_, blocks) = Track(4, BlockLockType.Lock);
        Assert.Empty(_s.Events());
        var mark = _s.Mark();
        Raise.Invoke(blocks[0], null);
        _s.Step();
        Assert.Equal(5, DataStore.PlayerData.UnlockBlockCount);
        Assert.Equal(5, _s.Saved("PlayerData", "UnlockBlockCount")?.GetInt32());
        // The first parameter of both events is the level. Going from 4 to 5 unlocks completes
        // level 005 and then starts 006, in that order.
        var events = _s.Events(mark).Select(e => e.Name + " " + e.Params[0]).ToArray();
        Assert.Equal(["level_complete level:s:005", "level_start level:s:006"], events);
    }

    [Fact]
    public void A_first_start_logs_the_first_level()
    {
        Track(0, BlockLockType.Lock);
        Assert.Equal(["level:s:001"], Assert.Single(_s.Events(), e => e.Name == "level_start").Params);
    }
}
