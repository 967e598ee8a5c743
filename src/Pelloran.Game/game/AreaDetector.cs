using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Marks a region as one area: the player's <see cref="CharacterNavigator.StayingArea"/> while inside.</summary>
public sealed class AreaDetector : Behaviour
{
    internal AreaType _area;

    public AreaType Area => _area;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) player.StayingArea = _area;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) player.StayingArea = AreaType.None;
    }
}
