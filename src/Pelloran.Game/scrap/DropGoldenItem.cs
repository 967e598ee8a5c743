using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A golden item dropped next to the player. Until golden pickups are built it hands its object straight
/// back to the pool, so a drop that comes through is logged and costs nothing.
/// </summary>
public sealed class DropGoldenItem : Behaviour
{
    public int Coin { get; private set; }

    public void Drop(CharacterNavigator player, int coin)
    {
        Coin = coin;
        Log.Info($"golden item worth {coin} coins dropped at {player.Name}; pickups are not built yet");
        if (TryGetComponent<DropItemAliveness>(out var aliveness)) aliveness.Used = false;
        Destroy(this);
    }
}
