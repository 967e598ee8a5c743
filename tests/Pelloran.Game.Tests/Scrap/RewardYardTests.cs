/*
 * Plays through a reward yard: entry, offer, video, open groups, broken piles, respawn and the
 * next offer. Load puts the yard in the rig's scene and can leave it locked; Enter fires the
 * entrance, and Earn adds the button click and the wait for the video. Hits go straight to a
 * group's handler, so piles can be broken with the player elsewhere. Several tests turn on one
 * rule: the yard offers nothing while a group is still open.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>A reward yard on the stand-in ground's west plate, with the player's part and the stand-in video.</summary>
public sealed class RewardYardTests : IDisposable
{
    private static readonly Vector3 YardAt = new(-10, 0, 0);
    private static readonly Vector3 Outside = new(0, 0, -6);

    private PickupRig _rig = null!;
    private RewardScrapYardController _yard = null!;

    /// <summary>
    /// Load creates the rig, so there may be none if it threw early.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Without groups the template's own are used. With open false the yard is built but never put
    /// in play mode, which leaves it locked.
    /// </summary>
    private void Load(string outcome = "watch", bool open = true, params ScrapGroupSettings[] groups)
    {
        _rig = new PickupRig(outcome, build: () =>
        {
            var parent = new GameObject("YardCell");
            parent.Transform.Position = YardAt;
            _yard = RewardScrapYardTemplates.Yard("RewardScrapYard", parent.Transform, groups.Length > 0 ? groups : RewardScrapYardTemplates.Groups);
        });
        DataStore.PlayerData.HammerPower = 1f;
        if (open) _rig.Game.InLoop(() => { _yard.PlayMode(); return 0; });
        _rig.Step(2);
    }

    private CharacterNavigator Player => _rig.Player;

    private void Enter()
    {
        // Leaving first makes the second warp a fresh crossing of the entrance, even when the
        // player already stands in the yard.
        Player.Agent.Warp(Outside);
        _rig.Game.StepSeconds(0.1);
        Player.Agent.Warp(YardAt);
        _rig.Game.StepSeconds(0.1);
    }

    private RewardScrapGroup G(int i) => _yard.ScrapGroups[i]!;

    private void Hit(RewardScrapGroup group) => _rig.Game.InLoop(() => { group.OnHammerHit(Player); return 0; });

    private void BreakAll(RewardScrapGroup group)
    {
        var guard = 0;
        // The limit of 100 hits keeps a group that ignores hits, such as a closed one, from
        // looping for ever; the caller's own checks then fail.
        while (group.HasScrap && guard++ < 100)
        {
            Hit(group);
            _rig.Step();
        }
    }

    /// <summary>
    /// Needs the "watch" outcome: with "skip" the offer stays open and the last wait fails after 8
    /// seconds.
    /// </summary>
    private void Earn()
    {
        Enter();
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);
        _rig.Game.Click("RewardScrapDialog/Root/Panel/RewardButton");
        _rig.StepUntil(() => !_yard.IsOffering, 8);
    }

    [Fact]
    public void A_locked_or_spawning_yard_ignores_the_entrance()
    {
        Load(open: false);
        Enter();
        Assert.False(_yard.IsOffering);

        _rig.Game.InLoop(() => { _yard.Spawn(); return 0; });
        _rig.Step();
        // Enter takes only about 0.2 s, so this entry falls within the spawn and is ignored. The
        // 0.3 s waited afterwards lets the spawn finish, and the same entry is accepted.
        Enter();
        Assert.False(_yard.IsOffering);
        _rig.Game.StepSeconds(0.3);
        Enter();
        Assert.True(_yard.IsOffering);
    }

    /// <summary>
    /// Totals of a thousand or more are cut to one decimal, not rounded: 334 and five times 333
    /// make 1999, which shows as "1.9K". The second row adds up to 1150 and shows as "1.1K"; 720 is
    /// shown whole.
    /// </summary>
    public static TheoryData<int[], string> Totals => new()
    {
        { new[] { 120, 120, 120, 120, 120, 120 }, "720" },
        { new[] { 200, 200, 175, 200, 200, 175 }, "1.1K" },
        { new[] { 334, 333, 333, 333, 333, 333 }, "1.9K" },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void With_every_group_closed_an_entry_freezes_the_player_under_the_yard_camera_and_offers_the_total(int[] drops, string shown)
    {
        // The six drops are split three to a group, so the expected text is right only if both
        // groups are added up.
        var a = ScrapWorld.Settings(30, (drops[0], 12), (drops[1], 12), (drops[2], 12));
        var b = ScrapWorld.Settings(30, (drops[3], 12), (drops[4], 12), (drops[5], 12));
        Load(groups: new[] { a, b });
        Enter();
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);

        Assert.True(_rig.Frozen);
        Assert.Same(_yard.Vcam, _rig.Live);
        Assert.Equal(shown, _yard.Dialog!.ScaleFactor!.Value);
        // The offer also hides the shop buttons and stops the hammer timer, and it leaves no
        // dialog reservation behind.
        Assert.False(PlayerUI.ShopBtns!.IsShow);
        Assert.True(PlayerUI.HammerTimer!.IsStop);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void An_earned_offer_opens_every_group_until_its_last_pile_breaks()
    {
        Load();
        // The counter is static and may already be above zero, so only the difference is checked
        // later.
        var drawsBefore = GoldenItemTimer.DrawCount;
        Earn();
        Assert.True(G(0).IsRewarded && G(1).IsRewarded);
        Assert.False(_rig.Frozen);
        Assert.Same(PlayerCamera.Vcam!.Default, _rig.Live);
        Assert.True(PlayerUI.ShopBtns!.IsShow);
        Assert.True(_yard.Dialog!.IsAlive());

        // Standing in the first group's area equips the hammer; the arrow tutorial's yard step is not this yard's.
        DataStore.PlayerData.TutorialProgress = 3;
        Player.Agent.Warp(YardAt + new Vector3(-2.2f, 0, 0));
        _rig.Game.StepSeconds(0.2);
        Assert.Equal(AreaType.SclapYard, Player.StayingArea);
        Assert.Equal(3, DataStore.PlayerData.TutorialProgress);

        var pile = G(0).Current!;
        var scrap = DataStore.PlayerData.Scrap;
        Hit(G(0));
        // The strike of 2 leaves 10 of 12 points and releases 20 scrap, so a point is worth 10
        // here.
        Assert.Equal(12m - 2m, pile.HP);
        Assert.Equal(20, pile.Drop);
        Assert.Equal(drawsBefore + 1, GoldenItemTimer.DrawCount);
        _rig.Game.StepSeconds(3);
        // The equipped hammer swings on by itself; each hit releases 20.
        var gained = DataStore.PlayerData.Scrap - scrap;
        // How many swings fit into the 3 seconds is left open; 20, 40 or 60 would all pass, but 30
        // would mean a hit paid a wrong amount.
        Assert.True(gained >= 20 && gained % 20 == 0, $"gained {gained}");
        // Taken out of the area so that its own swings add nothing to the hits made below.
        Player.Agent.Warp(Outside);
        _rig.Game.StepSeconds(0.2);

        BreakAll(G(0));
        // Breaking the last pile closes this group alone; the other stays open, and that is enough
        // to hold back the next offer.
        Assert.False(G(0).IsRewarded);
        Assert.True(G(1).IsRewarded);
        Enter();
        Assert.False(_yard.IsOffering);

        // Respawned closed: hits do nothing, and the other group still blocks the offer.
        _rig.Game.StepSeconds(31);
        Assert.True(G(0).HasScrap);
        var standing = G(0).Current!;
        Hit(G(0));
        Assert.Equal(12m, standing.HP);
        Enter();
        Assert.False(_yard.IsOffering);

        // This group is still open, so the hits count. Once its piles are gone both groups are
        // closed, and after the respawn time an entry brings a new offer.
        BreakAll(G(1));
        _rig.Game.StepSeconds(31);
        Enter();
        Assert.True(_yard.IsOffering);
    }

    [Fact]
    public void Closed_groups_give_no_hammer_and_workers_get_no_events()
    {
        Load();
        // The worker stands on the second group's side and the player on the first's, so each is
        // tested in a closed group's area.
        var worker = _rig.Game.InLoop(() => EngineObject.Instantiate(PlayerTemplates.Worker, YardAt + new Vector3(2.2f, 0, 0), Quaternion.Identity).GetComponent<CharacterNavigator>()!);
        Player.Agent.Warp(YardAt + new Vector3(-2.2f, 0, 0));
        _rig.Game.StepSeconds(0.5);
        // The entrance fired: answer it.
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);
        // The offer is refused so that the groups stay closed and the player is no longer held
        // when the tools are checked.
        _rig.Game.Click("RewardScrapDialog/Root/Panel/NoThanks");
        _rig.StepUntil(() => !_yard.IsOffering, 2);
        _rig.Game.StepSeconds(0.5);

        Assert.False(Player.Tools.HasEquipTool);
        // The worker has stood in the area all along, yet no entry was reported to it.
        Assert.Equal(AreaType.None, worker.StayingArea);
        Assert.False(worker.Tools.HasEquipTool);
        Assert.False(G(0).IsRewarded || G(1).IsRewarded);
    }

    [Fact]
    public void No_thanks_grants_nothing_and_the_next_entry_offers_again()
    {
        Load();
        Enter();
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);
        _rig.Game.Click("RewardScrapDialog/Root/Panel/NoThanks");
        _rig.StepUntil(() => !_yard.IsOffering, 2);
        Assert.False(G(0).IsRewarded || G(1).IsRewarded);
        Assert.False(_rig.Frozen);

        Enter();
        // A refusal does not use up the yard: walking out and in again is enough, with no waiting
        // time.
        Assert.True(_yard.IsOffering);
    }

    [Fact]
    public void An_unearned_video_keeps_the_offer_open()
    {
        // With "skip" the video ends without a reward, so after 5 seconds the dialog is still up
        // and the player still held.
        Load("skip");
        Enter();
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);
        _rig.Game.Click("RewardScrapDialog/Root/Panel/RewardButton");
        _rig.Game.StepSeconds(5);
        Assert.True(_yard.Dialog!.IsShowing);
        Assert.True(_rig.Frozen);
        Assert.False(G(0).IsRewarded);
    }

    [Fact]
    public void After_an_earned_showing_the_next_reward_button_is_clickable()
    {
        // Piles this small break at one strike of 2 and come back after half a second, so the
        // second offer is reached quickly.
        Load(groups: new[] { ScrapWorld.Settings(0.5f, (2, 1), (2, 1), (2, 1)), ScrapWorld.Settings(0.5f, (2, 1), (2, 1), (2, 1)) });
        Earn();
        BreakAll(G(0));
        BreakAll(G(1));
        _rig.Game.StepSeconds(1.5);
        Enter();
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);
        var button = _yard.Dialog!.Root!.Transform.Find("Panel/RewardButton")!.GameObject.GetComponent<Pelloran.Services.UIRewardButton>()!;
        // The first showing already clicked this button, so it has to be interactive again by the
        // second.
        Assert.True(button.Interactive);
        _rig.Game.Click("RewardScrapDialog/Root/Panel/RewardButton");
        _rig.StepUntil(() => !_yard.IsOffering, 8);
        Assert.True(G(0).IsRewarded);
    }

    [Fact]
    public void An_entry_under_an_open_offer_is_ignored_and_the_player_stays_held()
    {
        Load();
        Enter();
        _rig.StepUntil(() => _yard.Dialog!.Root!.ActiveSelf, 2);
        // Set by hand so that the test can see whether the repeated entry touches it.
        DialogController.Reservated = true;

        // Calls the handler directly, because the player is already inside and held, so no new
        // crossing would fire the trigger.
        _rig.Game.InLoop(() => { _yard.OnRewardAreaEnter(Player); return 0; });
        _rig.Game.StepSeconds(2);

        Assert.True(_rig.Frozen);
        Assert.Same(_yard.Vcam, _rig.Live);
        Assert.True(_yard.Dialog!.IsShowing);
        // The yard neither tests nor clears the reservation.
        Assert.True(DialogController.Reservated);
    }
}
