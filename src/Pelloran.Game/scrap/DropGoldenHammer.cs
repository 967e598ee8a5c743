using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A golden hammer dropped next to the player. Until golden pickups are built it hands its object straight
/// back to the pool, so a drop that comes through is logged and costs nothing.
/// </summary>
public sealed class DropGoldenHammer : Behaviour
{
    public void Drop(CharacterNavigator player)
    {
        Log.Info($"golden hammer dropped at {player.Name}; pickups are not built yet");
        if (TryGetComponent<DropItemAliveness>(out var aliveness)) aliveness.Used = false;
        Destroy(this);
    }
}
