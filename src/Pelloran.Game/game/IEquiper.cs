namespace Pelloran.Player;

/// <summary>A character that holds at most one tool.</summary>
public interface IEquiper
{
    void EquipTool(ToolKind kind);
    void UnequipTool();
}
