using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Meta;

/// <summary>
/// The tutorials of the game scene: the how-to-play panel, the yellow arrow that leads through the first steps,
/// both starters and the step tutorial's list with its own (cyan) arrow.
/// </summary>
public static class TutorialTemplates
{
    public const string PanelName = "UITutorial";
    public const string AnchorName = "TutorialArrowAnchor";
    public const string ArrowName = "TutorialArrow";
    public const string StepArrowName = "StepTutorialArrow";
    public const int PanelSortOrder = 50;
    public const float LockTime = 1.0f;
    public const float ArrowLength = 1.6f;
    public const float HeadWidth = 0.6f;
    public const string DragText = "Drag anywhere to walk";
    public const string WalkInText = "Walk into a place to use it";
    public const string StartText = "Click to start";

    public static readonly Color ArrowYellow = new(1f, 0.85f, 0.1f);
    public static readonly Color ArrowCyan = new(0.2f, 0.9f, 1f);
    public static readonly Color OutlineDark = new(0.1f, 0.08f, 0.05f);
    public static readonly Color Backdrop = new(0, 0, 0, 0.75f);
    public static readonly Color HandColor = new(1f, 0.86f, 0.72f);

    /// <summary>The shipped steps: press the upgrade button at the first storage, cleared at level 6 at the latest.</summary>
    public static TutorialSettings Settings() => new()
    {
        AllTutorialSteps = new[]
        {
            new TutorialStep
            {
                TutorialType = TutorialType.ForceClickUpgrade,
                Coords = (0, 1),
                PreMinimumScrap = 0,
                PreMinimumCoins = 0,
                PostMinimumCoins = 0,
                ForceLinkPrevious = false,
                AutoClearLevel = 6,
            },
        },
    };

    /// <summary>The tutorial's objects for a scene with a map and the player.</summary>
    public static void Build(WorldMap? map, CharacterNavigator player) =>
        Build(Targets(map), player, Settings());

    public static (TutorialStarter Starter, TutorialController Steps, ArrowTutorialController Arrow, UITutorialController Panel) Build(
        Transform?[] targets, CharacterNavigator player, TutorialSettings? settings)
    {
        var panel = BuildPanel();

        var anchor = PlayerShapes.Node(AnchorName, player.Transform, Vector3.Zero);
        var arrowController = anchor.AddComponent<ArrowTutorialController>();
        arrowController._arrow = BuildArrow(ArrowName, ArrowYellow);
        arrowController._targets = targets;

        var starter = new GameObject("TutorialStarter").AddComponent<TutorialStarter>();
        starter._uiController = panel;
        starter._arrowController = arrowController;

        var steps = new GameObject("TutorialController").AddComponent<TutorialController>();
        steps._tutorialSettings = settings;
        steps._uiController = panel;
        steps._arrow = BuildArrow(StepArrowName, ArrowCyan);
        steps._characterNavigator = player;
        return (starter, steps, arrowController, panel);
    }

    /// <summary>The area objects on the cells of <see cref="CityAnchors.ArrowTargets"/>, placeholder or real.</summary>
    public static Transform?[] Targets(WorldMap? map)
    {
        var linkers = map?.GetComponentsInChildren<BlockLinker>(includeInactive: true) ?? Array.Empty<BlockLinker>();
        var result = new Transform?[CityAnchors.ArrowTargets.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var (x, y) = CityAnchors.ArrowTargets[i];
            var anchor = CityAnchors.City001.FirstOrDefault(a => a.X == x && a.Y == y && !CityAnchors.IsDecoration(a.Kind));
            if (anchor is null) continue;
            var name = $"{anchor.Kind}_{x}_{y}";
            result[i] = linkers.FirstOrDefault(l => l.X == x && l.Y == y && l.GameObject.Name == name)?.Transform;
        }
        return result;
    }

    /// <summary>An unlit arrow along +z, 1.6 long: a box shaft and a cone head, over a dark outline.</summary>
    public static GameObject BuildArrow(string name, Color color)
    {
        var go = new GameObject(name);
        const float headLength = 0.6f;
        const float shaftLength = ArrowLength - headLength;
        var start = -ArrowLength / 2;
        Part("Shaft", go.Transform, PrimitiveType.Box, new Vector3(0, 0, start + shaftLength / 2), new Vector3(0.25f, 0.12f, shaftLength), color, 0f);
        Part("Head", go.Transform, PrimitiveType.Cone, new Vector3(0, 0, start + shaftLength + headLength / 2), new Vector3(HeadWidth, headLength, 0.18f), color, 90f);
        // The outline: the same shapes a little larger and darker, just below.
        Part("ShaftOutline", go.Transform, PrimitiveType.Box, new Vector3(0, -0.05f, start + shaftLength / 2 - 0.02f), new Vector3(0.37f, 0.1f, shaftLength + 0.1f), OutlineDark, 0f);
        Part("HeadOutline", go.Transform, PrimitiveType.Cone, new Vector3(0, -0.05f, start + shaftLength + headLength / 2 + 0.02f), new Vector3(HeadWidth + 0.14f, headLength + 0.16f, 0.14f), OutlineDark, 90f);
        go.SetActive(false);
        return go;
    }

