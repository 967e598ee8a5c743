/*
 * Builds the collector who brings scrap from storage: a figure with a cart and a capacity label,
 * the cube that flies to the player, and the offer dialog. BuildOnCell calls Build and links the
 * collector to its cell. Build starts from the shared trader corner, adds cap, cart and label, and
 * hands the parts to CollectorController. The controller also receives the ScrapItem template,
 * while the dialog reaches the registry through Settings.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Scrap;
using Pelloran.Upgrades;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Scrap;

/// <summary>The collector's corner, its flying pieces and its offer dialog.</summary>
public static class CollectorTemplates
{
    public static readonly Color Overalls = new(0.2f, 0.55f, 0.3f);
    public static readonly Color Trousers = new(0.15f, 0.4f, 0.22f);
    public static readonly Color Cap = new(0.98f, 0.85f, 0.15f);
    public static readonly Color Cart = new(0.35f, 0.38f, 0.42f);

    public const string StorageText = "Storage";
    public const string DialogName = "CollectorRewardDialog";
    public const string DialogTitle = "Collector";
    public const string DialogBody = "Bring the scrap from your storage";
    public const string RewardLabel = "Collect";

    /// <summary>A 0.25 rust cube that flies from the storage to the player.</summary>
    public static readonly Template ScrapItem = new("CollectorScrap", () =>
    {
        var go = new GameObject("CollectorScrap");
        // The size is on the child model, so the root that carries Item keeps a scale of 1.
        PlayerShapes.Box("Model", go.Transform, Vector3.Zero, new Vector3(0.25f), ScrapEffects.Rust);
        go.AddComponent<Item>();
        return go;
    });

    public static Template Dialog { get; } = new(DialogName, BuildDialog);

    /// <summary>
    /// Reads Dialog while the class is being initialized, so it has to stay below it.
    /// </summary>
    public static DialogSettings Settings { get; } = new(Dialog);

    /// <summary>
    /// Hands back OnUnlock for the caller to run when the cell opens. The parameters it discards
    /// keep the signature in line with the broker's.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var collector = Build("Collector", cell.Transform);
        collector._blockLinker = cell;
        return collector.OnUnlock;
    }

    /// <summary>
    /// Can also build a collector away from a cell, as the parent may be null; _blockLinker is then
    /// left for the caller to set.
    /// </summary>
    public static CollectorController Build(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        var collector = go.AddComponent<CollectorController>();
        var corner = TraderTemplates.Build(go.Transform, Overalls, Trousers, head =>
        {
            // The cap's radius is 0.24 and the peak reaches z 0.36, so 0.12 of it stands out over
            // the face.
            PlayerShapes.Sphere("CapTop", head, new Vector3(0, 0.12f, 0), 0.24f, Cap);
            PlayerShapes.Box("CapPeak", head, new Vector3(0, 0.1f, 0.26f), new Vector3(0.3f, 0.04f, 0.2f), Cap);
        });
        // The cart stands beside the figure, off the walkway.
        var cart = PlayerShapes.Node("ScrapCart", corner.Content.Transform, new Vector3(2.6f, 0, 1.5f));
        // The tub ends at 1.0 and the load starts at 0.95, so the scrap looks as if it fills the
        // tub. The load is also narrower, which leaves a rim around it.
        PlayerShapes.Box("Tub", cart.Transform, new Vector3(0, 0.7f, 0), new Vector3(1.2f, 0.6f, 0.9f), Cart);
        PlayerShapes.Box("Load", cart.Transform, new Vector3(0, 1.05f, 0), new Vector3(1f, 0.2f, 0.7f), ScrapYardTemplates.RustDark);
        PlayerShapes.Cylinder("WheelL", cart.Transform, new Vector3(-0.45f, 0.2f, 0), 0.2f, 0.1f, Player.CharacterLook.Shoe);
        PlayerShapes.Cylinder("WheelR", cart.Transform, new Vector3(0.45f, 0.2f, 0), 0.2f, 0.1f, Player.CharacterLook.Shoe);
        // Placed on the cart's unscaled node with the tub's footprint of 1.2 by 0.9, so walkers go
        // around what they see. The cart hangs under the corner's content and is switched on and
        // off with it.
        cart.AddComponent<NavObstacle>().Size = new Vector3(1.2f, 1.2f, 0.9f);

        // The corner's parts are passed on one by one; a part missed here stays unset on the
        // controller, as Build has no later check.
        collector._content = corner.Content;
        collector._figure = corner.Figure;
        collector._animator = corner.Animator;
        collector._idle = corner.Idle;
        collector._outsideCollider = corner.Outside;
        collector._insideCollider = corner.Inside;
        collector._collectorVcam = corner.Vcam;
        collector._scrap = ScrapItem;

        var (label, canvas) = TraderTemplates.Label(go.Transform, "CollectorUI", new Vector2(280, 130));
        var ui = label.AddComponent<CollectorUI>();
        // The upper of two rows: 50 high around y 32, it ends at 7, and the percentage below it,
        // 60 high around -25, reaches up to 5.
        Ui.Text(Ui.Rect("Title", canvas, new Vector2(0.5f, 0.5f), new Vector2(260, 50), new Vector2(0, 32)), StorageText, 38, Color.White, bold: true);
        var shed = Ui.Rect("ShedIcon", canvas, new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(-60, -25));
        Ui.Image(shed, new Color(0.75f, 0.35f, 0.25f), raycastTarget: false);
        // Anchored to the middle of the shed's lower edge. The offset of 11 is half the door's
        // height of 22, so the door stands on that edge.
        Ui.Image(Ui.Rect("Door", shed.Transform, new Vector2(0.5f, 0f), new Vector2(16, 22), new Vector2(0, 11)), new Color(0.3f, 0.15f, 0.1f), raycastTarget: false);
        // Starts empty; CollectorUI holds the reference for writing the value.
        ui._capacityPercentFullText = Ui.Text(Ui.Rect("CapacityPercentFullText", canvas, new Vector2(0.5f, 0.5f), new Vector2(150, 60), new Vector2(30, -25)), "", 46, Color.White, bold: true);
        // The label object itself, so the title and the shed icon go with the percentage when it
        // is shown or hidden.
        ui._capacityUI = label;
        collector._ui = ui;
        return collector;
    }

    /// <summary>
    /// Follows the broker's dialog, with a scrap icon in place of the coin. The returned canvas
    /// object carries the dialog component.
    /// </summary>
    private static GameObject BuildDialog()
    {
        var f = RewardDialogLayout.Build(DialogName, DialogTitle, RewardLabel, 800);
        var dialog = f.Canvas.GameObject.AddComponent<CollectorRewardDialog>();
        RewardDialogLayout.Line(f.Panel, "Body", DialogBody, 170, 44, Color.White);
        RewardDialogLayout.ScrapIcon(f.Panel, "ScrapIcon", 80, new Vector2(-150, 40));
        var scrap = RewardDialogLayout.Line(f.Panel, "ScrapText", "", 40, 72, RewardDialogLayout.AmountColor, bold: true, width: 300);
        // Line centres its text, so the amount is moved right afterwards to clear the icon at
        // -150.
        scrap.Rect.AnchoredPosition = new Vector2(40, 40);
        dialog._root = f.Root.GameObject;
        dialog._rewardButton = f.Reward;
        dialog._closeButton = f.Decline;
        dialog._scrapText = scrap;
        return f.Canvas.GameObject;
    }
}
