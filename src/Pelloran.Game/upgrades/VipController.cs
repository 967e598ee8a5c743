/*
 * Pays the player a rolled sum for a watched video and keeps the rest between offers.
 * BeforePlayMode binds the saved timer, then StartWalking rolls the first sum and runs
 * VIPTimerLoop beside the patrol. IsReady, read from Data, decides both the walking look and
 * whether an entry is accepted. An accepted offer goes through OnTalk, OpenDialog and Finish; Coin
 * must not change between the last two, so that the sum shown is the sum paid.
 */
using System.Globalization;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// The VIP: tips a rolled sum of coins for a video, then rests for a cooldown that is saved each played second
/// and goes on after a restart. While its tip is ready it walks with money flying about it.
/// </summary>
public sealed class VipController : VisitorController
{
    public const string RewardName = "vip";
    public const int PayDelayMs = 500;
    public const int CoinDelayMs = 1000;

    public sealed class VipSettings
    {
        public int _baseCoin;
        public float _scaleFactorMin;
        public float _scaleFactorMax;
        public float _time;

        public float Time => _time;

        /// <summary>One roll: the base times a factor between the two bounds, truncated.</summary>
        public int GetCoin()
        {
            // With a base of 100, bounds of 1.5 and 2.5 and a roll of 0.25, f is 1.75 and the tip
            // 175.
            var f = _scaleFactorMin + (_scaleFactorMax - _scaleFactorMin) * ScrapRandom.Range(0f, 1f);
            var coin = (float)_baseCoin * f;
            if (!float.IsFinite(coin)) return 0;
            // Clamped before the cast, whose result is unspecified outside the int range. The
            // upper bound is 2^31 because int.MaxValue has no exact float.
            return coin >= 2147483648f ? int.MaxValue : coin <= -2147483648f ? int.MinValue : (int)coin;
        }
    }

    public sealed class VipClips : AnimationClips
    {
        public AnimationClip? _moneyWalk;

        public AnimationClip? MoneyWalk => _moneyWalk;
    }

    internal VipSettings _settings = new();
    internal VipClips _clips = new();
    internal ParticleSystem? _moneyEffect;

    public VipSettings Settings => _settings;

    public string ID { get; private set; } = "";

    public VIPTimerData? Data { get; private set; }

    public int Coin { get; private set; }

    public bool IsReady => Data is not { } d || d.Time <= 0;

    protected override AnimationClips? Clips => _clips;

    public ParticleSystem? MoneyEffect => _moneyEffect;

    protected override void BeforePlayMode()
    {
        if (LinkedBlock is not { } block) return;
        // The key the cooldown is saved under. Changing its format would leave saved timers
        // unfound, and the VIP would start ready.
        ID = string.Format(CultureInfo.InvariantCulture, "VIP_{0}_{1}_{2}_{3}", block.City, block.IslandNo, block.X, block.Y);
        var vip = DataStore.VIPData;
        if (vip.Find(ID) is { } saved)
        {
            // An endless or unreadable wait would never end, or would count on and save each second.
            if (!float.IsFinite(saved.Time))
            {
                Log.Warning($"{ID}: a saved cooldown of {saved.Time.ToString(CultureInfo.InvariantCulture)} s reads as ready");
                saved.Time = 0;
            }
            Data = saved;
            return;
        }
        Data = new VIPTimerData { ID = ID, Time = 0 };
        vip.AddOrUpdate(Data);
    }

    protected override void StartWalking()
    {
        Coin = _settings.GetCoin();
        base.StartWalking();
        VIPTimerLoop(DestroyToken).Forget();
    }

    protected override bool OfferUnavailable() => !IsReady;

    protected override void PlayWalk()
    {
        // The patrol calls this on each moving frame, so the effect and clip start only when not
        // already playing.
        if (IsReady)
        {
            if (_moneyEffect is { IsPlaying: false } fx) fx.Play();
            if (_clips.MoneyWalk is { } money && _animator is { IsActiveAndEnabled: true } a && !a.IsPlaying(money)) a.Play(money, _fade);
            return;
        }
        if (_moneyEffect is { IsPlaying: true } on) on.Stop();
        base.PlayWalk();
    }

