/*
 * Assembles the scrap buyer's stand in code and wires it to its controller. Build makes the root
 * with the controller, then adds the counter, the navigation obstacle, the animated figure, the
 * rate label and the cash trigger as children, storing each in the controller's fields as it goes.
 * Label returns the two rate texts for Build to fill from the settings, and Clips supplies the
 * figure's motions, which find their target by the name in FigureBody. Positions are local to the
 * root, so the stand moves as one.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>The scrap buyer's stand: a counter, a rate label, the figure behind it and the cash area in front (-z).</summary>
public static class ScrapBuyerTemplates
{
    /// <summary>
    /// Sizes both the visible counter and the navigation obstacle, so the two cannot drift apart.
    /// </summary>
    public static readonly Vector3 CounterSize = new(3f, 1.2f, 1.5f);
    /// <summary>
    /// With the radius of 2 the area runs from z -4.5 to -0.5, overlapping the counter's front face
    /// at -0.75, so a character standing right at the counter is still inside.
    /// </summary>
    public static readonly Vector3 CashAreaCentre = new(0f, 0.5f, -2.5f);
    public const float CashAreaRadius = 2f;

    public static readonly Color CounterColor = new(0.25f, 0.45f, 0.7f);
    public static readonly Color FigureColor = new(0.95f, 0.7f, 0.3f);
    public static readonly Color LabelColor = Color.White;

    /// <summary>
    /// The clips address the node by this name and Build creates the node with it; a mismatch would
    /// leave the clips without their target.
    /// </summary>
    public const string FigureBody = "Body";

    /// <summary>
    /// Each curve's divisor repeats its clip's length, so change the two together. The idles run
    /// one full sine over 2 s, ending where they began so that a repeat shows no jump: the sway is
    /// 4 degrees at 0.5 s, 0 at 1 s and -4 at 1.5 s. The bow is half a sine, rising to 35 degrees
    /// at 0.75 s and back upright at 1.5 s.
    /// </summary>
    public static ScrapBuyerAreaController.AnimationClips Clips() => new()
    {
        Idle01 = new AnimationClip("Idle01", 2.0f, true, (t, pose) =>
            pose.Rotate(FigureBody, new Vector3(0, 0, 4f * MathF.Sin(t / 2f * MathF.Tau)))),
        Idle02 = new AnimationClip("Idle02", 2.0f, true, (t, pose) =>
            pose.Move(FigureBody, new Vector3(0, 0.03f * MathF.Sin(t / 2f * MathF.Tau), 0))),
        Thanks = new AnimationClip("Thanks", 1.5f, false, (t, pose) =>
            pose.Rotate(FigureBody, new Vector3(35f * MathF.Sin(t / 1.5f * MathF.PI), 0, 0))),
    };

    /// <summary>The stand at the given place, with its rate texts written from <paramref name="settings"/>.</summary>
    public static ScrapBuyerAreaController Build(string name, Transform? parent, Vector3 position, ScrapBuyerSettings? settings)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var buyer = go.AddComponent<ScrapBuyerAreaController>();
        buyer._settings = settings;

        var shop = Shapes.Node("Shop", go.Transform, Vector3.Zero);
        Shapes.Box("Counter", shop.Transform, new Vector3(0, CounterSize.Y / 2, 0), CounterSize, CounterColor);
        // The sign stands on a post behind the figure, so the camera sees the figure bow over the counter.
        Shapes.Box("SignPost", shop.Transform, new Vector3(0, 1.5f, 2.3f), new Vector3(0.15f, 3f, 0.15f), new Color(0.9f, 0.3f, 0.25f));
        // Only the counter and the sign post hang under Shop; the obstacle, figure, label and cash
        // area are its siblings, so switching Shop alone leaves them as they are.
        buyer._shop = shop;
        var obstacle = Shapes.Node("Obstacle", go.Transform, new Vector3(0, CounterSize.Y / 2, 0)).AddComponent<NavObstacle>();
        obstacle.Size = CounterSize;
        buyer.obstacles = new NavObstacle?[] { obstacle };

        var figure = Shapes.Node("Figure", go.Transform, new Vector3(0, 0, 1.3f));
        // The node's origin is at ground level and holds both capsule and head, so the clips tilt
        // the whole figure about its feet while Figure itself stays in place.
        var body = Shapes.Node(FigureBody, figure.Transform, Vector3.Zero);
        Shapes.Shape("Capsule", body.Transform, PrimitiveType.Capsule, new Vector3(0, 1f, 0), new Vector3(0.7f, 0.5f, 0.7f), FigureColor);
        Shapes.Sphere("Head", body.Transform, new Vector3(0, 1.75f, 0), 0.28f, FigureColor);
        buyer._animator = figure.AddComponent<AnimationPlayer>();
        buyer._clips = Clips();

        var (ui, scrapText, coinText) = Label(go.Transform);
        buyer._ui = ui;
        buyer._scrapText = scrapText;
        buyer._coinText = coinText;
        // Without settings both texts keep the empty string Label gave them. The numbers are
        // written once, at build time.
        if (settings is not null)
        {
            scrapText.Value = settings.Scrap.ToString(System.Globalization.CultureInfo.InvariantCulture);
            coinText.Value = settings.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var area = Shapes.Node("CashArea", go.Transform, CashAreaCentre);
        var sphere = area.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = CashAreaRadius;
        // The area's centre is 0.5 up, so -0.48 puts the disc 0.02 above the ground, and it takes
        // the trigger's radius to show where the area lies.
        Shapes.Cylinder("CashMark", area.Transform, new Vector3(0, -0.48f, 0), CashAreaRadius, 0.02f, new Color(0.95f, 0.85f, 0.3f, 0.5f));
        buyer._colider = sphere;

        buyer._smoke = ScrapEffects.Smoke;
        buyer._smokePoint = Shapes.Node("SmokePoint", go.Transform, new Vector3(0, 1f, 0)).Transform;
        buyer._popupper = GoldPopupTemplate.GoldPopupper;
        return buyer;
    }

    /// <summary>"10 ▸ 3" with a scrap and a coin icon, over the counter.</summary>
    private static (GameObject Ui, Text Scrap, Text Coin) Label(Transform parent)
    {
        var canvas = Ui.WorldCanvas("RateLabel", parent, new Vector2(300, 90), 0.01f);
        // The canvas is 90 units high at 0.01, or 0.9 in the world, so its lower edge is at 3.05,
        // just clear of the sign post's top at 3 and at the same z.
        canvas.Transform.LocalPosition = new Vector3(0, 3.5f, 2.3f);
        var back = Ui.Fill("Back", canvas.Transform);
        Ui.Image(back, new Color(0f, 0f, 0f, 0.55f), raycastTarget: false);
        // The row mirrors about the arrow at x 0, with numbers at 55 and icons at 120 on either
        // side. It spans -140 to 140 of the 300 units, so a wider number box would run into its
        // icon.
        var scrapIcon = Ui.Rect("ScrapIcon", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(-120, 0));
        Ui.Image(scrapIcon, ScrapEffects.Rust, raycastTarget: false);
        var scrap = Ui.Text(Ui.Rect("Scrap", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(-55, 0)), "", 56, LabelColor, bold: true);
        Ui.Text(Ui.Rect("Arrow", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 80), new Vector2(0, 0)), "\u25B8", 56, LabelColor);
        var coin = Ui.Text(Ui.Rect("Coin", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(55, 0)), "", 56, LabelColor, bold: true);
        var coinIcon = Ui.Rect("CoinIcon", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(120, 0));
        Ui.Image(coinIcon, ScrapEffects.Gold, raycastTarget: false).Round = true;
        return (canvas.GameObject, scrap, coin);
    }
}
