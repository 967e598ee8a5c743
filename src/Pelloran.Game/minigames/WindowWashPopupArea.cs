using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>The window wash's entry trigger: reports the player stepping on and off the pad.</summary>
public sealed class WindowWashPopupArea : Behaviour
{
    public event Action<CharacterNavigator>? OnPlayerEnter;
    public event Action<CharacterNavigator>? OnPlayerExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerEnter?.Invoke(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerExit?.Invoke(player);
    }
}
