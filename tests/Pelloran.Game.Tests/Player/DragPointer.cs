using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Player;

/// <summary>A scripted primary pointer: press, move and release take effect in the next frame's input sample.</summary>
public sealed class DragPointer : IInputSource
{
    private bool _down, _up;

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
        state.PointerPosition = Position;
        state.PointerHeld = Held;
        if (_down) { state.PointerDown = true; _down = false; }
        if (_up) { state.PointerUp = true; _up = false; }
    }
}
