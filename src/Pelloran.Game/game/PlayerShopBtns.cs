/*
 * Drives two HUD buttons from the player's level, area and vehicle. Awake wires the clicks, then
 * Update polls each frame and switches the roots and the motorcycle icon. Hide and Show set
 * IsShow, which gates Update, so a hidden pair stays off until Show is called.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using R3;

namespace Pelloran.Player;

/// <summary>The shop and motorcycle buttons: shown by level, hidden inside areas other than a yard and while dialogs run.</summary>
public sealed class PlayerShopBtns : Behaviour
{
    internal GameObject? _shopRoot;
    internal GameObject? _mcRoot;
    internal Button? _btnShop;
    internal Button? _btnMc;
    internal Image? _imgMc;
    internal Sprite? _iconGetIn;
    internal Sprite? _iconGetOut;
    internal ShopLvSettings _lvSettings = ShopLvSettings.Defaults;

    public bool IsShow { get; private set; } = true;

    protected override void Awake()
    {
        // The level is checked again at each click, since Show can turn a button on before Update
        // has applied the level.
        _btnShop?.OnClickAsObservable()
            .Where(_ => DataStore.PlayerData.Lv >= _lvSettings.ShopLv)
            .Subscribe(_ => OnClickShop())
            .AddTo(this);
        _btnMc?.OnClickAsObservable()
            .Where(_ => DataStore.PlayerData.Lv >= _lvSettings.MotorcycleLv)
            .Subscribe(_ => OnClickMotorcicle())
            .AddTo(this);
        if (PlayerAccsessor.Player is { } player) SetMotorcycleIcon(player);
    }

    public void Hide()
    {
        IsShow = false;
        _shopRoot?.SetActive(false);
        _mcRoot?.SetActive(false);
    }

    public void Show()
    {
        IsShow = true;
        // Both roots go on whatever the level; the next Update that finds a player turns off what
        // the level or area rules out.
        _shopRoot?.SetActive(true);
        _mcRoot?.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsShow || PlayerAccsessor.Player is not { } player) return;
        // Another area switches both off without touching IsShow, so they return by themselves
        // once the player has left it.
        if (player.StayingArea is not (AreaType.None or AreaType.SclapYard))
        {
            if (_shopRoot is { ActiveSelf: true }) _shopRoot.SetActive(false);
            if (_mcRoot is { ActiveSelf: true }) _mcRoot.SetActive(false);
            return;
        }
        var lv = DataStore.PlayerData.Lv;
        // With the default levels 2 and 4, a level 3 player sees the shop button but not the
        // motorcycle button.
        SetRoot(_shopRoot, lv >= _lvSettings.ShopLv);
        SetRoot(_mcRoot, lv >= _lvSettings.MotorcycleLv);
        SetMotorcycleIcon(player);
    }

    public void OnClickShop() => ShopDialogController.Show(Shop.DialogKind.Shop).Forget();

    /// <summary>Gets off the motorcycle, or hands the player a motorcycle and rides it.</summary>
    public void OnClickMotorcicle()
    {
        if (PlayerAccsessor.Player is not { } player) return;
        if (player.IsInVehicle())
        {
            player.GetOutVehicle();
            return;
        }
        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        player.GetInVehicle();
    }

    private static void SetRoot(GameObject? root, bool active)
    {
        if (root is not null && root.ActiveSelf != active) root.SetActive(active);
    }

    private void SetMotorcycleIcon(CharacterNavigator player)
    {
        if (_imgMc is null) return;
        var icon = player.IsInVehicle() ? _iconGetOut : _iconGetIn;
        // Written only on a change, since Update comes through here frame after frame.
        if (_imgMc.Sprite != icon) _imgMc.Sprite = icon;
    }
}
