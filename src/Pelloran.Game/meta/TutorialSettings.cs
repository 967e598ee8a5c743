namespace Pelloran.Meta;

/// <summary>The step tutorial's steps in run order.</summary>
public sealed class TutorialSettings
{
    public TutorialStep[] AllTutorialSteps { get; init; } = Array.Empty<TutorialStep>();
}
