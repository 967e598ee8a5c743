using System.Numerics;

namespace Pelloran.Engine.Testing;

/// <summary>A pointer and keyboard a test drives; each change shows in the next frame's input phase.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private Vector2 _position;
    private bool _pointerHeld;
    private bool _pointerDown;
    private bool _pointerUp;

    public Vector2 Position => _position;
    public bool PointerHeld => _pointerHeld;

    public void Press(Vector2 at)
    {
        _position = at;
        if (_pointerHeld) return;
        _pointerHeld = true;
        _pointerDown = true;
    }

    public void MoveTo(Vector2 to) => _position = to;

    public void Release()
    {
        if (!_pointerHeld) return;
        _pointerHeld = false;
        _pointerUp = true;
    }

    public void KeyDown(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void KeyUp(Key key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    public void Sample(InputState state)
    {
        state.PointerPosition = _position;
        // A press and a release queued for the same frame both show, and the pointer reads as up.
        state.PointerDown = _pointerDown;
        state.PointerUp = _pointerUp;
        state.PointerHeld = _pointerHeld;
        _pointerDown = _pointerUp = false;
        state.KeysHeld.Clear();
        state.KeysHeld.UnionWith(_held);
        state.KeysDown.UnionWith(_down);
        state.KeysUp.UnionWith(_up);
        _down.Clear();
        _up.Clear();
    }
}
