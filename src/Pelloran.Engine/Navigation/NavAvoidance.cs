namespace Pelloran.Engine.Navigation;

/// <summary>How a moving agent keeps clear of other agents. Every kind but None is the same simple separation.</summary>
public enum NavAvoidance
{
    None,
    Low,
    Medium,
    High,
}
