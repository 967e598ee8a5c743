using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using R3;

namespace Pelloran.Services;

/// <summary>
/// A dialog's button that grants a gift for a rewarded video. A held video ticket stands in for the video;
/// with neither a ticket nor a loaded video the button waits with its loading marker until a video loads or
/// the owner cancels. The owner hears each press's outcome and grants the gift itself.
/// </summary>
public sealed class UIRewardButton : Behaviour
{
    public const string FreeText = "Free";

    private Button? _button;
    private Text? _rewardText;
    private GameObject? _videoTicketIcon;
    private Text? _videoTicketText;
    private GameObject? _rewardIcon;
    private GameObject? _loading;

    private bool _isLoading;
    private Action<bool>? _onRewardClose;
    private Func<bool>? _onClick;
    private bool _isInitialized;
    private readonly Subject<Unit> _cancel = new();

    // The label "Free" replaced, so it comes back once the tickets are gone.
    private string? _textBeforeFree;

    /// <summary>The authored parts of the button.</summary>
    public sealed class Parts
    {
        public required Button Button;
        public required Text RewardText;
        public required GameObject VideoTicketIcon;
        public required Text VideoTicketText;
        public required GameObject RewardIcon;
        public required GameObject Loading;
    }

    /// <summary>Connects the authored parts; the template does this when it builds the button.</summary>
    public void SetParts(Parts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _button = parts.Button;
        _rewardText = parts.RewardText;
        _videoTicketIcon = parts.VideoTicketIcon;
        _videoTicketText = parts.VideoTicketText;
        _rewardIcon = parts.RewardIcon;
        _loading = parts.Loading;
    }

    /// <summary>The reward name the video is shown under.</summary>
    public string LogName { get; private set; } = "";

    /// <summary>True while the button waits for a video to load.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>The button control's clickable state.</summary>
    public bool Interactive
    {
        get => ButtonControl.Interactable;
        set => ButtonControl.Interactable = value;
    }

    private Button ButtonControl => _button ?? throw new InvalidOperationException($"{Transform.Path}: the reward button's parts are not set");

    protected override void Start() => _loading?.SetActive(false);

    protected override void OnDestroy() => _cancel.Dispose();

    /// <summary>
    /// The first call names the reward and the callbacks and starts the press loop; later calls only refresh
    /// the ticket display.
    /// </summary>
    public void Setup(string logName, Func<bool>? onClick, Action<bool>? onRewardClose)
    {
        if (_isInitialized)
        {
            SetVideoTicketUI();
            return;
        }
        LogName = logName;
        _onClick = onClick;
        _onRewardClose = onRewardClose;
        _isInitialized = true;
        RunLoop(DestroyToken).Forget();
    }

    /// <summary>Stops a wait for a video; owners call it from their decline and close buttons.</summary>
    public void CancelIfNeed()
    {
        if (!_cancel.IsDisposed) _cancel.OnNext(Unit.Default);
        _loading?.SetActive(false);
        if (_button is not null) _button.Interactable = true;
    }

    /// <summary>Shows the ticket count and "Free" while tickets are held, else the video icon and the label's own text.</summary>
    public void SetVideoTicketUI()
    {
        if (_rewardText is null) return;
        var current = _rewardText.Value;
        var tickets = DataStore.TicketData.VideoTicket;
        if (tickets >= 1)
        {
            _videoTicketIcon?.SetActive(true);
            if (_videoTicketText is not null)
            {
                _videoTicketText.GameObject.SetActive(true);
                _videoTicketText.Value = "x" + tickets.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            _rewardIcon?.SetActive(false);
            if (current != FreeText) _textBeforeFree = current;
            _rewardText.Value = FreeText;
            return;
        }
        _videoTicketIcon?.SetActive(false);
        if (_videoTicketText is not null)
        {
            _videoTicketText.GameObject.SetActive(false);
            _videoTicketText.Value = "";
        }
        _rewardIcon?.SetActive(true);
        // A label the owner changed since keeps its text; only our own "Free" goes back.
        if (current == FreeText && _textBeforeFree is { } before) _rewardText.Value = before;
    }

    private static int Tickets => DataStore.TicketData.VideoTicket;

    private async Task RunLoop(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            SetVideoTicketUI();
            if (!await WaitForPress(ct)) return;

            if (Tickets <= 0 && !AdManager.Instance.IsRewardReady)
            {
                var cancelled = await WaitForVideo(ct);
                // A destroyed owner must not spend a ticket or show a video.
                if (ct.IsCancellationRequested) return;
                if (cancelled)
                {
                    _loading?.SetActive(false);
                    ButtonControl.Interactable = true;
                    continue;
                }
            }

            bool outcome;
            if (Tickets >= 1)
            {
                DataStore.TicketData.VideoTicket--;
                DataStore.SaveTicketData();
                outcome = true;
            }
            else
            {
                SoundController.Instance?.Pause();
                try { outcome = await AdManager.Instance.ShowRewardAsync(LogName); }
                finally { SoundController.Instance?.Resume(); }
                if (ct.IsCancellationRequested) return;
            }

            _loading?.SetActive(false);
            ButtonControl.Interactable = !outcome;
            _onRewardClose?.Invoke(outcome);
        }
    }

    /// <summary>The first click the owner lets count; false when the button is destroyed first.</summary>
    private async Task<bool> WaitForPress(CancellationToken ct)
    {
        var pressed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var clicks = ButtonControl.OnClickAsObservable().Subscribe(_ =>
        {
            if (_onClick?.Invoke() ?? true) pressed.TrySetResult(true);
        });
        await using var stop = ct.Register(() => pressed.TrySetResult(false));
        return await pressed.Task;
    }

    /// <summary>Shows the loading marker until a video loads or the owner cancels; true when cancelled.</summary>
    private async Task<bool> WaitForVideo(CancellationToken ct)
    {
        _loading?.SetActive(true);
        ButtonControl.Interactable = false;
        using var cancelFlag = _cancel.Take(1).Select(_ => true).ToReadOnlyReactiveProperty(false);
        _isLoading = true;
        try
        {
            await TaskHelper.WhenAnyWithCancellation(
                async t => { await GameTask.WaitUntil(() => AdManager.Instance.IsRewardReady, t); return true; },
                async t => { await GameTask.WaitUntil(() => cancelFlag.CurrentValue, t); return true; },
                ct);
        }
        finally
        {
            _isLoading = false;
        }
        return cancelFlag.CurrentValue;
    }
}
