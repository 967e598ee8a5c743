using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Services;

/// <summary>
/// The ad-break dialog: an offer of golden scrap for a rewarded video, or a decline. Ends with true when the
/// video was watched.
/// </summary>
public sealed class InterstitialDialog : Behaviour, IDialogOpener<bool>
{
    public const string RewardName = "golden_scrap";

    public enum Result { None = 0, Reward = 1, Close = 2 }

    private Parts? _parts;

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    /// <summary>The authored parts of the dialog.</summary>
    public sealed class Parts
    {
        public required GameObject Root;
        public required Button BtnInterstitial;
        public required UIRewardButton BtnReward;
        public required Button BtnLose;
        public required GameObject Loading;
        public required GameObject Inter;
        public required GameObject Reward;
    }

    /// <summary>Connects the authored parts; the template does this when it builds the dialog.</summary>
    public void Setup(Parts parts) => _parts = parts ?? throw new ArgumentNullException(nameof(parts));

    private Parts P => _parts ?? throw new InvalidOperationException($"{Transform.Path}: the dialog's parts are not set up");

    protected override void Awake()
    {
        P.Root.SetActive(false);
        P.Loading.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public async Task<bool> Show()
    {
        SetBtnEvents();
        await GameTask.WaitWhile(() => DialogResult == Result.None, CancellationTokenSource.Token);
        return DialogResult == Result.Reward;
    }

    public void Dismiss()
    {
        if (_parts is not null && _parts.Root.IsAlive()) _parts.Root.SetActive(false);
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }

    /// <summary>Shows the offer and wires its two buttons.</summary>
    public void SetBtnEvents()
    {
        var p = P;
        // Cleared while the dialog is still hidden, so the button's click sound joins again as it shows.
        p.BtnLose.OnClick.RemoveAllListeners();
        p.BtnLose.OnClick.AddListener(() =>
        {
            p.BtnReward.CancelIfNeed();
            DialogResult = Result.Close;
        });
        p.Root.SetActive(true);
        p.Inter.SetActive(false);
        p.Reward.SetActive(true);
        p.BtnReward.Setup(RewardName, static () => true, rewarded =>
        {
            if (rewarded) OnClick().Forget();
        });
    }

    /// <summary>The completed interstitial step after the video, then the result.</summary>
    public async Task OnClick()
    {
        P.Loading.SetActive(true);
        SoundController.Instance?.Pause();
        await AdManager.Instance.ShowInterstitialAsync();
        SoundController.Instance?.Resume();
        DialogResult = Result.Reward;
        P.Loading.SetActive(false);
    }
}
