/*
 * Checks how the debug console turns attributed members into options and how those are listed,
 * called and shown. SampleOptions supplies the members; a ServiceTestHost supplies the hub, whose
 * console knows an option by a path of group and name, such as 2. Debug/Coin1K. Tests reach an
 * option either by that path through Invoke, SetValue and GetValue, or by clicking the same path
 * under the panel's Rows. Effects are then read back from the SampleOptions instance that was
 * added.
 */
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.Services;

public sealed class SampleOptions
{
    /// <summary>
    /// Carries no attribute and so is not listed; the tests read it to see which instance an action
    /// ran on.
    /// </summary>
    public int Coins;

    [DebugOption("2. Debug", 20)] public void Coin1K() => Coins += 1000;
    /// <summary>
    /// Declared after Coin1K but with the lower sort number, so a listing in declaration order
    /// would fail.
    /// </summary>
    [DebugOption("2. Debug", 10)] public void Scrap1K() { }
    [DebugOption("1. General", 30), DebugRange(1, 5)] public float TimeScale { get; set; } = 1;
    [DebugOption("6. ChestBox", 10), DebugRange(0, 23)] public int CBHour { get; set; }
    [DebugOption("8. Debug Info", 10)] public int InterImpCount => 7;
    [DebugOption("7. DailyTask", 10)] public void ResetDailyTask() { }
    [DebugOption("7.1 Daily Spin", 10)] public void ResetDailySpin() { }
    [DebugOption("XX. Spacer", 999)] public bool Spacer { get; set; }
}

public class DebugConsoleTests
{
    [Fact]
    public void Options_are_listed_by_group_then_sort_number()
    {
        using var s = new ServiceTestHost();
        s.Hub.DebugConsole.AddOptionContainer(new SampleOptions());
        // The hub has a Services group of its own, which is left out so that only the sample's
        // paths are compared.
        var paths = s.Hub.DebugConsole.Options.Select(o => o.Path).Where(p => !p.StartsWith("Services/", StringComparison.Ordinal));
        Assert.Equal(new[]
        {
            "1. General/TimeScale", "2. Debug/Scrap1K", "2. Debug/Coin1K", "6. ChestBox/CBHour", "7. DailyTask/ResetDailyTask",
            "7.1 Daily Spin/ResetDailySpin", "8. Debug Info/InterImpCount", "XX. Spacer/Spacer",
        }, paths);
        var kinds = s.Hub.DebugConsole.Options.ToDictionary(o => o.Path, o => o.Kind);
        Assert.Equal(DebugOptionKind.ReadOnly, kinds["8. Debug Info/InterImpCount"]);
        Assert.Equal(DebugOptionKind.Value, kinds["1. General/TimeScale"]);
    }

    [Fact]
    public void Tests_invoke_actions_and_set_values_by_name_within_their_range()
    {
        using var s = new ServiceTestHost();
        var o = new SampleOptions();
        var c = s.Hub.DebugConsole;
        c.AddOptionContainer(o);
        c.Invoke("2. Debug/Coin1K");
        Assert.Equal(1000, o.Coins);
        // A value past the range is moved to its nearest end, here 30 to 23, and is not refused.
        c.SetValue("6. ChestBox/CBHour", 30);
        Assert.Equal(23, o.CBHour);
        c.SetValue("1. General/TimeScale", "2.5");
        Assert.Equal(2.5f, o.TimeScale);
        Assert.Equal(7, c.GetValue("8. Debug Info/InterImpCount"));
        Assert.Throws<InvalidOperationException>(() => c.SetValue("8. Debug Info/InterImpCount", 1));
        Assert.Throws<KeyNotFoundException>(() => c.Invoke("2. Debug/Nope"));
        Assert.Equal("2. Debug/Coin1K", s.Hub.Log.Of("console", "invoke")[0].Name);
    }

    [Fact]
    public void Removing_and_adding_a_set_again_lists_it_once()
    {
        using var s = new ServiceTestHost();
        var o = new SampleOptions();
        s.Hub.DebugConsole.AddOptionContainer(o);
        s.Hub.DebugConsole.RemoveOptionContainer(o);
        s.Hub.DebugConsole.AddOptionContainer(o);
        Assert.Single(s.Hub.DebugConsole.Options, x => x.Path == "2. Debug/Coin1K");
    }

