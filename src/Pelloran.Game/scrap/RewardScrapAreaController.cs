/*
 * Runs one wreck's cycle in a loop: spawn it closed, wait until IsRewarded is set, let the player
 * hammer it, wait out SpawnTime and spawn the next. PlayMode starts that loop in Routine and
 * LockMode cancels it. The loop and OnHammerHit meet only through shared state: IsRewarded opens
 * the wreck, and clearing Current makes HasScrap false, which moves the loop on. The detector's
 * events hand out the hammer only between those two points.
 */
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>An older reward area: its wreck opens to the hammer only once its group's offer is rewarded.</summary>
public sealed class RewardScrapAreaController : Behaviour
{
    public const int NormalDropCount = 6;
    public const int GoldenHammerCount = 9;

    internal CharacterDetector? _detector;
    internal Template? _scrapper;
    internal NavObstacle? _obstacle;

    private CancellationTokenSource? _routine;

    public RewardScrapDialog? Dialog { get; set; }
    public bool IsRewarded { get; set; }
    public RewardScrapAreaSettings? Settings { get; private set; }
    public Scrapper? Current { get; private set; }
    public bool HasScrap => Current is not null && Current.IsAlive();

    protected override void Awake() => StopRoutine();

    public void LockMode() => StopRoutine();

    public void PlayMode(RewardScrapAreaSettings settings)
    {
        Settings = settings;
        StopRoutine();
        // The source is linked to DestroyToken, so the loop ends with the object as well as
        // through LockMode or another PlayMode. Stopping the old loop first keeps two of them from
        // spawning into Current.
        _routine = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        Routine(_routine.Token).Forget();
    }

    private void StopRoutine()
    {
        _routine?.Cancel();
        _routine?.Dispose();
        _routine = null;
    }

    private async Task Routine(CancellationToken token)
    {
        var settings = Settings!;
        try
        {
            // A cancelled loop leaves its wreck standing, so a restart removes it before spawning
            // another.
            if (Current is not null && Current.IsAlive()) Destroy(Current.GameObject);
            Current = null;
            while (true)
            {
                // Each new wreck needs its own reward, and the obstacle comes back on because
                // breaking the last wreck turned it off.
                IsRewarded = false;
                if (_obstacle is not null) _obstacle.Enabled = true;
                var go = Instantiate(_scrapper!, Transform);
                go.SetActive(true);
                Current = go.GetComponent<Scrapper>()!;
                Current.Spawn(settings.HitPoint, settings.OneHitDrop, settings.TotalDrop, effect: true);
                await GameTask.WaitUntil(() => IsRewarded, token);
                Subscribe(true);
                try
                {
                    await GameTask.WaitWhile(() => HasScrap, token);
                }
                finally
                {
                    // Runs on cancellation too; otherwise the next loop would add the handlers a
                    // second time.
                    Subscribe(false);
                }
                Current = null;
                // With SpawnTime 2 and steady frames of 0.5 s, t takes 0, 0.5, 1 and 1.5, so four
                // frames pass; a SpawnTime of 0 respawns without waiting a frame.
                for (var t = 0f; t < settings.SpawnTime; t += Time.DeltaTime) await GameTask.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Subscribe(bool on)
    {
        if (_detector is null) return;
        if (on)
        {
            _detector.OnPlayerEnter += OnEnter;
            // Stay shares the enter handler, so a player already inside when the reward is paid
            // still gets the hammer.
            _detector.OnPlayerStay += OnEnter;
            _detector.OnPlayerExit += OnExit;
        }
        else
        {
            _detector.OnPlayerEnter -= OnEnter;
            _detector.OnPlayerStay -= OnEnter;
            _detector.OnPlayerExit -= OnExit;
        }
    }

    private void OnEnter(CharacterNavigator player)
    {
        if (!HasScrap)
        {
            player.StayingArea = AreaType.None;
            player.EquipTool(ToolKind.None);
            return;
        }
        player.StayingArea = AreaType.SclapYard;
        player.EquipTool(ToolKind.Hammer);
    }

    private void OnExit(CharacterNavigator player)
    {
        player.EquipTool(ToolKind.None);
        player.StayingArea = AreaType.None;
    }

    /// <summary>One hammer hit while the area is rewarded; nothing calls it in play.</summary>
    public void OnHammerHit(CharacterNavigator character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (!IsRewarded) return;
        var wreck = Current;
        if (wreck is null || !wreck.IsAlive())
        {
            character.EquipTool(ToolKind.None);
            return;
        }
        if (wreck.EffectPoint is { } point) character.PlayEffect(0, point.Position + new System.Numerics.Vector3(0, 0.5f, 0));
        if (character.IsPlayerTagged) ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);
        DropItem.MoveToCharacter(character, wreck.Damage(character.GetHammerPower(), GoldenHammerCount, character.IsRendered));
        if (!wreck.IsReadyBreaking) return;
        character.EquipTool(ToolKind.None);
        character.PlayIdle();
        wreck.Break();
        // Clearing Current ends the loop's wait on HasScrap, which starts the respawn countdown.
        Current = null;
        if (_obstacle is not null) _obstacle.Enabled = false;
    }
}
