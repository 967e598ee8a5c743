using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>A plate of the stand-in ground: when the player steps on, it writes the place and tells the block kind.</summary>
public sealed class StandInPlate : Behaviour
{
    internal BlockType _kind = BlockType.Block;
    internal int _x, _y;

    public BlockType Kind => _kind;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CharacterNavigator.TryGetPlayer(other, out var player)) return;
        player.Place.X = _x;
        player.Place.Y = _y;
        player.OnPassingBlock(_kind);
    }
}
