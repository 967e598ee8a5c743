namespace Pelloran.Engine.Tweens;

internal enum TweenState
{
    /// <summary>In the pool.</summary>
    Free,

    /// <summary>Created and running (or waiting for its delay or first frame).</summary>
    Active,

    /// <summary>Reached its end.</summary>
    Completed,

    /// <summary>Stopped in place; awaiters are cancelled.</summary>
    Killed,
}
