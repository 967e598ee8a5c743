using System.Globalization;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>
/// The ten car models shared by the driven cars and the wrecks. Each root stands on the ground under its centre,
/// +z to the front; "Body" holds "Window", "Door_L" and "Door_R"; the wheels are direct children of the root,
/// "Object004" front left, "Object006" front right, "Object007" rear right, "Object008" rear left.
/// </summary>
public static class CarModels
{
    public const float WheelRadius = 0.35f;
    public const float WheelWidth = 0.26f;
    public const float BodyBottom = 0.30f;
    public const float WreckBrightness = 0.75f;
    public const string FrontLeft = "Object004", FrontRight = "Object006", RearRight = "Object007", RearLeft = "Object008";

    public static readonly Color Tire = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Hub = new(0.6f, 0.62f, 0.65f);
    public static readonly Color Glass = new(0.7f, 0.85f, 0.95f, 0.55f);
    public static readonly Color Handle = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Pillar = new(0.15f, 0.15f, 0.17f);
    public static readonly Color Rust = new(0.45f, 0.24f, 0.1f);
    public static readonly Color BedFloor = new(0.2f, 0.2f, 0.22f);
    public static readonly Color TaxiSign = new(1f, 0.9f, 0.3f);

    public enum Shape { Hatchback, Saloon, Pickup, Suv, Van, Sports, Taxi, Wagon, Minivan, Coupe }

    /// <summary>One car's measures: length, width, body height, cabin length, cabin height and cabin centre z.</summary>
    public readonly record struct Measure(Shape Shape, float L, float W, float Hb, float Lc, float Hc, float Zc, Color Color);

    /// <summary>The measures of <see cref="CarType.Car001"/> to <see cref="CarType.Car010"/>, in that order.</summary>
    public static readonly Measure[] Measures =
    {
        new(Shape.Hatchback, 3.4f, 1.70f, 0.55f, 1.8f, 0.60f, -0.3f, new Color(0.85f, 0.15f, 0.15f)),
        new(Shape.Saloon, 3.8f, 1.75f, 0.55f, 1.9f, 0.55f, -0.1f, new Color(0.2f, 0.4f, 0.85f)),
        new(Shape.Pickup, 4.0f, 1.80f, 0.60f, 1.3f, 0.65f, 0.6f, new Color(0.95f, 0.8f, 0.15f)),
        new(Shape.Suv, 3.9f, 1.85f, 0.70f, 2.2f, 0.65f, -0.3f, new Color(0.2f, 0.6f, 0.3f)),
        new(Shape.Van, 4.0f, 1.85f, 0.75f, 3.0f, 0.80f, -0.3f, new Color(0.92f, 0.92f, 0.92f)),
        new(Shape.Sports, 3.8f, 1.80f, 0.45f, 1.5f, 0.45f, -0.2f, new Color(0.12f, 0.12f, 0.14f)),
        new(Shape.Taxi, 3.7f, 1.75f, 0.55f, 1.9f, 0.55f, -0.1f, new Color(0.95f, 0.5f, 0.1f)),
        new(Shape.Wagon, 3.9f, 1.75f, 0.55f, 2.6f, 0.55f, -0.5f, new Color(0.5f, 0.25f, 0.7f)),
        new(Shape.Minivan, 3.9f, 1.80f, 0.65f, 2.6f, 0.70f, -0.2f, new Color(0.1f, 0.6f, 0.6f)),
        new(Shape.Coupe, 3.6f, 1.75f, 0.50f, 1.6f, 0.50f, -0.2f, new Color(0.72f, 0.74f, 0.78f)),
    };

    /// <summary>Registers the driven models by path, "Car/Car001" to "Car/Car010".</summary>
    public static void RegisterCars()
    {
        for (var i = 0; i < Measures.Length; i++)
        {
            var type = (CarType)i;
            Resources.Register(string.Format(CultureInfo.InvariantCulture, VehicleDirector.CarPathFormat, type), new Template(type.ToString(), () => Build(type, CarVariant.Resource)));
        }
    }

    /// <summary>How far a door's handle stands out past the body side, and a headlight past the front.</summary>
    public const float SideReach = 0.085f, FrontReach = 0.09f;

    /// <summary>A box in model units: its centre and full size.</summary>
    public readonly record struct ModelBox(Vector3 Centre, Vector3 Size);

    /// <summary>The box around a car's body with its doors, handles and lights.</summary>
    public static ModelBox BodyBox(CarType type)
    {
        var s = SpecOf(type);
        return new ModelBox(new Vector3(0, BodyBottom + s.Hb * 0.5f, 0), new Vector3(s.W + 2 * SideReach, s.Hb, s.L + 2 * FrontReach));
    }

    /// <summary>The box around a car's cabin: roof, pillars and window.</summary>
    public static ModelBox CabinBox(CarType type)
    {
        var s = SpecOf(type);
        return new ModelBox(new Vector3(0, BodyBottom + s.Hb + s.Hc * 0.5f, s.Zc), new Vector3(s.W - 0.1f, s.Hc, s.Lc));
    }

    private static Measure SpecOf(CarType type)
    {
        var index = (int)type;
        if (index < 0 || index >= Measures.Length)
            throw new ArgumentOutOfRangeException(nameof(type), type, "CarModels builds only Car001 to Car010.");
        return Measures[index];
    }

