using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The tools of a character, indexed by <see cref="ToolKind"/>.</summary>
public sealed class ToolDirector : Behaviour
{
    internal CharacterTools[] _tools = Array.Empty<CharacterTools>();

    public bool IsPlayer { get; set; }

    public ToolKind CurrentTool { get; private set; } = ToolKind.None;

    public bool HasEquipTool => CurrentTool >= 0;

    protected override void Awake() => Unequip();

    /// <summary>Shows one tool; the others are left as they are.</summary>
    public void Equip(ToolKind kind)
    {
        CurrentTool = kind;
        var i = (int)kind;
        if (i >= 0 && i < _tools.Length) _tools[i].Show(IsPlayer);
    }

    public void Unequip()
    {
        CurrentTool = ToolKind.None;
        foreach (var tool in _tools) tool.Hide();
    }

    public HammerTools? GetHammerTools()
    {
        foreach (var tool in _tools) if (tool is HammerTools h) return h;
        return null;
    }
}
