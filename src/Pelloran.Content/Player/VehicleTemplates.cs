using System.Globalization;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The motorcycle the player rides and the car models under "Car/".</summary>
public static class VehicleTemplates
{
    public const float MotorcycleWheelRadius = 0.32f;
    /// <summary>Wheel bottoms in the template's space: the rider's holder lifts it by 0.1 and scales it by 1.1, so they touch the ground.</summary>
    public const float MotorcycleWheelBottom = -0.09f;
    public const float CarWheelRadius = 0.35f;

    public static readonly Color MotorRed = new(0.86f, 0.12f, 0.12f);
    public static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    public static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);
    public static readonly Color Headlight = new(1f, 0.92f, 0.35f);
    public static readonly Color Glass = new(0.12f, 0.16f, 0.22f);

    public static readonly (string Name, Color Body)[] Cars =
    {
        ("Car001", new Color(0.85f, 0.15f, 0.15f)), ("Car002", new Color(0.2f, 0.4f, 0.9f)),
        ("Car003", new Color(0.95f, 0.85f, 0.2f)), ("Car004", new Color(0.25f, 0.7f, 0.3f)),
        ("Car005", new Color(0.95f, 0.95f, 0.95f)), ("Car006", new Color(0.1f, 0.1f, 0.12f)),
        ("Car007", new Color(0.95f, 0.55f, 0.15f)), ("Car008", new Color(0.55f, 0.25f, 0.7f)),
        ("Car009", new Color(0.15f, 0.6f, 0.6f)), ("Car010", new Color(0.72f, 0.74f, 0.78f)),
    };

    public static readonly Template Motorcycle = new("MotorCycle", BuildMotorcycle);

    /// <summary>Registers the car models by path, "Car/Car001" to "Car/Car010".</summary>
    public static void RegisterCars()
    {
        foreach (var (name, color) in Cars)
            Resources.Register(string.Format(CultureInfo.InvariantCulture, VehicleDirector.CarPathFormat, name), new Template(name, () => BuildCar(name, color)));
    }

    private static GameObject BuildMotorcycle()
    {
        var root = new GameObject("MotorCycle");
        var axleY = MotorcycleWheelBottom + MotorcycleWheelRadius;
        foreach (var (name, z) in new[] { ("WheelFront", 0.58f), ("WheelBack", -0.58f) })
        {
            var axle = Shapes.Node(name, root.Transform, new Vector3(0, axleY, z));
            var tire = Shapes.Shape(name + "Tire", axle.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(MotorcycleWheelRadius * 2, 0.07f, MotorcycleWheelRadius * 2), Black);
            tire.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Shapes.Box(name + "Hub", axle.Transform, Vector3.Zero, new Vector3(0.16f, 0.3f, 0.08f), Chrome);
            var roller = axle.AddComponent<Pelloran.Player.Game.TireAutoRotator>();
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

    private static GameObject BuildCar(string name, Color color)
    {
        var root = new GameObject(name);
        var axleY = CarWheelRadius;
        Shapes.Box("Body", root.Transform, new Vector3(0, axleY + 0.3f, 0), new Vector3(1.7f, 0.55f, 3.6f), color);
        Shapes.Box("Cabin", root.Transform, new Vector3(0, axleY + 0.8f, -0.2f), new Vector3(1.5f, 0.5f, 1.9f), Glass);
        foreach (var (wheel, x, z) in new[] { ("WheelFL", -0.8f, 1.2f), ("WheelFR", 0.8f, 1.2f), ("WheelBL", -0.8f, -1.2f), ("WheelBR", 0.8f, -1.2f) })
        {
            var axle = Shapes.Node(wheel, root.Transform, new Vector3(x, axleY, z));
            var tire = Shapes.Shape(wheel + "Tire", axle.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(CarWheelRadius * 2, 0.12f, CarWheelRadius * 2), Black);
            tire.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var roller = axle.AddComponent<TireAutoRotator>();
            roller._tire = axle.Transform;
            roller._radius = CarWheelRadius;
        }
        return root;
    }
}
