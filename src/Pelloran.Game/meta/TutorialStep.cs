namespace Pelloran.Meta;

/// <summary>One authored step of the step tutorial.</summary>
public sealed class TutorialStep
{
    public TutorialType TutorialType { get; init; }

    /// <summary>The grid position of the step's map block.</summary>
    public (int X, int Y) Coords { get; init; }

    public int PreMinimumScrap { get; init; }

    /// <summary>The player must also be free to move before the step starts.</summary>
    public bool PreMoveEnabled { get; init; }

    public int PreMinimumCoins { get; init; }

    /// <summary>The player must also have been found stopped once for the step to complete.</summary>
    public bool PostMoveDisabled { get; init; }

    public int PostMinimumCoins { get; init; }

    /// <summary>A resume at this step starts one step earlier.</summary>
    public bool ForceLinkPrevious { get; init; }

    /// <summary>The step counts as done from this level; 0 or less never.</summary>
    public int AutoClearLevel { get; init; }
}
