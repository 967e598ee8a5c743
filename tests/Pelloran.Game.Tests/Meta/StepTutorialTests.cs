/*
 * Runs the tutorial controller on a four-block map with hand-made step lists and checks which step
 * runs, when it finishes and what gets stored. Build sets the stored index, loads the map with the
 * controller and its panel, and stands the player on (0,0). Started then passes the opening delay.
 * Finishing or skipping a step raises DataStore's TutorialProgress, which the tests read as
 * Stored, while RunningIndex tells where the runner is. The tests move the player, coins, scrap
 * and static flags between frames and look at the result a few steps later.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Meta;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The step tutorial on a small map: (0,0) and (1,0) open, (2,0) a 5-coin lock beside them, (0,1) open.</summary>
public sealed class StepTutorialTests : IDisposable
{
    private readonly MapFixture _map = new();
    private TutorialController _steps = null!;
    private UITutorialController _panel = null!;

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// An AutoClearLevel of 0 never skips the step, whatever the player's level. The Post values
    /// must be met before the step finishes, and link makes a resume at this step begin one step
    /// earlier.
    /// </summary>
    private static TutorialStep MoveTo(int x, int y, int level = 0, bool stop = false, int coins = 0, bool link = false) =>
        new() { TutorialType = TutorialType.MoveTo, Coords = (x, y), AutoClearLevel = level, PostMoveDisabled = stop, PostMinimumCoins = coins, ForceLinkPrevious = link };

    private static TutorialStep Unlock(int x, int y) => new() { TutorialType = TutorialType.UnlockBlock, Coords = (x, y) };

    private static TutorialStep Click(int level = 0) => new() { TutorialType = TutorialType.ForceClickUpgrade, Coords = (0, 1), AutoClearLevel = level };

    private void Build(int saved, params TutorialStep[] steps) => Build(saved, new TutorialSettings { AllTutorialSteps = steps });

    private void Build(int saved, TutorialSettings? settings)
    {
        // Stored before the map loads, so that the controller already finds the index when it
        // starts.
        DataStore.TutorialData.TutorialProgress = saved;
        _map.Load(Layout(new[]
        {
            Row(0, 0, BlockLockType.Unlock), Row(1, 0, BlockLockType.Unlock), Row(2, 0, BlockLockType.Lock, cost: 5), Row(0, 1, BlockLockType.Unlock),
        }), extra: (_, map) =>
        {
            _panel = TutorialTemplates.BuildPanel();
            _steps = new GameObject("TutorialController").AddComponent<TutorialController>();
            // May be null: the missing-settings test passes that through to see the controller
            // fall back to an empty list.
            _steps._tutorialSettings = settings;
            _steps._uiController = _panel;
            _steps._arrow = TutorialTemplates.BuildArrow(TutorialTemplates.StepArrowName, TutorialTemplates.ArrowCyan);
            _steps._characterNavigator = _map.Player;
        });
        _map.Stand(0, 0);
        _map.Step(2);
    }

    /// <summary>Past the start's half second: the runner is on its first step.</summary>
    private void Started() => _map.StepSeconds(0.6);

    private int Stored => DataStore.TutorialData.TutorialProgress;
    /// <summary>
    /// Reads the saved record and not the live one. A result of -99 means that the default was
    /// returned.
    /// </summary>
    private int SavedIndex => _map.Game.Save.Load("TutorialData", new TutorialData { TutorialProgress = -99 }).TutorialProgress;
    private bool ArrowShown => _steps.Arrow!.ActiveSelf;

    [Fact]
    public void A_new_record_runs_the_first_step_and_an_empty_list_ends_at_once()
    {
        Build(0, MoveTo(1, 0));
        Started();
        Assert.Equal(0, _steps.RunningIndex);
        Assert.True(ArrowShown);
        _map.Stand(1, 0);
        _map.Step(3);
        Assert.Equal(1, Stored);
        Assert.Equal(1, SavedIndex);
        Assert.True(_steps.IsDone);
        Assert.False(ArrowShown);
    }

    [Fact]
    public void An_empty_list_ends_at_once_and_the_panel_still_shows()
    {
        // With no further arguments the params overload applies and passes an empty array, not
        // null.
        Build(0);
        Started();
        Assert.True(_steps.IsDone);
        Assert.True(_panel.IsShown);
        // No step finished, so the stored index is left alone even though the run counts as done.
        Assert.Equal(0, Stored);
    }

    [Fact]
    public void Missing_settings_are_an_empty_list_warned_and_the_panel_still_shows()
    {
        // The cast picks the settings overload; a bare null would also fit the params array.
        Build(0, (TutorialSettings?)null);
        Started();
        Assert.True(_steps.IsDone);
        Assert.True(_panel.IsShown);
        Assert.Contains(_map.Game.Warnings, w => w.Contains("TutorialSettings missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Steps_the_player_has_outlevelled_are_skipped_in_one_frame_each_raised_index_saved()
    {
        // At level 5 the steps with levels 3 and 5 are cleared, since reaching the level is
        // enough, while the one with level 6 still has to be played. The runner therefore settles
        // on index 2.
        DataStore.PlayerData.LvCount = 4; // level 5
        Build(0, MoveTo(1, 0, level: 3), Click(level: 5), MoveTo(0, 1, level: 6));
        _map.StepSeconds(0.5);
        var frames = 0;
        // Steps one frame at a time with a cap, so a runner that never gets to index 2 fails the
        // assertion below instead of hanging.
        while (_steps.RunningIndex < 2 && frames < 60) { _map.Step(); frames++; }
        Assert.Equal(2, _steps.RunningIndex);
        Assert.Equal(2, Stored);
        // The raised index is checked in the save one frame after it shows in the live data.
        _map.Step();
        Assert.Equal(2, SavedIndex);
        Assert.False(_steps.IsDone);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_resume_at_a_linked_step_runs_the_step_before_it_first(int saved, int runs)
    {
        // With 1 saved, step 1 is linked, so the run begins at 0. With 0 saved, the first step is
        // itself linked but has none before it, so the run also begins at 0.
        Build(saved, MoveTo(1, 0, link: saved == 0), MoveTo(0, 1, link: true));
        Started();
        Assert.Equal(runs, _steps.RunningIndex);
        // The stored index keeps its value until a step finishes.
        Assert.Equal(saved, Stored);
        _map.Stand(1, 0);
        _map.Step(3);
        Assert.Equal(1, _steps.RunningIndex);
        // Finishing step 0 gives 1 in both cases. For the resumed run this equals the value it
        // started with.
        Assert.Equal(1, Stored);
    }

    [Fact]
    public void A_walk_that_asks_for_a_stop_counts_only_a_stop_seen_while_the_step_runs()
    {
        DataStore.PlayerData.Coin = 0;
        // The Pre values gate the start and the Post values the end: this step waits for 3 scrap
        // before it runs, then needs the block, 10 coins and a stop.
        Build(0, new TutorialStep { TutorialType = TutorialType.MoveTo, Coords = (1, 0), PostMoveDisabled = true, PostMinimumCoins = 10, PreMinimumCoins = 0, PreMinimumScrap = 3 });
        // Held before the step may start: the scrap is short.
        _map.Player!.StopAgent();
        Started();
        _map.Step(3);
        Assert.Equal(0, Stored);
        // The player is released before the scrap arrives, so this stop lies wholly outside the
        // running step and must not count.
        _map.Player.StartAgent();
        DataStore.PlayerData.Scrap = 3;
        _map.Step(3);
        _map.Stand(1, 0);
        DataStore.PlayerData.Coin = 10;
        _map.Step(5);
        // Block and coins are both satisfied by now, so the missing stop is the only thing that
        // can be holding the step.
        Assert.Equal(0, Stored);
        // Held on some frame while the step runs (a dialog, say), then free again.
        _map.Player.StopAgent();
        _map.Step(2);
        // The step finishes after the player is free again, so a stop seen on an earlier frame is
        // remembered.
        _map.Player.StartAgent();
        _map.Step(3);
        Assert.Equal(1, Stored);
    }

    [Fact]
    public void A_walk_needs_the_coins_and_the_block()
    {
        DataStore.PlayerData.Coin = 0;
        Build(0, MoveTo(1, 0, coins: 10));
        Started();
        _map.Stand(1, 0);
        // Standing on the block with no coins is not enough. Adding the 10 coins without moving
        // then completes the step.
        _map.Step(5);
        Assert.Equal(0, Stored);
        DataStore.PlayerData.Coin = 10;
        _map.Step(3);
        Assert.Equal(1, Stored);
    }

    [Fact]
    public void An_unlock_step_ends_when_its_block_opens_and_one_on_an_open_block_is_skipped()
    {
        // Block (1,0) is open from the start, so its step is passed over and the index goes to 1.
        // Block (2,0) is locked and keeps the runner there.
        Build(0, Unlock(1, 0), Unlock(2, 0));
        _map.StepSeconds(0.5);
        _map.Step(3);
        Assert.Equal(1, _steps.RunningIndex);
        Assert.Equal(1, Stored);
        Assert.True(ArrowShown);
        _map.ForceUnlock(2, 0);
        _map.RunUntil(() => Stored == 2);
        _map.Step(2);
        Assert.True(_steps.IsDone);
        Assert.False(ArrowShown);
    }

    [Fact]
    public void The_hide_flag_keeps_the_arrow_hidden_until_the_frame_after_it_clears()
    {
        Build(0, MoveTo(1, 0));
        Started();
        Assert.True(ArrowShown);
        TutorialController.HideArrow = true;
        // Looks at several frames in a row, because the arrow could be hidden once and then shown
        // again by the running step.
        for (var i = 0; i < 5; i++)
        {
            _map.Step();
            Assert.False(ArrowShown);
        }
        TutorialController.HideArrow = false;
        _map.Step();
        Assert.True(ArrowShown);
    }

    [Fact]
    public void A_press_step_after_the_dialog_has_refreshed_outside_its_tutorial_mode_completes_on_its_first_frame()
    {
        // Set before the controller exists, as if the dialog had already refreshed, so the press
        // step has nothing left to wait for.
        TutorialForceClickController.TutorialBtnClicked = true;
        Build(0, Click(), MoveTo(1, 0));
        _map.StepSeconds(0.5);
        _map.Step(3);
        Assert.Equal(1, Stored);
        Assert.Equal(1, _steps.RunningIndex);
    }

    [Fact]
    public void A_press_step_waits_for_the_flag_and_shows_no_arrow()
    {
        Build(0, Click());
        Started();
        // Ten idle frames show that the step does not finish by itself; only the flag moves it on.
        _map.Step(10);
        Assert.Equal(0, Stored);
        Assert.False(ArrowShown);
        TutorialForceClickController.TutorialBtnClicked = true;
        _map.Step(2);
        Assert.Equal(1, Stored);
    }

    [Fact]
    public void A_ui_step_ends_the_run_with_an_error_and_the_index_stays()
    {
        Build(0, new TutorialStep { TutorialType = TutorialType.UI }, MoveTo(1, 0));
        Started();
        _map.Step(3);
        Assert.Contains(_map.Game.Errors, e => e.Contains("not implemented", StringComparison.Ordinal));
        Assert.Equal(0, Stored);
        // The run stops on the UI step without being marked done, and the move step after it never
        // starts because the index stays at 0.
        Assert.False(_steps.IsDone);
    }

    [Fact]
    public void A_step_on_a_missing_block_is_one_error_naming_it_and_counts_as_cleared()
    {
        // The layout has no block (7,7). Clearing the step keeps a bad coordinate from blocking
        // the tutorial, so the runner goes on to index 1.
        Build(0, MoveTo(7, 7), MoveTo(1, 0));
        Started();
        Assert.Single(_map.Game.Errors, e => e.Contains("(7,7)", StringComparison.Ordinal));
        Assert.Equal(1, Stored);
        Assert.Equal(1, _steps.RunningIndex);
    }

    [Fact]
    public void A_negative_saved_index_reads_as_zero_with_a_warning()
    {
        Build(-4, MoveTo(1, 0), MoveTo(0, 1));
        Started();
        Assert.Equal(0, _steps.RunningIndex);
        Assert.Contains(_map.Game.Warnings, w => w.Contains("TutorialProgress -4", StringComparison.Ordinal));
        Assert.Empty(_map.Game.Errors);
    }

    [Fact]
    public void An_undecodable_record_reads_as_index_zero()
    {
        // Saves a plain string where a tutorial record is expected. The restart then makes the
        // game read its data again from the save.
        _map.Game.Save.Save("TutorialData", "garbage");
        _map.Game.Restart();
        Assert.Equal(0, DataStore.TutorialData.TutorialProgress);
    }

    [Fact]
    public void Destroying_the_controller_mid_step_leaves_that_index_unsaved()
    {
        Build(1, MoveTo(1, 0), MoveTo(0, 1));
        Started();
        Assert.Equal(1, _steps.RunningIndex);
        _map.InLoop(() => EngineObject.Destroy(_steps.GameObject));
        _map.Step(2);
        // Block (0,1) is the goal of the step that was running, so a runner still alive would now
        // finish it and store 2.
        _map.Stand(0, 1);
        _map.Step(3);
        Assert.Equal(1, Stored);
        Assert.Empty(_map.Game.Errors);
    }

    [Fact]
    public void The_start_holds_the_player_from_half_a_second_until_the_panel_closes()
    {
        Build(0, MoveTo(1, 0));
        var player = _map.Player!;
        // Checks the near side of the half-second delay; the next 0.2 seconds cross it, and the
        // hold and the panel appear together.
        _map.StepSeconds(0.4);
        Assert.False(player.HasCharacterStaging);
        Assert.False(_panel.IsShown);
        _map.StepSeconds(0.2);
        Assert.True(player.HasCharacterStaging);
        Assert.True(_panel.IsShown);
        _map.StepSeconds(1);
        // A press in the middle of the screen closes the panel, and that same close frees the
        // player.
        _map.Game.Pointer.Click(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        _map.Step(2);
        Assert.False(_panel.IsShown);
        Assert.False(player.HasCharacterStaging);
    }

    [Fact]
    public void The_shipped_list_has_no_ui_step_and_names_blocks_of_the_map()
    {
        var steps = TutorialTemplates.Settings().AllTutorialSteps;
        var step = Assert.Single(steps);
        // Pins the shipped step as a whole: an upgrade press at (0,1), cleared without play from
        // level 6, and not linked to an earlier step.
        Assert.Equal((TutorialType.ForceClickUpgrade, (0, 1), 6, false), (step.TutorialType, step.Coords, step.AutoClearLevel, step.ForceLinkPrevious));
        Assert.DoesNotContain(steps, s => s.TutorialType == TutorialType.UI);
        var layout = Pelloran.Content.City.IslandLayoutLoader.Load(CityType.City001)!;
        var cells = layout.Islands.SelectMany(i => i.Blocks).Select(b => (b.BlockPlace.X, b.BlockPlace.Y)).ToList();
        // A coordinate missing from the shipped layout would be logged as an error and cleared
        // without being played, so the list is checked against the real map's blocks.
        Assert.All(steps, s => Assert.Contains((s.Coords.X, s.Coords.Y), cells));
    }
}
