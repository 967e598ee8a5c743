namespace Pelloran.Engine.Async;

/// <summary>Which clock a delay counts: game time (follows the time scale) or real time.</summary>
public enum DelayType
{
    Scaled,
    Unscaled,
}
