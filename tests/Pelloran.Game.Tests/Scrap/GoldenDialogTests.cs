/*
 * Checks the golden item and golden hammer offers through OfferDialogRig, which is set up with a
 * video outcome, a ticket count and whether a video is ready. Open returns a task that stays
 * pending until the player's answer is settled, Click presses a button, RunUntil steps the game,
 * and ResultOf reads whether the reward was earned. Each test makes its own rig and disposes of it
 * at the end.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

public sealed class GoldenDialogTests
{
    [Theory]
    [InlineData(1500, "+1.5K", GoldenItemType.Ingot)]
    [InlineData(800, "+800", GoldenItemType.Trophy)]
    [InlineData(1050, "+1K", GoldenItemType.jewelry)]
    public void The_item_offer_shows_its_coins_and_only_its_own_picture(int coin, string text, GoldenItemType type)
    {
        using var rig = new OfferDialogRig();
        var task = rig.Open<GoldenItemDialog>(Dialog.DialogKind.GoldenItem, d => { d.SetCoin(coin); d.SetItemType(type); });

        Assert.Equal(text, rig.Text("TxtCoin"));
        var dialog = (GoldenItemDialog)rig.Dialog;
        // Relies on the pictures being listed in the order of the enum values, so the index of the
        // shown one equals the type's number.
        for (var i = 0; i < 3; i++) Assert.Equal(i == (int)type, dialog.Items[i].ActiveInHierarchy);
        Assert.False(task.IsCompleted);
    }

    /// <summary>
    /// The second row sets the video to be skipped but holds a ticket, so a true result shows that
    /// the ticket earned the item without the video.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Answers => new()
    {
        // outcome, tickets, press the reward (else "No thanks"), result
        { "watch", 0, true, true },
        { "skip", 1, true, true },
        { "watch", 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_ticket_or_a_watched_video_earns_the_item_and_no_thanks_declines(string outcome, int tickets, bool reward, bool result)
    {
        using var rig = new OfferDialogRig(outcome, tickets: tickets);
        var task = rig.Open<GoldenItemDialog>(Dialog.DialogKind.GoldenItem, d => d.SetCoin(900));

        rig.Click(reward ? "RewardButton" : "NoThanks");
        rig.RunUntil(task);

        Assert.True(task.IsCompleted);
        Assert.Equal(result, OfferDialogRig.ResultOf(task));
        Assert.False(DialogController.Reservated);
        // The task completes with the answer; one more frame is given for the dialog object to be
        // gone.
        rig.S.Step();
        Assert.False(rig.Dialog.IsAlive());
    }

    [Fact]
    public void A_skipped_video_keeps_the_offer_open_with_both_buttons()
    {
        using var rig = new OfferDialogRig("skip");
        var task = rig.Open<GoldenItemDialog>(Dialog.DialogKind.GoldenItem, d => d.SetCoin(900));

        rig.Click("RewardButton");
        // The task is expected to stay open here, so this call returns on its own limit and not on
        // completion.
        rig.RunUntil(task);

        Assert.False(task.IsCompleted);
        Assert.True(rig.Shown("RewardButton"));
        Assert.True(rig.Shown("NoThanks"));
        // The open task can still be answered: after the skipped video, declining completes it
        // with false.
        rig.Click("NoThanks");
        rig.RunUntil(task);
        Assert.False(OfferDialogRig.ResultOf(task));
    }

    [Fact]
    public void No_thanks_ends_a_wait_for_a_video()
    {
        // With no video ready the reward button turns to its loading state and the dialog waits.
        using var rig = new OfferDialogRig(ready: false);
        var task = rig.Open<GoldenItemDialog>(Dialog.DialogKind.GoldenItem, d => d.SetCoin(900));
        rig.Click("RewardButton");
        Assert.True(rig.Shown("RewardButton/Loading"));

        rig.Click("NoThanks");
        rig.RunUntil(task);

        Assert.True(task.IsCompleted);
        Assert.False(OfferDialogRig.ResultOf(task));
        // Declining must also cancel the waiting request, so no video may have been shown.
        Assert.Empty(rig.S.Records("ads", "showReward"));
    }

    [Fact]
    public void The_hammer_offer_is_free_once_and_then_asks_for_a_golden_hammer_video()
    {
        using var rig = new OfferDialogRig();
        var first = rig.Open<GoldenHammerDialog>(Dialog.DialogKind.GoldenHammer);
        Assert.Equal("+1.5", rig.Text("TxtTime"));
        // The first offer has the claim button alone; neither a video nor a refusal is offered
        // while the hammer is free.
        Assert.True(rig.Shown("Claim"));
        Assert.False(rig.Shown("RewardButton"));
        Assert.False(rig.Shown("NoThanks"));

        rig.Click("Claim");
        rig.RunUntil(first);
        Assert.True(OfferDialogRig.ResultOf(first));
        // The flag is set in memory by the time the task ends and reaches the save one frame
        // later. It decides which buttons the next offer shows.
        Assert.True(DataStore.PlayerData.HasWonGoldenHammer);
        rig.S.Step();
        Assert.True(rig.S.Saved("PlayerData", "HasWonGoldenHammer")!.Value.GetBoolean());

        var second = rig.Open<GoldenHammerDialog>(Dialog.DialogKind.GoldenHammer);
        Assert.False(rig.Shown("Claim"));
        Assert.True(rig.Shown("NoThanks"));
        rig.Click("RewardButton");
        rig.RunUntil(second);
        Assert.True(OfferDialogRig.ResultOf(second));
        // The analytics event may come after the dialog's result, so the test steps until it
        // appears. Single then also fails if the reward was reported twice.
        rig.S.StepUntil(() => rig.S.Events().Any(e => e.Name == "ad_receive_reward"));
        Assert.Contains("reward_name:s:golden_hammer", rig.S.Events().Single(e => e.Name == "ad_receive_reward").Params);
    }
}
