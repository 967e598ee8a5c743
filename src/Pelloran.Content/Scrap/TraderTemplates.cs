/*
 * Builds the common parts of a trader's corner from simple shapes, placed relative to the root it
 * is given. Build makes the figure, its obstacle, two trigger spheres and a camera and returns
 * them in a Corner, while Label makes the world canvas in a separate call. The inner trigger, the
 * camera and the label are handed over switched off, and the idle clip is returned without being
 * played, so the caller decides when each of them comes on.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Scrap;

/// <summary>
/// What the broker's and the collector's corners share, measured from the block centre: the figure at (2, 0, 0)
/// facing -x, the wide trigger where the label shows, the small one beside the figure where the trade starts,
/// the close-up camera and the label over the figure.
/// </summary>
public static class TraderTemplates
{
    public static readonly Vector3 FigureAt = new(2f, 0f, 0f);
    public const float FigureYaw = -90f;
    public static readonly Vector3 ObstacleSize = new(1f, 2f, 1f);

    /// <summary>
    /// The wide sphere wholly contains the small one: the small one's farthest point lies 1 + 1.2 =
    /// 2.2 from the wide one's centre, against a radius of 4.2. Keep this when resizing, so that a
    /// visitor reaches the wide area first.
    /// </summary>
    public static readonly Vector3 OutsideCentre = new(0f, 1f, 0f);
    public const float OutsideRadius = 4.2f;
    public static readonly Vector3 InsideCentre = new(-1f, 1f, 0f);
    public const float InsideRadius = 1.2f;

    public static readonly Vector3 VcamAt = new(-4.5f, 2.6f, 0f);
    public static readonly Vector3 VcamLookAt = new(2f, 1.5f, 0f);
    public static readonly Vector3 LabelAt = new(2f, 3.4f, 0f);

    /// <summary>
    /// One full sine turn: 0 degrees at 0 s, 5 at 0.5 s, 0 at 1 s, -5 at 1.5 s and 0 again at 2 s,
    /// so the loop closes without a jump.
    /// </summary>
    public const float SwayTime = 2f;
    /// <summary>
    /// Names the node in Build and is also the target the idle clip rotates, so both must keep
    /// using this constant.
    /// </summary>
    public const string FigureBody = "Body";

    /// <summary>Height of the head's centre; hats are placed from it.</summary>
    public const float HeadY = 1.68f;

    public static readonly Color LabelBack = new(0f, 0f, 0f, 0.55f);

    /// <summary>The built parts of one corner.</summary>
    public sealed class Corner
    {
        /// <summary>
        /// Parent of the figure, the obstacle and both triggers. The camera hangs on the root
        /// instead, so it is not part of this branch.
        /// </summary>
        public required GameObject Content;
        public required Transform Figure;
        public required Transform Body;
        public required AnimationPlayer Animator;
        public required AnimationClip Idle;
        public required SphereCollider Outside;
        public required SphereCollider Inside;
        public required VirtualCamera Vcam;
    }

    /// <summary>A 2-second sway of the figure's body, looped.</summary>
    public static AnimationClip Idle(string name) => new(name, SwayTime, true, (t, pose) =>
        pose.Rotate(FigureBody, new Vector3(0, 0, 5f * MathF.Sin(t / SwayTime * MathF.Tau))));

    public static Corner Build(Transform root, Color jacket, Color trousers, Action<Transform> hat)
    {
        var content = PlayerShapes.Node("Content", root, Vector3.Zero);
        var figure = PlayerShapes.Node("Figure", content.Transform, FigureAt);
        figure.Transform.LocalEulerAngles = new Vector3(0, FigureYaw, 0);
        var body = PlayerShapes.Node(FigureBody, figure.Transform, Vector3.Zero);
        // The legs end at 0.7 and the jacket begins at 1.05 - 0.375 = 0.675, so the boxes overlap
        // slightly and leave no gap.
        PlayerShapes.Box("LegL", body.Transform, new Vector3(-0.14f, 0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), trousers);
        PlayerShapes.Box("LegR", body.Transform, new Vector3(0.14f, 0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), trousers);
        PlayerShapes.Box("Jacket", body.Transform, new Vector3(0, 1.05f, 0), new Vector3(0.62f, 0.75f, 0.36f), jacket);
        PlayerShapes.Box("ArmL", body.Transform, new Vector3(-0.4f, 1.05f, 0), new Vector3(0.16f, 0.65f, 0.2f), jacket);
        PlayerShapes.Box("ArmR", body.Transform, new Vector3(0.4f, 1.05f, 0), new Vector3(0.16f, 0.65f, 0.2f), jacket);
        PlayerShapes.Sphere("Head", body.Transform, new Vector3(0, HeadY, 0), 0.26f, Player.CharacterLook.Skin);
        // On the body, not the head: the head's scale would shrink the hat into it.
        var hatRoot = PlayerShapes.Node("Hat", body.Transform, new Vector3(0, HeadY, 0));
        // Runs once during the build, with the origin at the head's centre; what it adds under
        // this node sways with the body.
        hat(hatRoot.Transform);
        var obstacle = PlayerShapes.Node("Obstacle", figure.Transform, new Vector3(0, 1f, 0)).AddComponent<NavObstacle>();
        obstacle.Size = ObstacleSize;
        var animator = figure.AddComponent<AnimationPlayer>();

        var outsideGo = PlayerShapes.Node("OutsideCollider", content.Transform, OutsideCentre);
        var outside = outsideGo.AddComponent<SphereCollider>();
        outside.IsTrigger = true;
        outside.Radius = OutsideRadius;
        var insideGo = PlayerShapes.Node("InsideCollider", content.Transform, InsideCentre);
        var inside = insideGo.AddComponent<SphereCollider>();
        inside.IsTrigger = true;
        inside.Radius = InsideRadius;
        // Starts off, so the small area responds only after the caller enables it.
        inside.Enabled = false;
        // The trigger's centre is at height 1, so -0.98 puts the mark at 0.02, just above the
        // root's level.
        PlayerShapes.Cylinder("StepMark", insideGo.Transform, new Vector3(0, -0.98f, 0), 0.7f, 0.02f, new Color(0.95f, 0.85f, 0.3f, 0.5f));

        var cam = new GameObject("TradeVcam", root);
        cam.Transform.LocalPosition = VcamAt;
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.FieldOfView = Player.PlayerSceneContent.FieldOfView;
        vcam.Priority = VirtualCamera.DefaultPriority;
        // The offset is added to the root's position without the root's rotation, so the aim meets
        // the figure only under an unrotated, unscaled root. There the camera looks 6.5 ahead and
        // 1.1 down.
        cam.Transform.LookAt(root.Position + VcamLookAt);
        cam.SetActive(false);

        return new Corner
        {
            Content = content,
            Figure = figure.Transform,
            Body = body.Transform,
            Animator = animator,
            Idle = Idle("TraderIdle"),
            Outside = outside,
            Inside = inside,
            Vcam = vcam,
        };
    }

    /// <summary>The hidden billboard over the figure, <paramref name="size"/> canvas units at 0.01 a unit.</summary>
    public static (GameObject Label, Transform Canvas) Label(Transform root, string name, Vector2 size)
    {
        // At this scale a size of 300 × 100 becomes 3 × 1 in the world. The canvas is a child of
        // the root, not of Content.
        var canvas = Ui.WorldCanvas(name, root, size, 0.01f);
        canvas.Transform.LocalPosition = LabelAt;
        Ui.Image(Ui.Fill("Back", canvas.Transform), LabelBack, raycastTarget: false);
        canvas.GameObject.SetActive(false);
        return (canvas.GameObject, canvas.Transform);
    }
}
