/*
 * Builds the three visitors, their offer dialogs and the floating labels entirely in code. A
 * BuildX method puts one visitor under a map cell, links it to that cell and hands its unlock
 * handler back to the caller. The Blacksmith, Architect and Vip factories follow one order: Root
 * makes an inactive object, the controller is added, Figure and Clips supply the body and its
 * movement, and Wire comes last because it activates the result. Clips find body parts by name, so
 * the node names in Figure and the strings in Clips and Stride must stay equal. The dialogs are
 * made separately by their template builders and share RewardDialogLayout.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Upgrades;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Upgrades;

/// <summary>The visiting architect, blacksmith and VIP, their offers and the level-up labels.</summary>
public static class VisitorTemplates
{
    public static readonly Color Trousers = new(0.2f, 0.22f, 0.3f);
    public static readonly Color Charcoal = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Apron = new(0.45f, 0.3f, 0.18f);
    public static readonly Color BlueShirt = new(0.22f, 0.45f, 0.85f);
    public static readonly Color HardHat = new(1.0f, 0.85f, 0.1f);
    public static readonly Color LabelGold = new(1f, 0.85f, 0.2f);

    /// <summary>
    /// The five agent and detector values apply to every visitor built here, because Wire copies
    /// them without looking at the kind of visitor.
    /// </summary>
    public const float AgentSpeed = 2.0f;
    public const float AgentAngularSpeed = 360f;
    public const float AgentAcceleration = 8f;
    public const float AgentRadius = 0.4f;
    /// <summary>
    /// Wire centres this trigger sphere 1 unit above CharaRoot, so at floor level it reaches only
    /// about 1.12 units: the square root of 1.5² - 1².
    /// </summary>
    public const float DetectorRadius = 1.5f;
    // Beside the player who stands in front, so the close-up shows the visitor rather than the player's back.
    public static readonly Vector3 ZoomAt = new(3.0f, 2.0f, 2.2f);
    /// <summary>
    /// Added to the visitor's world position, so it is not turned with the visitor; ZoomAt, in
    /// contrast, is a local position under the visitor's root.
    /// </summary>
    public static readonly Vector3 ZoomLookAt = new(0, 1.2f, 0);
    /// <summary>
    /// Clip lengths are also the divisors that turn a clip's time into a phase, so none may be
    /// zero. One length holds exactly one full sine cycle.
    /// </summary>
    public const float IdleLength = 1.0f, WalkLength = 0.5f, TalkLength = 0.6f;

    public const float BlacksmithRespawn = 120f;
    public const float ArchitectRespawn = 120f;

    /// <summary>
    /// Each dialog name serves both its template and the layout built from it, which keeps the two
    /// in step.
    /// </summary>
    public const string BlacksmithDialogName = "BlacksmithDialog";
    public const string VipDialogName = "VIPRewardDialog";
    public const string VipOffer = "Watch a video and I'll tip you:";
    public static readonly Color WhiteSuit = new(0.95f, 0.95f, 0.93f);
    public static readonly Color GoldTie = new(0.93f, 0.7f, 0.15f);
    public static readonly Color MoneyGreen = new(0.3f, 0.8f, 0.35f);
    public const int VipBaseCoin = 100;
    public const float VipScaleMin = 1.0f, VipScaleMax = 1.5f, VipCooldown = 300f;
    public const string ArchitectDialogName = "ArchitectDialog";
    public const string BlacksmithOffer = "Two hammer levels for one video!";
    public const string ArchitectOffer = "Two storage levels for one video!";
    public const string NoBarnText = "Nothing to build yet.";
    public const string HammerLabel = "Hammer Lv Up!";
    public const string StorageLabel = "Storage Lv Up!";

    /// <summary>A 0.5 s white puff when a visitor shows up or vanishes.</summary>
    public static readonly Template Puff = new("VisitorPuff", () => StorageTemplates.Effect("VisitorPuff", 14, 0.5f, new ColorRange(Color.White, new Color(0.9f, 0.9f, 0.92f))));

    /// <summary>
    /// The type argument picks the popupper component that Label adds; the name and text are all
    /// that otherwise differ between the two labels.
    /// </summary>
    public static readonly Template HammerPopupper = new("HammerLvUpPopupper", () => Label<HammerLvUpPopupper>("HammerLvUpPopupper", HammerLabel));
    public static readonly Template ArchitectPopupper = new("ArchitectLvUpPopupper", () => Label<ArchitectLvUpPopupper>("ArchitectLvUpPopupper", StorageLabel));

    public static Template BlacksmithDialogTemplate { get; } = new(BlacksmithDialogName, BuildBlacksmithDialog);
    public static Template ArchitectDialogTemplate { get; } = new(ArchitectDialogName, BuildArchitectDialog);

    public static Template VipDialogTemplate { get; } = new(VipDialogName, BuildVipDialog);

    /// <summary>
    /// The slots must stay below the dialog templates: static initialisers run in textual order, so
    /// a slot declared above its template would receive null.
    /// </summary>
    public static DialogSettings BlacksmithSlot { get; } = new(BlacksmithDialogTemplate);
    public static DialogSettings VipSlot { get; } = new(VipDialogTemplate);
    public static DialogSettings ArchitectSlot { get; } = new(ArchitectDialogTemplate);

    // ---------------- on the map ----------------

    public static Action? BuildBlacksmith(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        // Neither the scene nor the anchor is needed, since the visitor's place comes from being
        // parented to the cell's transform.
        _ = scene;
        _ = anchor;
        var smith = Blacksmith("Blacksmith", cell.Transform);
        // The cell is linked after Wire has activated and locked the visitor, so nothing that runs
        // during that wake-up can rely on _blockLinker.
        smith._blockLinker = cell;
        // The handler is returned, not run: Wire has left the visitor in lock mode, and the caller
        // decides when to invoke this.
        return smith.OnUnlocked;
    }

    /// <summary>
    /// Takes the same path as BuildBlacksmith: build under the cell, link the cell afterwards,
    /// return the handler uncalled.
    /// </summary>
    public static Action? BuildArchitect(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var architect = Architect("Architect", cell.Transform);
        architect._blockLinker = cell;
        return architect.OnUnlocked;
    }

    /// <summary>
    /// Follows the other two builders, with the same late link to the cell.
    /// </summary>
    public static Action? BuildVip(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var vip = Vip("Vip", cell.Transform);
        vip._blockLinker = cell;
        return vip.OnUnlocked;
    }

    /// <summary>
    /// Unlike the other two visitors, the VIP gets no popupper here; its popup belongs to the
    /// reward dialog. In exchange it has a fourth clip and a particle effect.
    /// </summary>
    public static VipController Vip(string name, Transform? parent)
    {
        var (go, chara) = Root(name, parent);
        var vip = go.AddComponent<VipController>();
        // The shirt's face lies at z = -0.18, and the tie, 0.03 thick around -0.19, stands 0.025
        // proud of it, which keeps the two surfaces from flickering into each other.
        Figure(chara, WhiteSuit, body =>
            PlayerShapes.Box("Tie", body, new Vector3(0, 1.1f, -0.19f), new Vector3(0.1f, 0.5f, 0.03f), GoldTie), null);
        vip._settings = new VipController.VipSettings { _baseCoin = VipBaseCoin, _scaleFactorMin = VipScaleMin, _scaleFactorMax = VipScaleMax, _time = VipCooldown };
        // VipClips is its own type, so the three common clips are copied over field by field
        // before the money walk is added.
        var clips = Clips("Vip");
        vip._clips = new VipController.VipClips
        {
            _idle = clips._idle, _walk = clips._walk, _talk = clips._talk,
            _moneyWalk = new AnimationClip("VipMoneyWalk", WalkLength, true, (t, pose) =>
            {
                // Stride also rotates ArmRPivot, so the raised arm is set after it. The other
                // limbs swing by 25 degrees here, against 30 in the plain walk.
                Stride(t / WalkLength, pose, 25f);
                pose.Rotate("ArmRPivot", new Vector3(0, 0, 120f));
            }),
        };
        vip._moneyEffect = MoneyEffect(chara);
        // Must stay the last step: Wire activates the object, and by then the settings, clips and
        // effect have to be in place.
        Wire(vip, go, chara);
        return vip;
    }

    // Eight green notes a second fluttering up around the VIP.
    private static ParticleSystem MoneyEffect(Transform chara)
    {
        var go = PlayerShapes.Node("MoneyEffect", chara, new Vector3(0, 1.2f, 0));
        var ps = go.AddComponent<ParticleSystem>();
        // Wire activates the whole hierarchy, and the notes must not start flying at that moment.
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.EmissionRate = 8;
        // In world space the notes already released stay where they are while the VIP walks on,
        // instead of being dragged along.
        ps.SimulationSpace = SimulationSpace.World;
        // With 8 notes a second living 1 s on average, about 8 are in the air at a time.
        ps.StartLifetime = new FloatRange(0.8f, 1.2f);
        ps.StartSpeed = new FloatRange(0.8f, 1.5f);
        ps.StartSize = new FloatRange(0.15f, 0.22f);
        ps.StartColor = new ColorRange(MoneyGreen, new Color(0.5f, 0.9f, 0.5f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        ps.Material = new Material("MoneyNotes") { Unlit = true, Color = Color.White };
        return ps;
    }

    /// <summary>
    /// The apron spans heights 0.45 to 1.25, so it hangs below the shirt's lower edge at 0.675 and
    /// covers the upper legs. It is a child of Body, not of a leg pivot, so it does not swing with
    /// the stride.
    /// </summary>
    public static BlacksmithController Blacksmith(string name, Transform? parent)
    {
        var (go, chara) = Root(name, parent);
        var smith = go.AddComponent<BlacksmithController>();
        Figure(chara, Charcoal, body =>
            PlayerShapes.Box("Apron", body, new Vector3(0, 0.85f, -0.19f), new Vector3(0.5f, 0.8f, 0.04f), Apron), null);
        // The blacksmith's dialog is given this same hammer table, so visitor and offer work from
        // the same levels.
        smith._settings = new BlacksmithController.BSSettings { _reapawnTime = BlacksmithRespawn, _lvSettings = LevelTables.Hammer };
        smith._clips = Clips("Blacksmith");
        smith._popupper = HammerPopupper;
        Wire(smith, go, chara);
        return smith;
    }

    /// <summary>
    /// The architect's extra parts hang on the head instead of the body, so the hat and its brim
    /// nod with the head in the talk clip.
    /// </summary>
    public static ArchitectController Architect(string name, Transform? parent)
    {
        var (go, chara) = Root(name, parent);
        var architect = go.AddComponent<ArchitectController>();
        Figure(chara, BlueShirt, null, head =>
        {
            // The scale is replaced after the sphere is made, flattening it into a dome 0.4 high
            // against 0.62 wide.
            PlayerShapes.Sphere("HardHat", head, new Vector3(0, 0.12f, 0), 0.3f, HardHat).Transform.LocalScale = new Vector3(0.62f, 0.4f, 0.62f);
            PlayerShapes.Cylinder("Brim", head, new Vector3(0, 0.1f, 0), 0.36f, 0.03f, HardHat);
        });
        architect._settings = new ArchitectController.ArchitectSettings { _respawnTime = ArchitectRespawn };
        architect._clips = Clips("Architect");
        architect._popupper = ArchitectPopupper;
        Wire(architect, go, chara);
        return architect;
    }

    // Built inactive, so the visitor wakes into its lock mode with every part in place.
    private static (GameObject Go, Transform Chara) Root(string name, Transform? parent)
    {
        // With a null parent the visitor is built without one.
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.Transform.LocalPosition = Vector3.Zero;
        // The figure, the animation player and the detector hang on CharaRoot, the agent and the
        // zoom camera on the root. Moving or hiding CharaRoot therefore leaves the agent and
        // camera alone.
        var chara = PlayerShapes.Node("CharaRoot", go.Transform, Vector3.Zero);
        return (go, chara.Transform);
    }

    /// <summary>
    /// Finishes a visitor whose controller and figure already exist: adds the parts they all need,
    /// fills the shared controller fields, then activates the object and locks it. Fields set by
    /// the caller after this call are missed by whatever runs on activation.
    /// </summary>
    internal static void Wire(VisitorController visitor, GameObject go, Transform chara)
    {
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = AgentSpeed;
        agent.AngularSpeed = AgentAngularSpeed;
        agent.Acceleration = AgentAcceleration;
        agent.Radius = AgentRadius;
        var detectorGo = PlayerShapes.Node("Detector", chara, new Vector3(0, 1, 0));
        var sphere = detectorGo.AddComponent<SphereCollider>();
        sphere.Radius = DetectorRadius;
        // As a trigger the sphere only reports who enters it and does not block anyone's way.
        sphere.IsTrigger = true;
        var detector = detectorGo.AddComponent<CharacterDetector>();
        var cam = new GameObject("ZoomCamera", go.Transform);
        cam.Transform.LocalPosition = ZoomAt;
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.FieldOfView = PlayerSceneContent.FieldOfView;
        vcam.Priority = VirtualCamera.DefaultPriority;
        // The zoom camera starts switched off, so building a visitor does not take the view away
        // from the player.
        cam.SetActive(false);
        // The player sits on CharaRoot, above Body, so the nodes named by the clips are all
        // beneath it.
        visitor._animator = chara.GameObject.AddComponent<AnimationPlayer>();
        visitor._agent = agent;
        visitor._detector = detector;
        visitor._collider = sphere;
        visitor._charaRoot = chara;
        visitor._popEffect = Puff;
        visitor._zoomCamera = vcam;
        // Activated only now that every controller field above is filled.
        go.SetActive(true);
        // The camera looks at the figure from where it stands once placed.
        cam.Transform.LookAt(go.Transform.Position + ZoomLookAt);
        // Runs on an active, fully wired object; the factories return with the visitor in this
        // mode.
        visitor.LockMode();
    }

    /// <summary>A figure in <paramref name="shirt"/> with arm and leg pivots the clips move.</summary>
    internal static void Figure(Transform chara, Color shirt, Action<Transform>? body, Action<Transform>? hat)
    {
        var b = PlayerShapes.Node("Body", chara, Vector3.Zero).Transform;
        foreach (var (side, x) in new[] { ("L", -0.14f), ("R", 0.14f) })
        {
            // The pivot is at the hip, 0.7 up, and the leg box hangs from it: 0.7 tall and centred
            // 0.35 below, it reaches exactly to the ground and swings from its top end.
            var pivot = PlayerShapes.Node("Leg" + side + "Pivot", b, new Vector3(x, 0.7f, 0));
            PlayerShapes.Box("Leg" + side, pivot.Transform, new Vector3(0, -0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), Trousers);
        }
        // Covers heights 0.675 to 1.425, overlapping the legs by 0.025 so no gap shows at the
        // waist.
        PlayerShapes.Box("Shirt", b, new Vector3(0, 1.05f, 0), new Vector3(0.62f, 0.75f, 0.36f), shirt);
        foreach (var (side, x) in new[] { ("L", -0.4f), ("R", 0.4f) })
        {
            // The shoulder pivot works like the hip. Each arm starts 0.32 from the middle, just
            // outside the shirt's half width of 0.31.
            var pivot = PlayerShapes.Node("Arm" + side + "Pivot", b, new Vector3(x, 1.35f, 0));
            PlayerShapes.Box("Arm" + side, pivot.Transform, new Vector3(0, -0.3f, 0), new Vector3(0.16f, 0.65f, 0.2f), shirt);
        }
        var head = PlayerShapes.Node("Head", b, new Vector3(0, 1.68f, 0));
        PlayerShapes.Sphere("Face", head.Transform, Vector3.Zero, 0.26f, CharacterLook.Skin);
        // Extras are added last, when their parent exists: body parts under Body, headgear under
        // Head. A null callback simply adds nothing.
        body?.Invoke(b);
        hat?.Invoke(head.Transform);
    }

    /// <summary>
    /// The who prefix goes into the clip names only; the node names are the same for every figure,
    /// so one set of motions fits all. Idle sways Body, and with it the whole figure, to 3 degrees
    /// at a quarter of the clip and -3 at three quarters, and ends where it began so the loop has
    /// no jump.
    /// </summary>
    internal static VisitorController.AnimationClips Clips(string who) => new()
    {
        _idle = new AnimationClip(who + "Idle", IdleLength, true, (t, pose) =>
            pose.Rotate("Body", new Vector3(0, 0, 3f * MathF.Sin(t / IdleLength * MathF.Tau)))),
        _walk = new AnimationClip(who + "Walk", WalkLength, true, (t, pose) => Stride(t / WalkLength, pose, 30f)),
        _talk = new AnimationClip(who + "Talk", TalkLength, true, (t, pose) =>
        {
            // The right arm moves between 30 and 90 degrees while the head nods by 8. At 0.15 s, a
            // quarter of the clip, s is 1: arm at 90, head at 8.
            var s = MathF.Sin(t / TalkLength * MathF.Tau);
            pose.Rotate("ArmRPivot", new Vector3(0, 0, 60f + 30f * s));
            pose.Rotate("Head", new Vector3(8f * s, 0, 0));
        }),
    };

    /// <summary>
    /// Phase counts in cycles, and swing is the largest angle in degrees. Each arm goes against the
    /// leg on its own side: at phase 0.25 with swing 30 the left leg and right arm are at 30, the
    /// right leg and left arm at -30. Phases 0 and 1 give the same pose, so a looped walk is
    /// seamless.
    /// </summary>
    internal static void Stride(float phase, Pose pose, float swing)
    {
        var s = MathF.Sin(phase * MathF.Tau);
        pose.Rotate("LegLPivot", new Vector3(swing * s, 0, 0));
        pose.Rotate("LegRPivot", new Vector3(-swing * s, 0, 0));
        pose.Rotate("ArmLPivot", new Vector3(-swing * s, 0, 0));
        pose.Rotate("ArmRPivot", new Vector3(swing * s, 0, 0));
    }

    // ---------------- the labels ----------------

    private static GameObject Label<T>(string name, string text) where T : LvUpPopupper, new()
    {
        var root = new GameObject(name);
        root.Transform.LocalPosition = new Vector3(0, 3, 0);
        var canvas = Ui.WorldCanvas(name + "Canvas", root.Transform, new Vector2(30, 10), 0.2f, faceCamera: false);
        var target = Ui.Rect("Target", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(30, 3), Vector2.Zero);
        var label = Ui.Text(target, text, 2.5f, LabelGold, bold: true);
        // The label is only for reading and must not catch clicks meant for what lies behind it.
        label.RaycastTarget = false;
        var popupper = root.AddComponent<T>();
        popupper._target = target;
        // Returned hidden, so a label shows nothing until something activates it.
        root.SetActive(false);
        return root;
    }

    // ---------------- the offers ----------------

    private static GameObject BuildBlacksmithDialog()
    {
        // The dialog component goes on the canvas object, which is also what the template gets
        // back; the root and the two buttons from the layout are handed to it below.
        var f = RewardDialogLayout.Build(BlacksmithDialogName, "Blacksmith", "Watch", 700);
        var dialog = f.Canvas.GameObject.AddComponent<BlacksmithDialog>();
        RewardDialogLayout.Line(f.Panel, "Offer", BlacksmithOffer, 160, 44, Color.White);
        var (current, next) = Levels(f.Panel, 60);
        dialog._lvSettings = LevelTables.Hammer;
        // Both texts are created empty, so the dialog has to fill them before it is shown.
        dialog._txtLvCurrent = current;
        dialog._txtLvNext = next;
        dialog._root = f.Root.GameObject;
        dialog._btnReward = f.Reward;
        dialog._btnClosed = f.Decline;
        return f.Canvas.GameObject;
    }

    private static GameObject BuildArchitectDialog()
    {
        var f = RewardDialogLayout.Build(ArchitectDialogName, "Architect", "Watch", 700);
        var dialog = f.Canvas.GameObject.AddComponent<ArchitectDialog>();
        // The offer and the level row share one container, so the dialog can hide them together
        // when it shows the no-barn note.
        var reward = Ui.Fill("RewardContent", f.Panel.Transform);
        RewardDialogLayout.Line(reward, "Offer", ArchitectOffer, 160, 44, Color.White);
        var (current, next) = Levels(reward, 60);
        // Uses the panel's width, the same 700 passed to Build and the panel's colour, so the note
        // replaces the offer's look completely. Change both 700s together.
        var none = Ui.Rect("NoBarnContent", f.Panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(RewardDialogLayout.PanelWidth, 700));
        Ui.Image(none, RewardDialogLayout.PanelColor);
        RewardDialogLayout.Line(none, "Note", NoBarnText, 60, 48, Color.White);
        var ok = Ui.Button(Ui.Rect("OK", none.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(0, -150)), RewardDialogLayout.DeclineColor, "OK", 48);
        ok.GameObject.AddComponent<ButtonClickCancelSound>();
        // The offer is the default view; the dialog receives both contents and can switch between
        // them.
        none.GameObject.SetActive(false);
        dialog._txtLvCurrent = current;
        dialog._txtLvNext = next;
        dialog._rewardContent = reward.GameObject;
        dialog._noBarnContent = none.GameObject;
        dialog._noBarnCloseButton = ok;
        dialog._root = f.Root.GameObject;
        dialog._btnReward = f.Reward;
        dialog._btnClosed = f.Decline;
        return f.Canvas.GameObject;
    }

    private static GameObject BuildVipDialog()
    {
        var f = RewardDialogLayout.Build(VipDialogName, "VIP", "Watch", 700);
        var dialog = f.Canvas.GameObject.AddComponent<VIPRewardDialog>();
        RewardDialogLayout.Line(f.Panel, "Offer", VipOffer, 160, 44, Color.White);
        RewardDialogLayout.Coin(f.Panel, "CoinIcon", 80, new Vector2(-150, 60));
        // Left empty for the dialog to fill through _txtCoin.
        var coin = RewardDialogLayout.Line(f.Panel, "TxtCoin", "", 60, 72, RewardDialogLayout.AmountColor, bold: true, width: 300);
        // Moves the amount beside the icon: 300 wide around x = 40 it starts at -110, where an 80
        // wide icon centred on -150 ends, so the pair is centred on the panel.
        coin.Rect.AnchoredPosition = new Vector2(40, 60);
        dialog._txtCoin = coin;
        // The shared popup, not a part of this dialog: it rises after the dialog is gone.
        dialog._popupper = GoldPopupTemplate.GoldPopupper;
        dialog._root = f.Root.GameObject;
        dialog._btnReward = f.Reward;
        dialog._btnClosed = f.Decline;
        return f.Canvas.GameObject;
    }

    // "Lv 4 → Lv 6": the two numbers are the texts the dialog fills.
    private static (Text Current, Text Next) Levels(RectTransform panel, float y)
    {
        // Setting AnchoredPosition replaces both coordinates, so y has to be repeated for every
        // piece or the row would fall apart.
        RewardDialogLayout.Line(panel, "LvA", "Lv", y, 64, Color.White, width: 100).Rect.AnchoredPosition = new Vector2(-250, y);
        var current = RewardDialogLayout.Line(panel, "TxtLvCurrent", "", y, 72, RewardDialogLayout.AmountColor, bold: true, width: 120);
        current.Rect.AnchoredPosition = new Vector2(-150, y);
        RewardDialogLayout.Line(panel, "Arrow", "\u2192", y, 64, Color.White, width: 100).Rect.AnchoredPosition = new Vector2(0, y);
        RewardDialogLayout.Line(panel, "LvB", "Lv", y, 64, Color.White, width: 100).Rect.AnchoredPosition = new Vector2(120, y);
        var next = RewardDialogLayout.Line(panel, "TxtLvNext", "", y, 72, RewardDialogLayout.AmountColor, bold: true, width: 120);
        next.Rect.AnchoredPosition = new Vector2(220, y);
        // The order matters to the callers, which unpack the pair by position.
        return (current, next);
    }
}
