/*
 * Presses the debug unlock, reset and reload options in a loaded scene and checks what they do to
 * blocks, stored locks, the ferry kiosk and the lighthouse locker. Each test loads a scene, sets
 * IslandNumber on the shared options instance, presses an option inside the game loop and steps
 * frames until the result can be read. The number has to be set before the press, as the instance
 * is reached through a static property.
 */
using Pelloran.App;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;

namespace Pelloran.Game.Tests.City;

/// <summary>The "3. Island Unlock" debug options on the shipped game scene.</summary>
public sealed class IslandUnlockOptionTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static AppDebugOptions.DebugOptions Options => AppDebugOptions.DebugOptions.Instance;

    private static WorldMap Map => GameObject.FindWithTag(WorldMapAccessor.TAG)!.GetComponent<WorldMap>()!;

    private void Load(Action<Scene> build, string name)
    {
        _game.InLoop(() => _game.LoadScene(build, name));
        _game.Step(2);
    }

    /// <summary>
    /// Runs the option as loop code, so that its awaits resume on the loop; the 0 is there only
    /// because InLoop wants a result.
    /// </summary>
    private void Press(Action option) => _game.InLoop(() => { option(); return 0; });

    /// <summary>
    /// Inactive objects are included so that the lookup does not depend on whether the decoration
    /// is showing.
    /// </summary>
    private static AreaLockedDecoration Lighthouse => EngineObject.FindObjectsByType<AreaLockedDecoration>(includeInactive: true).Single();

    [Fact]
    public void Island_0_opens_every_lock_saves_and_brings_the_ferry_kiosk_in()
    {
        Load(GameScene.Build, GameScene.Name);
        var terminal = EngineObject.FindObjectsByType<FerryTerminalController>().Single();
        var ferryBlock = Map.FindBlock(2, 5)!;
        var raisedAt = -1.0;
        // Subscribed before the press, or an unlock raised during it would be missed and raisedAt
        // would stay at -1.
        ferryBlock.OnUnlocked += () => raisedAt = Time.Elapsed;
        Options.IslandNumber = 0;
        Press(Options.Unlock);
        for (var i = 0; i < 600 && raisedAt < 0; i++) _game.Step();
        Assert.False(terminal._unlockObject!.GameObject.ActiveSelf);
        while (!terminal._unlockObject.GameObject.ActiveSelf && Time.Elapsed - raisedAt < 1) _game.Step();
        Assert.InRange(Time.Elapsed - raisedAt, 0.25 - 1.5 / 60, 0.25 + 1.5 / 60);
        _game.StepSeconds(2);
        Assert.All(Map.FindIslandBlocks(CityType.City001, 0), b => Assert.Equal(BlockLockType.Unlock, b.LockType));
        // Pending writes must finish first, so that the load below reads the saved data and not an
        // older state.
        _game.Save.WaitForWrites();
        var saved = _game.Save.Load("PlayerData", new PlayerData());
        // 25 is the number of Lock rows on island 0 of the shipped layout; the prefix keeps the
        // locks of other islands out of the count.
        Assert.Equal(25, saved.Locks.Count(l => l.Cost == 0 && l.ID.StartsWith("City001_0_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Island_1_shows_the_lighthouse_circle_at_300_and_a_reset_asks_300_again_once_the_cell_reopens()
    {
        Load(GameScene.Build, GameScene.Name);
        Options.IslandNumber = 1;
        Press(Options.Unlock);
        _game.StepSeconds(3);
        Assert.True(Lighthouse._locker!.GameObject.ActiveSelf);
        Assert.Equal("300", Lighthouse._locker._lockCostText!.Value);

        // Makes the circle look partly paid, so that a return to 300 proves the reset and not just
        // an untouched price.
        DataStore.PlayerData.Locks.Single(l => l.ID == "c1_area_001").Cost = 120;
        Press(Options.ResetUpgrade);
        Press(Options.Reload);
        _game.StepSeconds(1);
        Assert.False(Lighthouse._locker!.GameObject.ActiveSelf);
        Assert.DoesNotContain(DataStore.PlayerData.Locks, l => l.ID == "c1_area_001");
        Press(Options.Unlock);
        _game.StepSeconds(3);
        Assert.Equal("300", Lighthouse._locker._lockCostText!.Value);
        // Opening the cell again must create one fresh entry, not a second beside a leftover.
        Assert.Single(DataStore.PlayerData.Locks, l => l.ID == "c1_area_001");
    }

    [Theory]
    [InlineData("island 7")]
    [InlineData("Creative")]
    public void Nothing_to_unlock_gives_one_warning_and_no_change(string where)
    {
        if (where == "Creative") Load(CreativeScene.Build, CreativeScene.Name);
        else Load(GameScene.Build, GameScene.Name);
        // The shipped layout has two islands, so 7 matches none. The Creative case uses 0, which
        // is valid in the game scene, so there the miss comes from the scene and not from the
        // number.
        Options.IslandNumber = where == "Creative" ? 0 : 7;
        var locks = DataStore.PlayerData.Locks.Count;
        Press(Options.Unlock);
        _game.StepSeconds(1);
        Assert.Single(_game.Warnings, w => w.Contains("debug: Unlock found no"));
        Assert.Equal(locks, DataStore.PlayerData.Locks.Count);
    }
}
