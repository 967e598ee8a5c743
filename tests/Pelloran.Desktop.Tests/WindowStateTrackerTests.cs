/*
 * Plays window flags, one pair per frame, into a WindowStateTracker and compares the focus and
 * pause callbacks it raises with an expected list. One tracker lives through a whole sequence,
 * because it reports changes against the state it remembers.
 */
using Pelloran.Desktop;

namespace Pelloran.Desktop.Tests;

public class WindowStateTrackerTests
{
    public static TheoryData<string, (bool Focused, bool Minimized)[], string[]> Cases => new()
    {
        { "focus lost and regained", new[] { (true, false), (false, false), (false, false), (true, false) }, new[] { "focus:False", "focus:True" } },
        { "minimise loses focus first, restore ends the pause first",
            new[] { (true, false), (false, true), (true, false) }, new[] { "focus:False", "pause:True", "pause:False", "focus:True" } },
        { "restored without focus stays unfocused", new[] { (false, true), (false, false), (true, false) }, new[] { "focus:False", "pause:True", "pause:False", "focus:True" } },
        { "a minimised window that reports focus is still unfocused", new[] { (true, true) }, new[] { "focus:False", "pause:True" } },
        { "nothing changes, nothing is raised", new[] { (true, false), (true, false) }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_flags_become_focus_and_pause_events_in_phone_order(string name, (bool Focused, bool Minimized)[] frames, string[] expected)
    {
        // A new tracker counts as focused and not paused: a first frame of (true, false) raises
        // nothing, while (true, true) raises focus:False and pause:True.
        var tracker = new WindowStateTracker();
        var seen = new List<string>();
        foreach (var (focused, minimized) in frames)
            tracker.Update(focused, minimized, f => seen.Add($"focus:{f}"), p => seen.Add($"pause:{p}"));
        // SequenceEqual compares order too, so a pause raised before the focus loss fails.
        Assert.True(expected.SequenceEqual(seen), $"{name}: {string.Join(", ", seen)}");
    }
}
