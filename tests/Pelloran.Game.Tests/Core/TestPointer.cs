using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Core;

/// <summary>A pointer that plays queued presses and releases, one step per frame.</summary>
public sealed class TestPointer : IInputSource
{
    private readonly Queue<Action<InputState>> _steps = new();

    public void Sample(InputState state)
    {
        if (_steps.TryDequeue(out var step)) step(state);
    }

    /// <summary>Presses at <paramref name="at"/> in the next frame and releases in the one after.</summary>
    public void Click(Vector2 at)
    {
        _steps.Enqueue(s => { s.PointerPosition = at; s.PointerHeld = true; s.PointerDown = true; });
        _steps.Enqueue(s => { s.PointerHeld = false; s.PointerUp = true; });
    }

    public int Pending => _steps.Count;
}
