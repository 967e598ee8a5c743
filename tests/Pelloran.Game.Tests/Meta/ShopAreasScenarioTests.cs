/*
 * Plays one long session on the shipped map using only pointer input, starting from a prepared
 * save. The constructor gives the host its own copy of the save, WalkTo turns ground positions
 * into drags, and Press clicks buttons. Pay, WalksOn and Row build on these and on the state of
 * the map and dialogs. The single test is one ordered route: each cell is paid from a neighbour
 * that is already open, and later counts depend on what was unlocked or broken before.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Meta;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Meta;

/// <summary>
/// The prepared shop-areas save on the shipped map, steered by drags: the task board, the shop stand and the chest
/// are paid from their neighbours, then walked into, each page closed and the walk resumed; an unlock and a broken pile
/// show on the task rows.
/// </summary>
public sealed class ShopAreasScenarioTests : IDisposable
{
    /// <summary>
    /// A new folder for each run keeps the fixture from being written to and stops runs from
    /// sharing a save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-shop-areas-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestHost _game;
    private readonly DragPointer _pointer = new();
    private CharacterNavigator _player = null!;

    public ShopAreasScenarioTests()
    {
        Directory.CreateDirectory(_folder);
        // The save must be in the folder before the host is created on it.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "shop-areas", "PelloranData.json"), Path.Combine(_folder, "PelloranData.json"));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        _game.Host.InputSource = _pointer;
    }

    public void Dispose()
    {
        // The host goes first so that it is done with the folder before the delete. A file that is
        // still held raises IOException, which is ignored so that cleanup can't fail the test.
        _game.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Step() => _game.Step();

    private void Run(double seconds)
    {
        // Seconds here are game time, passed by stepping frames, not real waiting.
        var end = Time.Elapsed + seconds;
        while (Time.Elapsed < end) Step();
    }

    /// <summary>
    /// Returns without a step if the condition already holds. On a timeout the message gives the
    /// player's position and the game's errors, which is often all there is to tell where a long
    /// route got stuck.
    /// </summary>
    private void RunUntil(Func<bool> done, double limit, string what)
    {
        var end = Time.Elapsed + limit;
        while (!done())
        {
            Assert.True(Time.Elapsed < end, $"{what} not reached in {limit} s; at {_player.Transform.Position}; errors: {string.Join(" | ", _game.Errors)}");
            Step();
        }
    }

    /// <summary>
    /// Holds the pointer down from the screen centre and aims it again each frame, with screen
    /// right as +X and screen up as +Z. From (20, 30) to (40, 30) the pointer sits 120 pixels right
    /// of the centre. The walk ends within `near` of the target or as soon as `until` holds, so a
    /// caller that needs the condition must check it afterwards.
    /// </summary>
    private void WalkTo(float x, float z, float near = 0.4f, double limit = 20, Func<bool>? until = null)
    {
        var target = new Vector3(x, 0, z);
        _pointer.Press(Centre);
        Step();
        RunUntil(() =>
        {
            var d = target - _player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            // Returning here when close also keeps Normalize from getting a zero vector, as long
            // as `near` is above zero.
            if (flat.Length() < near || (until?.Invoke() ?? false)) return true;
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, $"walk to {target}");
        _pointer.Release();
        Step();
    }

    private void Press(string path)
    {
        var at = UiSystem.Get().ClickPointOf(path);
        // Press and release are put in separate frames so that the UI sees the button go down
        // before it comes up.
        _pointer.Press(at);
        Step();
        _pointer.Release();
        Step();
    }

    private void Press(Button button)
    {
        // The button's world centre is used directly as the pointer's screen position.
        var c = button.GameObject.GetComponent<RectTransform>()!.WorldCenter;
        _pointer.Press(new Vector2(c.X, c.Y));
        Step();
        _pointer.Release();
        Step();
    }

    private static T? Find<T>() where T : Component => EngineObject.FindObjectsByType<T>().FirstOrDefault();

    private Block Cell(int x, int y) => WorldMapAccessor.Instance!.Map!.FindBlock(x, y)!;

    /// <summary>Walks from the open cell into the closed one until it is paid.</summary>
    private void Pay(int x, int y)
    {
        var block = Cell(x, y);
        Assert.NotEqual(BlockLockType.Unlock, block.LockType);
        // Cells are 10 units apart, so cell (3, 2) has its centre at (30, 20). The walk may also
        // end by arriving there, hence the check on the lock afterwards.
        WalkTo(10 * x, 10 * y, limit: 30, until: () => block.LockType == BlockLockType.Unlock);
        Assert.Equal(BlockLockType.Unlock, block.LockType);
    }

    /// <summary>A short drag away proves the player was handed back.</summary>
    private void WalksOn(float x, float z)
    {
        // The target must be well over 1 unit from where the player stands, or the distance check
        // fails even though the player can move.
        RunUntil(() => !_player.MoveStop, 3, "the player's release");
        var from = _player.Transform.Position;
        WalkTo(x, z);
        Assert.True(Vector3.Distance(from, _player.Transform.Position) > 1f);
    }

    private DailyTaskItem Row(MissionType type)
    {
        var items = Find<DailyTaskDialog>()!.Items!;
        // Needs the dialog open with its items built, and exactly one row of the type.
        return items.Single(i => i!.Mission!.Type == type)!;
    }

    [Fact]
    public void Board_stand_and_chest_are_paid_by_drag_and_each_opens_its_page_and_hands_the_player_back_and_the_rows_count_unlocks_and_piles()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        Step();
        _player = PlayerAccsessor.Player!;
        Run(1);
        Assert.Equal(270, DataStore.PlayerData.Coin);
        var board = Find<DailyTaskController>()!;
        var stand = Find<ShopAreaController>()!;
        var chest = Find<ChestBoxController>()!;
        Assert.False(board.IsPlayMode || stand.IsPlayMode || chest.IsPlayMode);

        // The task board on (3,2), paid from the road (2,2).
        WalkTo(20, 30);
        WalkTo(20, 20);
        Pay(3, 2);
        RunUntil(() => board.IsPlayMode, 3, "the board's appearance");
        WalkTo(30, 18.5f, until: () => Find<DailyTaskDialog>()?.Items is not null);
        // The walk can end by arriving before the dialog has its items, so the wait goes on here.
        RunUntil(() => Find<DailyTaskDialog>()?.Items is not null, 3, "the task dialog");
        Run(0.5);
        Press("DailyTaskDialog/Body/Close");
        RunUntil(() => Find<DailyTaskDialog>() is null, 2, "the task dialog's close");
        WalksOn(30, 22);

        // The shop stand on (4,2), paid from (3,2).
        Pay(4, 2);
        RunUntil(() => stand.IsPlayMode, 3, "the stand's appearance");
        WalkTo(40, 19, until: () => ShopDialogController.IsShowing);
        RunUntil(() => ShopDialogController.IsShowing, 3, "the shop");
        // A first opening greets with the free ticket over the page.
        RunUntil(() => Find<WelcomeGiftDialog>() is { GetButton: not null } w && w.GetButton.GameObject.ActiveInHierarchy, 3, "the welcome gift");
        Run(0.5);
        Press(Find<WelcomeGiftDialog>()!.GetButton!);
        Run(1);
        Press("ShopDialog/Shop/Root/Panel/Close");
        RunUntil(() => !ShopDialogController.IsShowing, 2, "the shop's close");
        WalksOn(38, 24);

        // The unlock of (4,2) counts on the board's day.
        WalkTo(30, 22);
        WalkTo(30, 18.5f, until: () => Find<DailyTaskDialog>()?.Items is not null);
        RunUntil(() => Find<DailyTaskDialog>()?.Items is not null, 3, "the second task dialog");
        Run(0.5);
        // The board was already in play when (4,2) was paid, so that one unlock completes the row.
        Assert.Equal(DailyTaskItem.Completed, Row(MissionType.UnlockBlock).GaugeCounter!.Value);
        Press("DailyTaskDialog/Body/Close");
        RunUntil(() => Find<DailyTaskDialog>() is null, 2, "the second close");
        WalksOn(30, 25);

        // The chest on (4,4), paid from the broker's cell (4,3); east of the tire change stand's pad on (3,3),
        // which would take the player into its game.
        WalkTo(34, 24);
        WalkTo(34, 30);
        WalkTo(40, 30);
        Pay(4, 4);
        RunUntil(() => chest.IsPlayMode, 3, "the chest's appearance");
        WalkTo(40, 38.5f, until: () => Find<ChestBoxDialog>() is not null);
        RunUntil(() => Find<ChestBoxDialog>() is not null, 3, "the chest dialog");
        Run(0.5);
        Press("ChestBoxCanvas/Body/Close");
        RunUntil(() => Find<ChestBoxDialog>() is null, 2, "the chest dialog's close");
        WalksOn(40, 32);

        // The three payments use up the 270 coins of the save exactly.
        Assert.Equal(0, DataStore.PlayerData.Coin);

        // A pile broken in the yard on (4,5) counts on the board's day as well.
        var broken = DataStore.MissionData.Find(MissionType.BreakScrap)!;
        Assert.Equal(0, broken.Count);
        // Limits the search to the cell around (40, 50) and takes the pile nearest its west side,
        // because the route comes in from (20, 50).
        var pile = EngineObject.FindObjectsByType<ScrapGroup>()
            .Where(g => g.HasScrap && g.Transform.Position is { X: > 35 and < 45, Z: > 45 and < 55 })
            .OrderBy(g => Vector3.Distance(g.Transform.Position, new Vector3(30, 0, 50))).First();
        // Goes round by way of x = 20 in straight legs, since WalkTo steers directly at its target
        // and doesn't find a path.
        WalkTo(40, 30);
        WalkTo(20, 30);
        WalkTo(20, 50);
        WalkTo(pile.Transform.Position.X, pile.Transform.Position.Z, near: 1f, limit: 40, until: () => broken.Count > 0);
        RunUntil(() => broken.Count > 0, 20, "a broken pile");
        WalkTo(20, 50);
        // Taken only after leaving the yard, because more piles may break on the way out. From
        // here to the dialog the count must stay the same.
        var count = broken.Count;
        WalkTo(20, 30);
        WalkTo(30, 22);
        WalkTo(30, 18.5f, until: () => Find<DailyTaskDialog>()?.Items is not null);
        RunUntil(() => Find<DailyTaskDialog>()?.Items is not null, 3, "the third task dialog");
        Run(0.5);
        Assert.Equal(count, broken.Count);
        Assert.Equal($"{count}/10", Row(MissionType.BreakScrap).GaugeCounter!.Value);
        Press("DailyTaskDialog/Body/Close");
        RunUntil(() => Find<DailyTaskDialog>() is null, 2, "the third close");
        WalksOn(30, 25);

        // After the last close no dialog may still hold a reservation.
        Assert.False(DialogController.Reservated);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
    }
}
