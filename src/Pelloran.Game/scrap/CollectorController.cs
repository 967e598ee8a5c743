using System.Globalization;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Scrap;

/// <summary>
/// The collector fetches the storage stations' scrap for a rewarded video. Near it a label shows how full the
/// open stations are; stepping up to it offers their scrap, and on the reward pieces spring around the player
/// and the whole amount is added.
/// </summary>
public sealed class CollectorController : Behaviour
{
    /// <summary>The most pieces one collection shows, however large.</summary>
    public const int MaxPieces = 30;

    // Set by the content when it builds the collector.
    internal CollectorUI? _ui;
    internal Collider? _insideCollider;
    internal Collider? _outsideCollider;
    internal AnimationPlayer? _animator;
    internal AnimationClip? _idle;
    internal Template? _scrap;
    internal BlockLinker? _blockLinker;
    internal GameObject? _content;
    internal VirtualCamera? _collectorVcam;
    internal Transform? _figure;

    private CollectorPopupArea? _popupArea;
    private CollectorPopupArea? _outsideArea;
    private int _scrapAmount;

    /// <summary>The player's trigger on each of the collector's two colliders.</summary>
    public sealed class CollectorPopupArea : PlayerTriggerArea { }

    public bool IsPlayMode { get; private set; }
    public int ScrapAmount => _scrapAmount;
    public CollectorUI? UI => _ui;
    public Collider? InsideCollider => _insideCollider;
    public Collider? OutsideCollider => _outsideCollider;
    public GameObject? Content => _content;
    public VirtualCamera? CollectorVcam => _collectorVcam;

    /// <summary>Pieces of the last collection.</summary>
    public int LastPieces { get; private set; }

    protected override void Awake()
    {
        _content?.SetActive(false);
        _ui?.CapacityUI?.SetActive(false);
    }

    protected override void Start()
    {
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        var open = block.LockType == BlockLockType.Unlock
                   || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked);
        if (open) OnUnlock();
    }

    protected override void OnDestroy()
    {
        if (_popupArea is not null) _popupArea.OnPlayerEnter -= OnInsideEnter;
        if (_outsideArea is not null)
        {
            _outsideArea.OnPlayerEnter -= OnOutsideEnter;
            _outsideArea.OnPlayerExit -= OnOutsideExit;
        }
    }

    /// <summary>Enters play mode; the scene binds it to the block's unlock.</summary>
    public void OnUnlock()
    {
        if (IsPlayMode || !IsAlive()) return;
        IsPlayMode = true;
        if (_insideCollider is not null)
        {
            _popupArea = _insideCollider.GameObject.AddComponent<CollectorPopupArea>();
            _popupArea.OnPlayerEnter += OnInsideEnter;
        }
        if (_outsideCollider is not null)
        {
            _outsideArea = _outsideCollider.GameObject.AddComponent<CollectorPopupArea>();
            _outsideArea.OnPlayerEnter += OnOutsideEnter;
            _outsideArea.OnPlayerExit += OnOutsideExit;
        }
        _content?.SetActive(true);
        if (_animator is not null && _idle is not null) _animator.Play(_idle);
    }

    /// <summary>
    /// The stored scrap and the fill in per cent of the stations whose block shows open. A station saved with a
    /// debt counts as empty; with nothing counted the fill reads 0.
    /// </summary>
    public static (int Amount, int Percent) Fill(IEnumerable<UpgradeAreaController>? stations)
    {
        var amount = 0;
        var capacity = 0;
        if (stations is not null)
        {
            foreach (var station in stations)
            {
                if (station is null || station.LinkBlock is not { LockType: BlockLockType.Unlock }) continue;
                var data = station.Data;
                amount = Saturating.Add(amount, Math.Max(0, data.Amount));
                capacity = Saturating.Add(capacity, data.OverallCapacity);
            }
        }
        if (capacity <= 0) return (amount, 0);
        return (amount, (int)MathF.Round(amount * 100f / capacity, MidpointRounding.ToEven));
    }

    public void setupCapacityUi()
    {
        (_scrapAmount, var percent) = Fill(WorldMapAccessor.Instance?.GetAllUpgradeAreaControllers());
        if (_ui?.CapacityPercentFullText is { } text) text.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void OnOutsideEnter(CharacterNavigator player)
    {
        setupCapacityUi();
        _ui?.CapacityUI?.SetActive(true);
        if (_insideCollider is not null) _insideCollider.Enabled = _scrapAmount > 0;
    }

    private void OnOutsideExit(CharacterNavigator player) => _ui?.CapacityUI?.SetActive(false);

    private void OnInsideEnter(CharacterNavigator player)
    {
        if (DialogController.Reservated) return;
        DialogController.Reservated = true;
        runPlayerEnterAsync(player, DestroyToken).Forget();
    }

    /// <summary>The collection flow; the token is accepted and not consulted.</summary>
    public async Task runPlayerEnterAsync(CharacterNavigator characterNavigator, CancellationToken cancellation)
    {
        _ = cancellation;
        var player = characterNavigator;
        var flow = new TradeFlow(player);
        try
        {
            var standAt = _insideCollider?.Transform.Position ?? player.Transform.Position;
            await flow.Hold(standAt with { Y = player.Transform.Position.Y }, _figure?.Position ?? Transform.Position, _collectorVcam);
            var offered = _scrapAmount;
            var rewarded = await flow.Show(() =>
            {
                var dialog = DialogController.GetDialog<CollectorRewardDialog>(Dialog.DialogKind.CollectorReward);
                dialog.SetScrap(offered);
                return dialog;
            });
            if (!rewarded)
            {
                await flow.CameraBack();
                flow.Release();
                return;
            }
            _ui?.CapacityUI?.SetActive(false);
            await flow.CameraBack();
            await GameTask.DelayMilliseconds(500, ct: DestroyToken);

            var amount = 0;
            if (WorldMapAccessor.Instance?.GetAllUpgradeAreaControllers() is { } stations)
            {
                foreach (var station in stations)
                {
                    if (station is null || !station.GameObject.ActiveInHierarchy) continue;
                    // A station saved with a debt gives nothing rather than taking from the player.
                    amount = Saturating.Add(amount, Math.Max(0, station.RemoveAllSupply()));
                }
            }
            var n = Math.Min(amount, MaxPieces);
            LastPieces = n;
            if (_scrap is not null && n > 0) Item.MoveToTarget(player.Transform, Item.Copy(_scrap, Transform, player.Transform.Position, n));
            await GameTask.Delay(1.0, DelayType.Scaled, DestroyToken);
            player.PopupScrapCounter(amount);
            var data = DataStore.PlayerData;
            data.Scrap = Saturating.Add(data.Scrap, amount);
            DataStore.Save();
            flow.Release();
            // The offer made at the outer entry is spent: a second step inside must not sell a video for nothing.
            setupCapacityUi();
            if (_insideCollider is not null) _insideCollider.Enabled = _scrapAmount > 0;
        }
        catch (Exception ex)
        {
            TradeFlow.Failed(Transform.Path, ex);
        }
        finally
        {
            flow.Restore();
        }
    }
}
