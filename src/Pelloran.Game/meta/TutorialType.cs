/*
 * Picks the controller TutorialController.Make builds; an unset type reads as MoveTo.
 */
namespace Pelloran.Meta;

public enum TutorialType
{
    MoveTo = 0,
    ForceClickUpgrade = 1,
    UI = 2,
    UnlockBlock = 3,
}
