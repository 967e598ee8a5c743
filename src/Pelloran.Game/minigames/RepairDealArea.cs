using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>The repair lot's own trigger parts.</summary>
public static class RepairDealArea
{
    /// <summary>The lot's pay circle while locked: raises <see cref="OnStay"/> with the player on each physics step inside.</summary>
    public sealed class LockCircle : Behaviour
    {
        public event Action<CharacterNavigator>? OnStay;

        protected override void OnTriggerStay(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnStay?.Invoke(player);
        }
    }
}
