namespace Pelloran.Engine.Navigation;

/// <summary>Outline an obstacle carves out of the grid.</summary>
public enum NavObstacleShape
{
    Box,
    Cylinder,
}
