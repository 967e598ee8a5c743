namespace Pelloran.Core;

/// <summary>Saved progress of the step tutorial: the index of the next step to run.</summary>
public sealed class TutorialData
{
    public int TutorialProgress;
}
