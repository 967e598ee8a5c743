/*
 * Runs the shop dialog inside a live game and checks who holds the player, and for how long,
 * through opening, reopening, closing and a scene reload. A test starts work on the game loop with
 * InLoop or Open, then advances frames with Step, because closing and hand-over settle over later
 * frames and not inside the call. DialogController.Reservated and the player's CancelControl are
 * the shared state: Show takes both, and the end of the wait gives both back. The second class
 * takes the same path on a bare host that has no player.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Meta;

public sealed class ShopDialogTests : IDisposable
{
    private readonly ShopRig _shop = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own game with the next gift
    /// an hour ahead. A test that wants the welcome popup deletes the saved key itself.
    /// </summary>
    public ShopDialogTests() => _shop.GiftNotDue();

    public void Dispose() => _shop.Dispose();

    [Fact]
    public void The_first_read_makes_the_hidden_dialog_which_draws_and_blocks_nothing()
    {
        // This search has to come before the first IsShowing read, because that read creates the
        // dialog. includeInactive makes the search count hidden dialogs too, so an empty result
        // means none exists yet.
        Assert.Empty(EngineObject.FindObjectsByType<ShopDialog>(includeInactive: true));
        Assert.False(ShopDialogController.IsShowing);
        Assert.Single(EngineObject.FindObjectsByType<ShopDialog>(includeInactive: true));
        _shop.Step();

        Assert.False(_shop.RootShown);
        var dialog = _shop.Dialog!;
        // Current is the index of the open page: -1 means none, and 0 is the shop.
        Assert.Equal(-1, dialog.Current);
        // No part of the dialog catches the pointer, so a drag over it still walks the player.
        var hit = UiSystem.Get().HitTest(new Vector2(540, 960));
        Assert.True(hit is null || hit.GetComponentInParent<ShopDialog>() is null, $"hit {hit?.Transform.Path}");
        Assert.False(_shop.Player.CancelControl);
        Assert.False(ShopDialogController.IsShowing);
        Assert.Single(EngineObject.FindObjectsByType<ShopDialog>(includeInactive: true));
    }

    [Fact]
    public void Opening_reserves_at_once_and_the_close_button_hands_everything_back_a_frame_after_the_root_hides()
    {
        // The reservation is checked inside the loop callback, before a frame passes, so it must
        // be taken within the Show call itself. The returned task stays with the caller and
        // completes once the page has closed.
        var task = _shop.Game.InLoop(() =>
        {
            var t = ShopDialogController.Show(Shop.DialogKind.Shop);
            Assert.True(DialogController.Reservated);
            return t;
        });
        _shop.Step();
        Assert.True(_shop.Player.CancelControl);
        Assert.Equal(0, _shop.Dialog!.Current);
        Assert.True(_shop.RootShown);
        Assert.True(ShopDialogController.IsShowing);
        // The shop leaves the HUD's buttons as they are.
        Assert.True(PlayerUI.ShopBtns!.IsShow);

        var c = _shop.Page._closeBtn!.GameObject.GetComponent<RectTransform>()!.WorldCenter;
        _shop.Game.Pointer.Click(new Vector2(c.X, c.Y));
        // Stops on the first frame that has the root hidden. Current is still 0 there, and one
        // step later it is -1 with the reservation and the player released, so checking only at
        // the end would lose that order.
        _shop.StepUntil(() => !_shop.RootShown, 0.2);
        Assert.Equal(0, _shop.Dialog.Current);
        _shop.Step();
        Assert.Equal(-1, _shop.Dialog.Current);
        Assert.False(DialogController.Reservated);
        Assert.False(_shop.Player.CancelControl);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Opening_again_while_open_hands_over_and_only_the_second_close_releases()
    {
        // A due gift puts up one welcome popup per opening: it counts the openings.
        _shop.Game.Save.DeleteKey(DailyBonusTime.Key);
        var first = _shop.Open();
        _shop.Step(2);
        Assert.Single(_shop.Popups);

        // The second opening goes through the HUD button while the first caller is still waiting.
        // It cancels that wait, which is why the first task ends although nobody pressed close.
        var second = _shop.Game.InLoop(() =>
        {
            PlayerUI.ShopBtns!.OnClickShop();
            return Task.CompletedTask;
        });
        _shop.StepUntil(() => first.IsCompleted, 1);
        _shop.Step(2);
        // A cancelled or faulted task would give false here, so the superseded caller must see an
        // ordinary completion.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Contains("cancel", _shop.Game.Infos);
        Assert.Contains("キャンセル", _shop.Game.Infos);
        // The page opened again: its opening hook ran a second time.
        Assert.Equal(2, _shop.Popups.Length);
        Assert.True(_shop.RootShown);
        Assert.Equal(0, _shop.Dialog!.Current);
        // The first caller's end must leave the reservation and the player held, since the second
        // opening now depends on them.
        Assert.True(DialogController.Reservated);
        Assert.True(_shop.Player.CancelControl);
        Assert.False(second.IsFaulted);

        foreach (var popup in _shop.Popups) popup.GameObject.SetActive(false);
        _shop.Close();
        _shop.Step();
        Assert.Equal(-1, _shop.Dialog.Current);
        Assert.False(DialogController.Reservated);
        Assert.False(_shop.Player.CancelControl);
    }

    [Fact]
    public void A_cancelled_wait_resumes_on_a_later_loop_pass_never_inside_cancel()
    {
        var source = new CancellationTokenSource();
        var resumed = false;
        _shop.Game.InLoop(() => Wait());
        _shop.Step(2);
        _shop.Game.InLoop(() =>
        {
            // Cancel runs its registered callbacks before it returns, so a wait that resumed
            // inline would already have set the flag by the next line.
            source.Cancel();
            Assert.False(resumed);
            return 0;
        });
        _shop.Step(2);
        Assert.True(resumed);

        async Task Wait()
        {
            // The condition is never true, so only the token can end this wait. The cancellation
            // does not surface as an exception, which lets the next line run.
            await GameTask.WaitUntilSuppressCancellation(() => false, source.Token);
            resumed = true;
        }
    }

    [Fact]
    public void A_scene_reload_with_the_page_open_releases_and_the_next_read_makes_a_new_dialog()
    {
        var task = _shop.Open();
        _shop.Step(2);
        var old = _shop.Dialog!;
        _shop.Game.LoadScene(_ => { }, "Empty");
        _shop.Step(3);

        Assert.True(old.IsVanished);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(DialogController.Reservated);
        Assert.False(ShopDialogController.IsShowing);
        // Reading Dialog goes through the controller, which supplies a new dialog in place of the
        // vanished one.
        Assert.NotSame(old, _shop.Dialog);
    }

    [Fact]
    public void Show_opens_under_another_dialogs_reservation()
    {
        // Reservated is a single bool that records no owner. Show opens although it is already
        // set, and closing the shop clears it.
        DialogController.Reservated = true;
        _shop.Open();
        _shop.Step(2);
        Assert.True(ShopDialogController.IsShowing);
        _shop.Close();
        _shop.Step();
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void A_missing_resource_is_one_error_and_show_hands_back_at_once()
    {
        // An object of the wrong type under the resource path leaves the controller with no dialog
        // to use. Two reads and one Show follow, yet just one error may be logged.
        Resources.Register(ShopDialogController.ResourcePath, new object());
        Assert.False(ShopDialogController.IsShowing);
        Assert.False(ShopDialogController.IsShowing);
        // Set beforehand so that the later false proves Show handed control back, and not merely
        // that it left the flag alone.
        _shop.Player.CancelControl = true;
        var task = _shop.Open();
        _shop.Step();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(DialogController.Reservated);
        Assert.False(_shop.Player.CancelControl);
        Assert.Single(_shop.Game.Errors, e => e.Contains("ShopDialog", StringComparison.Ordinal));
    }
}

public sealed class ShopWithoutPlayerTests : IDisposable
{
    private readonly Tests.Core.GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shop_opens_and_closes_without_a_player()
    {
        _game.LoadScene(_ => { });
        // This host does not go through ShopRig, so the gift is put an hour past the current clock
        // instead of past the rig's fixed time.
        DailyBonusTime.Save(UnixTime.GetCurrent() + 3600);
        var task = _game.InLoop(() => ShopDialogController.Show(Shop.DialogKind.Shop));
        _game.Step(2);
        Assert.True(ShopDialogController.IsShowing);
        _game.Click("ShopDialog/Shop/Root/Panel/Close");
        _game.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(DialogController.Reservated);
        Assert.Empty(_game.Errors);
    }
}
