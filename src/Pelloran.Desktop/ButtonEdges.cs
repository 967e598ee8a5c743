namespace Pelloran.Desktop;

/// <summary>
/// Presses and releases of one button in the order they arrived, handed out a frame at a time: at most one press
/// and the release after it, in that order, which is what a frame can report. Whatever does not fit (a second
/// click within one frame) waits for the next frame, so no click is lost.
/// </summary>
internal sealed class ButtonEdges
{
    private const int Capacity = 64;
    // Oldest first: true for a press.
    private readonly bool[] _queue = new bool[Capacity];
    private int _head, _count;

    public int Pending => _count;

    public void Push(bool press)
    {
        if (_count == Capacity) return;   // a flood within one frame: the rest are dropped
        _queue[(_head + _count) % Capacity] = press;
        _count++;
    }

    /// <summary>
    /// Takes this frame's edges; <paramref name="held"/> is the button's state, carried from frame to frame. A press
    /// counts only while the pointer is <paramref name="overWindow"/>; a release always ends a press that counted.
    /// </summary>
    public void TakeFrame(ref bool held, bool overWindow, out bool down, out bool up)
    {
        down = up = false;
        if (!held)
        {
            // Releases with no press before them end nothing; a press outside the window is dropped with its release.
            while (_count > 0 && (!_queue[_head] || !overWindow)) Pop();
            if (_count == 0) return;
            Pop();
            down = true;
            held = true;
        }
        if (_count > 0 && !_queue[_head])
        {
            Pop();
            up = true;
            held = false;
        }
    }

    private void Pop()
    {
        _head = (_head + 1) % Capacity;
        _count--;
    }
}
