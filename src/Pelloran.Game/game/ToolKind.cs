namespace Pelloran.Player;

/// <summary>The tools a character can hold; the value indexes the character's tool array.</summary>
public enum ToolKind
{
    None = -1,
    Hammer = 0,
}
