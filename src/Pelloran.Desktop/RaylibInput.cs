using System.Numerics;
using Pelloran.Engine;
using Raylib_cs;

namespace Pelloran.Desktop;

/// <summary>
/// The mouse as the finger: the left button is the primary pointer, and a touch replaces it when one exists.
/// Where the display gives raw button events, presses and releases come from them, so a click shorter than a
/// frame still gives its press and release; elsewhere the button's state is polled.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private readonly RawButtons? _raw = RawButtons.TryOpen();
    private Vector2 _last;
    private bool _touchHeld;
    private bool _rawHeld;

    /// <summary>Whether presses and releases come from raw button events rather than polling.</summary>
    public bool UsesRawButtons => _raw is not null;

    public void Sample(InputState state)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (Raylib.GetTouchPointCount() > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _last = PointerMapping.Map(Raylib.GetTouchPosition(0), window, render, _last);
            state.PointerDown = !_touchHeld;
            state.PointerHeld = true;
            _touchHeld = true;
        }
        else
        {
            if (_touchHeld) { state.PointerUp = true; _touchHeld = false; }
            var mouse = Raylib.GetMousePosition();
            _last = PointerMapping.Map(mouse, window, render, _last);
            if (_raw is not null)
            {
                // Edges read before this frame's window poll, so the position raylib reports is the one they
                // came with: one read now may belong to a move the window has not polled yet, and waits a frame.
                var overWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < window.X && mouse.Y < window.Y;
                _raw.TakeFrame(ref _rawHeld, overWindow, out var down, out var up);
                _raw.Pump();
                state.PointerDown |= down;
                state.PointerUp |= up;
                state.PointerHeld = _rawHeld;
            }
            else
            {
                state.PointerDown |= Raylib.IsMouseButtonPressed(MouseButton.Left);
                state.PointerUp |= Raylib.IsMouseButtonReleased(MouseButton.Left);
                state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            }
        }
        state.PointerPosition = _last;

        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyDown(rl)) state.KeysHeld.Add(key); else state.KeysHeld.Remove(key);
            if (Raylib.IsKeyPressed(rl)) state.KeysDown.Add(key);
            if (Raylib.IsKeyReleased(rl)) state.KeysUp.Add(key);
        }
    }

    public void Dispose() => _raw?.Dispose();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backquote, KeyboardKey.Grave), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }
}
