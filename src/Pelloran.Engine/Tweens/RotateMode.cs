namespace Pelloran.Engine.Tweens;

/// <summary>How a rotation tween gets from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (quaternion interpolation).</summary>
    Shortest,

    /// <summary>Each Euler number runs from its start to the end as given, so x − 360 spins once about x.</summary>
    FullTurns,
}
