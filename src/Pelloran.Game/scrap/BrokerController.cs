using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// The broker buys all the player's scrap at 1.3 coins a piece, rounded up, for a rewarded video. Near it a
/// label shows the offer; stepping up to it opens the offer under its close-up camera.
/// </summary>
public sealed class BrokerController : Behaviour
{
    /// <summary>Coins per scrap, in single precision as the prices are worked out.</summary>
    public const float BuyMultiplier = 1.3f;

    // Set by the content when it builds the broker.
    internal BrokerUI? _ui;
    internal Collider? _insideCollider;
    internal Collider? _outsideCollider;
    internal AnimationPlayer? _animator;
    internal AnimationClip? _idle;
    internal BlockLinker? _blockLinker;
    internal GameObject? _content;
    internal Template? _popupper;
    internal VirtualCamera? _vCam;
    internal Transform? _figure;

    private BrokerPopupArea? _popupArea;
    private BrokerPopupArea? _outsideArea;
    private int _useScrapAmount;
    private int _coinAmount;

    /// <summary>The player's trigger on each of the broker's two colliders.</summary>
    public sealed class BrokerPopupArea : PlayerTriggerArea { }

    public bool IsPlayMode { get; private set; }
    public int UseScrapAmount => _useScrapAmount;
    public int CoinAmount => _coinAmount;
    public BrokerUI? UI => _ui;
    public Collider? InsideCollider => _insideCollider;
    public Collider? OutsideCollider => _outsideCollider;
    public GameObject? Content => _content;
    public VirtualCamera? VCam => _vCam;

    protected override void Awake()
    {
        _content?.SetActive(false);
        _ui?.PopupUIParent?.SetActive(false);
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
            _popupArea = _insideCollider.GameObject.AddComponent<BrokerPopupArea>();
            _popupArea.OnPlayerEnter += OnInsideEnter;
        }
        if (_outsideCollider is not null)
        {
            _outsideArea = _outsideCollider.GameObject.AddComponent<BrokerPopupArea>();
            _outsideArea.OnPlayerEnter += OnOutsideEnter;
            _outsideArea.OnPlayerExit += OnOutsideExit;
        }
        _content?.SetActive(true);
        if (_animator is not null && _idle is not null) _animator.Play(_idle);
    }

    /// <summary>
    /// The offer for <paramref name="scrap"/> held: the scrap its unit text shows, never more than held nor below
    /// 0, and 1.3 coins a piece rounded up, held to the int range.
    /// </summary>
    public static (int UseScrap, int Coin) Offer(int scrap)
    {
        if (scrap <= 0) return (0, 0);
        var use = Math.Clamp(scrap.ToUnitFormatFloor().FromUnitFormat(), 0, scrap);
        var coin = MathF.Ceiling(use * BuyMultiplier);
        return (use, coin >= 2147483648f ? int.MaxValue : (int)coin);
    }

    public void setup()
    {
        (_useScrapAmount, _coinAmount) = Offer(DataStore.PlayerData.Scrap);
        if (_ui?.ScrapText is { } scrapText) scrapText.Value = _useScrapAmount.ToUnitFormat(1);
        if (_ui?.CoinText is { } coinText) coinText.Value = _coinAmount.ToUnitFormat(1);
    }

    private void OnOutsideEnter(CharacterNavigator player)
    {
        setup();
        _ui?.PopupUIParent?.SetActive(true);
        if (_insideCollider is not null) _insideCollider.Enabled = _coinAmount > 0;
    }

    private void OnOutsideExit(CharacterNavigator player) => _ui?.PopupUIParent?.SetActive(false);

    private void OnInsideEnter(CharacterNavigator player)
    {
        if (DialogController.Reservated) return;
        DialogController.Reservated = true;
        runPlayerEnterAsync(player, DestroyToken).Forget();
    }

    /// <summary>The trade flow; the token is accepted and not consulted.</summary>
    public async Task runPlayerEnterAsync(CharacterNavigator characterNavigator, CancellationToken cancellation)
    {
        _ = cancellation;
        var player = characterNavigator;
        var flow = new TradeFlow(player);
        try
        {
            var standAt = _insideCollider?.Transform.Position ?? player.Transform.Position;
            await flow.Hold(standAt with { Y = player.Transform.Position.Y }, _figure?.Position ?? Transform.Position, _vCam);
            var coin = _coinAmount;
            var rewarded = await flow.Show(() =>
            {
                var dialog = DialogController.GetDialog<BrokerRewardDialog>(Dialog.DialogKind.BrokerReward);
                dialog.SetCoinCount(coin);
                return dialog;
            });
            if (!rewarded)
            {
                await flow.CameraBack();
                flow.Release();
                return;
            }
            _ui?.PopupUIParent?.SetActive(false);
            await flow.CameraBack();
            await GameTask.DelayMilliseconds(500, ct: DestroyToken);
            if (_popupper is not null)
            {
                var popup = EngineObject.Instantiate(_popupper, player.Transform);
                popup.SetActive(true);
                if (popup.GetComponent<GoldPopupper>() is { } gold)
                {
                    gold.SetNum(_coinAmount);
                    gold.Popup(0);
                }
            }
            await GameTask.DelayMilliseconds(1000, ct: DestroyToken);
            var data = DataStore.PlayerData;
            // Scrap spent since the offer was made, or a saved debt, must not be sold again.
            if (data.Scrap < _useScrapAmount) (_useScrapAmount, _coinAmount) = Offer(data.Scrap);
            data.Scrap = Saturating.Add(data.Scrap, -_useScrapAmount);
            data.Coin = Saturating.Add(data.Coin, _coinAmount);
            DataStore.Save();
            flow.Release();
            setup();
            if (_insideCollider is not null) _insideCollider.Enabled = _coinAmount > 0;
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
