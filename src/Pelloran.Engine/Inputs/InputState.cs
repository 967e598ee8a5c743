using System.Numerics;

namespace Pelloran.Engine.Inputs;

/// <summary>Named keys the game and tools read.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backquote, Minus, Equals, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>One frame's sample of the pointer and keys, filled by an input source.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerDown;
    public bool PointerUp;
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysUp = new();

    internal void ClearEdges()
    {
        PointerDown = false; PointerUp = false;
        KeysDown.Clear(); KeysUp.Clear();
    }
}

/// <summary>Fills the frame's input state: the window, or a scripted test pointer.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer and keys; edges of the previous frame are already cleared.</summary>
    void Sample(InputState state);
}

/// <summary>A source that reports nothing.</summary>
public sealed class NoInput : IInputSource
{
    public void Sample(InputState state) { }
}

/// <summary>Reads the primary pointer and keys; every reader shares one state that nothing consumes.</summary>
public static class Input
{
    // The current host's sample: each run reads its own pointer.
    internal static InputState State => EngineHost.Of("Input").InputState;

    /// <summary>Set while a system modal is open: game reads then show no press.</summary>
    internal static bool Suppressed
    {
        get => EngineHost.Of("Input").InputSuppressed;
        set => EngineHost.Of("Input").InputSuppressed = value;
    }

    /// <summary>The raw sample, never filtered (UI hit-testing reads this).</summary>
    public static InputState Raw => State;

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => Unsuppressed("Input." + nameof(PointerHeld)) is { PointerHeld: true };
    public static bool PointerDown => Unsuppressed("Input." + nameof(PointerDown)) is { PointerDown: true };
    public static bool PointerUp => Unsuppressed("Input." + nameof(PointerUp)) is { PointerUp: true };

    private static InputState? Unsuppressed(string member)
    {
        var host = EngineHost.Of(member);
        return host.InputSuppressed ? null : host.InputState;
    }

    /// <summary>Mouse-style reads of the primary button (button 0 only).</summary>
    public static bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && PointerUp;
    public static Vector2 MousePosition => State.PointerPosition;

    public static bool GetKey(Key key) => State.KeysHeld.Contains(key);
    public static bool GetKeyDown(Key key) => State.KeysDown.Contains(key);
    public static bool GetKeyUp(Key key) => State.KeysUp.Contains(key);
}

/// <summary>The screen (window render size, or the headless size) in pixels.</summary>
public static class Screen
{
    public static int Width => EngineHost.Of("Screen." + nameof(Width)).ScreenWidth;
    public static int Height => EngineHost.Of("Screen." + nameof(Height)).ScreenHeight;

    /// <summary>Sets the current host's screen size (window resize or a test).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        var host = EngineHost.Of("Screen." + nameof(SetSize));
        host.ScreenWidth = width; host.ScreenHeight = height;
    }
}
