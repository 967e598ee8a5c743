using System.Collections;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A short row of piles broken one after another, from the last authored to the first. When the last one
/// breaks, the hit area switches off, the group waits its respawn time and shows every pile again.
/// </summary>
public partial class ScrapGroup : Behaviour
{
    /// <summary>The most pieces one hit releases; a break's extra piece comes on top.</summary>
    public const int GoldenHammerOrGoldenScrapCount = 6;

    /// <summary>Seconds between the spawn effect and the piles showing.</summary>
    public const float SpawnDelay = 0.2f;

    // Arrow tutorial steps this group moves.
    private const int GoToScrap = 3;
    private const int GoToScrapEnd = 4;

    // Set by the content when it builds the group.
    internal Scrap?[] _scraps = Array.Empty<Scrap?>();
    internal PunchAnimator _punch = new();
    internal Template? _spawnEffect;
    internal Transform? _effectRoot;
    internal HammerAreaDetector? _hammerArea;
    internal bool _itemDrop;

    private Scrap[] _breakOrder = Array.Empty<Scrap>();

    /// <summary>The pile that hits act on; none before the group starts and while it respawns.</summary>
    public Scrap? Current { get; private set; }

    /// <summary>Position, in break order, of the next pile to break.</summary>
    public int Target { get; private set; }

    public ScrapGroupSettings? Settings { get; private set; }

    public Routine? ScrapperRoutine { get; private set; }

    public bool HasScrap => Current is not null;

    public IReadOnlyList<Scrap?> Scraps => _scraps;
    public PunchAnimator Punch => _punch;
    public HammerAreaDetector? HammerArea => _hammerArea;
    public bool ItemDrop => _itemDrop;

    /// <summary>The piles in the order they break.</summary>
    public IReadOnlyList<Scrap> BreakOrder => _breakOrder;

    /// <summary>Why this group cannot run with <paramref name="settings"/>, or null when it can.</summary>
    public string? Problem(ScrapGroupSettings? settings)
    {
        if (!HasHitArea) return $"{Transform.Path}: the group has no hit area";
        if (_scraps.Length == 0) return $"{Transform.Path}: the group has no pile";
        for (var i = 0; i < _scraps.Length; i++)
        {
            if (_scraps[i] is not { } pile) return $"{Transform.Path}: pile {i} is missing";
            if (pile.Problem() is { } problem) return problem;
        }
        if (settings is null) return $"{Transform.Path}: the group's settings are missing";
        return settings.Problem(_scraps.Length) is { } p ? $"{Transform.Path}: {p}" : null;
    }

    /// <summary>True when the group has the hit area its hits and stays come through.</summary>
    protected virtual bool HasHitArea => _hammerArea is not null;

    /// <summary>False while the current pile may not be broken yet; the loop waits on it once per pile.</summary>
    protected virtual bool CanBreak => true;

    protected virtual void AreaOn() => _hammerArea?.On();

    protected virtual void AreaOff() => _hammerArea?.Off();

    /// <summary>Runs when the last pile of a round breaks, before the hit area switches off.</summary>
    protected virtual void OnLastBreak() { }

    protected override void Awake()
    {
        if (_hammerArea is null) return;
        _hammerArea.OnPlayerStay += OnPlayerStay;
        _hammerArea.OnNPCStay += OnNPCStay;
        _hammerArea.OnPlayerEnter += OnCharacterEnter;
        _hammerArea.OnNPCEnter += OnCharacterEnter;
    }

    protected override void OnDestroy()
    {
        if (_hammerArea is null) return;
        _hammerArea.OnPlayerStay -= OnPlayerStay;
        _hammerArea.OnNPCStay -= OnNPCStay;
        _hammerArea.OnPlayerEnter -= OnCharacterEnter;
        _hammerArea.OnNPCEnter -= OnCharacterEnter;
    }

    protected override void OnDisable() => ScrapperRoutine = null;

    // ---------------- modes ----------------

