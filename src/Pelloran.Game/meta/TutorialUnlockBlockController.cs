using Pelloran.City;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>Unlock a block: done once it shows unlocked; a block open already counts as cleared.</summary>
public sealed class TutorialUnlockBlockController : TutorialBlockStep, ITutorialStepController
{
    public TutorialUnlockBlockController(CharacterNavigator? characterNavigator, GameObject? arrow, TutorialStep step)
        : base(characterNavigator, arrow, step) { }

    public Block? UnlockBlock => _block;

    public bool IsComplete() => _block is { LockType: BlockLockType.Unlock };

    public override bool IsAutoClearConditionMet() => base.IsAutoClearConditionMet() || IsComplete();
}
