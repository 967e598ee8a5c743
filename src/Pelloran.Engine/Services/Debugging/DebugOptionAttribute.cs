namespace Pelloran.Engine.Services.Debugging;

/// <summary>Lists a method (an action) or a property (a value; read-only without a public setter) in the debug console.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class DebugOptionAttribute : Attribute
{
    public DebugOptionAttribute(string group, int sort) { Group = group; Sort = sort; }

    public string Group { get; }
    public int Sort { get; }
}
