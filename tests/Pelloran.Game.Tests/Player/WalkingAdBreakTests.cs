/*
 * Checks when walking opens an interstitial ad break and how control comes back to the player.
 * Most tests replace the character's own `CharacterInterstitial` with a `DueBreak` that is ready
 * at any time and ends only when the test calls its stored callback, which leaves the remote
 * setting and the dialog reservation as the things that decide. Two tests use the real component
 * instead: one plays the whole game from its boot scene, the other spawns a character in a world
 * with a short interval. While a break is open, `CancelControl` is true and the player must stay
 * where it was.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Player;

public sealed class WalkingAdBreakTests : IDisposable
{
    /// <summary>
    /// `InterWalk` is on by default for these tests; a test that needs it off overrides it after
    /// loading.
    /// </summary>
    private readonly PlayerWorld _world = new(new() { ["InterWalk"] = 1L });

    public void Dispose() => _world.Dispose();

    /// <summary>A break that is always due, and hands control back when the test dismisses it.</summary>
    private sealed class DueBreak : CharacterInterstitial
    {
        public Action? Pending;
        public int Opened;
        public override bool CanShowInterstitial() => true;
        /// <summary>
        /// Holds the callback instead of calling it, so the break stays open until the test invokes
        /// `Pending`.
        /// </summary>
        public override void StartInterstitial(Action? callback)
        {
            Opened++;
            Pending = callback;
        }
    }

    /// <summary>
    /// Swaps the template's ad break for a `DueBreak`, or for nothing. With `withBreak` false the
    /// returned `Break` is null despite its type, so that caller must discard it.
    /// </summary>
    private (CharacterNavigator Player, DueBreak Break) Load(bool withBreak = true)
    {
        CharacterNavigator? player = null;
        DueBreak? due = null;
        _world.Field(() =>
        {
            player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
            EngineObject.Destroy(player.GetComponent<CharacterInterstitial>());
            if (withBreak) due = player.GameObject.AddComponent<DueBreak>();
        });
        // The step lets the removal and the added component take effect before the test drives the
        // character.
        _world.Step();
        return (player!, due!);
    }

    [Fact]
    public void With_InterWalk_on_the_first_step_opens_the_break_in_place_and_control_returns_when_it_ends()
    {
        var (player, due) = Load();
        var before = player.Transform.Position;

        player.OnControllerMove(new Vector2(0, 1), false);

        // The same drag that would have moved the player opens the break, so not even one frame of
        // movement gets through.
        Assert.Equal(before, player.Transform.Position);
        Assert.Equal(1, due.Opened);
        Assert.True(player.CancelControl);
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Idle));

        due.Pending!();
        Assert.False(player.CancelControl);
    }

    [Fact]
    public void With_InterWalk_off_a_drag_never_starts_a_break()
    {
        var (player, due) = Load();
        RemoteConfigManager.RemoteData();
        // The break still says it can be shown, so this setting is the only thing that keeps it
        // closed.
        RemoteConfigManager.SetDebugInterWalk(0);
        var before = player.Transform.Position;

        player.OnControllerMove(new Vector2(0, 1), false);

        Assert.Equal(0, due.Opened);
        Assert.NotEqual(before, player.Transform.Position);
    }

    [Fact]
    public void A_reserved_dialog_blocks_the_walking_break_but_not_the_mini_game_check()
    {
        var (player, due) = Load();
        DialogController.Reservated = true;

        // `DueBreak` is ready here too, so the reservation alone makes this check false. The mini
        // game check doesn't look at the reservation.
        Assert.False(player.CheckInterstitialTiming());
        Assert.True(player.CheckInterstitialTimingForMiniGame());
        player.OnControllerMove(new Vector2(0, 1), false);
        Assert.Equal(0, due.Opened);
    }

    [Fact]
    public void Without_an_ad_break_the_checks_are_false_and_a_start_calls_back_at_once()
    {
        var (player, _) = Load(withBreak: false);
        var called = false;

        player.StartInterstitial(() => called = true);

        // No step runs between the call and this check, so the callback must have been called
        // synchronously. A caller that waits for it is not left hanging when the character has no
        // ad break.
        Assert.True(called);
        Assert.False(player.CheckInterstitialTiming());
        Assert.False(player.CheckInterstitialTimingForMiniGame());
    }

    [Fact]
    public void A_walking_break_through_the_real_ad_break_returns_control_one_frame_after_it_is_declined()
    {
        using var game = new Pelloran.Game.Tests.Core.GameTestHost(services: o =>
        {
            // With the delays at zero, the services don't hold up the run; the interval of 5 is
            // then outlasted by the 6 seconds stepped below.
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            o.Publisher.RemoteConfig = new() { ["GoldenScrapReward"] = 1L, ["InterWalk"] = 1L, ["InterStartLevel"] = 1L };
            o.Publisher.MinInterstitialInterval = 5;
        });
        // Wraps the host's input source and takes its place before the content is installed, so
        // the game reads its pointer from the test.
        var pointer = new DragPointer(game.Host.InputSource);
        game.Host.InputSource = pointer;
        Pelloran.Content.ContentRoot.Install(game.Host, headless: true);
        game.Host.Scenes.LoadSceneNow(Pelloran.Content.BootScene.Name);
        // Steps until the boot scene has given way to the game scene, giving up after 600 frames
        // so a stuck load can't hang the run.
        for (var i = 0; i < 600 && game.Host.Scenes.ActiveScene.Name != Pelloran.Content.GameScene.Name; i++) game.Step();
        game.StepSeconds(6);
        var player = PlayerAccsessor.Player!;
        var start = player.Transform.Position;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        pointer.Press(centre);
        // The press gets a frame of its own, so the move that follows is seen as a drag from the
        // centre and not as a new press.
        game.Step();
        pointer.MoveTo(centre + new Vector2(0, 100));
        game.Step();

        Assert.Equal(start, player.Transform.Position);
        Assert.True(player.CancelControl);
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Idle));
        // The pointer is still held and dragged during these frames, and the player must not drift
        // while the break is opening.
        game.Step(3);
        Assert.Equal(start, player.Transform.Position);
        pointer.Release();
        game.Step();
        Assert.NotNull(Pelloran.Engine.UI.UiSystem.Get().Find("InterstitialDialog"));

        game.Click("InterstitialDialog/Root/Reward/NoThanks");
        game.Step(3);
        Assert.Null(Pelloran.Engine.UI.UiSystem.Get().Find("InterstitialDialog"));
        Assert.False(player.CancelControl);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void The_mini_game_check_can_pass_while_a_dialog_is_reserved_and_the_break_then_calls_back_at_once()
    {
        // Leaves `InterWalk` out and sets an interval of 1, which the two seconds stepped below
        // outlast.
        using var world = new PlayerWorld(new() { ["GoldenScrapReward"] = 1L, ["InterStartLevel"] = 1L }, interval: 1);
        CharacterNavigator? player = null;
        world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        world.StepSeconds(2);
        DialogController.Reservated = true;
        var called = false;

        Assert.True(player!.CheckInterstitialTimingForMiniGame());
        Assert.False(player.CheckInterstitialTiming());
        // The check has just passed, yet the dialog is reserved, so the start calls back at once.
        // Control and movement must be left as they were, since no dialog will come to restore
        // them.
        player.StartInterstitial(() => called = true);

        Assert.True(called);
        Assert.False(player.CancelControl);
        Assert.False(player.MoveStop);
    }
}
