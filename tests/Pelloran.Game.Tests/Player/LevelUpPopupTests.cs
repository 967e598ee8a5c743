/*
 * Checks the level-up popup, which borrows a 3D and a 2D block from two pools, runs for two
 * seconds and then refreshes the level label. Each pop is started inside the game loop and
 * advanced by stepping the world. The Books flags tell whether a pool's blocks have been given
 * back, which must also hold when the popup loses the HUD or camera midway.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class LevelUpPopupTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static string LevelText => UiSystem.Get().Find("HUD/LevelLabel")!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_level_number_changes_two_seconds_after_the_unlock_not_before()
    {
        _world.Shipped();
        _world.Step();
        DataStore.PlayerData.LvCount = 1;

        var pop = _world.Game.InLoop(() => LvUpBlockPopupper.PopAsync(new Vector3(10, 0, 10)));
        // The checks at 1.9 s and 2.1 s bracket the two-second mark from both sides.
        _world.StepSeconds(1.9);
        Assert.Equal("1", LevelText);
        _world.StepSeconds(0.2);

        Assert.True(pop.IsCompleted);
        Assert.Equal("2", LevelText);
        Assert.All(LvUpBlockPopupper.Block3DPool!.Books, b => Assert.False(b));
        Assert.All(LvUpBlockPopupper.Block2DPool!.Books, b => Assert.False(b));
    }

    [Fact]
    public void Overlapping_pops_grow_each_pool_by_one_and_later_pops_reuse_both()
    {
        _world.Shipped();
        _world.Step();
        DataStore.PlayerData.LvCount = 2;

        var first = _world.Game.InLoop(() => LvUpBlockPopupper.PopAsync(new Vector3(0, 0, 10)));
        // The second pop starts 0.2 s into the first, whose block is still booked, so the pool has
        // to add another.
        _world.StepSeconds(0.2);
        var second = _world.Game.InLoop(() => LvUpBlockPopupper.PopAsync(new Vector3(10, 0, 0)));
        _world.StepSeconds(0.5);
        var pool = LvUpBlockPopupper.Block3DPool!;
        Assert.Equal(2, pool.Blocks.Count);
        Assert.NotSame(pool.Blocks[0], pool.Blocks[1]);
        _world.StepSeconds(2);
        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.Equal("3", LevelText);

        // Two further pops need two blocks at once, and the unchanged pool size shows that the
        // released ones were taken again.
        _world.Game.InLoop(() => LvUpBlockPopupper.PopAsync(new Vector3(0, 0, 0)));
        _world.Game.InLoop(() => LvUpBlockPopupper.PopAsync(new Vector3(0, 0, 0)));
        _world.StepSeconds(2.5);
        Assert.Equal(2, pool.Blocks.Count);
        Assert.Equal(2, LvUpBlockPopupper.Block2DPool!.Blocks.Count);
    }

    [Theory]
    [InlineData("HUD")]
    [InlineData("Main Camera")]
    public void A_pop_without_the_level_counter_or_the_camera_releases_its_blocks(string missing)
    {
        _world.Shipped();
        _world.Step();
        DataStore.PlayerData.LvCount = 1;

        var pop = _world.Game.InLoop(() => LvUpBlockPopupper.PopAsync(new Vector3(0, 0, 0)));
        _world.StepSeconds(0.5);
        // Half a second in, the pop is already holding its blocks, so the loss hits a running
        // popup. It must still complete and free them, but the label keeps its old number.
        if (missing == "HUD") UiSystem.Get().Find("HUD")!.GetComponent<PlayerUI>()!.Enabled = false;
        else EngineObject.FindFirstObjectByType<PlayerCamera>()!.Enabled = false;
        _world.StepSeconds(2);

        Assert.True(pop.IsCompleted);
        Assert.All(LvUpBlockPopupper.Block3DPool!.Books, b => Assert.False(b));
        Assert.All(LvUpBlockPopupper.Block2DPool!.Books, b => Assert.False(b));
        Assert.False(LvUpBlockPopupper.Block3DPool.Blocks[0].ActiveSelf);
        Assert.Equal("1", LevelText);
    }
}
