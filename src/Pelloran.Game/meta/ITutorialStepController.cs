namespace Pelloran.Meta;

/// <summary>A running step of the step tutorial.</summary>
public interface ITutorialStepController
{
    bool ShouldShowArrow();
    void DoUpdate();
    bool IsPreconditionMet();
    bool IsComplete();
    bool IsAutoClearConditionMet();
}
