using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>Publishes the player's character to every component, from the wake of the player's object until the next app load.</summary>
public sealed class PlayerAccsessor : Behaviour
{
    private static readonly RunLocal<CharacterNavigator?> s_player = new("PlayerAccsessor.Player");
    public static CharacterNavigator? Player { get => s_player.Value; private set => s_player.Value = value; }

    protected override void Awake()
    {
        if (!GameObject.Tag.Contains(CharacterNavigator.PlayerTag, StringComparison.Ordinal)) return;
        Player = GetComponent<CharacterNavigator>();
        AdBreakPlayer.Player = static () => Player;
    }
}
