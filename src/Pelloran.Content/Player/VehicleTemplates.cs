/*
 * Builds the motorcycle from primitive shapes and passes car registration on to CarModels. The
 * Motorcycle template holds BuildMotorcycle as its builder, which makes two wheels with rotators
 * and then the fixed body parts under one root. Wheel radius and wheel bottom together set the
 * axle height.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The motorcycle the player rides and the car models under "Car/", built by <see cref="CarModels"/>.</summary>
public static class VehicleTemplates
{
    /// <summary>
    /// Feeds the axle height, the tire size and the rotator's radius, so the three stay in step.
    /// </summary>
    public const float MotorcycleWheelRadius = 0.32f;
    /// <summary>Wheel bottoms in the template's space: the rider's holder lifts it by 0.1 and scales it by 1.1, so they touch the ground.</summary>
    public const float MotorcycleWheelBottom = -0.09f;

    public static readonly Color MotorRed = new(0.86f, 0.12f, 0.12f);
    public static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    public static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);
    public static readonly Color Headlight = new(1f, 0.92f, 0.35f);

    public static readonly Template Motorcycle = new("MotorCycle", BuildMotorcycle);

    /// <summary>Registers the car models by path, "Car/Car001" to "Car/Car010".</summary>
    public static void RegisterCars() => CarModels.RegisterCars();

    private static GameObject BuildMotorcycle()
    {
        var root = new GameObject("MotorCycle");
        // -0.09 + 0.32 puts the axle at 0.23. Under the rider's holder the wheel bottom lands at
        // -0.09 * 1.1 + 0.1 = 0.001.
        var axleY = MotorcycleWheelBottom + MotorcycleWheelRadius;
        foreach (var (name, z) in new[] { ("WheelFront", 0.58f), ("WheelBack", -0.58f) })
        {
            var axle = Shapes.Node(name, root.Transform, new Vector3(0, axleY, z));
            // Goes to Shape directly, so 0.07 is the half height and the tire is 0.14 wide. The
            // turn below lays its upright axis along X.
            var tire = Shapes.Shape(name + "Tire", axle.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(MotorcycleWheelRadius * 2, 0.07f, MotorcycleWheelRadius * 2), Black);
            tire.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            // At 0.16 wide the hub stands out 0.01 on both sides of the tire.
            Shapes.Box(name + "Hub", axle.Transform, Vector3.Zero, new Vector3(0.16f, 0.3f, 0.08f), Chrome);
            var roller = axle.AddComponent<Pelloran.Player.Game.TireAutoRotator>();
            // The rotator gets the unscaled axle, so tire and hub turn together.
            roller._tire = axle.Transform;
            roller._radius = MotorcycleWheelRadius;
        }
        Shapes.Box("Frame", root.Transform, new Vector3(0, 0.38f, 0), new Vector3(0.16f, 0.14f, 1.1f), MotorRed);
        Shapes.Box("Tank", root.Transform, new Vector3(0, 0.6f, 0.22f), new Vector3(0.3f, 0.22f, 0.42f), MotorRed);
        Shapes.Box("Seat", root.Transform, new Vector3(0, 0.67f, -0.22f), new Vector3(0.3f, 0.12f, 0.5f), Black);
        Shapes.Box("Fork", root.Transform, new Vector3(0, 0.6f, 0.52f), new Vector3(0.08f, 0.6f, 0.08f), Chrome);
        Shapes.Box("Bar", root.Transform, new Vector3(0, 0.92f, 0.45f), new Vector3(0.7f, 0.05f, 0.05f), Chrome);
        Shapes.Sphere("Headlight", root.Transform, new Vector3(0, 0.8f, 0.6f), 0.09f, Headlight);
        return root;
    }
}
