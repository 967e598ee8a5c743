using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using R3;

namespace Pelloran.City;

/// <summary>
/// One cell of an island grid: a piece of ground or bridge that is open, hidden, locked behind a coin price
/// or opened by another block's unlock. The world map runs <see cref="Init"/> on every block and then
/// <see cref="ShowLock"/> on every block, so the lock display sees every block that is open at start.
/// </summary>
public sealed partial class Block : Behaviour
{
    private string _id = "";
    private CityType _city;
    private int _islandNo;
    private BlockType _blockType = BlockType.Block;
    private BlockLockType _lockType;
    private RoadType _roadType;
    private int _x, _y;
    private int _cost;
    private int _limitLv;
    private GameObject? _model;
    private GameObject? _locker;
    private GameObject? _lvLocker;
    private Collider?[] _colliders = Array.Empty<Collider?>();
    private NavObstacle? _obstacle;
    private NavObstacle? _obstacleBridge;
    private Text? _lockCostText;
    private Text? _lvLockCostText;
    private LockLink[] _lockLink = Array.Empty<LockLink>();
    private Place? _connectLink;
    private BlockModelSetter? _blockModelSetter;
    private RoadModelSetter? _roadModelSetter;
    private ReleaseBlockAnimation? _releaseBlockAnim;

    // One level-lock loop per block: re-entering the level lock while one runs would race the release.
    private CancellationTokenSource? _lvLockCancel;
    private bool _lockModeWatching;

    /// <summary>Raised once per release, after the whole unlock flow.</summary>
    public event Action? OnUnlocked;

    /// <summary>Coins still to pay; created for a closed <see cref="BlockLockType.Lock"/> block.</summary>
    public ReactiveProperty<int>? LockCost { get; private set; }
    /// <summary>Set once the cost reaches 0.</summary>
    public ReactiveProperty<bool>? LockRelease { get; private set; }
    /// <summary>The pay trigger added at start-up.</summary>
    public LockArea? Detector { get; private set; }
    /// <summary>The block's saved lock record; not yet in the save until the first pay-in.</summary>
    public LockData? Data { get; private set; }
    /// <summary>True from the start of a release until the block is shown open.</summary>
    public bool Unlocking { get; private set; }
    /// <summary>The running pay-in, kept until the player leaves.</summary>
    public CoinConsumer? Consume { get; private set; }

    public CityType City => _city;
    public int IslandNo => _islandNo;
    public string ID => _id;
    public BlockType BlockType => _blockType;
    public BlockLockType LockType => _lockType;
    public RoadType RoadType => _roadType;
    public int X => _x;
    public int Y => _y;
    public int Cost => _cost;
    public int LimitLv => _limitLv;
    public bool IsLvLocked => DataStore.PlayerData.Lv < _limitLv;

    public IReadOnlyList<LockLink> LockLinks => _lockLink;
    public Place? ConnectLink => _connectLink;
    public GameObject? Model => _model;
    public GameObject? Locker => _locker;
    public GameObject? LvLocker => _lvLocker;
    public Text? LockCostText => _lockCostText;
    public Text? LvLockCostText => _lvLockCostText;
    public IReadOnlyList<Collider?> Colliders => _colliders;
    public NavObstacle? Obstacle => _obstacle;
    public NavObstacle? ObstacleBridge => _obstacleBridge;
    public BlockModelSetter? BlockModelSetter => _blockModelSetter;
    public RoadModelSetter? RoadModelSetter => _roadModelSetter;
    public ReleaseBlockAnimation? ReleaseAnimation => _releaseBlockAnim;

    /// <summary>Authoring: the block's scene parts, as the block template builds them.</summary>
    public void SetParts(BlockParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _model = parts.Model;
        _locker = parts.Locker;
        _lvLocker = parts.LvLocker;
        _colliders = parts.Colliders ?? Array.Empty<Collider?>();
        _obstacle = parts.Obstacle;
        _obstacleBridge = parts.ObstacleBridge;
        _lockCostText = parts.LockCostText;
        _lvLockCostText = parts.LvLockCostText;
        _blockModelSetter = parts.BlockModelSetter;
        _roadModelSetter = parts.RoadModelSetter;
        _releaseBlockAnim = parts.ReleaseAnimation;
    }

    // ---------------- layout time ----------------

    public void SetBlockType(CityType city, int islandNo, IslandSettings.BlockData blockData)
    {
        _city = city;
        _islandNo = islandNo;
        SetBlockData(blockData);
    }