    /// <summary>Builds a fresh model of a car type; the motorcycle and values outside the cars are refused.</summary>
    public static GameObject Build(CarType type, CarVariant variant)
    {
        var index = (int)type;
        if (index < 0 || index >= Measures.Length)
            throw new ArgumentOutOfRangeException(nameof(type), type, "CarModels builds only Car001 to Car010.");
        var s = Measures[index];
        var wreck = variant == CarVariant.Wreck;
        var paint = wreck ? new Color(s.Color.R * WreckBrightness, s.Color.G * WreckBrightness, s.Color.B * WreckBrightness) : s.Color;

        var root = new GameObject(type.ToString());
        var body = Shapes.Node("Body", root.Transform, Vector3.Zero);
        var bodyTop = BodyBottom + s.Hb;
        Shapes.Box("Shell", body.Transform, new Vector3(0, BodyBottom + s.Hb * 0.5f, 0), new Vector3(s.W, s.Hb, s.L), paint);

        // The cabin is four pillars and a roof, so a missing window leaves it visibly empty.
        var roofW = s.W - 0.1f;
        var roofY = bodyTop + s.Hc - 0.04f;
        Shapes.Box("Roof", body.Transform, new Vector3(0, roofY, s.Zc), new Vector3(roofW, 0.08f, s.Lc), paint);
        var px = roofW * 0.5f - 0.04f;
        var pz = s.Lc * 0.5f - 0.04f;
        var pillarH = s.Hc - 0.08f;
        var pillarY = bodyTop + pillarH * 0.5f;
        foreach (var (x, z) in new[] { (-px, pz), (px, pz), (-px, -pz), (px, -pz) })
            Shapes.Box("Pillar", body.Transform, new Vector3(x, pillarY, s.Zc + z), new Vector3(0.08f, pillarH, 0.08f), Pillar);
        Shapes.Box("Window", body.Transform, new Vector3(0, pillarY, s.Zc), new Vector3(roofW - 0.16f, pillarH, s.Lc - 0.16f), Glass);

        var a = s.W * 0.5f - 0.12f;
        var zf = s.L * 0.5f - 0.75f;
        var zr = s.L * 0.5f - 0.70f;
        var doorZ = (zf - zr) * 0.5f;
        var doorY = BodyBottom + s.Hb * 0.5f;
        foreach (var (name, side) in new[] { ("Door_L", -1f), ("Door_R", 1f) })
        {
            var door = Shapes.Box(name, body.Transform, new Vector3(side * (s.W * 0.5f + 0.03f), doorY, doorZ), new Vector3(0.06f, 0.8f * s.Hb, 1.0f), paint);
            // The handle is a child of the door, so its size is in the door's scaled space.
            Shapes.Box("Handle", door.Transform, new Vector3(side * 0.6f, 0.2f, 0.25f), new Vector3(0.5f, 0.12f / (0.8f * s.Hb), 0.2f), Handle);
        }

        if (s.Shape == Shape.Pickup)
        {
            var bedL = s.L * 0.5f + s.Zc - s.Lc * 0.5f - 0.15f;
            Shapes.Box("Bed", body.Transform, new Vector3(0, bodyTop + 0.005f, -s.L * 0.5f + 0.1f + bedL * 0.5f), new Vector3(s.W - 0.2f, 0.01f, bedL), BedFloor);
        }
        if (s.Shape == Shape.Taxi)
            Shapes.Box("Sign", body.Transform, new Vector3(0, roofY + 0.14f, s.Zc), new Vector3(0.5f, 0.2f, 0.25f), TaxiSign);
        if (wreck)
        {
            Shapes.Box("Rust", body.Transform, new Vector3(-s.W * 0.2f, bodyTop + 0.005f, s.L * 0.3f), new Vector3(0.5f, 0.01f, 0.4f), Rust);
            Shapes.Box("Rust", body.Transform, new Vector3(s.W * 0.5f + 0.005f, BodyBottom + s.Hb * 0.3f, -s.L * 0.35f), new Vector3(0.01f, s.Hb * 0.35f, 0.5f), Rust);
        }
        else
        {
            foreach (var x in new[] { -s.W * 0.32f, s.W * 0.32f })
                Shapes.Sphere("Headlight", body.Transform, new Vector3(x, BodyBottom + s.Hb * 0.65f, s.L * 0.5f), 0.09f, VehicleTemplates.Headlight);
        }

        foreach (var (name, x, z) in new[] { (FrontLeft, -a, zf), (FrontRight, a, zf), (RearRight, a, -zr), (RearLeft, -a, -zr) })
        {
            var wheel = Shapes.Node(name, root.Transform, new Vector3(x, WheelRadius, z));
            var tire = Shapes.Shape("Tire", wheel.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(WheelRadius * 2, WheelWidth * 0.5f, WheelRadius * 2), Tire);
            tire.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var hub = Shapes.Shape("Hub", wheel.Transform, PrimitiveType.Cylinder, new Vector3(x < 0 ? -0.01f : 0.01f, 0, 0), new Vector3(WheelRadius, WheelWidth * 0.5f + 0.01f, WheelRadius), Hub);
            hub.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            if (wreck) continue;
            var roller = wheel.AddComponent<TireAutoRotator>();
            roller._tire = wheel.Transform;
            roller._radius = WheelRadius;
        }
        return root;
    }
}
