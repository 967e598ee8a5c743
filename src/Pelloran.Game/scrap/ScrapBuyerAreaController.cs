using System.Collections;
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// The scrap buyer's stand. While the player stands in its cash area with at least one lot, it takes every
/// whole lot: pieces spring from the player to the figure, "+N" coins rise over the player, and halfway
/// through the figure's thanks the scrap and coins change and are saved.
/// </summary>
public sealed partial class ScrapBuyerAreaController : Behaviour
{
    /// <summary>The most pieces one sale shows, whatever its size.</summary>
    public const int MaxPieces = 20;

    /// <summary>Seconds of each of the two legs of the pieces' flight.</summary>
    public const float LegTime = 0.25f;

    /// <summary>Seconds the player stands still before the pieces spring out.</summary>
    public const float StartWait = 0.1f;

    /// <summary>Speed of the thanks motion within a sale; the credit comes at its half.</summary>
    public const float ThanksSpeed = 1.5f;

    public const float CrossFade = 0.25f;

    // Arrow tutorial steps the stand moves.
    private const int GoToByer = 1;
    private const int GoToByerEnd = 2;
    private const int GoToByer2 = 5;
    private const int GoToByer2End = 6;

    // Set by the content when it builds the stand.
    internal ScrapBuyerSettings? _settings;
    internal GameObject? _shop;
    internal GameObject? _ui;
    internal NavObstacle?[] obstacles = Array.Empty<NavObstacle?>();
    internal Collider? _colider;
    internal AnimationPlayer? _animator;
    internal Text? _coinText;
    internal Text? _scrapText;
    internal Template? _smoke;
    internal Transform? _smokePoint;
    internal Template? _popupper;
    internal BlockLinker? _blockLinker;
    internal AnimationClips? _clips;

    private string? _problem;
    private CashArea? _cashArea;

    /// <summary>The running sale, stepped once a frame by the stand itself.</summary>
    public IEnumerator? PopTask { get; private set; }

    /// <summary>The running idle motion.</summary>
    public Routine? BuyerLoop { get; private set; }

    public bool IsPlayMode { get; private set; }

    /// <summary>Pieces flying in the running sale.</summary>
    public int SalePieces => _salePieces?.Count ?? 0;

    private List<DropItemAliveness>? _salePieces;

    public ScrapBuyerSettings? Settings => _settings;
    public Text? CoinText => _coinText;
    public Text? ScrapText => _scrapText;
    public AnimationPlayer? Animator => _animator;
    public AnimationClips? Clips => _clips;
    public Collider? Colider => _colider;

    /// <summary>Why the stand stays idle whatever its block does, or null when it runs.</summary>
    public string? Problem => _problem;

    /// <summary>Why this stand's authoring cannot run, or null when it can.</summary>
    public string? Validate()
    {
        if (_settings is null) return $"{Transform.Path}: the buyer's settings are missing";
        if (_settings.Problem() is { } problem) return $"{Transform.Path}: {problem}";
        if (_colider is null) return $"{Transform.Path}: the buyer has no cash area";
        if (_animator is null || _clips is null) return $"{Transform.Path}: the buyer has no figure or clips";
        return null;
    }

    protected override void Awake()
    {
        SetShown(false);
        _problem = Validate();
        if (_problem is not null) Log.Error($"scrap buyer stays idle: {_problem}");
    }

