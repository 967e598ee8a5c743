using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;
using R3;

namespace Pelloran.Upgrades;

/// <summary>A visitor's offer: its content, a reward button and "No thanks"; answers whether the video was earned.</summary>
public abstract class VisitorOfferDialog : Behaviour, IDialogOpener<bool>
{
    public enum Result { None = 0, Reward = 1, Close = 2 }

    // Set by the content when it builds the dialog.
    internal GameObject? _root;
    internal UIRewardButton? _btnReward;
    internal Button? _btnClosed;

    private readonly List<IDisposable> _closeClicks = new();

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public GameObject? Root => _root;
    public UIRewardButton? RewardButton => _btnReward;
    public Button? CloseButton => _btnClosed;

    /// <summary>The reward name the video is logged under.</summary>
    protected abstract string LogName { get; }

    /// <summary>Fills the dialog's texts before it shows.</summary>
    protected abstract void SetContent();

    /// <summary>What an earned video grants, before the dialog answers.</summary>
    protected virtual void Grant() { }

    protected override void Awake()
    {
        _root?.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    protected override void OnDestroy()
    {
        foreach (var d in _closeClicks) d.Dispose();
        _closeClicks.Clear();
    }

    public async Task<bool> Show()
    {
        SetContent();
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

    public virtual void SetBtnEvents()
    {
        _btnReward?.Setup(LogName, OnClick, OnRewardClosed);
        SubscribeClose(_btnClosed);
    }

    protected void SubscribeClose(Button? button)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        _closeClicks.Add(button.OnClickAsObservable().TakeUntilDestroy(this).Subscribe(_ => OnClosed()));
    }

    public bool OnClick() => true;

    public void OnClosed()
    {
        _btnReward?.CancelIfNeed();
        DialogResult = Result.Close;
    }

    public void OnRewardClosed(bool isRewarded)
    {
        if (!isRewarded)
        {
            DialogResult = Result.None;
            return;
        }
        Grant();
        DialogResult = Result.Reward;
    }
}
