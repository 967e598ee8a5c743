/*
 * Gives TutorialObject its tag; an unset ObjectType reads as ForceClickButton, value 0.
 */
namespace Pelloran.Meta;

public enum TutorialObjectType
{
    ForceClickButton = 0,
    ButtonLock = 1,
}
