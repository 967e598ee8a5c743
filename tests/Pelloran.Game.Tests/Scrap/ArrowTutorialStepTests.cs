/*
 * Checks which happenings in the scrap yard move the arrow tutorial on, and how the new step gets
 * into the save file. One theory runs them all: it builds a scrap group, a buyer stand and a
 * player, sets the starting step, makes one thing happen, and lets time pass. It then compares the
 * step in memory with the expected one and reads the save file or its write count according to
 * `Written`. The starting step and the scrap are set before the write count is taken, so that
 * count is the baseline for rows that expect no write.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;
using static Pelloran.Game.Tests.Scrap.ScrapWorld;

namespace Pelloran.Game.Tests.Scrap;

public class ArrowTutorialStepTests : IDisposable
{
    /// <summary>
    /// In the two piece events the first number is the amount the piece carries and the second the
    /// scrap set beforehand: 3 with 8, and 5 with 5.
    /// </summary>
    public enum Event { PlayerEntersHitArea, WorkerEntersHitArea, PieceBrings3To8, PieceBrings5To5, BuyerBlockUnlocks, PlayerEntersCashArea }

    /// <summary>How the new step reaches the save file.</summary>
    public enum Written { NextSave, AutoSave, AtOnce, Nothing }

    private static readonly Vector3 BuyerAt = new(12, 0, 4);

    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Five rows move the step by one. The other six keep it: one has the right step but too little
    /// scrap, and the rest pair a happening with a step that isn't its own, such as the hit area at
    /// step 2. This shows that a happening can't skip or repeat steps.
    /// </summary>
    [Theory]
    [InlineData(3, Event.PlayerEntersHitArea, 4, Written.NextSave)]
    [InlineData(3, Event.WorkerEntersHitArea, 4, Written.NextSave)]
    [InlineData(4, Event.PieceBrings3To8, 5, Written.AutoSave)]
    [InlineData(4, Event.PieceBrings5To5, 4, Written.Nothing)]
    [InlineData(1, Event.BuyerBlockUnlocks, 2, Written.AtOnce)]
    [InlineData(5, Event.PlayerEntersCashArea, 6, Written.AtOnce)]
    [InlineData(2, Event.PlayerEntersHitArea, 2, Written.Nothing)]
    [InlineData(5, Event.PieceBrings3To8, 5, Written.Nothing)]
    [InlineData(3, Event.BuyerBlockUnlocks, 3, Written.Nothing)]
    [InlineData(4, Event.PlayerEntersCashArea, 4, Written.Nothing)]
    [InlineData(0, Event.WorkerEntersHitArea, 0, Written.Nothing)]
    public void Areas_move_their_own_steps_of_the_arrow_tutorial(int step, Event happening, int after, Written written)
    {
        ScrapGroup? group = null;
        ScrapBuyerAreaController? buyer = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = Group(Vector3.Zero);
            buyer = ScrapBuyerTemplates.Build("Buyer", null, BuyerAt, ScrapAssets.ScrapBuyer);
            // Starts far from the stand at (12, 0, 4), so the player is in the cash area only when
            // a row puts it there.
            player = ScrapWorld.Player(new Vector3(-12, 0, -12));
        });
        group!.PlayMode(ScrapAssets.ScrapGroupA);
        buyer!.PlayMode();
        var data = DataStore.PlayerData;
        data.TutorialProgress = step;
        data.Scrap = happening == Event.PieceBrings3To8 ? 8 : 5;
        _world.Step();
        // Taken after a step, so writes caused by the setup itself aren't counted against the row.
        var writes = _world.Game.Save.WriteCount;

        switch (happening)
        {
            case Event.PlayerEntersHitArea:
                // Area centres may lie above the ground, so Y is set to 0 to keep the character
                // standing on it.
                player!.Transform.Position = ScrapYardTemplates.HammerAreaCentre with { Y = 0 };
                break;
            case Event.WorkerEntersHitArea:
                Spawn(PlayerTemplates.Worker, ScrapYardTemplates.HammerAreaCentre with { Y = 0 });
                break;
            case Event.PieceBrings3To8:
            case Event.PieceBrings5To5:
                var piece = DropItemPool.GetScrap(1f)!.GameObject.AddComponent<DropItem>();
                piece.Amount = happening == Event.PieceBrings3To8 ? 3 : 5;
                _world.Do(() => DropItem.MoveToCharacterHide(player!, new[] { piece }));
                break;
            case Event.BuyerBlockUnlocks:
                // The stand is in play already; its handler must still move the step.
                buyer = null;
                _world.Game.LoadScene(_ => buyer = ScrapBuyerTemplates.Build("Buyer", null, BuyerAt, ScrapAssets.ScrapBuyer), "Second");
                // The step and the write count are set again after the scene load, so the handler
                // below is measured from the row's own starting point.
                DataStore.PlayerData.TutorialProgress = step;
                writes = _world.Game.Save.WriteCount;
                buyer!.OnUnloked();
                break;
            case Event.PlayerEntersCashArea:
                // `with` binds tighter than `+`, so only the area's offset is flattened; `BuyerAt`
                // has Y 0 already, and the sum lies on the ground.
                player!.Transform.Position = BuyerAt + ScrapBuyerTemplates.CashAreaCentre with { Y = 0 };
                break;
        }
        // In a hit area, only long enough to enter: the first swing would bring scrap and the next step.
        _world.StepSeconds(happening is Event.PlayerEntersHitArea or Event.WorkerEntersHitArea ? 0.1 : 3);

        Assert.Equal(after, DataStore.PlayerData.TutorialProgress);
        var saved = _world.Game.Save.Load(nameof(PlayerData), new PlayerData()).TutorialProgress;
        switch (written)
        {
            case Written.AtOnce:
                Assert.Equal(after, saved);
                break;
            case Written.AutoSave:
                // The autosave may still be waiting or may already have run within the 3 seconds,
                // so both are accepted here. After a full `AutoSaveTime` the file must hold the
                // step.
                Assert.True(DataStore.PendingAutoSaves > 0 || saved == after);
                _world.StepSeconds(DataStore.AutoSaveTime);
                Assert.Equal(after, _world.Game.Save.Load(nameof(PlayerData), new PlayerData()).TutorialProgress);
                break;
            case Written.NextSave:
                // Shows first that the file doesn't have the step yet, so the later match can only
                // come from the explicit save. That save is read after one more step.
                Assert.NotEqual(after, saved);
                DataStore.Save();
                _world.Step();
                Assert.Equal(after, _world.Game.Save.Load(nameof(PlayerData), new PlayerData()).TutorialProgress);
                break;
            case Written.Nothing:
                Assert.Equal(writes, _world.Game.Save.WriteCount);
                break;
        }
    }
}
