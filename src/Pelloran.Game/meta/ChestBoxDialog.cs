/*
 * Shows a chest's coins or its remaining wait and reports whether the player took the reward;
 * paying is left to the caller. Show picks the state from Time: a full chest goes straight to
 * UpdateUI, a filling one runs PlayTimer, which allows only closing and calls UpdateUI when the
 * wait ends. Clicks reach OnClick, whose handlers play the closing animation and then set
 * DialogResult, the value Show is waiting on. Coin and Time must be set before Show, and Dismiss
 * cancels the shared token and destroys the dialog.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using R3;

namespace Pelloran.Meta;

/// <summary>The chest's dialog: the chest, its coins, and an open button that works once the chest is full.</summary>
public sealed class ChestBoxDialog : Behaviour, IDialogOpener<bool>
{
    public enum Result { None = 0, Reward = 1, Close = 2 }

    /// <summary>
    /// The numbers differ from Result, where Reward is 1 and Close is 2, so the two enums must not
    /// be cast into each other.
    /// </summary>
    public enum BtnKind { Reward = 0, Close = 1 }

    /// <summary>The chest model's clips in the dialog.</summary>
    public sealed class AnimClips
    {
        public AnimationClip? Idle;
        public AnimationClip? Open;
    }

    public const string OpenNow = "Open now!";
    /// <summary>
    /// Has to outlast the reward sequence, or a second tap could start another one. After the Open
    /// clip come 200 ms and a 250 ms shrink, which leaves 4.55 s for the clip.
    /// </summary>
    public static readonly TimeSpan ClickThrottle = TimeSpan.FromSeconds(5);
    public static readonly Color FillingColor = new(0.755f, 0.755f, 0.755f);
    public static readonly Color FullColor = new(0.867f, 0.176f, 0.521f);

    // Set by the content when it builds the dialog.
    internal Transform? _body;
    internal Button? _btnReward;
    internal Button? _btnClosed;
    internal Text? _coinText;
    internal Text? _btnText;
    internal Image? _rawImage;
    internal AnimClips _clips = new();
    internal AnimationPlayer? _animator;
    internal ParticleSystem? _effect;
    internal GameObject? _coinTextLayout;
    // The overlay canvas leaves its parent when it wakes, so the dialog takes it down itself.
    internal GameObject? _overlay;

    /// <summary>
    /// Filled only by PlayTimer, so it stays null when the dialog opens on a full chest; BaseImage
    /// then looks the image up instead.
    /// </summary>
    private Image? _baseImage;
    /// <summary>
    /// The close button's subscription while the chest fills; dropped before UpdateUI wires both
    /// buttons.
    /// </summary>
    private IDisposable? _closeOnly;

    public int Coin { get; set; }

    /// <summary>Unix second (UTC) at which the chest is full.</summary>
    public long Time { get; set; }

    /// <summary>
    /// Null until UpdateUI has run, so a dialog dismissed while filling has nothing to dispose
    /// here.
    /// </summary>
    public IDisposable? BtnClickers { get; private set; }

    /// <summary>
    /// None keeps the dialog open; any other value ends Show.
    /// </summary>
    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public Transform? Body => _body;
    public Button? BtnReward => _btnReward;
    public Button? BtnClosed => _btnClosed;
    public Text? BtnText => _btnText;
    public Text? CoinText => _coinText;
    public GameObject? CoinTextLayout => _coinTextLayout;
    public Image? BaseImage => _baseImage ?? _btnReward?.Transform.Find("Base")?.GameObject.GetComponent<Image>();
    public UiStateAnimator? ButtonAnimator => _btnReward?.GameObject.GetComponent<UiStateAnimator>();
    public AnimationPlayer? Animator => _animator;
    public AnimClips Clips => _clips;

    protected override void Awake()
    {
        _body?.GameObject.SetActive(false);
        // Replaces the source made with the object, so Awake must run before Show: a token taken
        // earlier would not be cancelled by Dismiss.
        CancellationTokenSource = new CancellationTokenSource();
    }

    protected override void OnDestroy()
    {
        if (_overlay is not null && _overlay.IsAlive()) Destroy(_overlay);
    }

    public void SetCoin(int coin) => Coin = coin;

    public void SetTime(long time) => Time = time;

    public async Task<bool> Show()
    {
        var token = CancellationTokenSource.Token;
        if (_coinText is not null) _coinText.Value = Coin.ToUnitFormatFloor();
        if (_btnText is not null) _btnText.Value = OpenNow;
        // Hidden until UpdateUI, so a filling chest does not show its amount.
        _coinTextLayout?.SetActive(false);
        if (_body is not null)
        {
            // Shrunk before it is activated, or the body could appear at full size ahead of the
            // tween.
            _body.LocalScale = Vector3.Zero;
            _body.GameObject.SetActive(true);
        }
        _effect?.Play();
        if (_animator is not null && _clips.Idle is not null) _animator.Play(_clips.Idle);
        // A target equal to the current second already counts as full.
        if (Time - UnixTime.GetCurrent() <= 0) UpdateUI();
        else PlayTimer(token).Forget();
        if (_body is not null) await _body.TweenLocalScale(Vector3.One, 0.25f).SetEase(Ease.OutQuint).SetLink(GameObject);
        // The buttons work during the opening tween, so the result may be set by now and this wait
        // then ends at once.
        await GameTask.WaitWhile(() => DialogResult == Result.None, token);
        return DialogResult == Result.Reward;
    }

    public void Dismiss()
    {
        if (_rawImage is not null && _rawImage.IsAlive()) _rawImage.Enabled = false;
        if (_body is not null && _body.GameObject.IsAlive()) _body.GameObject.SetActive(false);
        BtnClickers?.Dispose();
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }

    /// <summary>The chest is full: both buttons work, the first tap taking the next 5 seconds.</summary>
    public void UpdateUI()
    {
        _coinTextLayout?.SetActive(true);
        var streams = new List<Observable<BtnKind>>(2);
        if (_btnReward is not null)
        {
            // Drops earlier listeners, so that one tap cannot be handled twice or get past the
            // throttle.
            _btnReward.OnClick.RemoveAllListeners();
            streams.Add(_btnReward.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => BtnKind.Reward));
        }
        if (_btnClosed is not null)
        {
            _btnClosed.OnClick.RemoveAllListeners();
            streams.Add(_btnClosed.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => BtnKind.Close));
        }
        // Merged before throttling, so both buttons share one window: a close tapped just after
        // the reward is ignored and cannot compete for DialogResult.
        BtnClickers = Observable.Merge(streams.ToArray())
            .ThrottleFirst(ClickThrottle, LoopTimeProvider.Instance)
            .Subscribe(OnClick);
    }

    private async Task PlayTimer(CancellationToken token)
    {
        if (_btnClosed is not null)
        {
            _btnClosed.OnClick.RemoveAllListeners();
            _closeOnly = _btnClosed.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => BtnKind.Close).Subscribe(OnClick);
        }
        try
        {
            while (true)
            {
                // Tried again each frame until "Base" is found, then skipped; the tint replaces
                // the colour but keeps the image's own alpha.
                if (_baseImage is null && _btnReward is not null)
                {
                    _baseImage = _btnReward.Transform.Find("Base")?.GameObject.GetComponent<Image>();
                    if (_baseImage is not null) _baseImage.Color = FillingColor.WithAlpha(_baseImage.Color.A);
                    if (ButtonAnimator is { } off) off.Enabled = false;
                }
                var left = Time - UnixTime.GetCurrent();
                // Leaves before the text is written, so the last countdown shown is 00:00:01 and
                // never zero.
                if (left <= 0) break;
                if (_btnText is not null)
                {
                    var text = CountdownText.WithinDay((int)Math.Min(left, int.MaxValue));
                    if (_btnText.Value != text) _btnText.Value = text;
                }
                // Yields true on cancellation, so a dismissed dialog leaves the loop quietly
                // instead of by an exception.
                if (await GameTask.NextFrameSuppressCancellation(token)) return;
            }
            // The break above can be reached with the token already cancelled; the buttons must
            // not be wired again then.
            if (token.IsCancellationRequested) return;
            if (_baseImage is not null) _baseImage.Color = FullColor.WithAlpha(_baseImage.Color.A);
            if (ButtonAnimator is { } on)
            {
                // Enabled before the trigger is set, as it was switched off for the filling state.
                on.Enabled = true;
                on.SetTrigger("Normal");
            }
            if (_btnText is not null) _btnText.Value = OpenNow;
            _closeOnly?.Dispose();
            _closeOnly = null;
            UpdateUI();
        }
        finally
        {
            // The normal end has already disposed the subscription. After an error without
            // cancellation it is kept, so the player can still close the dialog.
            if (token.IsCancellationRequested)
            {
                _closeOnly?.Dispose();
                _closeOnly = null;
            }
        }
    }

    public void OnClick(BtnKind kind)
    {
        switch (kind)
        {
            case BtnKind.Close: OnClosed().Forget(); break;
            case BtnKind.Reward: OnRewarded().Forget(); break;
        }
    }

    public async Task OnRewarded()
    {
        if (_animator is not null && _clips.Open is not null) await _animator.PlayAndWait(_clips.Open);
        await GameTask.DelayMilliseconds(200, ct: CancellationTokenSource.Token);
        await ScaleOut();
        // Set last: Show returns on this value, and an earlier one would let the caller go on
        // while the chest is still opening.
        DialogResult = Result.Reward;
    }

    public async Task OnClosed()
    {
        await ScaleOut();
        DialogResult = Result.Close;
    }

    private async Task ScaleOut()
    {
        // Without a body there is nothing to shrink, and the caller sets its result straight away.
        if (_body is null) return;
        await _body.TweenLocalScale(Vector3.Zero, 0.25f).SetEase(Ease.OutQuint).SetLink(GameObject);
        _body.LocalScale = Vector3.Zero;
    }
}
