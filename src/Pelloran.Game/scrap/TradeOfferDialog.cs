using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Scrap;

/// <summary>A trader's offer: one amount shown as "+N", a reward button and "No thanks"; answers whether the video was earned.</summary>
public abstract class TradeOfferDialog : Behaviour, IDialogOpener<bool>
{
    public enum Result { None = 0, Reward = 1, Close = 2 }

    // Set by the content when it builds the dialog.
    internal GameObject? _root;
    internal UIRewardButton? _rewardButton;
    internal Button? _closeButton;

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    /// <summary>The reward name the video is logged under.</summary>
    protected abstract string LogName { get; }

    /// <summary>The label showing the amount, and the amount it shows.</summary>
    protected abstract Text? AmountText { get; }
    protected abstract int Amount { get; }

    protected override void Awake()
    {
        _root?.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public async Task<bool> Show()
    {
        if (AmountText is { } text) text.Value = "+" + Amount.ToUnitFormat(1);
        _root?.SetActive(true);
        SetBtnEvents();
        await GameTask.WaitWhile(() => DialogResult == Result.None, CancellationTokenSource.Token);
        return DialogResult == Result.Reward;
    }

    public void Dismiss()
    {
        if (_root is not null && _root.IsAlive()) _root.SetActive(false);
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }

    public void SetBtnEvents()
    {
        _rewardButton?.Setup(LogName, OnClick, OnRewardClosed);
        if (_closeButton is null) return;
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(OnClosed);
    }

    public bool OnClick() => true;

    public void OnRewardClosed(bool isRewarded) => DialogResult = isRewarded ? Result.Reward : Result.None;

    public void OnClosed()
    {
        _rewardButton?.CancelIfNeed();
        DialogResult = Result.Close;
    }
}
