namespace Pelloran.Desktop;

/// <summary>
/// Turns the window's focus and minimised flags, read once a frame, into the app's focus and pause events,
/// in the order a phone app sees them: focus is lost before the pause, and the pause ends before focus returns.
/// </summary>
public sealed class WindowStateTracker
{
    private bool _minimized;
    private bool _reportedFocus = true;

    /// <summary>Reads this frame's flags and raises what changed.</summary>
    public void Update(bool focused, bool minimized, Action<bool> focus, Action<bool> pause)
    {
        // A minimised window never counts as focused.
        var hasFocus = focused && !minimized;
        if (!hasFocus && _reportedFocus) { _reportedFocus = false; focus(false); }
        if (minimized != _minimized) { _minimized = minimized; pause(minimized); }
        if (hasFocus && !_reportedFocus) { _reportedFocus = true; focus(true); }
    }
}
