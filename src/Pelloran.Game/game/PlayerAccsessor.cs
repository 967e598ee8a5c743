using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>Publishes the player's character to every component, from the wake of the player's object until the next app load.</summary>
public sealed class PlayerAccsessor : Behaviour
{
    public static CharacterNavigator? Player { get; private set; }

    /// <summary>Forgets the player; run when the app loads.</summary>
    [OnAppLoad(AppLoadPhase.Reset)]
    public static void Init() => Player = null;

    protected override void Awake()
    {
        if (!GameObject.Tag.Contains(CharacterNavigator.PlayerTag, StringComparison.Ordinal)) return;
        Player = GetComponent<CharacterNavigator>();
        AdBreakPlayer.Player = static () => Player;
    }
}
