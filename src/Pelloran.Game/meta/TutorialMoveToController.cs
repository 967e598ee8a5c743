using Pelloran.City;
using Pelloran.Core;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>Walk to a block: done once the character stands on it with the coins (and, if asked, was found stopped).</summary>
public sealed class TutorialMoveToController : TutorialBlockStep, ITutorialStepController
{
    private bool _postMoveComplete;

    public TutorialMoveToController(CharacterNavigator? characterNavigator, GameObject? arrow, TutorialStep step)
        : base(characterNavigator, arrow, step) { }

    public Block? MoveToBlock => _block;

    public bool IsComplete()
    {
        if (_characterNavigator is null) return false;
        if (_characterNavigator.MoveStop) _postMoveComplete = true;
        var place = _characterNavigator.Place;
        var done = place.X == _step.Coords.X && place.Y == _step.Coords.Y && DataStore.PlayerData.Coin >= _step.PostMinimumCoins;
        return done && (!_step.PostMoveDisabled || _postMoveComplete);
    }
}
