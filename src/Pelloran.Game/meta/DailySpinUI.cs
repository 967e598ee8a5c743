/*
 * Groups the countdown board's object and its two texts, each optional and fixed at construction.
 */
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Meta;

/// <summary>The stand's countdown board.</summary>
public sealed class DailySpinUI
{
    public GameObject? TimerContent { get; init; }
    public Text? TimerTitleText { get; init; }
    public Text? TimerTimeText { get; init; }
}