    /// <summary>Plays the spawn effect and shows the piles 0.2 s later.</summary>
    public void Spawn(ScrapGroupSettings settings)
    {
        Target = 0;
        Settings = settings;
        if (IsActiveAndEnabled) StartRoutine(SpawanScraps());
    }

    /// <summary>Shows the piles at once.</summary>
    public void PlayMode(ScrapGroupSettings settings)
    {
        Target = 0;
        Settings = settings;
        StartPileLoop();
    }

    /// <summary>Stops the pile loop; piles and hit area stay as they are.</summary>
    public void LockMode()
    {
        if (ScrapperRoutine is { } routine) routine.Stop();
        ScrapperRoutine = null;
    }

    private IEnumerator SpawanScraps()
    {
        PlaySpawnEffect();
        yield return new WaitForSeconds(SpawnDelay);
        StartPileLoop();
    }

    private void StartPileLoop()
    {
        if (ScrapperRoutine is { IsRunning: true } || !IsActiveAndEnabled) return;
        ScrapperRoutine = StartRoutine(PlayScraps());
    }

    private void PlaySpawnEffect()
    {
        if (_spawnEffect is not null) VFXStarter.PlayShelved(_spawnEffect, Vector3.Zero, _effectRoot ?? Transform);
    }

    private IEnumerator PlayScraps()
    {
        var settings = Settings!;
        var piles = Array.ConvertAll(_scraps, s => s!);
        for (var i = 0; i < piles.Length; i++) piles[i].Show(settings.ScrapParams[i]!);
        Array.Reverse(piles);
        _breakOrder = piles;
        AreaOn();
        while (true)
        {
            Current = piles[Target];
            while (!CanBreak) yield return null;
            while (!Current.IsBroken) yield return null;
            Current = null;
            if (Target < piles.Length) continue;

            OnLastBreak();
            AreaOff();
            // Tested before the first wait, so a respawn time of 0 or less does not wait a frame.
            for (var t = 0f; t < settings.SpawnTime; t += Time.DeltaTime) yield return null;
            PlaySpawnEffect();
            yield return new WaitForSeconds(SpawnDelay);
            // From the second showing on, the i-th pile to break takes entry i: a group of mixed sizes
            // swaps them after its first round.
            for (var i = 0; i < piles.Length; i++) piles[i].Show(settings.ScrapParams[i]!);
            Target = 0;
            AreaOn();
        }
    }

    // ---------------- hit area ----------------

    protected bool Idle => Current is null || (Current.IsBroken && Target >= _breakOrder.Length);

    private void OnPlayerStay(CharacterNavigator player)
    {
        if (Idle) return;
        if (ShopDialogController.IsShowing)
        {
            player.EquipTool(ToolKind.None);
            player.PlayIdle();
        }
        else
        {
            player.EquipTool(ToolKind.Hammer);
        }
        player.StayingArea = AreaType.SclapYard;
    }

    private void OnNPCStay(CharacterNavigator worker)
    {
        if (Idle) return;
        worker.EquipTool(ToolKind.Hammer);
        worker.StayingArea = AreaType.SclapYard;
    }

