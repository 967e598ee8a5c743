using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Scrap;

/// <summary>The collector's offer: the storage stations' scrap brought to the player, for a rewarded video.</summary>
public sealed class CollectorRewardDialog : Behaviour, IDialogOpener<bool>
{
    public const string RewardName = "collector";

    public enum Result { None = 0, Reward = 1, Close = 2 }

    // Set by the content when it builds the dialog.
    internal GameObject? _root;
    internal UIRewardButton? _rewardButton;
    internal Button? _closeButton;
    internal Text? _scrapText;

    public int Scrap { get; private set; }

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public Text? ScrapText => _scrapText;

    protected override void Awake()
    {
        _root?.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public void SetScrap(int n) => Scrap = n;

    public async Task<bool> Show()
    {
        if (_scrapText is not null) _scrapText.Value = "+" + Scrap.ToUnitFormat(1);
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
        _rewardButton?.Setup(RewardName, OnClick, OnRewardClosed);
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
