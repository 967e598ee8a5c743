/*
 * Holds the panel's parts, fixed at construction; the wheel game shows, hides and labels them and
 * skips a part that is null.
 */
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Meta;

/// <summary>The wheel game's panel.</summary>
public sealed class DailySpinGameUI
{
    public GameObject? Content { get; init; }
    public Button? SpinButton { get; init; }
    public UIRewardButton? SpinRewardButton { get; init; }
    public Text? SpinRewardButtonText { get; init; }
    public UIRewardButton? SpinAgainButton { get; init; }
    public Text? SpinAgainButtonText { get; init; }
    public Button? CloseButton { get; init; }
}