    private void OnCharacterEnter(CharacterNavigator character)
    {
        // Saved with the next save of the player record.
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == GoToScrap) data.TutorialProgress = GoToScrapEnd;
    }

    // ---------------- hits ----------------

    /// <summary>One hammer hit of <paramref name="character"/> on the current pile.</summary>
    public virtual void OnHammerHit(CharacterNavigator character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (Current is null) return;
        var isPlayer = character.IsPlayerTagged;
        if (isPlayer)
        {
            SoundController.Instance?.PlaySE(SE.HitHammer);
            // The stand-in keeps the saved haptics switch; switched off, the tap is dropped there.
            ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);
        }
        _hitPieces.Clear();
        Hit(character.GetHammerPower(), character.IsRendered, character.IsPlayerTagged, GoldenHammerOrGoldenScrapCount, out var broken, _hitPieces);
        var pieces = _hitPieces;
        if (isPlayer && broken)
        {
            DataStore.MissionData.AddCount(MissionType.BreakScrap);
            DataStore.SaveMission();
        }
        if (character.IsRendered) DropItem.MoveToCharacter(character, pieces);
        else DropItem.MoveToCharacterHide(character, pieces);
        if (!isPlayer) return;

        if (GoldenHammerTimer.DrawLots() && DropItemPool.GetGoldenHammer() is { } hammer)
            hammer.GameObject.AddComponent<DropGoldenHammer>().Drop(character);
        if (_itemDrop && GoldenItemTimer.DrawLots() && DropItemPool.GetGoldenItem() is { } item)
        {
            var coin = GoldenItemCoin(ScrapRandom.Range(0.9f, 1.2f), Settings?.TotalDrop ?? 0);
            item.GameObject.AddComponent<DropGoldenItem>().Drop(character, coin);
        }
        if (RemoteConfigManager.RemoteData().InterScrap > 0 && character.CheckInterstitialTiming())
            character.StartInterstitial(null);
    }

    /// <summary>A golden item's coins: six times the group's total at the drawn rate, in single precision, cut down.</summary>
    internal static int GoldenItemCoin(float rate, int totalDrop) => (int)MathF.Floor(rate * totalDrop * 6f);

    /// <summary>
    /// Takes the hitter's power off the current pile and returns the pieces carrying what it released: the
    /// units dealt round-robin onto at most <paramref name="dropItemLimit"/> pieces, plus one piece with the
    /// rest of the pile when the hit breaks it. None when there is no pile to hit.
    /// </summary>
    public DropItem[]? ReceiveDamage(CharacterNavigator character, int dropItemLimit, out bool broken)
    {
        ArgumentNullException.ThrowIfNull(character);
        return ReceiveDamage(character.GetHammerPower(), character.IsRendered, character.IsPlayerTagged,
            dropItemLimit, out broken);
    }

    internal DropItem[]? ReceiveDamage(decimal power, bool visible, bool sound, int dropItemLimit, out bool broken)
    {
        var pieces = new List<DropItem>();
        return Hit(power, visible, sound, dropItemLimit, out broken, pieces) ? pieces.ToArray() : null;
    }

    // The pieces of the hit being dealt, kept for the next: the player and the workers hit every second.
    private readonly List<DropItem> _hitPieces = new();

    /// <summary><see cref="ReceiveDamage(decimal, bool, bool, int, out bool)"/> into a caller's list; false when there is no pile to hit.</summary>
    private bool Hit(decimal power, bool visible, bool sound, int dropItemLimit, out bool broken, List<DropItem> pieces)
    {
        broken = false;
        var pile = Current;
        if (pile is null || pile.IsBroken) return false;

        var n = pile.TakeHit(power);
        if (pile.IsBroken)
        {
            broken = true;
            Target++;
            pile.Vanish(visible, sound);
        }
        else
        {
            _punch.Play();
            pile.Damage(visible, sound);
        }

        var dealt = Scrap.DealtPieces(n, dropItemLimit);
        var extra = broken && pile.Drop < pile.TotalDrop ? pile.TotalDrop - pile.Drop : 0;
        var at = pile.Transform.Position + new Vector3(0, 0.5f, 0);
        for (var i = 0; i < dealt; i++)
        {
            if (TakePiece(at) is not { } piece) continue;
            piece.Amount = Scrap.DealtUnits(n, dealt, i);
            pieces.Add(piece);
        }
        if (extra > 0 && TakePiece(at) is { } last)
        {
            last.Amount = extra;
            pieces.Add(last);
        }
        return true;
    }

    private static DropItem? TakePiece(Vector3 position)
    {
        var aliveness = DropItemPool.GetScrap(1f);
        if (aliveness is null) return null;
        var item = aliveness.GameObject.AddComponent<DropItem>();
        aliveness.Transform.Position = position;
        return item;
    }
}
