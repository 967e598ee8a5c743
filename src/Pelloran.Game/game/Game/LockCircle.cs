using Pelloran.Engine;

namespace Pelloran.Player.Game;

/// <summary>An area lock's pay circle: raises <see cref="OnStay"/> with the player on each physics step the player stays inside.</summary>
public sealed class LockCircle : Behaviour
{
    public event Action<CharacterNavigator>? OnStay;

    protected override void OnTriggerStay(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) OnStay?.Invoke(player);
    }
}
