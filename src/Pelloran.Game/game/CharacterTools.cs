using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>One tool a character can hold.</summary>
public abstract class CharacterTools : Behaviour
{
    public virtual void Show(bool isPlayer) { }
    public virtual void Hide() { }
}
