namespace Pelloran.Player;

/// <summary>A character whose hits carry a hammer power.</summary>
public interface IHammerUser
{
    decimal GetHammerPower();
}
