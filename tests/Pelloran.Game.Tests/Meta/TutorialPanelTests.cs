/*
 * Checks when the how-to-play panel closes and how the starter brings it up. Build loads a scene
 * with one hidden panel and a lock time; Show opens it inside the game loop; the tests then step
 * frames while a scripted pointer presses or releases. Build has to run before Show, because it
 * fills the shared panel field. The last test builds its own scene with the starter instead and
 * measures its delay.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The how-to-play panel's lock time and touch, and the starter that puts it up with the arrow tutorial.</summary>
public sealed class TutorialPanelTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly DragPointer _pointer = new();
    private UITutorialController _panel = null!;

    public TutorialPanelTests() => _game.Host.InputSource = _pointer;

    public void Dispose()
    {
        // The time scale is global state that one theory case sets to 0, so it is put back to 1
        // before the host goes.
        Time.TimeScale = 1;
        _game.Dispose();
    }

    private void Build(float lockTime)
    {
        _game.LoadScene(_ => _panel = TutorialTemplates.BuildPanel());
        _panel.SetLockTime(lockTime);
        _game.Step();
        Assert.False(_panel.IsShown);
    }

    /// <summary>
    /// InLoop is given a function with a result, so the zero is there only to fill that place.
    /// </summary>
    private void Show() => _game.InLoop(() => { _panel.Show(); return 0; });

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>Frames from the show until the panel is gone.</summary>
    private int FramesToClose()
    {
        // The cap of 600 frames keeps a panel that stays open from hanging the run; the 600
        // returned then falls outside the callers' range of 59 to 61.
        var frames = 0;
        while (_panel.IsShown && frames < 600)
        {
            _game.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_tap_before_the_lock_time_closes_the_panel_when_the_time_is_up_also_with_time_stopped(float timeScale)
    {
        Build(1f);
        // A scale of 0 stops scaled time, so the panel can only close on time if its lock counts
        // unscaled time.
        Time.TimeScale = timeScale;
        var calls = 0;
        _panel.SetOnCloseCallback(() => calls++);
        Show();
        _game.Step(18);
        _pointer.Press(Centre);
        _game.Step();
        _pointer.Release();
        // The tap is over by frame 19, well inside a lock of about 60 frames, so about 41 more
        // must pass before the remembered touch closes the panel.
        var frames = 18 + 1 + FramesToClose();
        Assert.InRange(frames, 59, 61);
        Assert.Equal(1, calls);
        Assert.True(_panel.LockTimer >= _panel.LockTime);
    }

    [Fact]
    public void A_press_held_from_before_the_show_closes_it_as_soon_as_the_time_is_up()
    {
        Build(1f);
        // The pointer goes down five frames before the show and stays down, so the panel never
        // sees a new press and has to accept a held one.
        _pointer.Press(Centre);
        _game.Step(5);
        Show();
        Assert.InRange(FramesToClose(), 59, 61);
    }

    [Fact]
    public void Without_a_touch_the_panel_stays()
    {
        Build(1f);
        Show();
        _game.StepSeconds(3);
        Assert.True(_panel.IsShown);
    }

    [Fact]
    public void With_no_lock_time_the_first_frame_with_a_press_closes_it()
    {
        Build(0f);
        Show();
        // Three frames without a press show that a lock time of zero does not close the panel by
        // itself.
        _game.Step(3);
        Assert.True(_panel.IsShown);
        _pointer.Press(Centre);
        _game.Step();
        Assert.False(_panel.IsShown);
    }

    [Fact]
    public void Showing_it_again_restarts_the_lock_and_forgets_the_touch()
    {
        Build(1f);
        Show();
        _pointer.Press(Centre);
        _game.Step();
        _pointer.Release();
        // About 31 of 60 frames have passed with a touch remembered, so the second Show has both a
        // running timer and a touch to clear.
        _game.Step(30);
        Show();
        Assert.False(_panel.CanClose);
        Assert.Equal(0f, _panel.LockTimer);
        // Two seconds outlast the one second lock; a touch kept from before the second Show would
        // have closed the panel here.
        _game.StepSeconds(2);
        Assert.True(_panel.IsShown);
        _pointer.Press(Centre);
        _game.Step();
        Assert.False(_panel.IsShown);
        Assert.True(_panel.Figure!.ActiveSelf);
    }

    [Fact]
    public void The_starter_puts_the_panel_up_and_starts_the_arrow_half_a_second_in()
    {
        ArrowTutorialController arrow = null!;
        _game.LoadScene(_ =>
        {
            _panel = TutorialTemplates.BuildPanel();
            arrow = new GameObject("Anchor").AddComponent<ArrowTutorialController>();
            arrow._arrow = TutorialTemplates.BuildArrow("Arrow", TutorialTemplates.ArrowYellow);
            var target = new GameObject("Buyer");
            target.Transform.Position = new Vector3(30, 0, 0);
            arrow._targets = new Transform?[] { target.Transform, null, null, null, null };
            var starter = new GameObject("Starter").AddComponent<TutorialStarter>();
            starter._uiController = _panel;
            starter._arrowController = arrow;
        });
        Pelloran.Core.DataStore.PlayerData.TutorialProgress = 0;
        // The two waits bracket the half second: nothing may have happened at 0.45, and both the
        // panel and the progress must have changed by 0.55.
        _game.StepSeconds(0.45);
        Assert.False(_panel.IsShown);
        Assert.Equal(0, Pelloran.Core.DataStore.PlayerData.TutorialProgress);
        _game.StepSeconds(0.1);
        Assert.True(_panel.IsShown);
        Assert.Equal(1, Pelloran.Core.DataStore.PlayerData.TutorialProgress);
        _game.Step(8);
        Assert.True(arrow.Arrow!.ActiveSelf);
    }
}
