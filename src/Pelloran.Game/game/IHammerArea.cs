namespace Pelloran.Player;

/// <summary>
/// A pile group's hit area as the hammer sees it: the piles live on a higher floor, so the hammer hands its hits
/// to this face and never names them.
/// </summary>
public interface IHammerArea
{
    /// <summary>Whether only the player's hammer reaches this area (a reward yard's).</summary>
    bool PlayerOnly { get; }

    /// <summary>Hands one hit of <paramref name="character"/>'s hammer to the area's group, when it has one.</summary>
    void TakeHammerHit(CharacterNavigator character);
}
