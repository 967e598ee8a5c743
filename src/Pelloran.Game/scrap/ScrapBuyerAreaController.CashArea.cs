using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;

namespace Pelloran.Scrap;

public sealed partial class ScrapBuyerAreaController
{
    /// <summary>The buyer's cash area: enter, stay and exit of the player only; workers never sell.</summary>
    public sealed class CashArea : Behaviour
    {
        public event Action<CharacterNavigator>? OnEnter;
        public event Action<CharacterNavigator>? OnStay;
        public event Action<CharacterNavigator>? OnExit;

        protected override void OnTriggerEnter(Collider other) => Raise(other, OnEnter);

        protected override void OnTriggerStay(Collider other) => Raise(other, OnStay);

        protected override void OnTriggerExit(Collider other) => Raise(other, OnExit);

        private static void Raise(Collider other, Action<CharacterNavigator>? handler)
        {
            if (handler is not null && CharacterNavigator.TryGetPlayer(other, out var player)) handler(player);
        }
    }

    /// <summary>The figure's clips; the second idle is held but never played.</summary>
    public sealed class AnimationClips
    {
        public required AnimationClip Idle01 { get; init; }
        public required AnimationClip Idle02 { get; init; }
        public required AnimationClip Thanks { get; init; }
    }
}