    private static void Part(string name, Transform parent, PrimitiveType type, Vector3 at, Vector3 scale, Color color, float pitch)
    {
        var r = PlayerShapes.Shape(name, parent, type, at, scale, color);
        // The cone points along +y; pitched 90 about x it points along +z.
        r.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        r.Material.Unlit = true;
    }

    /// <summary>The how-to-play panel over the HUD: a dark backdrop, a dragging hand and three lines.</summary>
    public static UITutorialController BuildPanel()
    {
        var canvas = Ui.OverlayCanvas(PanelName, PanelSortOrder);
        var panel = canvas.GameObject.AddComponent<UITutorialController>();
        var figure = Ui.Fill("Figure", canvas.Transform);
        Ui.Image(figure, Backdrop);
        var hand = Ui.Rect("Hand", figure.Transform, new Vector2(0.5f, 0.5f), new Vector2(560, 560), new Vector2(0, 200));
        Ui.Image(hand, Color.White, raycastTarget: false).Sprite = HandPicture;
        Line(figure.Transform, "Drag", DragText, 88, new Vector2(0, -220));
        Line(figure.Transform, "WalkIn", WalkInText, 56, new Vector2(0, -360));
        Line(figure.Transform, "Start", StartText, 60, new Vector2(0, -620), MetaEffects.Gold);
        panel._figure = figure.GameObject;
        panel._lockTime = LockTime;
        return panel;
    }

    private static void Line(Transform parent, string name, string text, float size, Vector2 at, Color? color = null) =>
        Ui.Text(Ui.Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(1000, size * 1.4f), at), text, size, color ?? Color.White, bold: true)
            .RaycastTarget = false;

    private static readonly Lazy<Sprite> s_hand = new(() =>
    {
        const int size = 256;
        var tex = new Texture2D(size, size, "TutorialHand");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            tex.SetPixel(x, y, HandPixel(p));
        }
        tex.Apply();
        return Sprite.Create(tex, "TutorialHand");
    });

    /// <summary>A hand with its finger up under a curved double arrow, painted from circles and bars.</summary>
    public static Sprite HandPicture => s_hand.Value;

    private static Color HandPixel(Vector2 p)
    {
        // The curved double arrow over the finger: an arc from 200 to 340 degrees of a circle round (0, -0.1).
        var arcCentre = new Vector2(0, -0.15f);
        var d = p - arcCentre;
        var r = d.Length();
        var deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (MathF.Abs(r - 0.78f) < 0.045f && deg is > 35f and < 145f) return Color.White;
        if (Head(p, arcCentre, 30f) || Head(p, arcCentre, 150f)) return Color.White;

        // The hand: a palm, a raised finger and a thumb, with a dark rim.
        var palm = Rounded(p, new Vector2(0, -0.45f), new Vector2(0.28f, 0.3f), 0.12f);
        var finger = Rounded(p, new Vector2(0, 0.05f), new Vector2(0.09f, 0.3f), 0.09f);
        var thumb = Rounded(p, new Vector2(-0.3f, -0.4f), new Vector2(0.07f, 0.17f), 0.07f);
        var inside = MathF.Min(palm, MathF.Min(finger, thumb));
        if (inside < -0.03f) return HandColor;
        if (inside < 0f) return OutlineDark;
        return Color.Clear;
    }

    private static bool Head(Vector2 p, Vector2 centre, float deg)
    {
        var a = deg * MathF.PI / 180f;
        var tip = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.78f;
        // Pointing along the arc, away from its middle.
        var along = deg < 90 ? new Vector2(MathF.Sin(a), -MathF.Cos(a)) : new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var side = new Vector2(-along.Y, along.X);
        var q = p - tip;
        var u = Vector2.Dot(q, along);
        var v = MathF.Abs(Vector2.Dot(q, side));
        return u <= 0.02f && u >= -0.2f && v <= (u + 0.2f) * 0.6f;
    }

    /// <summary>Signed distance to a rounded box; below 0 inside.</summary>
    private static float Rounded(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
