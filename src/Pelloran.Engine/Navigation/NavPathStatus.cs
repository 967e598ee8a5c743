namespace Pelloran.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the target.</summary>
    Complete,

    /// <summary>The target cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is off the grid.</summary>
    Invalid,
}
