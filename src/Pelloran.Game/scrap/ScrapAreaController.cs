/*
 * Runs the life of a single wreck and lets characters hammer it. Awake checks the settings and the
 * template, then locks the area; PlayMode starts Routine, which spawns a wreck, waits until it is
 * gone and, outside gold areas, spawns the next. Current and HasScrap link the two sides:
 * OnHammerHit clears Current when the wreck breaks, which lets Routine go on, and the detector
 * handlers read HasScrap to give or take the hammer. Awake has to run before PlayMode, since
 * Problem is null until then and a null Problem lets the area start.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// An older scrap area: one wreck at a time, respawned after it breaks. Built and tested, but the hammer's
/// hit hand-off serves only the live pile groups, so no scene holds it.
/// </summary>
public sealed class ScrapAreaController : Behaviour
{
    public const int NormalDropCount = 3;
    public const int GoldenHammerOrGoldenScrapCount = 6;
    public const int GoldenHammerAndGoldenScrapCount = 9;
    public const int GoToScrap = 3;
    public const int GoToScrapEnd = 4;
    private const string NoGoldenItemName = "ScrapAreaA";

    public enum LimitKind
    {
        Normal = 1,
        GoldenHammerOrGoldenScrap = 2,
        GoldenHammerAndGoldenScrap = 4,
    }

    internal ScrapAreaSettings? _settings;
    internal CharacterDetector? _detector;
    internal Template? _scrapper;
    internal NavObstacle? _obstacle;
    internal bool _isGoldScrap;

    private CancellationTokenSource? _routine;
    private bool _subscribed;

    public Scrapper? Current { get; private set; }
    public bool HasScrap => Current is not null && Current.IsAlive();
    public ScrapOriginalData OriginalData => new(_settings);

    /// <summary>The fault that keeps the area in lock mode, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// OnHammerHit hands this limit to Damage: 9 in a gold area, 6 in another, whichever hammer is
    /// used.
    /// </summary>
    public int DropLimit => _isGoldScrap ? GoldenHammerAndGoldenScrapCount : GoldenHammerOrGoldenScrapCount;

    protected override void Awake()
    {
        Problem = Validate(_settings?.HitPoint, _scrapper);
        if (Problem is not null) Log.Error($"{Transform.Path}: {Problem}; the area stays locked");
        LockMode();
    }

    /// <summary>Checks a wreck template the way the hit arithmetic needs it: hit points above 0, parts, each with its effect point.</summary>
    internal static string? Validate(int? hitPoint, Template? template)
    {
        // A null HitPoint fails this pattern too, so missing settings, 0 and negative values all
        // stop here.
        if (hitPoint is not > 0) return $"HitPoint {hitPoint?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "missing"} must be above 0";
        if (template is null) return "no wreck template";
        // The parts are read from a copy, kept inactive, which the finally block destroys
        // whichever check returns.
        var probe = Instantiate(template);
        probe.SetActive(false);
        try
        {
            var wreck = probe.GetComponent<Scrapper>();
            if (wreck is null) return $"wreck '{template.Name}' has no Scrapper";
            if (wreck._scrapedObjects.Length == 0) return $"wreck '{template.Name}' has no parts";
            foreach (var part in wreck._scrapedObjects)
            {
                part.OnValidate();
                if (part.EffectPoint is null) return $"part '{part.Name}' of wreck '{template.Name}' has no \"{ScrapedObject.EffectPointName}\"";
            }
            return null;
        }
        finally
        {
            Destroy(probe);
        }
    }

    /// <summary>
    /// Cancels the spawn loop but leaves a standing wreck in Current, so HasScrap can stay true;
    /// the next Routine removes it after Interval.
    /// </summary>
    public void LockMode()
    {
        if (_obstacle is not null) _obstacle.Enabled = false;
        _detector?.Off();
        StopRoutine();
    }

    public void PlayMode(bool isRespawn)
    {
        if (Problem is not null) return;
        // The group calls PlayMode again when it changes mode, so the handlers are added once
        // only; a second add would run each of them twice per event.
        if (!_subscribed && _detector is not null)
        {
            _subscribed = true;
            _detector.OnPlayerEnter += OnEnter;
            _detector.OnNPCEnter += OnEnter;
            _detector.OnPlayerStay += OnStay;
            _detector.OnNPCStay += OnStay;
            _detector.OnPlayerExit += OnExit;
            _detector.OnNPCExit += OnExit;
        }
        _detector?.Off();
        StopRoutine();
        // Linked to DestroyToken, so the loop ends with the area as well as through StopRoutine.
        _routine = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        Routine(isRespawn, _routine.Token).Forget();
    }

    private void StopRoutine()
    {
        _routine?.Cancel();
        _routine?.Dispose();
        _routine = null;
    }

    private async Task Routine(bool isRespawn, CancellationToken token)
    {
        // PlayMode got past its Problem check, so Validate has seen a HitPoint above 0 and a
        // template: neither _settings nor _scrapper is null here.
        var settings = _settings!;
        try
        {
            await Wait(settings.Interval, token);
            RemoveWreck();
            if (isRespawn) await Wait(settings.SpawnTime, token);
            var first = true;
            while (true)
            {
                if (_obstacle is not null) _obstacle.Enabled = true;
                _detector?.On();
                // Only the first wreck after PlayMode(false) comes without the effect; the first
                // one of a respawn and the later ones have it.
                Current = SpawnWreck(settings, effect: !(first && !isRespawn));
                first = false;
                // OnHammerHit ends this wait by clearing Current; a wreck destroyed in another way
                // ends it too, as HasScrap also asks IsAlive.
                await GameTask.WaitWhile(() => HasScrap, token);
                Current = null;
                if (_isGoldScrap) return;
                await Wait(settings.SpawnTime, token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Frame time added up, as the area has always counted its waits.
    private static async Task Wait(float seconds, CancellationToken token)
    {
        // At 0.2 s a frame, a wait of 0.5 s takes three frames (0.2, 0.4, 0.6); 0 or less returns
        // at once without giving up a frame.
        for (var t = 0f; t < seconds; t += Time.DeltaTime) await GameTask.NextFrame(token);
    }

    private Scrapper? SpawnWreck(ScrapAreaSettings settings, bool effect)
    {
        var go = Instantiate(_scrapper!, Transform);
        go.SetActive(true);
        var wreck = go.GetComponent<Scrapper>()!;
        wreck.Spawn(settings.HitPoint, settings.OneHitDrop, settings.TotalDrop, effect);
        return wreck;
    }

    private void RemoveWreck()
    {
        if (Current is not null && Current.IsAlive()) Destroy(Current.GameObject);
        Current = null;
    }

    private void OnEnter(CharacterNavigator character)
    {
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == GoToScrap) data.TutorialProgress = GoToScrapEnd;
        if (!HasScrap)
        {
            character.StayingArea = AreaType.None;
            character.EquipTool(ToolKind.None);
            return;
        }
        character.StayingArea = AreaType.SclapYard;
        character.EquipTool(ToolKind.Hammer);
    }

    /// <summary>
    /// HasScrap is asked again on each stay, because the wreck can break or return while the
    /// character stands inside, with no new enter.
    /// </summary>
    private void OnStay(CharacterNavigator character)
    {
        if (!HasScrap)
        {
            character.EquipTool(ToolKind.None);
            character.StayingArea = AreaType.None;
            return;
        }
        // With the shop dialog open the player idles without the hammer, yet StayingArea still
        // names the yard.
        if (character.IsPlayerTagged && ShopDialogController.IsShowing)
        {
            character.EquipTool(ToolKind.None);
            character.PlayIdle();
        }
        else character.EquipTool(ToolKind.Hammer);
        character.StayingArea = AreaType.SclapYard;
    }

    private void OnExit(CharacterNavigator character)
    {
        character.EquipTool(ToolKind.None);
        character.StayingArea = AreaType.None;
    }

    // The area's own trigger.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!CharacterNavigator.TryGetPlayer(other, out var c) && !CharacterNavigator.TryGetNpc(other, out c)) return;
        c.StayingArea = AreaType.SclapYard;
        c.EquipTool(ToolKind.Hammer);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CharacterNavigator.TryGetPlayer(other, out var c) && !CharacterNavigator.TryGetNpc(other, out c)) return;
        c.StayingArea = AreaType.None;
        c.EquipTool(ToolKind.None);
    }

    /// <summary>One hammer hit of <paramref name="character"/> on the wreck; nothing calls it in play.</summary>
    public void OnHammerHit(CharacterNavigator character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var wreck = Current;
        if (wreck is null || !wreck.IsAlive())
        {
            character.EquipTool(ToolKind.None);
            return;
        }
        var rendered = character.IsRendered;
        if (rendered && wreck.EffectPoint is { } point) character.PlayEffect(0, point.Position + new System.Numerics.Vector3(0, 0.5f, 0));
        var isPlayer = character.IsPlayerTagged;
        if (isPlayer) ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);
        // Damage has to come before IsReadyBreaking is read below, so that the last hit breaks the
        // wreck at once.
        var pieces = wreck.Damage(character.GetHammerPower(), DropLimit, rendered);
        if (rendered) DropItem.MoveToCharacter(character, pieces);
        else DropItem.MoveToCharacterHide(character, pieces);
        // The order of the conditions matters: lots are drawn only for a player's hit in an area
        // whose name passes, and the pool is asked for an item only after a winning draw.
        if (isPlayer && _settings is not null && !_settings.Name.Contains(NoGoldenItemName, StringComparison.Ordinal)
            && GoldenItemTimer.DrawLots() && DropItemPool.GetGoldenItem() is { } item)
        {
            var drop = _isGoldScrap ? OriginalData.NormalTotalDrop : wreck.TotalDrop;
            // Rounded down: a factor of 1.05 on a drop of 50 gives 52.5, so 52.
            var coin = (int)MathF.Floor(ScrapRandom.Range(0.9f, 1.2f) * drop);
            item.GameObject.AddComponent<DropGoldenItem>().Drop(character, coin);
        }
        if (!wreck.IsReadyBreaking) return;
        character.EquipTool(ToolKind.None);
        character.PlayIdle();
        wreck.Break();
        // HasScrap is now false, so Routine moves on; outside gold areas it turns the obstacle on
        // again with the next wreck, after SpawnTime.
        Current = null;
        if (_obstacle is not null) _obstacle.Enabled = false;
    }
}
