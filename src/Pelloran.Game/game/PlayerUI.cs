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

    public static Canvas? Canvas { get; private set; }
    public static RectTransform? Coin { get; private set; }
    public static RectTransform? Scrap { get; private set; }
    public static PlayerLv? PlayerLv { get; private set; }
    public static PlayerGoldenHammer? HammerTimer { get; private set; }
    public static PlayerShopBtns? ShopBtns { get; private set; }

    protected override void OnEnable()
    {
        Canvas = _canvas;
        Coin = _coinIcon?.Rect;
        Scrap = _scrapIcon?.Rect;
        PlayerLv = _playerLv;
        HammerTimer = _hammerTimer;
        ShopBtns = _shopBtns;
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
        DialogController.DialogShowing -= OnDialogShowing;
    }

    // The shop and motorcycle buttons stay hidden while a dialog is up.
    private static void OnDialogShowing(bool showing)
    {
        if (showing) ShopBtns?.Hide();
        else ShopBtns?.Show();
    }
}
