/*
 * Follows a shop stand from locked to unlocked and checks when a player standing in its trigger
 * gets the shop opened. The constructor builds the stand through ShopRig's build callback, Unlock
 * brings it into play, and Go warps the player in or out and lets time pass. The stand's Timer
 * counts the stay and opens the shop once past ShowTime. The count is held while another dialog
 * has the reservation or another area has the player, and leaving sets it back to zero.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Meta;

/// <summary>A shop stand on the stand-in ground's west plate, the gift not due, so no welcome popup covers the page.</summary>
public sealed class ShopStandTests : IDisposable
{
    private static readonly Vector3 At = new(-10, 0, 0);
    /// <summary>
    /// The with expression binds tighter than the plus, so the trigger offset loses its height
    /// before At is added and the point lies at ground level.
    /// </summary>
    private static readonly Vector3 Inside = At + ShopStandTemplates.TriggerAt with { Y = 0 };
    private static readonly Vector3 Away = new(0, 0, -8);

    /// <summary>
    /// Assigned inside the build callback that the constructor hands to the rig, hence the
    /// null-forgiving start value.
    /// </summary>
    private ShopAreaController _stand = null!;
    private readonly ShopRig _shop;

    public ShopStandTests()
    {
        _shop = new ShopRig(() =>
        {
            var cell = new GameObject("ShopCell");
            cell.Transform.Position = At;
            _stand = ShopStandTemplates.Build("ShopStand", cell.Transform);
        });
        _shop.GiftNotDue();
    }

    public void Dispose() => _shop.Dispose();

    private CharacterNavigator Player => _shop.Player;

    private void Unlock()
    {
        _shop.Game.InLoop(() => { _stand.OnUnlockd(); return 0; });
        // The stand enters play about 0.2 seconds after the unlock, so 0.3 seconds leaves it ready
        // when this returns.
        _shop.StepSeconds(0.3);
    }

    private void Go(Vector3 to, double seconds = 0.1)
    {
        Player.Agent.Warp(to);
        _shop.StepSeconds(seconds);
    }

    [Fact]
    public void A_locked_stand_is_hidden_and_has_no_trigger()
    {
        Assert.False(_stand.ShopObject!.ActiveSelf);
        Assert.False(_stand.Mixer!.GameObject.ActiveSelf);
        Assert.False(_stand.Colider!.GameObject.ActiveSelf);
        Assert.False(_stand.Colider.Enabled);
        Assert.All(_stand.Obstacles, o => Assert.False(o.Enabled));
        Assert.Null(_stand.Colider.GameObject.GetComponent<ShopAreaController.ShopAreaDetector>());
        // A whole second on the trigger's spot is twice the time that opens an unlocked stand in
        // the visit test below.
        Go(Inside, 1);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void The_unlock_plays_the_effect_then_opens_the_stand_and_the_shopkeeper_sways_and_bows_in_turn()
    {
        var unlockedAt = Time.Elapsed;
        _shop.Game.InLoop(() => { _stand.OnUnlockd(); return 0; });
        _shop.Step();
        Assert.Single(EngineObject.FindObjectsByType<VFXStarter>(), v => v.GameObject.Name == "ShopConfetti");
        // One step after the unlock the confetti exists but the stand is still hidden, which fixes
        // the order: effect first, stand second.
        Assert.False(_stand.ShopObject!.ActiveSelf);
        _shop.StepUntil(() => _stand.IsPlayMode, 0.3);
        // The tolerance is 0.025 seconds, enough to absorb the whole frames by which time
        // advances.
        Assert.Equal(0.2, Time.Elapsed - unlockedAt, 1.5 / 60);
        Assert.True(_stand.ShopObject.ActiveSelf);
        Assert.True(_stand.Mixer!.GameObject.ActiveSelf);
        Assert.True(_stand.Colider!.Enabled);
        Assert.All(_stand.Obstacles, o => Assert.True(o.Enabled));

        // Each restart of a clip (its normalised time falling back) closes a run that reached 1.
        var layer = _stand.Mixer.BaseLayer;
        var clips = new[] { ShopStandTemplates.Idle, ShopStandTemplates.Thanks };
        var last = new float[2];
        var starts = new List<(string Clip, float Reached)>();
        var begin = Time.Elapsed;
        while (Time.Elapsed - begin < 7.2)
        {
            for (var i = 0; i < 2; i++)
            {
                var t = layer.GetState(clips[i])?.NormalizedTime ?? 0f;
                // If a clip was last seen at 1.01 and now reads 0.02, it has restarted, and 1.01
                // is recorded as how far the run got. A clip with no state yet reads 0 and records
                // nothing.
                if (t < last[i]) starts.Add((clips[i].Name, last[i]));
                last[i] = t;
            }
            _shop.Step();
        }
        Assert.True(starts.Count >= 3, string.Join(", ", starts));
        Assert.Equal(["ShopkeeperIdle", "ShopkeeperThanks", "ShopkeeperIdle"], starts.Take(3).Select(s => s.Clip));
        Assert.All(starts, s => Assert.True(s.Reached >= 1f, $"{s.Clip} restarted at {s.Reached}"));
    }

    [Fact]
    public void The_shop_opens_on_the_first_stay_step_past_the_show_time_and_once_per_visit()
    {
        Unlock();
        Player.Agent.Warp(Inside);
        var steps = 0;
        while (!DialogController.Reservated)
        {
            // The cap turns a shop that never opens into a failure instead of an endless loop.
            Assert.True(steps++ < 60, "the shop never opened");
            _shop.Step();
        }
        Assert.True(_stand.Timer > ShopAreaController.ShowTime);
        // The timer may exceed ShowTime by one count of 0.02 plus float rounding. A larger value
        // would mean that an earlier step should have opened the shop.
        Assert.True(_stand.Timer < ShopAreaController.ShowTime + 0.02f + 1e-4f, $"timer {_stand.Timer}");
        Assert.Equal(AreaType.Shop, Player.StayingArea);
        Assert.True(Player.MoveStop);
        _shop.Step(2);
        Assert.True(ShopDialogController.IsShowing);

        _shop.Close();
        _shop.Step(2);
        Assert.False(Player.MoveStop);
        Assert.False(Player.AnimStop);
        // The player is still inside, so a further second checks that a finished visit does not
        // open the shop again. It takes leaving, which zeroes the timer, and coming back.
        _shop.StepSeconds(1);
        Assert.False(ShopDialogController.IsShowing);

        Go(Away);
        Assert.Equal(0f, _stand.Timer);
        Go(Inside, 0.5);
        Assert.True(ShopDialogController.IsShowing);
    }

    [Fact]
    public void Another_dialogs_reservation_holds_the_count_until_it_clears()
    {
        Unlock();
        DialogController.Reservated = true;
        Go(Inside, 0.5);
        Assert.Equal(0f, _stand.Timer);
        DialogController.Reservated = false;
        _shop.StepSeconds(0.3);
        Assert.True(_stand.IsShowing);
    }

    [Fact]
    public void An_overlapping_area_that_took_the_player_holds_the_count()
    {
        Unlock();
        Go(Inside, 0.02);
        Player.StayingArea = AreaType.SclapYard;
        _shop.StepSeconds(0.5);
        // The stand may have counted one step before the other area took over, so the bound is one
        // step and not zero.
        Assert.True(_stand.Timer <= 0.02f + 1e-4f);
        Assert.False(_stand.IsShowing);
    }
}