    public void SetBlockData(IslandSettings.BlockData blockData)
    {
        ArgumentNullException.ThrowIfNull(blockData);
        _x = blockData.BlockPlace.X;
        _y = blockData.BlockPlace.Y;
        _id = MakeId(_city, _islandNo, _x, _y);
        _cost = blockData.Cost;
        _lockType = blockData.LockType;
        _limitLv = blockData.LimitLv;
        _blockType = blockData.BlockType;
        _roadType = RoadModelSetter.GetIndex(blockData.RoadType);
        if (_blockType is BlockType.Bridge or BlockType.FerryBridge)
        {
            // Both bridge kinds show the bridge model; a bridge carries no road piece of its own.
            _blockModelSetter?.SetBlockModel(1);
            _blockModelSetter?.SetBridgeRotate(_roadType);
        }
        else
        {
            _blockModelSetter?.SetBlockModel(_blockType);
            _roadModelSetter?.SetRoadModel(_roadType);
        }
    }

    public void SetConnectLink(int x, int y) => _connectLink = new Place(x, y);

    public void SetLockType(BlockLockType type) => _lockType = type;

    public void SetLinkBlocks(IEnumerable<LockLink>? links) =>
        _lockLink = links is null ? Array.Empty<LockLink>() : links.ToArray();

    /// <summary>The id of a block: city name, island number, x, y.</summary>
    public static string MakeId(CityType city, int islandNo, int x, int y) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{city}_{islandNo}_{x}_{y}");

    // ---------------- start-up ----------------

    /// <summary>The block at a grid position through the world map accessor; false without a map or block.</summary>
    public static bool TryGetBlock(int x, int y, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Block? block)
    {
        block = WorldMapAccessor.Instance?.GetBlock(x, y);
        return block is not null;
    }

    public void Init()
    {
        switch (_lockType)
        {
            case BlockLockType.None: InitNone(); break;
            case BlockLockType.Unlock: ShowBlock(); break;
            case BlockLockType.Lock: InitLock(); break;
            case BlockLockType.ConnectLock: InitConnectLock(); break;
        }
        if (_roadModelSetter is not null) _roadType = _roadModelSetter.GetRoadType();
        var detector = _model?.GetComponent<CharacterDetector>();
        if (detector is not null)
        {
            detector.OnPlayerEnter += OnPassing;
            detector.OnPlayerExit += OnPassingEnd;
        }
    }

    /// <summary>Shows the block open; what neighbours, areas and the road search read as open.</summary>
    public void ShowBlock()
    {
        _lockType = BlockLockType.Unlock;
        _model?.SetActive(true);
        _locker?.SetActive(false);
        SetObstacles(false, false);
        SetColliders(false);
    }

    private void InitNone()
    {
        _model?.SetActive(false);
        _locker?.SetActive(false);
        SetObstacles(false, false);
        SetColliders(false);
    }

    private void InitLock()
    {
        Data = FindLockData() ?? new LockData(_city, _id, _cost);
        if (Data.IsUnlocked)
        {
            ShowBlock();
            return;
        }
        LockRelease = new ReactiveProperty<bool>(false);
        LockRelease.Where(released => released).Subscribe(_ => OnLockRelease());
        LockCost = new ReactiveProperty<int>(Data.Cost);
        LockCost.Where(cost => cost >= 0).Subscribe(OnChangeLockCost);
        var first = _colliders.Length > 0 ? _colliders[0] : null;
        if (first is not null)
        {
            Detector = first.GameObject.AddComponent<LockArea>();
            Detector.OnStay += OnPlayerStay;
            Detector.OnExit += OnPlayerExit;
        }
    }

    private void InitConnectLock()
    {
        // Decided from the link's real state, whatever the scene order: a chain of connect locks, or a
        // link on another island, must open at start when its root was paid in an earlier run.
        if (IsOpenAtStart(new HashSet<Block>()))
        {
            ShowBlock();
            return;
        }
        InitNone();
        if (_obstacle is not null) _obstacle.Enabled = true;
    }

    private LockData? FindLockData() =>
        DataStore.PlayerData.TryGetLockData(_city, _id, out var data) ? data : null;

    /// <summary>True when this block opens at start without any play: open, paid, or a connect lock whose link is.</summary>
    internal bool IsOpenAtStart(HashSet<Block> visiting)
    {
        if (!visiting.Add(this)) return false;
        switch (_lockType)
        {
            case BlockLockType.Unlock:
                return true;
            case BlockLockType.Lock:
                return (FindLockData() ?? new LockData(_city, _id, _cost)).IsUnlocked;
            case BlockLockType.ConnectLock:
                return _connectLink is { } link && TryGetBlock(link.X, link.Y, out var linked) && linked != this
                    && linked.IsOpenAtStart(visiting);
            default:
                return false;
        }
    }

    public void ShowLock()
    {
        if (_lockType == BlockLockType.ConnectLock) ShowConnectLockMode();
        else if (_lockType == BlockLockType.Lock) ShowLockMode();
    }

