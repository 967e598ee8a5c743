/*
 * Runs a coin chest whose fill is measured against a saved unix second. Awake hides the chest;
 * Start or the unlock handler leads to PlayMode, which loads the saved state, listens to the
 * detector and starts the PlayTimer loop. A player's entry runs ShowDialog, which holds the
 * player, waits for the dialog's answer and, on a reward, restarts the fill and adds the coins.
 * TargetTime and IsDialogOpens link the two: the loop shows no countdown until ShowDialog has
 * marked the first dialog as done.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Meta;

/// <summary>
/// A chest that fills with coins over <see cref="ChestBoxSettings.Time"/>: the moment it is full is saved under its
/// own key, so it fills while the game is closed; walking onto it opens its dialog, and opening a full chest pays.
/// </summary>
public partial class ChestBoxController : Behaviour
{
    /// <summary>Set by the debug options after writing a chest's timer key: reload the timer.</summary>
    private static readonly RunLocal<bool> s_forceChangeTimer = new("ChestBoxController.ForceChangeTimer");
    public static bool ForceChangeTimer { get => s_forceChangeTimer.Value; set => s_forceChangeTimer.Value = value; }

    /// <summary>
    /// One key for all chests, unlike _timerKey: once any chest's dialog has run, a chest that
    /// enters play mode later shows its countdown at once.
    /// </summary>
    public const string FirstDialogOpenKey = "cb_dialog_opens";
    public const string OpenNow = "Open now!";
    public const string Title = "Your chest is full";
    public const string Message = "🚗✨ Your chest is full of 💰💰, come get it!✨✨";

    /// <summary>The chest model's clips.</summary>
    public sealed class AnimClips
    {
        public AnimationClip? Idle;
        public AnimationClip? Open;
    }

    // Set by the content when it builds the chest.
    internal ChestBoxSettings? _settings;
    /// <summary>
    /// Needs a different value for each chest; two chests with one key would share a fill time.
    /// </summary>
    internal string _timerKey = "";
    internal GameObject? _root;
    internal GameObject? _timerObject;
    internal Engine.UI.Text? _timerText;
    internal AnimClips _clips = new();
    internal AnimationPlayer? _animator;
    internal ParticleSystem? _boxEffect;
    internal Template? _popEffect;
    internal Template? _goldPopupper;
    internal CharacterDetector? _detector;
    internal BlockLinker? _blockLinker;

    /// <summary>
    /// Keeps the first answer of Settings, so the missing-asset warning is logged once; _settings
    /// must be set before that first read.
    /// </summary>
    private ChestBoxSettings? _checkedSettings;

    /// <summary>Unix second (UTC) at which the chest is full.</summary>
    public long TargetTime { get; private set; }

    public bool IsDialogOpens { get; private set; }

    public bool IsShowDialog { get; private set; }

    public bool IsPlayMode { get; private set; }

    public static bool IsDebug => GoldenLottery.IsDebugBuild;

    public GameObject? Root => _root;
    public GameObject? TimerObject => _timerObject;
    public Engine.UI.Text? TimerText => _timerText;
    public string TimerKey => _timerKey;

    private static SaveFile Save => Stores.RequireSave();

    /// <summary>The settings, or the compiled-in fill time and factor when the asset is missing.</summary>
    public ChestBoxSettings Settings
    {
        get
        {
            if (_checkedSettings is not null) return _checkedSettings;
            if (_settings is null)
                Log.Warning($"{Transform.Path}: ChestBoxSettings missing; the chest fills in {ChestBoxSettings.DefaultTime} s with factor {ChestBoxSettings.DefaultScaleFactor}");
            // The fallback has no efficiency table, so its GetCoin returns 0: such a chest fills
            // but pays nothing.
            return _checkedSettings = _settings ?? new ChestBoxSettings();
        }
    }

    private int FillTime => Settings.Time;

    protected override void Awake() => LockMode();

    protected override void Start()
    {
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        // Either is enough: the player's saved unlock, or a block that is of the Unlock type from
        // the start.
        var open = (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
                   || block.LockType == BlockLockType.Unlock;
        if (open) PlayMode();
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was not added does nothing, so a chest still locked needs no
        // check.
        if (_detector is not null) _detector.OnPlayerEnter -= OnPlayerEnter;
    }

    public void LockMode()
    {
        _timerObject?.SetActive(false);
        _root?.SetActive(false);
    }

    public void PlayMode()
    {
        // Start and the unlock handler can both get here. A second pass would subscribe
        // OnPlayerEnter twice and run two timer loops; the alive test covers a chest destroyed
        // during StartPlayMode's delay.
        if (IsPlayMode || !IsAlive()) return;
        IsPlayMode = true;
        // Only a chest without a saved time starts a fill. With 86400 s and a start at 1000000 it
        // saves 1086400, and later launches keep that number.
        if (!Save.HasKey(_timerKey))
        {
            NotificationManager.AddNotification(Title, Message, FillTime);
            Save.Save(_timerKey, UnixTime.GetCurrent() + FillTime);
        }
        TargetTime = Save.Load(_timerKey, 0L);
        if (!Save.HasKey(FirstDialogOpenKey)) Save.Save(FirstDialogOpenKey, false);
        IsDialogOpens = Save.Load(FirstDialogOpenKey, false);
        _root?.SetActive(true);
        if (_animator is not null && _clips.Idle is not null) _animator.Play(_clips.Idle);
        _boxEffect?.Play();
        if (_detector is not null) _detector.OnPlayerEnter += OnPlayerEnter;
        PlayTimer(DestroyToken).Forget();
    }

    public async Task StartPlayMode()
    {
        if (_popEffect is not null && _root?.Transform.Parent is { } parent)
            VFXStarter.PlayAndAutoDestroy(_popEffect, System.Numerics.Vector3.Zero, parent);
        // The pop effect gets a quarter second before PlayMode shows the chest.
        await GameTask.DelayMilliseconds(250, ct: DestroyToken);
        PlayMode();
    }

    /// <summary>The chest's reveal; the scene binds it to its block's unlock.</summary>
    public void OnUnloked() => StartPlayMode().Forget();

    private async Task PlayTimer(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await GameTask.NextFrame(token);
            // Holds the countdown back until the first dialog has ended; afterwards the condition
            // is already true on each pass.
            await GameTask.WaitUntil(() => IsDialogOpens, token);
            if (_timerObject is { ActiveSelf: false }) _timerObject.SetActive(true);
            if (IsDebug && ForceChangeTimer)
            {
                TargetTime = Save.Load(_timerKey, 0L);
                // Cleared after the reload, so one request reads the key once and not on each
                // frame.
                ForceChangeTimer = false;
            }
            var left = (UnixTime.GetDateTime(TargetTime) - UnixTime.GetDateTime(UnixTime.GetCurrent())).TotalSeconds;
            // The cap comes before the cast, which could otherwise wrap a far target to a wrong
            // number. 3661 s left reads 01:01:01.
            var text = left <= 0 ? OpenNow : CountdownText.WithinDay((int)Math.Min(left, int.MaxValue));
            if (_timerText is not null && _timerText.Value != text) _timerText.Value = text;
        }
    }

    private void OnPlayerEnter(CharacterNavigator player)
    {
        // Set before the dialog starts and released in its finally block, so entering again while
        // it is open does nothing.
        if (IsShowDialog) return;
        IsShowDialog = true;
        ShowDialog(player).Forget();
    }

    private async Task ShowDialog(CharacterNavigator player)
    {
        try
        {
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            if (!IsDialogOpens)
            {
                // The first visit ever restarts the fill, so the first dialog never offers the coins.
                Save.Save(_timerKey, UnixTime.GetCurrent() + FillTime);
                TargetTime = Save.Load(_timerKey, 0L);
            }
            // Read once, so the dialog shows the same sum that is paid below even if the level
            // changes meanwhile.
            var coin = Settings.GetCoin();
            var dialog = DialogController.GetDialog<ChestBoxDialog>(Dialog.DialogKind.ChestBox);
            dialog.Coin = coin;
            // Coin and Time must be set before ShowDialog, because the dialog's Show reads them to
            // choose between its full and filling states.
            dialog.Time = Save.Load(_timerKey, 0L);
            var opened = await DialogController.ShowDialog(dialog);
            // True only for the reward button. Closing leaves the saved time alone, so a full
            // chest stays full for the next visit.
            if (opened)
            {
                NotificationManager.AddNotification(Title, Message, FillTime);
                Save.Save(_timerKey, UnixTime.GetCurrent() + FillTime);
                TargetTime = Save.Load(_timerKey, 0L);
                // The popup is only decoration on the player, who may be gone by now; the coins
                // are credited outside this test.
                if (_goldPopupper is not null && player.IsAlive())
                {
                    var popup = Instantiate(_goldPopupper, player.Transform);
                    popup.SetActive(true);
                    if (popup.GetComponent<GoldPopupper>() is { } gold)
                    {
                        gold.SetNum(coin);
                        gold.Popup(0);
                    }
                }
                DataStore.PlayerData.Coin = Saturating.Add(DataStore.PlayerData.Coin, coin);
                DataStore.Save();
            }
            // Either answer counts as the first dialog, and setting the flag lets PlayTimer go on
            // to show the countdown.
            if (!IsDialogOpens)
            {
                Save.Save(FirstDialogOpenKey, true);
                IsDialogOpens = Save.Load(FirstDialogOpenKey, false);
            }
        }
        finally
        {
            // Runs after a failure too, or the player would stay frozen and IsShowDialog would
            // block later visits.
            if (player.IsAlive())
            {
                player.StartAgent();
                player.StartMotion();
                player.StartEquip();
            }
            IsShowDialog = false;
        }
    }
}