    [Fact]
    public void A_fresh_set_of_the_same_options_replaces_the_old_one()
    {
        using var s = new ServiceTestHost();
        var old = new SampleOptions();
        var fresh = new SampleOptions();
        s.Hub.DebugConsole.AddOptionContainer(old);
        // The fresh set was never added, and the call must accept that. Afterwards the path is
        // listed once and bound to fresh, so the 1000 coins land there and old stays at 0.
        s.Hub.DebugConsole.RemoveOptionContainer(fresh);
        s.Hub.DebugConsole.AddOptionContainer(fresh);
        s.Hub.DebugConsole.Invoke("2. Debug/Coin1K");
        Assert.Equal((0, 1000), (old.Coins, fresh.Coins));
        Assert.Single(s.Hub.DebugConsole.Options, x => x.Path == "2. Debug/Coin1K");
    }

    [Fact]
    public void Rows_past_the_first_page_show_after_scrolling_down()
    {
        using var s = new ServiceTestHost();
        var runs = 0;
        for (var i = 0; i < 30; i++) s.Hub.DebugConsole.AddAction("Many", i, "A" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), () => runs++);
        s.Hub.DebugConsole.Open();
        const string last = "System/DebugConsole/Panel/Rows/Many/A29/Run";
        // The thirtieth row lies outside the visible page, so Click refuses it; after two presses
        // of Down the same click has to work.
        Assert.Throws<InvalidOperationException>(() => s.Click(last));
        s.Click("System/DebugConsole/Panel/Down");
        s.Click("System/DebugConsole/Panel/Down");
        s.Click(last);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_release_build_lists_nothing_and_never_opens()
    {
        using var s = new ServiceTestHost(debug: false);
        s.Hub.DebugConsole.AddOptionContainer(new SampleOptions());
        Assert.Empty(s.Hub.DebugConsole.Options);
        s.Input.Key(Key.Backquote);
        s.Step();
        Assert.False(s.Hub.DebugConsole.IsOpen);
        // A release build refuses the call with InvalidOperationException, where an unknown path
        // in a debug build gives KeyNotFoundException.
        Assert.Throws<InvalidOperationException>(() => s.Hub.DebugConsole.Invoke("2. Debug/Coin1K"));
    }

    [Fact]
    public void Backquote_opens_a_panel_whose_buttons_run_actions_and_step_values()
    {
        using var s = new ServiceTestHost();
        var o = new SampleOptions();
        s.Hub.DebugConsole.AddOptionContainer(o);
        s.Input.Key(Key.Backquote);
        s.Step();
        Assert.True(s.Hub.DebugConsole.IsOpen);
        Assert.True(UiSystem.Get().ModalOpen);
        // The result is checked without a Step, so Click has to carry the press through before it
        // returns.
        s.Click("System/DebugConsole/Panel/Rows/2. Debug/Coin1K/Run");
        Assert.Equal(1000, o.Coins);
        s.Click("System/DebugConsole/Panel/Rows/1. General/TimeScale/Plus");
        Assert.Equal(1.1f, o.TimeScale, 4);
        // The first press goes from 1.1 back to 1; the second would reach 0.9 but stops at the
        // lower bound, which is why the last check can be exact.
        s.Click("System/DebugConsole/Panel/Rows/1. General/TimeScale/Minus");
        s.Click("System/DebugConsole/Panel/Rows/1. General/TimeScale/Minus");
        Assert.Equal(1f, o.TimeScale);   // kept at the bottom of its range
        Assert.Contains("text=\"7\"", UiSystem.Get().DumpUi());
        s.Click("System/DebugConsole/Panel/Close");
        Assert.False(s.Hub.DebugConsole.IsOpen);
    }

    [Fact]
    public void The_services_group_flips_rewarded_readiness()
    {
        using var s = new ServiceTestHost();
        // This option is the hub's own, and setting it must reach the rewarded ad service, not
        // just the console's view of the value.
        s.Hub.DebugConsole.SetValue("Services/RewardedReady", false);
        Assert.False(s.Hub.Rewarded.IsRewardReady);
    }
}
