/*
 * Builds the broker who buys scrap: a figure with a price label on a map cell, and the dialog that
 * makes the offer. BuildOnCell calls Build and links the result to its cell. Build takes the
 * shared trader corner from TraderTemplates, adds a hat and a label, and wires them into
 * BrokerController. The dialog is separate: Dialog wraps BuildDialog, and Settings offers it to
 * the dialog registry.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Scrap;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Scrap;

/// <summary>The broker's corner and its offer dialog.</summary>
public static class BrokerTemplates
{
    public static readonly Color Jacket = new(0.45f, 0.2f, 0.6f);
    public static readonly Color Trousers = new(0.15f, 0.12f, 0.2f);

    public const string DialogName = "BrokerRewardDialog";
    public const string DialogTitle = "Broker";
    public const string DialogBody = "Sell all your scrap at a better price";
    public const string RewardLabel = "Sell";

    /// <summary>
    /// Must stay above Settings: static initializers run from top to bottom, and Settings would
    /// otherwise be given null.
    /// </summary>
    public static Template Dialog { get; } = new(DialogName, BuildDialog);

    /// <summary>
    /// Returns the broker's OnUnlock for the caller to run; nothing is unlocked here. The scene and
    /// the anchor are not needed, since the cell gives both parent and link.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var broker = Build("Broker", cell.Transform);
        broker._blockLinker = cell;
        return broker.OnUnlock;
    }

    /// <summary>
    /// Leaves _blockLinker unset; BuildOnCell fills it in.
    /// </summary>
    public static BrokerController Build(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        var broker = go.AddComponent<BrokerController>();
        // The callback receives the head's transform, which is how the shared corner gets the
        // broker's own hat. The hat's top starts at 0.21, just inside the brim that ends at 0.22,
        // so no gap shows.
        var corner = TraderTemplates.Build(go.Transform, Jacket, Trousers, head =>
        {
            PlayerShapes.Cylinder("HatBrim", head, new Vector3(0, 0.2f, 0), 0.34f, 0.04f, Player.CharacterLook.HatBlack);
            PlayerShapes.Cylinder("HatTop", head, new Vector3(0, 0.42f, 0), 0.22f, 0.42f, Player.CharacterLook.HatBlack);
        });
        broker._content = corner.Content;
        broker._figure = corner.Figure;
        broker._animator = corner.Animator;
        broker._idle = corner.Idle;
        broker._outsideCollider = corner.Outside;
        broker._insideCollider = corner.Inside;
        broker._vCam = corner.Vcam;
        broker._popupper = GoldPopupTemplate.GoldPopupper;

        // One row reads scrap, arrow, coins. It runs from -210 at the scrap icon to 213 at the end
        // of the coin text, inside the canvas's 220 either way. Both amounts start empty and are
        // handed to BrokerUI.
        var (label, canvas) = TraderTemplates.Label(go.Transform, "BrokerUI", new Vector2(440, 90));
        var ui = label.AddComponent<BrokerUI>();
        Ui.Image(Ui.Rect("ScrapIcon", canvas, new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(-190, 0)), RewardDialogLayout.ScrapGrey, raycastTarget: false).Sprite = Hud.HudIcons.Bolt;
        ui._scrapText = Ui.Text(Ui.Rect("ScrapText", canvas, new Vector2(0.5f, 0.5f), new Vector2(150, 80), new Vector2(-97, 0)), "", 44, Color.White, bold: true);
        Ui.Text(Ui.Rect("Arrow", canvas, new Vector2(0.5f, 0.5f), new Vector2(40, 80), Vector2.Zero), "\u25B8", 48, Color.White);
        Ui.Image(Ui.Rect("CoinIcon", canvas, new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(45, 0)), RewardDialogLayout.CoinGold, raycastTarget: false).Round = true;
        ui._coinText = Ui.Text(Ui.Rect("CoinText", canvas, new Vector2(0.5f, 0.5f), new Vector2(150, 80), new Vector2(138, 0)), "", 44, Color.White, bold: true);
        ui._popupUIParent = label;
        broker._ui = ui;
        return broker;
    }

    /// <summary>
    /// The dialog component sits on the canvas object that is returned, and its fields point at
    /// parts of the shared frame.
    /// </summary>
    private static GameObject BuildDialog()
    {
        var f = RewardDialogLayout.Build(DialogName, DialogTitle, RewardLabel, 800);
        var dialog = f.Canvas.GameObject.AddComponent<BrokerRewardDialog>();
        RewardDialogLayout.Line(f.Panel, "Body", DialogBody, 170, 44, Color.White);
        RewardDialogLayout.Coin(f.Panel, "CoinIcon", 80, new Vector2(-150, 40));
        var coin = RewardDialogLayout.Line(f.Panel, "CoinText", "", 40, 72, RewardDialogLayout.AmountColor, bold: true, width: 300);
        // Moves the amount right to make room for the coin: a width of 300 centred at 40 starts at
        // -110, where the coin of 80 centred at -150 ends.
        coin.Rect.AnchoredPosition = new Vector2(40, 40);
        dialog._root = f.Root.GameObject;
        dialog._rewardButton = f.Reward;
        dialog._closeButton = f.Decline;
        dialog._coinText = coin;
        return f.Canvas.GameObject;
    }

    /// <summary>The registry slot.</summary>
    public static DialogSettings Settings { get; } = new(Dialog);
}
