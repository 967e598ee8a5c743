using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using R3;

namespace Pelloran.Core;

/// <summary>
/// The settings dialog: haptics, music and effects switches that act at once, the consent dialog, and close.
/// Ends with true when closed with the close button.
/// </summary>
public sealed class UISettingDialog : Behaviour, IDialogOpener<bool>
{
    /// <summary>Further clicks within this time after a passing click are dropped.</summary>
    public static readonly TimeSpan ClickThrottle = TimeSpan.FromMilliseconds(50);

    /// <summary>Save key of the haptics switch: 1 (the default) on, 0 off.</summary>
    public const string HapticKey = "fenmoor_haptic";

    public enum Result { None = 0, Close = 1 }

    public enum BtnKind { Close = 0, Haptic = 1, Privacy = 3, BGM = 4, SE = 5 }

    private Parts? _parts;

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    /// <summary>The subscription to the merged button clicks, once shown.</summary>
    public IDisposable? BtnClickers { get; private set; }

    /// <summary>Shows the haptics button even on a device without haptics.</summary>
    public bool IsEditor { get; set; }

    /// <summary>The authored parts of the dialog.</summary>
    public sealed class Parts
    {
        public required GameObject Root;
        public required Button BtnClose, BtnHaptic, BtnBgm, BtnSe, BtnPrivacy;
        public required Image HapticIcon, BgmIcon, SeIcon;
        public required Sprite HapticOn, HapticOff, BgmOn, BgmOff, SeOn, SeOff;
        public Color SoundOnColor = Color.White;
        public Color SoundOffColor = new(0.5f, 0.5f, 0.5f);
    }

    /// <summary>Connects the authored parts; the template does this when it builds the dialog.</summary>
    public void Setup(Parts parts) => _parts = parts ?? throw new ArgumentNullException(nameof(parts));

    private Parts P => _parts ?? throw new InvalidOperationException($"{Transform.Path}: the dialog's parts are not set up");

    protected override void Awake()
    {
        P.Root.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public async Task<bool> Show()
    {
        var p = P;
        BtnClickers = Observable.Merge(
                Clicks(p.BtnClose, BtnKind.Close),
                Clicks(p.BtnHaptic, BtnKind.Haptic),
                Clicks(p.BtnPrivacy, BtnKind.Privacy),
                Clicks(p.BtnBgm, BtnKind.BGM),
                Clicks(p.BtnSe, BtnKind.SE))
            .ThrottleFirst(ClickThrottle, LoopTimeProvider.Instance)
            .Subscribe(OnClick);

        var hub = ServiceHub.Find();
        p.BtnHaptic.GameObject.SetActive((hub?.Haptics.IsSupported ?? false) || IsEditor);
        if (p.BtnHaptic.GameObject.ActiveSelf) ShowHaptic(HapticValue);
        p.BtnPrivacy.GameObject.SetActive(hub?.Publisher.ConsentApplies ?? false);
        ShowBgm();
        ShowSe();

        p.Root.SetActive(true);
        await GameTask.WaitUntil(() => DialogResult != Result.None, CancellationTokenSource.Token);
        return DialogResult == Result.Close;
    }

    public void Dismiss()
    {
        if (_parts is not null && _parts.Root.IsAlive()) _parts.Root.SetActive(false);
        CancellationTokenSource.Cancel();
        BtnClickers?.Dispose();
        Destroy(GameObject);
    }

    /// <summary>Ends the dialog as its close button does.</summary>
    public void OnClose() => DialogResult = Result.Close;

    private Observable<BtnKind> Clicks(Button button, BtnKind kind) =>
        button.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => kind);

    private void OnClick(BtnKind kind)
    {
        switch (kind)
        {
            case BtnKind.Close:
                DialogResult = Result.Close;
                break;
            case BtnKind.Haptic:
                var value = FlipHaptic(HapticValue);
                Stores.RequireSave().Save(HapticKey, value);
                if (ServiceHub.Find() is { } hub) hub.Haptics.HapticsEnabled = value > 0;
                ShowHaptic(value);
                break;
            case BtnKind.Privacy:
                ServiceHub.Find()?.Publisher.ShowConsentDialog();
                break;
            case BtnKind.BGM:
                if (SoundController.Instance is { } bgm) bgm.SetBGMMute(!bgm.IsBGMMute);
                ShowBgm();
                break;
            case BtnKind.SE:
                if (SoundController.Instance is { } se) se.SetSEMute(!se.IsSEMute);
                ShowSe();
                break;
        }
    }

    private static int HapticValue => Stores.RequireSave().Load(HapticKey, 1);

    /// <summary>
    /// The switch after one tap. Flipping only the low bit would leave a hand-edited 2 or -1 stuck on one
    /// side, so anything on becomes 0 and anything off becomes 1.
    /// </summary>
    public static int FlipHaptic(int value) => value > 0 ? 0 : 1;

    private void ShowHaptic(int value) => P.HapticIcon.Sprite = value > 0 ? P.HapticOn : P.HapticOff;

    private void ShowBgm() => ShowSound(P.BgmIcon, SoundController.Instance?.IsBGMMute ?? false, P.BgmOn, P.BgmOff);

    private void ShowSe() => ShowSound(P.SeIcon, SoundController.Instance?.IsSEMute ?? false, P.SeOn, P.SeOff);

    private void ShowSound(Image icon, bool muted, Sprite on, Sprite off)
    {
        icon.Sprite = muted ? off : on;
        icon.Color = muted ? P.SoundOffColor : P.SoundOnColor;
    }
}
