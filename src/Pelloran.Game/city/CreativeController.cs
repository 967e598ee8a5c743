using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;
using R3;

namespace Pelloran.City;

/// <summary>
/// The scripted demonstration: a customer talks while the player stands in the start area; 2 s after the
/// player has left it, two cars stand there, the customer is gone and the player has 1000 scrap.
/// </summary>
public sealed class CreativeController : Behaviour
{
    public enum Phase
    {
        None = 0,
        One = 1,
        Two = 2,
    }

    /// <summary>The player's hammer-clip duration in the demonstration.</summary>
    public const float PlayerClipDuration = 0.6f;
    public const double LeaveDelaySeconds = 2;
    public const int GivenScrap = 1000;
    public const float DemoHammerPower = 3.0f;

    internal GameObject? _comingCostomer;
    internal AnimationPlayer? _customerAnimator;
    internal AnimationClip? _talk;
    internal CharacterNavigator? _player;
    internal GameObject? _carCost1;
    internal GameObject? _carCost2;
    internal GameObject? _worker1;
    internal GameObject? _worker2;
    internal CharacterDetector? _detector;
    internal GameObject? _commonUI;

    private IDisposable? _phaseSubscription;
    private int _fixedSteps;

    public bool IsPlayerIN { get; private set; }

    public ReactiveProperty<Phase> CreativePhase { get; } = new(Phase.None);

    protected override void Awake()
    {
        // Hooked before any physics step can report a player who starts inside.
        if (_detector is null) return;
        _detector.OnPlayerEnter += OnPlayerEnter;
        _detector.OnPlayerExit += OnPlayerExit;
    }

    protected override void Start()
    {
        _phaseSubscription = CreativePhase.Subscribe(CheckPhase);
        CreativePhase.Value = Phase.One;
    }

    protected override void FixedUpdate() => _fixedSteps++;

    public void CheckPhase(Phase phase)
    {
        if (phase == Phase.One) DoPhase1().Forget();
    }

    public async Task DoPhase1()
    {
        var data = DataStore.PlayerData;
        data.Scrap = 0;
        data.HammerPower = DemoHammerPower;
        if (_player is not null) _player.ClipSetting = new CharacterNavigator.ClipSettings { Duration = PlayerClipDuration, FadeSpeed = _player.ClipSetting.FadeSpeed };
        _commonUI?.SetActive(false);
        _carCost1?.SetActive(false);
        _carCost2?.SetActive(false);
        Talk().Forget();

        // The detector has told where the player is only once a physics step has run.
        var seen = _fixedSteps;
        await GameTask.WaitUntil(() => _fixedSteps > seen, DestroyToken);
        await GameTask.WaitWhile(() => IsPlayerIN, DestroyToken);
        await GameTask.Delay(LeaveDelaySeconds, ct: DestroyToken);

        _carCost1?.SetActive(true);
        _carCost2?.SetActive(true);
        _comingCostomer?.SetActive(false);
        CreativePhase.Value = Phase.Two;
        data.Scrap += GivenScrap;
        _commonUI?.SetActive(true);
    }

    private async Task Talk()
    {
        if (_customerAnimator is null || _talk is null) return;
        var state = _customerAnimator.Play(_talk);
        await GameTask.WaitWhile(() => _customerAnimator.IsPlaying(_talk), DestroyToken);
        _ = state;
    }

    public void OnPlayerEnter(CharacterNavigator player) => IsPlayerIN = true;

    public void OnPlayerExit(CharacterNavigator player) => IsPlayerIN = false;

    protected override void OnDestroy()
    {
        _phaseSubscription?.Dispose();
        CreativePhase.Dispose();
    }
}
