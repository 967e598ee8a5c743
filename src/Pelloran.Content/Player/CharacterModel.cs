/*
 * Assembles a complete character as a tree of primitive shapes and wires its components to each
 * other. The root carries the collider, the agent and the gameplay components; under it, Model
 * holds the shadow, the animated Body and an empty CarRoot. The right arm carries the grip, which
 * carries both hammers and the hit volume. Build creates parts first and assigns references once
 * both ends exist, then adds the components that the player alone needs. Limb and Hammer make the
 * repeated shapes.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;
using Pelloran.Services;

namespace Pelloran.Content.Player;

/// <summary>What kind of character a build makes.</summary>
public enum CharacterRole { Player, Worker, Customer }

/// <summary>
/// Builds a character from shapes, origin at the feet, +z its front: torso, head with a visor, arms on shoulder
/// pivots, legs on hip pivots, a hat, a hand grip holding the hammers, and the components that drive it.
/// </summary>
public static class CharacterModel
{
    public const float CapsuleRadius = 0.35f;
    public const float CapsuleHeight = 1.8f;
    public const float AgentRadius = 0.4f;
    /// <summary>
    /// An arm hangs from 1.45 down to 0.85, which puts the hand and its grip just below hip height.
    /// </summary>
    public const float ShoulderX = 0.36f, ShoulderY = 1.45f, ArmLength = 0.6f;
    /// <summary>
    /// The leg ends at 0.9 - 0.85 = 0.05 above the origin, level with the bottom of the shoe box.
    /// </summary>
    public const float HipX = 0.14f, HipY = 0.9f, LegLength = 0.85f;
    /// <summary>Distance from the grip to the centre of the hammer head, along the arm.</summary>
    public const float HeadReach = 0.62f;

    public static GameObject Build(CharacterRole role, CharacterSettings settings, Template? motorcycle,
        Template? hammerHit, Template? powerUp)
    {
        var root = new GameObject(role.ToString());
        // Customers stay "Untagged", so a search by the player or NPC tag does not return them.
        root.Tag = role switch { CharacterRole.Player => CharacterNavigator.PlayerTag, CharacterRole.Worker => CharacterNavigator.NpcTag, _ => "Untagged" };

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        // Half the height up, so the capsule's bottom rests at the feet, where the origin is.
        capsule.Center = new Vector3(0, CapsuleHeight / 2, 0);

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = AgentRadius;
        agent.StoppingDistance = 0.1f;
        agent.Speed = settings.Human.Speed;
        agent.AngularSpeed = settings.Human.AngularSpeed;
        agent.Acceleration = settings.Human.Acceleration;

        // Model: everything that turns with the character.
        var model = Shapes.Node("Model", root.Transform, Vector3.Zero);
        // Parented to the model and not to the body, so the shadow stays on the ground while clips
        // bob or lift the body.
        var shadow = Shapes.Cylinder("Shadow", model.Transform, new Vector3(0, 0.01f, 0), 0.45f, 0.01f, CharacterLook.Shadow);
        shadow.SortingOrder = -1;

        // Body and CarRoot are siblings, which lets the vehicle director below take the figure and
        // the car as two separate roots.
        var body = Shapes.Node(CharacterClips.Body, model.Transform, Vector3.Zero);
        var torsoColor = role switch { CharacterRole.Worker => CharacterLook.WorkerOrange, CharacterRole.Customer => CharacterLook.CustomerGreen, _ => CharacterLook.Gold };
        var torso = Shapes.Box("Torso", body.Transform, new Vector3(0, 1.21f, 0), new Vector3(0.56f, 0.62f, 0.34f), torsoColor);
        Shapes.Sphere("Head", body.Transform, new Vector3(0, 1.68f, 0), 0.23f, CharacterLook.Skin);
        Shapes.Box("Visor", body.Transform, new Vector3(0, 1.7f, 0.19f), new Vector3(0.32f, 0.09f, 0.1f), CharacterLook.Visor);

        Limb(CharacterClips.ArmL, body.Transform, new Vector3(-ShoulderX, ShoulderY, 0), new Vector3(0.15f, ArmLength, 0.15f), CharacterLook.Skin);
        // Kept in a variable, unlike the left arm, because the grip is attached to it further
        // down.
        var armR = Limb(CharacterClips.ArmR, body.Transform, new Vector3(ShoulderX, ShoulderY, 0), new Vector3(0.15f, ArmLength, 0.15f), CharacterLook.Skin);
        foreach (var (name, x) in new[] { (CharacterClips.LegL, -HipX), (CharacterClips.LegR, HipX) })
        {
            var leg = Limb(name, body.Transform, new Vector3(x, HipY, 0), new Vector3(0.2f, LegLength, 0.2f), CharacterLook.Navy);
            Shapes.Box(name + "Shoe", leg.Transform, new Vector3(0, -LegLength + 0.05f, 0.06f), new Vector3(0.21f, 0.1f, 0.32f), CharacterLook.Shoe);
        }

        var hat = Shapes.Node("Hat", body.Transform, new Vector3(0, 1.86f, 0));
        Shapes.Cylinder("HatBrim", hat.Transform, Vector3.Zero, 0.30f, 0.03f, CharacterLook.HatBlack);
        Shapes.Cylinder("HatCrown", hat.Transform, new Vector3(0, 0.14f, 0), 0.19f, 0.28f, CharacterLook.HatBlack);
        Shapes.Cylinder("HatBand", hat.Transform, new Vector3(0, 0.04f, 0), 0.195f, 0.06f, CharacterLook.Gold);
        // Only the player wears the hat; the skin changer shows it from the first frame.
        if (role != CharacterRole.Player) hat.SetActive(false);

        var carRoot = Shapes.Node("CarRoot", model.Transform, Vector3.Zero);
        carRoot.SetActive(false);

        // The grip sits at the right hand and holds both hammers and the hit volume.
        var grip = Shapes.Node(CharacterClips.Grip, armR.Transform, new Vector3(0, -ArmLength, 0));
        var hammer = Hammer("Hammer", grip.Transform, CharacterLook.HandleBrown, CharacterLook.Steel, CharacterLook.TrailWhite, out var hammerTrail);
        var golden = Hammer("GoldenHammer", grip.Transform, CharacterLook.HandleDark, CharacterLook.PaleGold, CharacterLook.TrailYellow, out var goldenTrail);
        // A sibling of the two hammers, so hiding or swapping them does not switch the hit volume
        // off. HeadReach puts it at the centre of either hammer's head.
        var hitHead = Shapes.Node("HammerHead", grip.Transform, new Vector3(0, -HeadReach, 0));
        var hitSphere = hitHead.AddComponent<SphereCollider>();
        hitSphere.Radius = 0.35f;
        hitSphere.IsTrigger = true;
        var hitDetector = hitHead.AddComponent<HammerHitDetector>();
        var hammerTools = grip.AddComponent<HammerTools>();
        hammerTools._hammer = hammer;
        hammerTools._goldenHammer = golden;
        hammerTools._hammerTrail = hammerTrail;
        hammerTools._goldenHammerTrail = goldenTrail;
        hammerTools._hammerHitDetector = hitDetector;

        // Sits on the model, above every part the clips name.
        var animation = model.AddComponent<AnimationPlayer>();
        var counter = ScrapCounterBuilder.Popupper(model.Transform);

        var tools = root.AddComponent<ToolDirector>();
        tools._tools = new CharacterTools[] { hammerTools };
        var vehicle = root.AddComponent<VehicleDirector>();
        vehicle._characterRoot = body;
        vehicle._carRoot = carRoot;
        vehicle._motorCycle = motorcycle;
        var vfx = root.AddComponent<CharacterVFXPlayer>();
        vfx._hammerHitEffest = hammerHit;
        vfx._powerUpEffect = powerUp;

        var navigator = root.AddComponent<CharacterNavigator>();
        // Workers and customers run in AI mode; the player does not.
        navigator._aiMode = role != CharacterRole.Player;
        navigator._settings = settings;
        // Turning the model leaves the root's own rotation alone, while body, shadow, car root and
        // scrap counter all turn together.
        navigator.Rotator = model.Transform;
        navigator.Agent = agent;
        navigator.AnimationPlayer = animation;
        navigator.Clips = CharacterClips.Build();
        // Limits the hammer layer to the right arm and grip, leaving the legs and left arm to the
        // other clip.
        navigator.Masks = new CharacterNavigator.AvatarMasks { Hammer = CharacterClips.HammerMask };
        navigator._vehicleDirector = vehicle;
        navigator.Tools = tools;
        navigator._vfxPlayer = vfx;
        navigator._scrapCounter = counter;

        var swing = root.AddComponent<CharacterSwingHammer>();
        // Shares the model object with the AnimationPlayer that plays the swing clip and its
        // events, and refers back to the swing component on the root.
        var callbacker = model.AddComponent<HammerCallbacker>();
        callbacker._character = swing;
        // Set this late because the detector is created with the grip, before the navigator
        // exists.
        hitDetector._character = navigator;
        hitDetector._collider = hitSphere;

        if (role == CharacterRole.Player)
        {
            root.AddComponent<CharacterInterstitial>();
            var skin = root.AddComponent<CharacterSkinChanger>();
            // The torso shape and the hat node are what the skin changer works on, so renaming or
            // regrouping other parts does not affect it.
            skin._skinnedMesh = torso;
            skin._vipHat = hat;
            skin._default = CharacterLook.Default;
            skin._gold = CharacterLook.Gold;
            root.AddComponent<PlayerAccsessor>();
            root.AddComponent<CharacterPowerUp>();
        }
        return root;
    }

    /// <summary>A limb hanging from a pivot: the pivot turns, the box hangs below it.</summary>
    private static GameObject Limb(string name, Transform parent, Vector3 pivot, Vector3 size, Color color)
    {
        var node = Shapes.Node(name, parent, pivot);
        // The box centre lies half a length below the pivot, so its top meets the joint. For an
        // arm of 0.6 the centre is at -0.3 and the end at -0.6, exactly where the grip is placed.
        Shapes.Box(name + "Mesh", node.Transform, new Vector3(0, -size.Y / 2, 0), size, color);
        return node;
    }

    /// <summary>A hammer along the arm's line: the handle runs on from the grip, the head across its end.</summary>
    private static GameObject Hammer(string name, Transform grip, Color handle, Color head, Color trailColor, out TrailRenderer trail)
    {
        var root = Shapes.Node(name, grip, Vector3.Zero);
        // The handle's centre is at -0.375 + 0.08 = -0.295, so it runs from 0.08 above the grip to
        // 0.67 below it. The head spans 0.49 to 0.75 below, so the two overlap without a gap.
        Shapes.Cylinder(name + "Handle", root.Transform, new Vector3(0, -0.75f / 2 + 0.08f, 0), 0.04f, 0.75f, handle);
        Shapes.Box(name + "Head", root.Transform, new Vector3(0, -HeadReach, 0), new Vector3(0.26f, 0.26f, 0.46f), head);
        // The trail starts from the head's centre and, as a child of the hammer, is hidden along
        // with it.
        var trailNode = Shapes.Node(name + "Trail", root.Transform, new Vector3(0, -HeadReach, 0));
        trail = trailNode.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        trail.Width = 0.3f;
        trail.EndWidth = 0f;
        trail.Color = trailColor;
        // Both hammers start hidden; HammerTools holds the references needed to show one.
        root.SetActive(false);
        return root;
    }
}
