using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>The arrow tutorial. Its steps are read by the places it points at; the arrows themselves come later.</summary>
public sealed class ArrowTutorialController : Behaviour
{
    /// <summary>The steps of <c>PlayerData.TutorialProgress</c>; each place moves its own step on by one.</summary>
    public enum TutorialProgress
    {
        None = 0,
        GoToByer = 1,
        GoToByerEnd = 2,
        GoToScrap = 3,
        GoToScrapEnd = 4,
        GoToByer2 = 5,
        GoToByer2End = 6,
        GoToBarn = 7,
        GoToBarnEnd = 8,
    }
}
