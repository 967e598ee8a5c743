/*
 * Runs one visit to the wheel from opening the panel to its last payout. Initialize stores the
 * table and token and wires the buttons; RunGame then shows the panel through setup and waits
 * until _gameComplete or _gameCancelled is set. A click or a watched video starts doSpinAsync,
 * which turns the wheel, pays the segment it stops on, and either calls setup again to offer a
 * bonus spin or completes the game. _spinCount ties these together: it picks the panel's layout,
 * the label multiplier and what closing means, and RunGame sets it back to 0 once a played game
 * ends.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Meta;

/// <summary>
/// The wheel game of the daily spin stand: a free or video spin, then bonus spins for videos up to the game's
/// limit; the segment under the pointer when the wheel stops is paid in coins or flying scrap.
/// </summary>
public sealed class DailySpinGameController : Behaviour
{
    public const string RewardName = "daily_spin";
    public const string SpinText = "Spin";
    public const string BonusSpinText = "Bonus Spin";
    /// <summary>
    /// Degrees per second, like MaxSpeed. Leaving frame steps aside, a start at 350 takes (350 − 5)
    /// / 85 ≈ 4.1 seconds and turns about 720 degrees; a start at 550 takes about 6.4 seconds and
    /// turns about 1779.
    /// </summary>
    public const float MinSpeed = 350f;
    public const float MaxSpeed = 550f;
    /// <summary>Degrees per second lost each second; below <see cref="StopSpeed"/> the wheel stops dead.</summary>
    public const float Deceleration = -85f;
    public const float StopSpeed = 5f;
    public const double PayDelay = 0.5;
    public const double OfferDelay = 2;
    public const double SettleDelay = 0.5;
    public const int ScrapPieces = 10;
    public const float ScrapScale = 0.3f;
    public const float ScrapRise = 2f;
    public const int MinSpinCount = 1;
    public const int MaxSpinLimit = 5;

    // Set by the content when it builds the stand.
    internal VirtualCamera? _vCam;
    internal DailySpinGameUI _ui = new();
    internal Transform? _spinWheelRoot;
    internal DailySpinWheel? _spinWheel;
    internal Template? _gold;
    internal SellPopupper? _sellPopupper;
    internal GameObject? _sparkleParticle;
    /// <summary>The start speed's draw; tests name the speed.</summary>
    internal Func<float>? _drawSpeed;

    private SpinRewardTable? _rewardTable;
    /// <summary>
    /// RunGame polls this flag and the next one; setup clears both whenever it shows the panel.
    /// </summary>
    private bool _gameComplete;
    private bool _gameCancelled;
    private CancellationToken _ct;
    private int _spinCount;
    private int _maxSpinCount = MinSpinCount;
    /// <summary>
    /// Set when the game opened on a video spin instead of a free one. A bonus offer leaves it as
    /// it was, so RunGame can still tell at the end how the game began.
    /// </summary>
    private bool _rewardSpinMode;
    private CharacterNavigator? _characterNavigator;
    private bool _initialized;
    private readonly List<DropItem?> _pieces = new(ScrapPieces);

    public DailySpinGameUI UI => _ui;
    public DailySpinWheel? Wheel => _spinWheel;
    public Transform? WheelRoot => _spinWheelRoot;
    public VirtualCamera? VCam => _vCam;
    public SellPopupper? SellPopupperTemplate => _sellPopupper;
    public GameObject? Sparkle => _sparkleParticle;
    public SpinRewardTable? RewardTable => _rewardTable;
    public int SpinCount => _spinCount;
    public int MaxSpinCount => _maxSpinCount;
    public bool RewardSpinMode => _rewardSpinMode;

    /// <summary>True from a game's start until it returns.</summary>
    public bool IsGameRunning { get; private set; }

    /// <summary>True while the wheel turns or its prize is being paid.</summary>
    public bool IsSpinning { get; private set; }

    /// <summary>Where the wheel stopped last, in degrees; the prize was read there.</summary>
    public float LastAngle { get; private set; }

    /// <summary>Frames the last spin turned for.</summary>
    public int LastFrames { get; private set; }

    /// <summary>The last prize paid.</summary>
    public SpinReward? LastReward { get; private set; }

    protected override void Awake()
    {
        // Pay shows copies of this popup, so the template itself stays hidden.
        _sellPopupper?.GameObject.SetActive(false);
    }

    /// <summary>Called once by the stand when it enters play mode.</summary>
    public void Initialize(SpinRewardTable rewardTable, int maxSpinCount, CancellationToken ct)
    {
        _ct = ct;
        _gameComplete = false;
        _gameCancelled = false;
        _rewardTable = rewardTable;
        _spinCount = 0;
        // A setting of 0 or less still gives one spin, and 9 gives 5.
        _maxSpinCount = Math.Clamp(maxSpinCount, MinSpinCount, MaxSpinLimit);
        // A later call renews the state above but must not add the listeners again, or each click
        // would run its handler twice. The spin listener reads _ct when clicked, so it picks up
        // the newest token.
        if (_initialized) return;
        _initialized = true;
        _ui.SpinButton?.OnClick.AddListener(() => doSpinAsync(_ct).Forget());
        _ui.CloseButton?.OnClick.AddListener(OnClose);
    }

    private void OnClose()
    {
        // Closing before a spin has started cancels the game; closing at a bonus offer completes
        // it, because the spins already paid count as a played game.
        if (_spinCount <= 0) _gameCancelled = true;
        else _gameComplete = true;
        // A video still loading would otherwise play over the map later and spin outside any visit.
        _ui.SpinRewardButton?.CancelIfNeed();
        _ui.SpinAgainButton?.CancelIfNeed();
        _ui.Content?.SetActive(false);
        _sparkleParticle?.SetActive(false);
    }

    /// <summary>Makes <paramref name="table"/> current and writes the wheel's labels at multiplier 1.</summary>
    public void SetupWheel(SpinRewardTable table)
    {
        _rewardTable = table;
        _spinWheel?.Initialize(table, 1);
    }

    private void SetBtnEvents()
    {
        _ui.SpinAgainButton?.Setup(RewardName, () => true, OnRewardClosed);
        _ui.SpinRewardButton?.Setup(RewardName, () => true, OnRewardClosed);
    }

    private void OnRewardClosed(bool isRewarded)
    {
        // The video can end after the game has returned or while the wheel is turning, so a reward
        // starts a spin only in a running game with the wheel at rest.
        if (!isRewarded || !IsGameRunning || IsSpinning) return;
        doSpinAsync(_ct).Forget();
    }

    private void setup(bool isSpinReady, int spinCount)
    {
        _gameComplete = false;
        _gameCancelled = false;
        SetBtnEvents();
        if (_ui.SpinAgainButton is { } again) again.Interactive = isSpinReady;
        if (_ui.SpinButton is { } spin) spin.Interactable = isSpinReady;
        if (_ui.SpinRewardButton is { } reward) reward.Interactive = !isSpinReady;
        var noTicket = DataStore.TicketData.VideoTicket <= 0;

        if (spinCount > 0)
        {
            _ui.SpinButton?.GameObject.SetActive(false);
            _ui.SpinRewardButton?.GameObject.SetActive(false);
            _ui.SpinAgainButton?.GameObject.SetActive(true);
            if (noTicket && _ui.SpinAgainButtonText is { } againText) againText.Value = BonusSpinText;
            // With a multiplying table, the offer after spin 1 shows doubled prizes and the one
            // after spin 2 tripled. The wheel reads its prize back from these labels, so the
            // multiplier changes the payout as well as the display.
            var multiplier = _rewardTable is { DoesRewardMultiply: true } ? spinCount + 1 : 1;
            if (_rewardTable is not null) _spinWheel?.Initialize(_rewardTable, multiplier);
            _sparkleParticle?.SetActive(true);
        }
        else
        {
            if (isSpinReady)
            {
                _rewardSpinMode = false;
                _ui.SpinButton?.GameObject.SetActive(true);
                _ui.SpinRewardButton?.GameObject.SetActive(false);
            }
            else
            {
                _rewardSpinMode = true;
                _ui.SpinButton?.GameObject.SetActive(false);
                _ui.SpinRewardButton?.GameObject.SetActive(true);
                if (noTicket && _ui.SpinRewardButtonText is { } rewardText) rewardText.Value = SpinText;
            }
            _ui.SpinAgainButton?.GameObject.SetActive(false);
            if (_rewardTable is not null) _spinWheel?.Initialize(_rewardTable, 1);
        }

        // A ready free spin cannot be declined.
        _ui.CloseButton?.GameObject.SetActive(!isSpinReady || spinCount > 0);
        _ui.Content?.SetActive(true);
    }

    /// <summary>Runs one game; true when the stand is to move on to its next table.</summary>
    public async Task<bool> RunGame(bool isSpinReady, CharacterNavigator characterNavigator)
    {
        IsGameRunning = true;
        try
        {
            _characterNavigator = characterNavigator;
            setup(isSpinReady, _spinCount);
            await PlayerCamera.ChangeVcamTask(_vCam);
            var ct = _ct;
            await GameTask.WaitUntilSuppressCancellation(() => _gameComplete || _gameCancelled, ct);

            // The count also covers a wait ended by the token after a spin had started: that game
            // still counts as played.
            if (_gameComplete || _spinCount > 0)
            {
                _spinCount = 0;
                // A game opened by video returns false even when played to the end, so the stand
                // keeps its table for the next free game.
                if (_rewardSpinMode)
                {
                    _rewardSpinMode = false;
                    return false;
                }
                return true;
            }
            return false;
        }
        finally
        {
            IsGameRunning = false;
        }
    }

    private async Task doSpinAsync(CancellationToken ct)
    {
        // The button and both video buttons lead here; without this guard two loops could turn the
        // same wheel and use up two spins.
        if (IsSpinning) return;
        IsSpinning = true;
        try
        {
            // Counted before the wheel turns, so a spin cut short is still seen as started by
            // RunGame.
            _spinCount++;
            _ui.Content?.SetActive(false);
            _sparkleParticle?.SetActive(false);

            var speed = _drawSpeed?.Invoke() ?? ScrapRandom.Range(MinSpeed, MaxSpeed);
            var angle = 0f;
            var frames = 0;
            SoundController.Instance?.PlaySE(SE.SpinRoulette);
            // Each frame turns the wheel at the current speed and then slows it: at 350 with a
            // 0.02 second frame the angle grows by 7 and the speed drops by 1.7 to 348.3. The
            // angle starts from 0 on every spin, whatever the last stop was, and is not wrapped
            // here because the wheel's segment lookup does that.
            while (speed > 0f && !ct.IsCancellationRequested)
            {
                var dt = Time.DeltaTime;
                angle += dt * speed;
                if (_spinWheelRoot is not null) _spinWheelRoot.LocalRotation = Rotations.Euler(0f, 0f, angle);
                speed += dt * Deceleration;
                if (speed < StopSpeed) speed = 0f;
                frames++;
                await GameTask.NextFrame(ct);
            }
            // The loop also ends on cancellation, with the wheel at an arbitrary angle; throwing
            // here keeps that angle from being paid.
            ct.ThrowIfCancellationRequested();
            LastAngle = angle;
            LastFrames = frames;
            await GameTask.Delay(PayDelay, ct: ct);

            var reward = _spinWheel?.GetReward(angle) ?? new SpinReward();
            LastReward = reward;
            Pay(reward);

            await GameTask.Delay(OfferDelay, ct: ct);
            // With a limit of 3, spins 1 and 2 each lead to another offer and spin 3 ends the
            // game. Passing true makes the bonus button usable and has nothing to do with the free
            // spin's timer.
            if (_spinCount < _maxSpinCount) setup(true, _spinCount);
            else _gameComplete = true;
            // IsSpinning stays true through this delay, and RunGame may already have returned by
            // the time it ends.
            await GameTask.Delay(SettleDelay);
        }
        finally
        {
            IsSpinning = false;
        }
    }

    private void Pay(SpinReward reward)
    {
        var amount = reward.Amount;
        if (reward.Type == RewardType.Scrap)
        {
            if (_characterNavigator is null || !_characterNavigator.IsAlive()) return;
            _pieces.Clear();
            var at = (_spinWheel?.Transform.Position ?? Transform.Position) + new Vector3(0, ScrapRise, 0);
            for (var i = 0; i < ScrapPieces; i++)
            {
                if (DropItemPool.GetScrap(ScrapScale) is not { } piece) break;
                var item = piece.GameObject.AddComponent<DropItem>();
                // The first piece carries the remainder so that ten pieces add up to the prize: 25
                // gives one piece of 7 and nine of 2.
                item.Amount = amount / ScrapPieces + (i == 0 ? amount % ScrapPieces : 0);
                piece.Self.Position = at;
                _pieces.Add(item);
            }
            DropItem.MoveToCharacter(_characterNavigator, _pieces);
            return;
        }

        if (_sellPopupper is { } template)
        {
            if (_gold is not null) VFXStarter.PlayAndAutoDestroy(_gold, template.Transform.Position);
            var copy = Instantiate(template, template.Transform.Parent);
            copy.SetNum(amount);
            var copied = copy.GameObject;
            copy.Popup(() => Destroy(copied));
        }
        DataStore.PlayerData.Coin = Saturating.Add(DataStore.PlayerData.Coin, amount);
        // Coins are saved at once, before the delay that leads to the next offer.
        DataStore.Save();
    }
}
