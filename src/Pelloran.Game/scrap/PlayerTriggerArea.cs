using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>A trigger added at run time to a collider's object: the player's enter and exit, nobody else's.</summary>
public abstract class PlayerTriggerArea : Behaviour
{
    public event Action<CharacterNavigator>? OnPlayerEnter;
    public event Action<CharacterNavigator>? OnPlayerExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (OnPlayerEnter is { } enter && CharacterNavigator.TryGetPlayer(other, out var p)) enter(p);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (OnPlayerExit is { } exit && CharacterNavigator.TryGetPlayer(other, out var p)) exit(p);
    }
}
