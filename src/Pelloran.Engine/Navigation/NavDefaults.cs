namespace Pelloran.Engine.Navigation;

/// <summary>Authored navigation defaults, kept in one place so they can be tuned together.</summary>
public static class NavDefaults
{
    /// <summary>Edge of one walkability cell, in world units.</summary>
    public const float CellSize = 0.25f;

    /// <summary>Horizontal reach of warps, placement and target snapping.</summary>
    public const float SampleHorizontal = 1f;

    /// <summary>Vertical reach of warps, placement and target snapping.</summary>
    public const float SampleVertical = 2f;

    public const float AgentSpeed = 3.5f;
    public const float AgentAngularSpeed = 120f;
    public const float AgentAcceleration = 8f;
    public const float AgentRadius = 0.5f;
    public const float AgentStoppingDistance = 0f;

    /// <summary>Largest height change between neighbouring cells that an agent can step over.</summary>
    public const float MaxStepHeight = 0.4f;

    /// <summary>Space kept free above a cell; an obstacle reaching into it blocks the cell.</summary>
    public const float AgentHeight = 2f;

    /// <summary>Clearance is stored up to this value; a wider radius is treated as this one.</summary>
    public const float MaxClearance = 3f;
}
