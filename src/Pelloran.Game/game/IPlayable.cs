using System.Numerics;

namespace Pelloran.Player;

/// <summary>The side of a character that touch input drives.</summary>
public interface IPlayable
{
    /// <summary>While true, input must not drive the character.</summary>
    bool CancelControl { get; set; }

    /// <summary>One drag step: a unit direction in screen axes (x right, y up) after the controller's turn.</summary>
    void OnControllerMove(Vector2 direction, bool isDragging);

    /// <summary>The finger was lifted.</summary>
    void OnControllerMoveEnd();
}
