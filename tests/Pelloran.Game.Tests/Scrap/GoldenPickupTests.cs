/*
 * Follows a golden item or hammer from its drop through landing, touch and dialog to the player's
 * release. Each test builds a PickupRig, drops a pickup at a chosen angle and steps the game until
 * a state is reached. DialogController.Reservated marks that an offer has been claimed, and the
 * tests check that it, the camera, the player's freeze and the hammer timer are all handed back.
 * The pickup component and the pooled object it sits on have separate lifetimes, so item.IsAlive
 * and Aliveness.Used are asserted separately.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

public sealed class GoldenPickupTests
{
    /// <summary>
    /// Length of one step in seconds, used to give timing checks a tolerance in frames.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The landing spots lie on a circle of radius 2 around (0, -2), the point behind the player: x
    /// = 2 cos a and z = -2 + 2 sin a. So 0 degrees gives (2, -2), 180 gives (-2, -2), and 90 gives
    /// (0, 0), which is the player's own place.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, -2f)]
    [InlineData(90, 0f, 0f)]
    [InlineData(180, -2f, -2f)]
    public void An_item_appears_ahead_and_lands_two_from_the_point_behind_the_player(int degrees, float x, float z)
    {
        using var rig = new PickupRig();
        var item = rig.DropItem(500, degrees);
        var at = item.Aliveness!.Self;
        Assert.Equal(new Vector3(0, 2, 1), at.Position);
        Assert.False(item.Aliveness.Collider!.Enabled);

        // The collider stays off during the flight and comes on at the thirtieth step, half a
        // second in, so an item cannot be picked up in the air.
        rig.Step(29);
        Assert.False(item.Aliveness.Collider.Enabled);
        rig.Step();

        Assert.Equal(x, at.Position.X, 3);
        Assert.Equal(1f, at.Position.Y, 3);
        Assert.Equal(z, at.Position.Z, 3);
        Assert.True(item.Aliveness.Collider.Enabled);
        // Landed on the player, it is touched on the next step.
        rig.Game.StepSeconds(0.04);
        Assert.Equal(degrees == 90, DialogController.Reservated);
    }

    [Fact]
    public void An_untouched_item_goes_back_to_the_pool_thirty_scaled_seconds_after_it_lands()
    {
        using var rig = new PickupRig();
        var item = rig.DropItem(500, 0);
        var aliveness = item.Aliveness!;
        rig.StepUntil(() => aliveness.Collider!.Enabled);
        Time.TimeScale = 2f;
        // At double speed thirty scaled seconds pass in fifteen real ones. Stopping a frame and a
        // half short finds the item still lying, and the two steps after it cross the limit.
        rig.Game.StepSeconds(15 - Frame * 1.5);
        Assert.True(aliveness.Used);
        Assert.True(item.IsAlive());
        rig.Step(2);

        // The pooled object is only switched off and can be used again, while the pickup component
        // on it is gone.
        Assert.False(aliveness.Used);
        Assert.False(aliveness.Collider!.Enabled);
        Assert.False(aliveness.Child!.ActiveSelf);
        Assert.False(item.IsAlive());
    }

    [Fact]
    public void Workers_and_a_touch_while_reserved_do_nothing_and_a_later_entry_opens_the_offer()
    {
        using var rig = new PickupRig();
        var item = rig.DropItem(500, 0);
        rig.StepUntil(() => item.Aliveness!.Collider!.Enabled);
        var lying = item.Aliveness!.Self.Position;

        var worker = rig.Game.InLoop(() => PlayerWorldSpawn(PlayerTemplates.Worker, lying with { Y = 0 }));
        var untagged = rig.Game.InLoop(() => PlayerWorldSpawn(PlayerTemplates.Worker, lying with { Y = 0 }));
        // Two workers stand on the item, one with its template's tag and one with the tag taken
        // off, so neither case may count as the player.
        untagged.GameObject.Tag = "Untagged";
        rig.Game.StepSeconds(0.1);
        Assert.False(DialogController.Reservated);
        Assert.True(item.HideTimer);

        // The flag is set by hand, as if another offer were running. The player's entry is then
        // ignored and the item's hide timer keeps running.
        DialogController.Reservated = true;
        rig.Player.Agent.Warp(lying with { Y = 0 });
        rig.Game.StepSeconds(0.1);
        Assert.Null(rig.Shown<GoldenItemDialog>());
        Assert.True(item.HideTimer);

        DialogController.Reservated = false;
        // Clearing the flag opens nothing for a player already standing on the item. Warping away
        // to (0, 0, 6) and back makes a new entry, which does.
        rig.Player.Agent.Warp(new Vector3(0, 0, 6));
        rig.Game.StepSeconds(0.1);
        rig.Player.Agent.Warp(lying with { Y = 0 });
        rig.StepUntil(() => rig.Shown<GoldenItemDialog>() is not null, 2);
        Assert.False(item.HideTimer);
    }

    private static CharacterNavigator PlayerWorldSpawn(Template template, Vector3 at) =>
        EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<CharacterNavigator>()!;

    [Fact]
    public void A_rewarded_item_pays_its_coins_after_the_popup_and_hands_the_player_back()
    {
        using var rig = new PickupRig();
        DataStore.PlayerData.Coin = 100;
        var item = rig.DropItem(900, 90, GoldenItemType.Trophy);
        var aliveness = item.Aliveness!;
        rig.StepUntil(() => DialogController.Reservated, 2);
        Assert.True(rig.Frozen);
        Assert.True(PlayerUI.HammerTimer!.IsStop);

        rig.StepUntil(() => rig.Shown<GoldenItemDialog>() is not null, 2);
        var dialog = rig.Shown<GoldenItemDialog>()!;
        Assert.Same(PlayerCamera.Vcam!.RewardZoom, rig.Live);
        // The pooled object is already free while the dialog is open; the pickup component lives
        // on to finish the offer.
        Assert.False(aliveness.Used);
        Assert.Equal("+900", dialog.TxtCoin.Value);
        Assert.True(dialog.Items[(int)GoldenItemType.Trophy].ActiveInHierarchy);

        rig.Click(dialog, "RewardButton");
        rig.StepUntil(() => !dialog.IsAlive(), 6);
        var dismissed = Time.Elapsed;
        // Taken after the dialog has closed, so the comparison below counts only the save made for
        // the coins.
        var writes = rig.Game.Save.WriteCount;
        rig.StepUntil(() => rig.Player.GetComponentInChildren<GoldPopupper>() is not null, 2);
        // The popup comes half a second and about one frame after the dialog is gone, and the
        // coins follow one second after the popup. The balance is still 100 when the popup appears
        // and then goes to 1000 in one change.
        Assert.Equal(0.5 + Frame, Time.Elapsed - dismissed, Frame * 1.5);
        var popup = Time.Elapsed;
        Assert.Equal(100, DataStore.PlayerData.Coin);
        rig.StepUntil(() => DataStore.PlayerData.Coin != 100, 2);
        Assert.Equal(1.0, Time.Elapsed - popup, Frame * 1.5);
        Assert.Equal(1000, DataStore.PlayerData.Coin);
        rig.Step();
        Assert.Equal(writes + 1, rig.Game.Save.WriteCount);

        // The pickup ends last, so once it is gone the camera, the player and the reservation must
        // already be back.
        rig.StepUntil(() => !item.IsAlive(), 2);
        Assert.Same(PlayerCamera.Vcam.Default, rig.Live);
        Assert.False(rig.Frozen);
        Assert.False(PlayerUI.HammerTimer.IsStop);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void No_thanks_ends_the_offer_without_popup_coins_or_save()
    {
        using var rig = new PickupRig();
        DataStore.PlayerData.Coin = 100;
        var item = rig.DropItem(900, 90);
        rig.StepUntil(() => rig.Shown<GoldenItemDialog>() is not null, 3);
        var writes = rig.Game.Save.WriteCount;
        rig.Click(rig.Shown<GoldenItemDialog>()!, "NoThanks");
        rig.StepUntil(() => !item.IsAlive(), 3);
        // Two seconds outlast the half second before a popup and the further second before its
        // coins, so a late payment would show in the checks below.
        rig.Game.StepSeconds(2);

        Assert.Null(rig.Player.GetComponentInChildren<GoldPopupper>());
        Assert.Equal(100, DataStore.PlayerData.Coin);
        Assert.Equal(writes, rig.Game.Save.WriteCount);
        Assert.Same(PlayerCamera.Vcam!.Default, rig.Live);
        Assert.False(rig.Frozen);
        Assert.False(item.Aliveness!.Used);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hammer_pickup_stages_the_player_and_a_claim_runs_the_power_up(bool claim)
    {
        using var rig = new PickupRig();
        // The claim runs with no hammer won before and the refusal with one already won, so both
        // saved states are covered.
        DataStore.PlayerData.HasWonGoldenHammer = !claim;
        var hammer = rig.DropHammer(90);
        rig.StepUntil(() => rig.Shown<GoldenHammerDialog>() is not null, 3);
        Assert.True(rig.Player.HasCharacterStaging);
        var dialog = rig.Shown<GoldenHammerDialog>()!;

        rig.Click(dialog, claim ? "Claim" : "NoThanks");
        var zoomed = false;
        rig.StepUntil(() =>
        {
            // The zoom is live for only part of the run and the default camera is back at the end,
            // so each step is sampled and a single sighting is kept.
            zoomed |= rig.Live?.Name == "PowerUpZoom";
            return !hammer.IsAlive();
        }, 8);

        Assert.Equal(claim, zoomed);
        Assert.Same(PlayerCamera.Vcam!.Default, rig.Live);
        Assert.False(rig.Player.HasCharacterStaging);
        Assert.False(rig.Frozen);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void An_empty_slot_leaves_a_warning_naming_it_and_the_player_free()
    {
        // The registry has no dialog to make for this kind. The pickup must still run to its end,
        // with a warning but no error, and pay nothing.
        using var rig = new PickupRig(slots: s => s[(int)Dialog.DialogKind.GoldenItem] = null);
        DataStore.PlayerData.Coin = 100;
        var item = rig.DropItem(900, 90);
        rig.StepUntil(() => !item.IsAlive(), 3);
        rig.Game.StepSeconds(1);

        Assert.Contains(rig.Game.Warnings, w => w.Contains("GoldenItem"));
        Assert.False(rig.Frozen);
        Assert.Same(PlayerCamera.Vcam!.Default, rig.Live);
        Assert.False(DialogController.Reservated);
        Assert.False(PlayerUI.HammerTimer!.IsStop);
        Assert.Equal(100, DataStore.PlayerData.Coin);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void A_pool_copy_of_a_lying_item_carries_no_pickup()
    {
        using var rig = new PickupRig();
        var set = DropItemPool.GoldenItem!;
        // Every ingot taken and one lying: the next ingot is a copy.
        var item = rig.DropItem(500, 0);
        ScriptedDraw.Next(0);
        var copy = rig.Game.InLoop(() =>
        {
            // With each pooled ingot marked as used, the next request has to enlarge the pool. The
            // lambda returns the count before that, which is what the variable copy holds.
            foreach (var i in set.Items) i.Used = true;
            return set.Items.Count;
        });
        var taken = rig.Game.InLoop(() => DropItemPool.GetGoldenItem()!);
        Assert.True(set.Items.Count > copy);
        // The copy must not inherit the pickup component that the lying item carries, or a plain
        // ingot would act as a second offer.
        Assert.Null(taken.GetComponent<DropGoldenItem>());
        Assert.NotNull(item.Aliveness!.GetComponent<DropGoldenItem>());
    }
}