    protected override void OnTalk()
    {
        // The patrol skips PlayWalk while the agent is disabled, so the effect stays off until
        // walking resumes.
        if (_moneyEffect is { IsPlaying: true } fx) fx.Stop();
    }

    private Template? _payPopupper;

    protected override Task<bool> OpenDialog()
    {
        VIPRewardDialog dialog;
        try
        {
            dialog = DialogController.GetDialog<VIPRewardDialog>(Dialog.DialogKind.VIPReward);
        }
        catch
        {
            // ShowDialog has already set RegistryOwns, so its own handler will not clear the
            // reservation. Left set, it would make OnPlayerEnter go on refusing entries.
            DialogController.Reservated = false;
            throw;
        }
        dialog.SetCoin(Coin);
        // Kept here because Finish spawns the popup after the dialog has answered.
        _payPopupper = dialog.Popupper;
        return DialogController.ShowDialog(dialog);
    }

    protected override async Task Finish(CharacterNavigator player, bool rewarded, OfferFlow flow)
    {
        if (!rewarded)
        {
            await DefaultCamera();
            // The player is freed before the VIP steps back and need not wait for the tween. Coin
            // and the cooldown stay as they were, so the next entry is offered the same sum.
            flow.Release();
            await StepBack();
            if (_agent is not null) _agent.Enabled = true;
            return;
        }
        await DefaultCamera();
        await GameTask.DelayMilliseconds(PayDelayMs, ct: DestroyToken);
        // The popup hangs on the player's transform, so a destroyed player gets none; the coins
        // below are added either way.
        if (_payPopupper is not null && player.IsAlive())
        {
            var popup = EngineObject.Instantiate(_payPopupper, player.Transform);
            popup.SetActive(true);
            if (popup.GetComponent<GoldPopupper>() is { } gold)
            {
                gold.SetNum(Coin);
                gold.Popup(0);
            }
        }
        await GameTask.DelayMilliseconds(CoinDelayMs, ct: DestroyToken);
        DataStore.PlayerData.Coin = Saturating.Add(DataStore.PlayerData.Coin, Coin);
        DataStore.Save();
        flow.Release();
        if (Data is { } data)
        {
            // Written to the object VIPTimerLoop watches, which is what starts the countdown.
            data.Time = _settings.Time;
            DataStore.VIPData.AddOrUpdate(data);
            DataStore.SaveVIPData();
        }
        Coin = _settings.GetCoin();
        if (_agent is not null) _agent.Enabled = true;
    }

    /// <summary>Counts the cooldown down a played second at a time, saving each step.</summary>
    public async Task VIPTimerLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            // While the VIP is ready the loop idles frame by frame instead of ending, so it can
            // pick up the cooldown Finish sets later.
            if (Data is not { Time: > 0 } data)
            {
                if (await GameTask.NextFrameSuppressCancellation(token)) return;
                continue;
            }
            var t = 0f;
            while (t < 1f)
            {
                if (await GameTask.NextFrameSuppressCancellation(token)) return;
                t += Time.DeltaTime;
            }
            // A Time of 2.5 runs through 1.5 and 0.5 to -0.5, so it reads as ready after three
            // steps. Whatever t ran past 1 is dropped.
            data.Time -= 1f;
            DataStore.VIPData.AddOrUpdate(data);
            DataStore.SaveVIPData();
        }
    }
}

/// <summary>The VIP's offer: the tip it will pay, shown as "+N".</summary>
public sealed class VIPRewardDialog : VisitorOfferDialog
{
    internal Text? _txtCoin;
    internal Template? _popupper;

    public int Coin { get; private set; }

    public Text? TxtCoin => _txtCoin;

    public Template? Popupper => _popupper;

    /// <summary>
    /// Has to be called before Show, which fills the text once through SetContent.
    /// </summary>
    public void SetCoin(int coin) => Coin = coin;

    protected override string LogName => VipController.RewardName;

    protected override void SetContent()
    {
        if (_txtCoin is not null) _txtCoin.Value = "+" + Coin.ToUnitFormat(1);
    }
}
