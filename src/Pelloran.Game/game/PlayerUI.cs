/*
 * Copies the HUD's parts into static properties in OnEnable and clears them in OnDisable, so
 * callers must expect null while the HUD is disabled. Between the two it also listens to
 * DialogController.DialogShowing and passes the state on to the shop buttons. The properties are
 * backed by RunLocal values, and only this class can set them.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>The HUD's root: publishes the parts other components reach for while it is enabled.</summary>
public sealed class PlayerUI : Behaviour
{
    internal Canvas? _canvas;
    internal Image? _coinIcon;
    internal Image? _scrapIcon;
    internal PlayerLv? _playerLv;
    internal PlayerGoldenHammer? _hammerTimer;
    internal PlayerShopBtns? _shopBtns;

    private static readonly RunLocal<Canvas?> s_canvas = new("PlayerUI.Canvas");

    public static Canvas? Canvas { get => s_canvas.Value; private set => s_canvas.Value = value; }

    private static readonly RunLocal<RectTransform?> s_coin = new("PlayerUI.Coin");
    public static RectTransform? Coin { get => s_coin.Value; private set => s_coin.Value = value; }

    private static readonly RunLocal<RectTransform?> s_scrap = new("PlayerUI.Scrap");
    public static RectTransform? Scrap { get => s_scrap.Value; private set => s_scrap.Value = value; }

    private static readonly RunLocal<PlayerLv?> s_playerLv = new("PlayerUI.PlayerLv");
    public static PlayerLv? PlayerLv { get => s_playerLv.Value; private set => s_playerLv.Value = value; }

    private static readonly RunLocal<PlayerGoldenHammer?> s_hammerTimer = new("PlayerUI.HammerTimer");
    public static PlayerGoldenHammer? HammerTimer { get => s_hammerTimer.Value; private set => s_hammerTimer.Value = value; }

    private static readonly RunLocal<PlayerShopBtns?> s_shopBtns = new("PlayerUI.ShopBtns");
    public static PlayerShopBtns? ShopBtns { get => s_shopBtns.Value; private set => s_shopBtns.Value = value; }

    protected override void OnEnable()
    {
        Canvas = _canvas;
        Coin = _coinIcon?.Rect;
        Scrap = _scrapIcon?.Rect;
        PlayerLv = _playerLv;
        HammerTimer = _hammerTimer;
        ShopBtns = _shopBtns;
        // The delegate reads the property when it is called, not now, so it can stay in place
        // after OnDisable and then yields null.
        AdBreakPlayer.HammerTimer = static () => HammerTimer;
        DialogController.DialogShowing += OnDialogShowing;
    }

    protected override void OnDisable()
    {
        Canvas = null;
        Coin = null;
        Scrap = null;
        PlayerLv = null;
        HammerTimer = null;
        ShopBtns = null;
        // Pairs with OnEnable; a handler left behind would be added again at the next enable and
        // run twice per dialog change.
        DialogController.DialogShowing -= OnDialogShowing;
    }

    // The shop and motorcycle buttons stay hidden while a dialog is up.
    private static void OnDialogShowing(bool showing)
    {
        // Goes through Hide rather than the roots, because Hide also clears IsShow; otherwise the
        // next Update could switch the buttons back on.
        if (showing) ShopBtns?.Hide();
        else ShopBtns?.Show();
    }
}
