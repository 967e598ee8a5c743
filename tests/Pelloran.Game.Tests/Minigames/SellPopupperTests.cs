/*
 * Checks the popup that shows the coins of a sale: its text, its rise, its sound and the callback
 * one second after Popup. Load places the template under a holder, and Copy puts a second one
 * beside it to be played, leaving the template inactive. Popup is called through _world.Do and the
 * world is then stepped, so durations are differences of Time.Elapsed, with a few frames allowed.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Engine;
using Pelloran.Game.Tests.Scrap;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

public sealed class SellPopupperTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (Transform Holder, SellPopupper Template) Load()
    {
        Transform? holder = null;
        SellPopupper? template = null;
        // The locals are filled inside the load callback, which has run by the time Load returns
        // them.
        _world.Load(() =>
        {
            holder = new GameObject("Holder").Transform;
            template = SellPopupTemplate.Place(holder, new Vector3(0.6f, 2.4f, 1.1f));
        });
        return (holder!, template!);
    }

    // The caller's way: a copy under the template's parent, popped with a callback that removes the copy.
    private SellPopupper Copy(SellPopupper template)
    {
        var copy = EngineObject.Instantiate(template, template.Transform.Parent);
        return copy;
    }

    [Theory]
    [InlineData(999, "+999")]
    [InlineData(1500, "+1.5K")]
    [InlineData(2_000_000, "+2M")]
    public void The_amount_reads_plus_its_unit_text(int num, string expected)
    {
        var (_, template) = Load();
        var popup = Copy(template);
        popup.SetNum(num);
        Assert.Equal(expected, popup.Count!.Value);
    }

    [Fact]
    public void A_copy_rises_to_one_with_the_coin_sound_and_is_removed_a_second_after_popup()
    {
        var (holder, template) = Load();
        // The count is taken before the popup, so the check is on one more play and not on a
        // total.
        var coins = _world.Plays("GetCoin");
        SellPopupper? popup = null;
        var start = 0.0;
        _world.Do(() =>
        {
            popup = Copy(template);
            popup.SetNum(50);
            start = Time.Elapsed;
            popup.Popup(() => EngineObject.Destroy(popup.GameObject));
        });
        Assert.True(popup!.GameObject.ActiveSelf);
        _world.Step();
        Assert.Equal(coins + 1, _world.Plays("GetCoin"));

        _world.StepSeconds(0.55);
        Assert.Equal(SellPopupper.RiseTo, popup.Counter!.AnchoredY, 3);
        while (popup.IsAlive() && Time.Elapsed - start < 3) _world.Step();

        // The lower bound gives way only for rounding. The upper one allows two and a half frames,
        // about 1.04 s.
        Assert.InRange(Time.Elapsed - start, 1.0 - 1e-6, 1.0 + 2.5 / 60);
        // The copy removed itself through its callback, so the template is the holder's one child
        // again.
        Assert.Equal(1, holder.ChildCount);
        Assert.False(template.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_popup_starts_from_where_the_label_stands_and_still_calls_back_after_a_second()
    {
        var (_, template) = Load();
        var popup = Copy(template);
        var calls = 0;
        // A null callback is accepted: the popup runs to its end and PopupTask goes back to null.
        _world.Do(() => popup.Popup(null));
        _world.StepSeconds(1.1);
        Assert.Null(popup.PopupTask);
        Assert.Equal(1f, popup.Counter!.AnchoredY, 3);

        var start = 0.0;
        _world.Do(() => { start = Time.Elapsed; popup.Popup(() => calls++); });
        _world.Step();
        // One step into the second popup the label is still at 1, where the first left it. A
        // restart from the bottom would read lower here.
        Assert.Equal(1f, popup.Counter.AnchoredY, 3);
        while (calls == 0 && Time.Elapsed - start < 3) _world.Step();

        Assert.Equal(1, calls);
        Assert.InRange(Time.Elapsed - start, 1.0 - 1e-6, 1.0 + 2.5 / 60);
        Assert.Null(popup.PopupTask);
    }

    [Fact]
    public void Two_overlapping_popups_both_run_to_the_end_and_each_calls_the_last_callback()
    {
        var (_, template) = Load();
        var popup = Copy(template);
        var first = 0;
        var last = 0;
        _world.Do(() => popup.Popup(() => first++));
        _world.StepSeconds(0.3);
        _world.Do(() => popup.Popup(() => last++));
        // The second popup starts at 0.3 s and ends at about 1.3 s, and 1.8 s are stepped in all.
        // The callback is looked up when a run ends, so both runs find the later one: 0 calls for
        // the first, 2 for the last.
        _world.StepSeconds(1.5);

        Assert.Equal(0, first);
        Assert.Equal(2, last);
    }

    [Fact]
    public void A_popup_destroyed_during_the_rise_never_calls_back()
    {
        var (_, template) = Load();
        var popup = Copy(template);
        var calls = 0;
        _world.Do(() => popup.Popup(() => calls++));
        _world.StepSeconds(0.2);
        // Removed at 0.2 s, well before the callback is due at 1 s. The 1.5 s after it pass that
        // moment, and no error may be logged either.
        _world.Do(() => EngineObject.Destroy(popup.GameObject));
        _world.StepSeconds(1.5);

        Assert.Equal(0, calls);
        Assert.Empty(_world.Game.Errors);
    }
}
