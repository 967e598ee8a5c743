/*
 * Turns a reward request into a yes or no, from a held ticket or from a rewarded video. SetParts
 * has to run before Start, which draws the label and hides the loading mark through the bound
 * parts. ShowReward spends a ticket and answers synchronously, or hands over to ShowAsync, which
 * waits until an ad is ready and then plays it. CancelIfNeed reaches that wait through the _cancel
 * subject, so it can end the wait but not a video already showing.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;
using R3;

namespace Pelloran.Upgrades;

/// <summary>
/// The video button of an upgrade row. Asked for a reward it spends a held ticket at once, or waits for a
/// video, shows it and answers whether it was earned. The row decides what the answer buys.
/// </summary>
public sealed class UpgradeRewardBtn : Behaviour
{
    public const string FreeText = "Free";

    private Button? _button;
    private GameObject? _loading;
    private Text? _rewardText;
    private GameObject? _videoTicketIcon;
    private Text? _videoTicketText;
    private GameObject? _rewardIcon;

    /// <summary>
    /// True only while ShowAsync waits for an ad to become ready; it is false again before the
    /// video starts.
    /// </summary>
    private bool _isLoading;
    private string? defaultText;
    private readonly Subject<Unit> _cancel = new();

    /// <summary>The authored parts of the button.</summary>
    public sealed class Parts
    {
        public required Button Button;
        public required GameObject Loading;
        public required Text RewardText;
        public required GameObject VideoTicketIcon;
        public required Text VideoTicketText;
        public required GameObject RewardIcon;
    }

    public void SetParts(Parts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _button = parts.Button;
        _loading = parts.Loading;
        _rewardText = parts.RewardText;
        _videoTicketIcon = parts.VideoTicketIcon;
        _videoTicketText = parts.VideoTicketText;
        _rewardIcon = parts.RewardIcon;
    }

    public bool IsLoading => _isLoading;

    public bool Interactive
    {
        // Without a bound button this reads false and a write is dropped.
        get => _button?.Interactable ?? false;
        set { if (_button is not null) _button.Interactable = value; }
    }

    public Button? Inner => _button;

    public void RemoveAllListeners() => _button?.OnClick.RemoveAllListeners();

    public Observable<Unit> OnClickAsObservable() => _button?.OnClickAsObservable() ?? Observable.Empty<Unit>();

    protected override void Start()
    {
        UpdateUI();
        _loading?.SetActive(false);
    }

    /// <summary>
    /// ShowAsync and CancelIfNeed test IsDisposed before they use the subject, because a disposed
    /// one throws.
    /// </summary>
    protected override void OnDestroy() => _cancel.Dispose();

    public void UpdateUI()
    {
        if (_rewardText is null) return;
        // Taken once, before FreeText first overwrites the label; taken later it could hold
        // "Free", and the authored text could not come back when the tickets run out.
        defaultText ??= _rewardText.Value;
        var tickets = DataStore.TicketData.VideoTicket;
        if (tickets <= 0)
        {
            _videoTicketIcon?.SetActive(false);
            if (_videoTicketText is not null)
            {
                _videoTicketText.GameObject.SetActive(false);
                _videoTicketText.Value = "";
            }
            _rewardIcon?.SetActive(true);
            _rewardText.Value = defaultText;
            return;
        }
        _videoTicketIcon?.SetActive(true);
        if (_videoTicketText is not null)
        {
            _videoTicketText.GameObject.SetActive(true);
            _videoTicketText.Value = "x" + tickets.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        _rewardIcon?.SetActive(false);
        _rewardText.Value = FreeText;
    }

    /// <summary>True when a ticket was spent or a video was watched to its reward.</summary>
    public Task<bool> ShowReward(string logName)
    {
        var tickets = DataStore.TicketData;
        if (tickets.VideoTicket > 0)
        {
            // The spent ticket is saved before the caller hears true. Going from 1 to 0, UpdateUI
            // also hides the ticket icon and puts the default label back.
            tickets.VideoTicket--;
            DataStore.SaveTicketData();
            UpdateUI();
            return Task.FromResult(true);
        }
        return ShowAsync(logName, DestroyToken);
    }

    public async Task<bool> ShowAsync(string logName, CancellationToken token)
    {
        if (token.IsCancellationRequested) return false;
        if (!AdManager.Instance.IsRewardReady)
        {
            _loading?.SetActive(true);
            Interactive = false;
            _isLoading = true;
            bool cancelled;
            try
            {
                if (_cancel.IsDisposed) return false;
                // Starts false and keeps true after the first signal, so the second waiter can
                // poll it and the line after the race can tell a cancel from a ready ad. If both
                // happen together, the cancel wins.
                using var cancelFlag = _cancel.Take(1).Select(_ => true).ToReadOnlyReactiveProperty(false);
                await TaskHelper.WhenAnyWithCancellation(
                    async t => { await GameTask.WaitUntil(() => AdManager.Instance.IsRewardReady, t); return true; },
                    async t => { await GameTask.WaitUntil(() => cancelFlag.CurrentValue, t); },
                    token);
                cancelled = cancelFlag.CurrentValue;
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            finally
            {
                _isLoading = false;
            }
            // A destroyed button ends the race too; it must not pause the sound or show a video.
            if (token.IsCancellationRequested || !this.IsAlive()) return false;
            if (cancelled)
            {
                _loading?.SetActive(false);
                Interactive = true;
                return false;
            }
        }

        SoundController.Instance?.Pause();
        bool earned;
        // The finally resumes the sound even when the video call throws; the exception still
        // reaches the caller.
        try { earned = await AdManager.Instance.ShowRewardAsync(logName); }
        finally { SoundController.Instance?.Resume(); }
        // The button can be destroyed while the video plays. The answer is still returned so an
        // earned reward counts, but the parts are left alone.
        if (!this.IsAlive()) return earned;
        _loading?.SetActive(false);
        // An earned video leaves the button disabled; one that was not earned enables it for
        // another try.
        Interactive = !earned;
        return earned;
    }

    /// <summary>Ends a running wait for a video; a signal while none runs is forgotten.</summary>
    public void CancelIfNeed()
    {
        if (!_cancel.IsDisposed) _cancel.OnNext(Unit.Default);
        _loading?.SetActive(false);
        Interactive = true;
    }
}