    protected override void Start()
    {
        if (_problem is null && DropItemPool.Scrap is not { Items.Count: > 0 })
        {
            _problem = $"{Transform.Path}: no drop pool with scrap pieces is enabled";
            Log.Error($"scrap buyer stays idle: {_problem}");
        }
        // A stand placed without a linker waits for someone to call its unlock handler.
        if (_problem is not null || _blockLinker is null) return;
        var block = _blockLinker.GetBlock();
        if (block is null)
        {
            Log.Error($"{Transform.Path}: the buyer's block was not found");
            return;
        }
        var open = block.LockType == BlockLockType.Unlock
                   || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked);
        if (open) PlayMode();
    }

    protected override void Update()
    {
        if (PopTask is { } task && !task.MoveNext()) PopTask = null;
    }

    protected override void OnDestroy()
    {
        // A sale cut short must still give the player back its control and the pieces back to the pool.
        (PopTask as IDisposable)?.Dispose();
        PopTask = null;
        if (_cashArea is not null)
        {
            _cashArea.OnEnter -= OnPlayerEnter;
            _cashArea.OnStay -= OnPlayerStay;
            _cashArea.OnExit -= OnPlayerExit;
        }
    }

    // ---------------- modes ----------------

    public void LockMode()
    {
        SetShown(false);
    }

    public void PlayMode()
    {
        if (_problem is not null || IsPlayMode) return;
        IsPlayMode = true;
        SetShown(true);
        if (IsActiveAndEnabled) BuyerLoop = StartRoutine(PlayIdleMotion());
        _cashArea = _colider!.GameObject.AddComponent<CashArea>();
        _cashArea.OnEnter += OnPlayerEnter;
        _cashArea.OnStay += OnPlayerStay;
        _cashArea.OnExit += OnPlayerExit;
    }

    private void SetShown(bool shown)
    {
        _shop?.SetActive(shown);
        _ui?.SetActive(shown);
        _colider?.GameObject.SetActive(shown);
        _animator?.GameObject.SetActive(shown);
        if (_colider is not null) _colider.Enabled = shown;
        foreach (var o in obstacles) if (o is not null) o.Enabled = shown;
    }

    /// <summary>The handler of the block's unlock, bound to the linker's unlock event by the scene.</summary>
    public void OnUnloked()
    {
        if (_problem is not null || IsPlayMode) return;
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == GoToByer)
        {
            data.TutorialProgress = GoToByerEnd;
            DataStore.Save();
        }
        if (_smoke is not null) VFXStarter.PlayAndAutoDestroy(_smoke, (_smokePoint ?? Transform).Position);
        PlayMode();
    }

    // ---------------- cash area ----------------

    public void OnPlayerEnter(CharacterNavigator player)
    {
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == GoToByer2)
        {
            data.TutorialProgress = GoToByer2End;
            DataStore.Save();
        }
        player.StayingArea = AreaType.ScrapBuyer;
    }

    public void OnPlayerStay(CharacterNavigator player)
    {
        if (PopTask is not null || _settings is null) return;
        if (DataStore.PlayerData.Scrap >= _settings.Scrap) PopTask = PopupGold(player);
    }

    public void OnPlayerExit(CharacterNavigator player) => player.StayingArea = AreaType.None;

    // ---------------- motions ----------------

    /// <summary>The endless idle: the sway, then the bow.</summary>
    public IEnumerator PlayIdleMotion()
    {
        var animator = _animator!;
        var clips = _clips!;
        animator.Prepare(clips.Thanks);
        while (true)
        {
            var idle = animator.Play(clips.Idle01, CrossFade, 1f);
            while (idle.NormalizedTime < 1f) yield return null;
            var thanks = animator.Play(clips.Thanks, CrossFade, 1f);
            while (thanks.NormalizedTime < 1f) yield return null;
        }
    }

    /// <summary>A point on a circle of <paramref name="radius"/> in a random whole-degree direction.</summary>
    public static Vector2 GetCirclePosition(float radius) => ScrapRandom.CirclePosition(radius);

    /// <summary>One sale to <paramref name="player"/>, one step per frame; the stand steps it itself.</summary>
    public IEnumerator PopupGold(CharacterNavigator player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var settings = _settings!;
        var animator = _animator!;
        var clips = _clips!;
        var data = DataStore.PlayerData;
        // A sale's lists are kept for the next one; a second sale under way at once makes its own.
        var kept = !_saleBuffersTaken;
        _saleBuffersTaken = true;
        var pieces = kept ? _keptPieces : new List<DropItemAliveness>();
        _salePieces = pieces;
        var released = false;
        try
        {
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            var lot = settings.Scrap;
            var lots = Math.Max(0, data.Scrap) / lot;
            var giveCoin = Saturating.Multiply(lots, settings.Coin);
            if (BuyerLoop is { } loop) StopRoutine(loop);
            BuyerLoop = null;

            var wait = StartWait;
            while (true)
            {
                wait -= Time.DeltaTime;
                if (wait <= 0f) break;
                yield return null;
            }

            animator.Play(clips.Idle01, CrossFade);
            var n = Math.Min(lots * lot, MaxPieces);
            var above = player.Transform.Position + new Vector3(0, 1f, 0);
            for (var i = 0; i < n; i++)
            {
                if (DropItemPool.GetScrap(1f) is not { } piece) break;
                piece.Self.Position = above;
                piece.Show();
                pieces.Add(piece);
            }
            yield return null;

            var start = kept ? _keptStart : new Vector3[pieces.Count];
            var end = kept ? _keptEnd : new Vector3[pieces.Count];
            for (var i = 0; i < pieces.Count; i++)
            {
                start[i] = pieces[i].Self.Position;
                var c = GetCirclePosition(ScrapRandom.Range(2f, 4f));
                end[i] = start[i] + new Vector3(c.X, 0, c.Y);
                pieces[i].Self.Position = start[i];
            }
            SoundController.Instance?.PlaySE(SE.PopScraps);
            yield return null;

            for (var elapsed = Time.DeltaTime; elapsed < LegTime; elapsed += Time.DeltaTime)
            {
                Place(pieces, start, end, elapsed / LegTime);
                yield return null;
            }

            var figure = animator.Transform.Position + new Vector3(0, 1f, 0);
            for (var i = 0; i < pieces.Count; i++)
            {
                start[i] = end[i];
                end[i] = figure;
                pieces[i].Self.Position = start[i];
            }
            yield return null;

            for (var elapsed = Time.DeltaTime; elapsed < LegTime; elapsed += Time.DeltaTime)
            {
                Place(pieces, start, end, elapsed / LegTime);
                yield return null;
            }

            ReturnPieces(pieces);
            Release(player);
            released = true;
            ShowPopup(player, giveCoin);
            var thanks = animator.Play(clips.Thanks, CrossFade, ThanksSpeed);
            while (thanks.NormalizedTime < 0.5f) yield return null;

            if (IsActiveAndEnabled) BuyerLoop = StartRoutine(PlayIdleMotion());
            // The player had the controls back during the thanks: take only the lots still held.
            lots = Math.Min(lots, Math.Max(0, data.Scrap) / lot);
            data.Scrap -= lots * lot;
            data.Coin = Saturating.Add(data.Coin, Saturating.Multiply(lots, settings.Coin));
            DataStore.Save();
            if (RemoteConfigManager.RemoteData().InterBuyer > 0 && player.CheckInterstitialTiming())
                player.StartInterstitial(null);
        }
        finally
        {
            _salePieces = null;
            if (!released)
            {
                ReturnPieces(pieces);
                if (player.IsAlive()) Release(player);
            }
            if (kept) _saleBuffersTaken = false;
        }
    }

    private readonly List<DropItemAliveness> _keptPieces = new(MaxPieces);
    private readonly Vector3[] _keptStart = new Vector3[MaxPieces];
    private readonly Vector3[] _keptEnd = new Vector3[MaxPieces];
    private bool _saleBuffersTaken;

    private static void Place(List<DropItemAliveness> pieces, Vector3[] start, Vector3[] end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (var i = 0; i < pieces.Count; i++) pieces[i].Self.Position = Vector3.Lerp(start[i], end[i], t);
    }

    private static void ReturnPieces(List<DropItemAliveness> pieces)
    {
        foreach (var piece in pieces)
        {
            if (!piece.IsAlive()) continue;
            piece.Hide();
            piece.Used = false;
        }
        pieces.Clear();
    }

    private static void Release(CharacterNavigator player)
    {
        player.StartAgent();
        player.StartMotion();
        player.StartEquip();
    }

    private void ShowPopup(CharacterNavigator player, int coins)
    {
        if (_popupper is null) return;
        var copy = Instantiate(_popupper, player.Transform);
        copy.SetActive(true);
        if (!copy.TryGetComponent<GoldPopupper>(out var popup)) return;
        popup.SetNum(coins);
        popup.PopupAsync(0.5f).Forget();
    }
}
