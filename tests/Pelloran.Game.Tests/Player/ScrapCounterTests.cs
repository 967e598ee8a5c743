/*
 * Checks the labels that pop up over a player when scrap is gained: the total they show, how long
 * a run lasts and how labels are reused. Load spawns a player on a flat field and returns its
 * popupper, and has to run before _player is used. Gains go in through PopupScrapCounter, then
 * stepping the world lets the current label play. CurrentCounter is null once a run has ended, and
 * that decides whether the next gain adds to the total or starts afresh.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class ScrapCounterTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private CharacterNavigator _player = null!;

    public void Dispose() => _world.Dispose();

    private ScrapCountPopupper Load()
    {
        _world.Field(() => _player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        _world.Step();
        return _player.ScrapCounter!;
    }

    /// <summary>
    /// Needs a current label, so call it while a run is playing. Passing true also finds a Text on
    /// an inactive object.
    /// </summary>
    private static string Shown(ScrapCountPopupper p) => p.CurrentCounter!.GetComponentInChildren<Text>(true)!.Value;

    [Fact]
    public void Gains_arriving_while_a_label_shows_merge_into_a_growing_total_on_fresh_labels()
    {
        var popupper = Load();
        var seen = new List<(string Text, ScrapCounter Label)>();

        // Gains come 0.3 s apart, well inside a run, so each adds to the total on show: 2, then 2
        // + 3 = 5, then 5 + 5 = 10.
        foreach (var gain in new[] { 2, 3, 5 })
        {
            _player.PopupScrapCounter(gain);
            seen.Add((Shown(popupper), popupper.CurrentCounter!));
            _world.StepSeconds(0.3);
        }

        Assert.Equal(["+2", "+5", "+10"], seen.Select(s => s.Text));
        Assert.Equal(3, seen.Select(s => s.Label).Distinct().Count());
        Assert.Equal(1, seen.Count(s => s.Label.GameObject.ActiveSelf));
        // The replaced label is back at height 0, although it had been rising for 0.3 s.
        Assert.Equal(0f, seen[0].Label._counter!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_gain_after_the_label_ended_starts_again_from_its_own_amount()
    {
        var popupper = Load();
        _player.PopupScrapCounter(4);
        // Three seconds outlast a run, so the 4 is forgotten and the next label reads +6, not +10.
        _world.StepSeconds(3);
        Assert.Null(popupper.CurrentCounter);

        _player.PopupScrapCounter(6);

        Assert.Equal("+6", Shown(popupper));
    }

    [Fact]
    public void A_run_rises_two_units_holds_then_fades_in_about_two_and_a_fifth_seconds()
    {
        var popupper = Load();
        _player.PopupScrapCounter(1);
        var label = popupper.CurrentCounter!;

        // Checkpoints fall at 0.6 s (risen, still opaque), 1.9 s (fading) and 2.4 s (over).
        _world.StepSeconds(0.6);
        Assert.Equal(2f, label._counter!.AnchoredPosition.Y, 3);
        Assert.Equal(1f, label._group!.Alpha);
        _world.StepSeconds(1.3);
        Assert.True(label._group.Alpha < 1f);
        _world.StepSeconds(0.5);

        Assert.Null(popupper.CurrentCounter);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(0f, label._group.Alpha);
    }

    [Fact]
    public void Rapid_gains_make_three_labels_at_most_and_spaced_gains_two()
    {
        var rapid = Load();
        for (var i = 0; i < 8; i++)
        {
            _player.PopupScrapCounter(1);
            _world.StepSeconds(0.2);
        }
        Assert.Equal(3, rapid.MadeCount);

        // The first world closes before the second opens. The test class disposes it again
        // afterwards, so a second Dispose has to be harmless.
        _world.Dispose();
        using var other = new PlayerWorld();
        CharacterNavigator? p = null;
        other.Field(() => p = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        for (var i = 0; i < 4; i++)
        {
            p!.PopupScrapCounter(1);
            other.StepSeconds(3);
        }
        Assert.Equal(2, p!.ScrapCounter!.MadeCount);
    }

    [Fact]
    public void A_label_disabled_mid_run_is_retired_so_the_next_gain_shows_its_own_amount()
    {
        var popupper = Load();
        _player.PopupScrapCounter(7);
        _world.StepSeconds(0.3);

        // Switching off the popupper's object cuts the run short after 0.3 s; if the old total
        // survived, the next label would read +11.
        popupper.GameObject.SetActive(false);
        _world.Step();
        popupper.GameObject.SetActive(true);
        Assert.Null(popupper.CurrentCounter);

        _player.PopupScrapCounter(4);
        Assert.Equal("+4", Shown(popupper));
    }

    [Fact]
    public void With_no_idle_label_in_the_pool_a_new_one_is_made()
    {
        var popupper = Load();
        for (var i = 0; i < 2; i++)
        {
            _player.PopupScrapCounter(1);
            _world.StepSeconds(3);
        }
        Assert.Equal(2, popupper.CounterPool.Count);
        // Starts both pooled labels directly, behind the popupper's back, so neither is idle and
        // the next gain needs a third.
        foreach (var label in popupper.CounterPool) label.Popup(null);

        _player.PopupScrapCounter(3);

        Assert.Equal(3, popupper.MadeCount);
        Assert.Equal("+3", Shown(popupper));
    }
}
