using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Scrap;

/// <summary>
/// The reward yard's offer, placed in the scene and used again at every entry: it hides when answered
/// rather than being destroyed, and its buttons are bound anew at each showing.
/// </summary>
public sealed class RewardScrapDialog : Behaviour, IDialogOpener<bool>
{
    public const string RewardName = "golden_scrap";

    public enum Result { None = 0, Reward = 1, Close = 2 }

    // Set by the content when it builds the dialog.
    internal GameObject? _root;
    internal UIRewardButton? _btnReward;
    internal Button? _btnClosed;
    internal Text? _scaleFactor;

    public bool IsShowing { get; private set; }

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public Text? ScaleFactor => _scaleFactor;

    public GameObject? Root => _root;

    protected override void Awake()
    {
        _root?.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    protected override void OnDestroy()
    {
        _btnReward?.CancelIfNeed();
        CancellationTokenSource.Cancel();
    }

    /// <summary>Shows <paramref name="scaleFactor"/> cut down to its unit text.</summary>
    public void SetScaleFactor(int scaleFactor)
    {
        if (_scaleFactor is not null) _scaleFactor.Value = scaleFactor.ToUnitFormatFloor();
    }

    /// <summary>Shows the offer; false at once while it already shows.</summary>
    public Task<bool> Show()
    {
        if (IsShowing) return Task.FromResult(false);
        DialogResult = Result.None;
        IsShowing = true;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Run(done).Forget();
        return done.Task;
    }

    private async Task Run(TaskCompletionSource<bool> done)
    {
        try
        {
            _root?.SetActive(true);
            SetBtnEvents();
            await GameTask.WaitWhile(() => DialogResult == Result.None, CancellationTokenSource.Token);
        }
        finally
        {
            Dismiss();
            IsShowing = false;
            done.TrySetResult(DialogResult == Result.Reward);
        }
    }

    /// <summary>Hides the offer; the dialog stays for the next entry.</summary>
    public void Dismiss()
    {
        if (_root is not null && _root.IsAlive()) _root.SetActive(false);
    }

    private void SetBtnEvents()
    {
        if (_btnReward is { } reward)
        {
            // An earned video left the button unclickable; each showing offers it afresh.
            reward.Interactive = true;
            reward.Setup(RewardName, static () => true, rewarded => DialogResult = rewarded ? Result.Reward : Result.None);
        }
        if (_btnClosed is { } close)
        {
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(() =>
            {
                _btnReward?.CancelIfNeed();
                DialogResult = Result.Close;
            });
        }
    }
}
