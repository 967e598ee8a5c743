using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Player;

/// <summary>
/// A scripted primary pointer: press, move and release take effect in the next frame's input sample. While no
/// drag is scripted, the source it replaced (the test host's clicking pointer) is sampled instead.
/// </summary>
public sealed class DragPointer : IInputSource
{
    private readonly IInputSource? _idle;
    private bool _down, _up;

    public DragPointer(IInputSource? idle = null) { _idle = idle; }

    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }

    public void Press(Vector2 at)
    {
        Position = at;
        Held = true;
        _down = true;
    }

    public void MoveTo(Vector2 at) => Position = at;

    public void Release()
    {
        Held = false;
        _up = true;
    }

    public void Sample(InputState state)
    {
        if (!Held && !_down && !_up)
        {
            _idle?.Sample(state);
            return;
        }
        state.PointerPosition = Position;
        state.PointerHeld = Held;
        if (_down) { state.PointerDown = true; _down = false; }
        if (_up) { state.PointerUp = true; _up = false; }
    }
}
