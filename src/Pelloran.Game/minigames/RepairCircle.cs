using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>A repair lot's circle while a wreck waits, and the sale's outer area: the player's enter, stay and exit.</summary>
public sealed class RepairCircle : Behaviour
{
    public event Action<CharacterNavigator>? OnEnter;
    public event Action<CharacterNavigator>? OnStay;
    public event Action<CharacterNavigator>? OnExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) OnEnter?.Invoke(player);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) OnStay?.Invoke(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) OnExit?.Invoke(player);
    }
}
