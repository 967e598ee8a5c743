using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>A reward yard's pile group, as far as the hammer needs one: hits are logged and show the hit effect.</summary>
public sealed class RewardScrapGroup : Behaviour
{
    public int HitCount { get; private set; }

    public void OnHammerHit(CharacterNavigator character)
    {
        HitCount++;
        Log.Info($"{Transform.Path}: reward hammer hit by {character.Name}");
        character.PlayEffect(0, Transform.Position);
    }
}