    private bool IsClosedLock => _lockType == BlockLockType.Lock && !Unlocking;

    private void ShowLockMode()
    {
        if (!IsClosedLock) return;
        _model?.SetActive(false);
        if (_blockType is BlockType.Bridge or BlockType.FerryBridge) SetObstacles(false, true);
        else SetObstacles(true, false);

        // Watch each block once: a second ShowLockMode (after the level lock) must not double the handlers.
        var watch = !_lockModeWatching;
        _lockModeWatching = true;
        var payable = false;
        if (_lockLink.Length > 0)
        {
            var found = new List<Block>();
            foreach (var link in _lockLink)
                if (TryGetBlock(link.Place.X, link.Place.Y, out var b)) found.Add(b);
            payable = found.Any(b => b.LockType == BlockLockType.Unlock);
            if (!payable && watch)
                foreach (var b in found) b.OnUnlocked += OnBlockUnlock;
        }
        else
        {
            Span<(int X, int Y)> around = stackalloc (int, int)[] { (_x, _y + 1), (_x, _y - 1), (_x + 1, _y), (_x - 1, _y) };
            foreach (var (nx, ny) in around)
            {
                if (!TryGetBlock(nx, ny, out var n)) continue;
                if (n.LockType == BlockLockType.Unlock) payable = true;
                else if (watch) n.OnUnlocked += OnBlockUnlock;
            }
        }
        if (!payable)
        {
            SetColliders(false);
            return;
        }
        ShowPayable();
    }

    /// <summary>The lock can be paid: colliders on, and the coin display or the level lock.</summary>
    private void ShowPayable()
    {
        if (!IsClosedLock) return;
        SetColliders(true);
        if (IsLvLocked)
        {
            LvLock();
            return;
        }
        _locker?.SetActive(true);
        if (_lvLocker is { ActiveSelf: true }) _lvLocker.SetActive(false);
    }

    /// <summary>A watched neighbour or link has unlocked.</summary>
    public void OnBlockUnlock()
    {
        switch (_lockType)
        {
            case BlockLockType.Lock:
                ShowPayable();
                break;
            case BlockLockType.ConnectLock:
                if (Unlocking) return;
                Unlocking = true;
                ConnectLockReleaseAsync().Forget();
                break;
        }
    }

    private void ShowConnectLockMode()
    {
        if (_connectLink is not { } link || !TryGetBlock(link.X, link.Y, out var linked) || linked == this) return;
        if (linked.LockType == BlockLockType.Unlock)
        {
            ShowBlock();
            return;
        }
        linked.OnUnlocked += OnBlockUnlock;
    }

    // ---------------- level lock ----------------

    private void LvLock()
    {
        if (_lvLockCancel is not null) return;
        _lvLockCancel = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        LvLockAsync(_lvLockCancel.Token).Forget();
    }

    private void EndLvLock()
    {
        _lvLockCancel?.Cancel();
        _lvLockCancel?.Dispose();
        _lvLockCancel = null;
        _lvLocker?.SetActive(false);
    }

    private async Task LvLockAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            var lv = DataStore.PlayerData.Lv;
            var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", lv, _limitLv);
            if (_lvLocker is { ActiveSelf: false }) _lvLocker.SetActive(true);
            if (_lvLockCostText is not null && _lvLockCostText.Value != text) _lvLockCostText.Value = text;
            if (lv >= _limitLv)
            {
                _lvLockCancel?.Dispose();
                _lvLockCancel = null;
                ShowPayable();
                return;
            }
            if (await GameTask.WaitUntilSuppressCancellation(() => DataStore.PlayerData.Lv != lv, ct)) return;
        }
    }

    // ---------------- passing ----------------

    /// <summary>The player stepped onto the shown model: tell it where it is and what kind of piece.</summary>
    public void OnPassing(CharacterNavigator player)
    {
        player.Place.City = _city;
        player.Place.IslandNo = _islandNo;
        player.Place.X = _x;
        player.Place.Y = _y;
        player.OnPassingBlock(_blockType);
    }

    public void OnPassingEnd(CharacterNavigator player) { }

    // ---------------- helpers ----------------

    private void SetObstacles(bool ground, bool bridge)
    {
        if (_obstacle is not null) _obstacle.Enabled = ground;
        if (_obstacleBridge is not null) _obstacleBridge.Enabled = bridge;
    }

    private void SetColliders(bool on)
    {
        foreach (var c in _colliders)
            if (c is not null && c.IsAlive()) c.Enabled = on;
    }

    /// <summary>World position used by the level-up popup.</summary>
    public Vector3 WorldPosition => Transform.Position;

    public override string ToString() => $"Block {_id}";
}
