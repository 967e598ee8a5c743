/*
 * Builds the shop stand from simple shapes, with a shopkeeper, a trigger in front and a navigation
 * obstacle, and hands them to ShopAreaController. BuildOnCell attaches a stand to a map cell and
 * returns its OnUnlockd for the caller to invoke. The two clips move the shopkeeper by rotating
 * the node named Body, so that name ties the model to the animation. Customers are on the negative
 * z side, the shopkeeper on the positive.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Meta;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Meta;

/// <summary>The shop stand: a counter under a striped awning and a shopkeeper who sways and bows.</summary>
public static class ShopStandTemplates
{
    public static readonly Color Teal = new(0.1f, 0.6f, 0.6f);
    public static readonly Color AwningRed = new(0.9f, 0.25f, 0.25f);
    public static readonly Color AwningWhite = new(0.96f, 0.94f, 0.9f);
    public static readonly Color Apron = new(0.95f, 0.55f, 0.2f);

    /// <summary>
    /// The height 0.55 is half of CounterSize.Y, so the counter stands on the ground; change them
    /// together.
    /// </summary>
    public static readonly Vector3 CounterAt = new(0, 0.55f, 0.8f);
    public static readonly Vector3 CounterSize = new(3f, 1.1f, 1.2f);
    public static readonly Vector3 ShopkeeperAt = new(0, 0, 1.6f);
    public static readonly Vector3 TriggerAt = new(0, 1, -1);
    public const float TriggerRadius = 1.5f;
    /// <summary>
    /// Both the clip's length and the sine's period, so the looped sway starts and ends upright
    /// without a jump: 5 degrees at 0.5 s, back to 0 at 1 s, -5 at 1.5 s.
    /// </summary>
    public const float IdleTime = 2.0f;
    /// <summary>
    /// The bow follows half a sine: 0 at the start, 35 degrees at 0.75 s, 0 again at 1.5 s. The
    /// clamp keeps later times upright.
    /// </summary>
    public const float ThanksTime = 1.5f;
    public const string Body = "Body";

    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var stand = Build("ShopStand", cell.Transform);
        stand._blockLinker = cell;
        return stand.OnUnlockd;
    }

    public static ShopAreaController Build(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        var stand = go.AddComponent<ShopAreaController>();

        var shop = PlayerShapes.Node("Stand", go.Transform, Vector3.Zero);
        PlayerShapes.Box("Counter", shop.Transform, CounterAt, CounterSize, Teal);
        PlayerShapes.Box("CounterTop", shop.Transform, CounterAt + new Vector3(0, 0.58f, 0), new Vector3(3.1f, 0.06f, 1.3f), AwningWhite);
        PlayerShapes.Cylinder("PostL", shop.Transform, new Vector3(-1.45f, 1.4f, 1.9f), 0.06f, 2.8f, AwningWhite);
        PlayerShapes.Cylinder("PostR", shop.Transform, new Vector3(1.45f, 1.4f, 1.9f), 0.06f, 2.8f, AwningWhite);
        // Six stripes of 0.5, centred from -1.25 to 1.25, cover -1.5 to 1.5 without gaps; even
        // ones are red.
        for (var i = 0; i < 6; i++)
            PlayerShapes.Box($"Stripe{i}", shop.Transform, new Vector3(-1.25f + i * 0.5f, 2.85f, 1.2f), new Vector3(0.5f, 0.1f, 1.8f), i % 2 == 0 ? AwningRed : AwningWhite);
        City.Shapes.Label("Sign", shop.Transform, new Vector3(0, 3.4f, 1.2f), "SHOP", 0.8f);

        var keeper = PlayerShapes.Node("Shopkeeper", go.Transform, ShopkeeperAt);
        keeper.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // The clips rotate this node, so the 180-degree turn on its parent, which faces the keeper
        // to the customers, is not overwritten. Its origin is at the feet, so the figure leans
        // from the ground.
        var body = PlayerShapes.Node(Body, keeper.Transform, Vector3.Zero);
        PlayerShapes.Shape("Torso", body.Transform, PrimitiveType.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.55f, 0.5f), Apron);
        PlayerShapes.Sphere("Head", body.Transform, new Vector3(0, 1.7f, 0), 0.26f, Player.CharacterLook.Skin);
        var mixer = keeper.AddComponent<AnimationPlayer>();

        var trigger = PlayerShapes.Node("Trigger", go.Transform, TriggerAt);
        var collider = trigger.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = TriggerRadius;

        // Spans z 0.2 to 2.2, from the counter's front face to behind the shopkeeper, so paths go
        // round the stand but can still reach the trigger.
        var obstacle = PlayerShapes.Node("Obstacle", go.Transform, new Vector3(0, 1f, 1.2f)).AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(3.2f, 2f, 2f);

        // Holds the counter, awning and sign but not the shopkeeper, who is a sibling, so toggling
        // this object does not affect him.
        stand._shop = shop;
        stand._animationMixer = mixer;
        stand._colider = collider;
        stand.obstacles = [obstacle];
        stand._effectRoot = go.Transform;
        stand._spawnEffect = MetaEffects.Confetti;
        stand._clips = new ShopAreaController.AnimationClips { Idle = Idle, Thanks = Thanks };
        return stand;
    }

    /// <summary>A 2-second sway, looped.</summary>
    public static readonly AnimationClip Idle = new("ShopkeeperIdle", IdleTime, true, (t, pose) =>
        pose.Rotate(Body, new Vector3(0, 0, 5f * MathF.Sin(t / IdleTime * MathF.Tau))));

    /// <summary>A 1.5-second bow.</summary>
    public static readonly AnimationClip Thanks = new("ShopkeeperThanks", ThanksTime, false, (t, pose) =>
        pose.Rotate(Body, new Vector3(35f * MathF.Sin(MathF.PI * Math.Clamp(t / ThanksTime, 0, 1)), 0, 0)));
}
