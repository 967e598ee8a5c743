/*
 * Plays the daily spin from a prepared save on the full game scene, using only pointer input to
 * move and to press buttons. The constructor copies the save into a folder of its own and starts
 * the game on it. The test then loads the scene, walks to pay for the cell, enters the stand,
 * spins once and closes the panel. WalkTo and Press feed the shared pointer and step the game, and
 * RunUntil bounds each wait in game time.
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

namespace Pelloran.Game.Tests.Meta;

/// <summary>
/// The prepared daily-spin save on the shipped map, steered by drags: the spin stand's cell is paid from the road,
/// the stand reads "Ready!", and walking in brings the wheel for a free spin that pays the segment under the pointer.
/// </summary>
public sealed class DailySpinScenarioTests : IDisposable
{
    /// <summary>
    /// The unique name keeps runs apart, and the game writes to this copy, so the fixture stays as
    /// it is.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-daily-spin-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestHost _game;
    private readonly DragPointer _pointer = new();
    /// <summary>
    /// Set by the test once the scene is loaded. RunUntil reads it while building its message on
    /// each pass, so no wait or walk may come before that.
    /// </summary>
    private CharacterNavigator _player = null!;

    public DailySpinScenarioTests()
    {
        Directory.CreateDirectory(_folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "daily-spin", "PelloranData.json"), Path.Combine(_folder, "PelloranData.json"));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        _game.Host.InputSource = _pointer;
    }

    public void Dispose()
    {
        // The game is shut down first, as it works on the folder being deleted. A folder that
        // cannot be removed is left behind without failing the test.
        _game.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Step() => _game.Step();

    /// <summary>
    /// Tests the condition before stepping, so a condition that already holds costs no frame. The
    /// limit counts game seconds, not real ones.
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
    /// Steers like a thumb on a stick: press at the centre, then hold the pointer 120 pixels off it
    /// towards the target, with world z as screen up. A target 3 east and 4 south gives an offset
    /// of (72, -96). The heading is renewed each frame and runs straight, so a way round an
    /// obstacle needs points of its own. The walk ends within near of the target or when until
    /// holds.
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
            // Returning here also keeps a zero-length vector from being normalised below, as long
            // as near is above zero.
            if (flat.Length() < near || (until?.Invoke() ?? false)) return true;
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, $"walk to {target}");
        _pointer.Release();
        Step();
    }

    private void Press(string path)
    {
        // Press and release fall in separate frames, so the interface sees the pointer go down
        // before it comes up.
        _pointer.Press(UiSystem.Get().ClickPointOf(path));
        Step();
        _pointer.Release();
        Step();
    }

    [Fact]
    public void The_stand_is_paid_by_drag_reads_ready_and_a_walk_in_spins_and_pays_the_segment_under_the_pointer()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        Step();
        _player = PlayerAccsessor.Player!;
        TutorialPanel.Close(_game, at => { _pointer.Press(at); _pointer.Release(); });
        Assert.Equal(50, DataStore.PlayerData.Coin);
        var stand = EngineObject.FindObjectsByType<DailySpinController>().Single();
        // The stand belongs to a cell that is still locked, so it is hidden and out of play until
        // the cell is paid.
        Assert.False(stand.IsPlayMode);
        Assert.False(stand.Content!.ActiveSelf);

        // Up the road to (2,2), then west into (1,2) until it is paid.
        WalkTo(20, 20);
        var cell = WorldMapAccessor.Instance!.Map!.FindBlock(1, 2)!;
        // Cells lie ten units apart, so cell (1,2) is at (10, 20). Arriving also ends the walk,
        // which is why the lock is checked again below.
        WalkTo(10, 20, limit: 30, until: () => cell.LockType == BlockLockType.Unlock);
        Assert.Equal(BlockLockType.Unlock, cell.LockType);
        Assert.True(stand.IsPlayMode);
        Assert.True(stand.Content.ActiveSelf);
        Step();
        Assert.Equal(DailySpinController.ReadyText, stand.UI.TimerTimeText!.Value);
        Assert.Equal("Day 1", stand.UI.TimerTitleText!.Value);

        // Round to the front of the stand and onto its spot.
        WalkTo(14, 16);
        WalkTo(10, 18.6f, until: () => stand.IsVisiting);
        // The walk may end by distance just before the stand notices the player, so the visit gets
        // up to three more seconds.
        RunUntil(() => stand.IsVisiting, 3, "the visit");
        var game = stand.GameController!;
        RunUntil(() => PlayerCamera.Brain!.ActiveVirtualCamera == game.VCam && game.UI.Content!.ActiveInHierarchy, 3, "the wheel camera");
        Assert.True(_player.MoveStop);
        _game.StepSeconds(1);

        var coins = DataStore.PlayerData.Coin;
        var scrap = DataStore.PlayerData.Scrap;
        Press("DailySpinGameUI/Panel/SpinButton");
        RunUntil(() => game.LastReward is not null, 10, "the prize");
        var under = game.Wheel!.getItem(game.LastAngle);
        var label = under.Amount!.Value.FromUnitFormat();
        var reward = game.LastReward!;
        Assert.Equal(label, reward.Amount);
        // The expected kind is taken from the icon under the pointer, so this compares the payment
        // with what the player sees.
        Assert.Equal(ReferenceEquals(under.Icon!.Sprite, game.Wheel.CoinIcon) ? RewardType.Coin : RewardType.Scrap, reward.Type);
        // Scrap arrives piece by piece; waiting for the next offer lets it land before the
        // balances are compared.
        RunUntil(() => game.UI.Content!.ActiveInHierarchy, 4, "the bonus offer");
        if (reward.Type == RewardType.Coin) Assert.Equal(coins + label, DataStore.PlayerData.Coin);
        else Assert.Equal(scrap + label, DataStore.PlayerData.Scrap);

        Press("DailySpinGameUI/Panel/CloseButton");
        RunUntil(() => !stand.IsVisiting, 3, "the end of the visit");
        Assert.Same(PlayerCamera.Vcam!.Default, PlayerCamera.Brain!.ActiveVirtualCamera);
        Assert.False(_player.MoveStop);
        var from = _player.Transform.Position;
        WalkTo(14, 17);
        Assert.True(Vector3.Distance(from, _player.Transform.Position) > 1f);
        // Closing at the bonus offer still ends a free game, so the stand is waiting again and no
        // longer reads ready.
        Assert.NotEqual(DailySpinController.ReadyText, stand.UI.TimerTimeText!.Value);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
    }
}
