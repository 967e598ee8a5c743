/*
 * Builds the particle objects of the washes in two ways. Spray hangs a live, looping emitter under
 * a node the caller gives and returns its ParticleSystem for further tuning. Burst makes a
 * detached, inactive one-shot object, and the three templates wrap it in factory functions that
 * differ in count, colour, size, shape and radius.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Minigames;

/// <summary>The washes' effects: looping sprays and one-shot puffs and coin bursts.</summary>
public static class WashEffects
{
    public static readonly Color SprayBlue = new(0.65f, 0.85f, 1f, 0.8f);
    public static readonly Color CoinGold = new(1f, 0.82f, 0.2f);

    /// <summary>A grey puff where a customer leaves.</summary>
    public static readonly Template GreyPuff = new("WashGreyPuff", () => Burst("WashGreyPuff", 18, new Color(0.6f, 0.6f, 0.62f, 0.85f), 0.5f, 0.9f, ParticleShape.Sphere, 0.8f));

    /// <summary>A white puff where a car leaves.</summary>
    public static readonly Template WhitePuff = new("WashWhitePuff", () => Burst("WashWhitePuff", 24, new Color(1f, 1f, 1f, 0.9f), 0.6f, 1.1f, ParticleShape.Sphere, 1.6f));

    /// <summary>Twelve gold discs thrown up at a payment.</summary>
    public static readonly Template GoldDiscs = new("WashGoldDiscs", () => Burst("WashGoldDiscs", 12, CoinGold, 0.18f, 0.26f, ParticleShape.Cone, 0.3f));

    /// <summary>A looping spray of light blue droplets along the node's forward axis.</summary>
    public static ParticleSystem Spray(string name, Transform parent, Vector3 localPosition, Vector3 direction, float cone = 18f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        // A look rotation needs an up vector that isn't parallel to the direction, so a
        // near-vertical one such as (0, -1, 0) takes Z instead of Y. The test expects a direction
        // of length 1.
        go.Transform.LocalRotation = Rotations.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = true;
        // At 40 a second and 0.2 to 0.3 s of life, about 8 to 12 droplets are in the air at once.
        ps.EmissionRate = 40;
        ps.StartLifetime = new FloatRange(0.2f, 0.3f);
        ps.StartSpeed = new FloatRange(3f, 4f);
        ps.StartSize = new FloatRange(0.05f, 0.09f);
        ps.StartColor = SprayBlue;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = cone;
        ps.ShapeRadius = 0.05f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(name) { Unlit = true, Transparent = true, Color = Color.White };
        return ps;
    }

    private static GameObject Burst(string name, int count, Color color, float minSize, float maxSize, ParticleShape shape, float radius)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.05f;
        // No steady emission: the burst at time 0 releases all count particles.
        ps.EmissionRate = 0;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(0.6f, 0.9f);
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        ps.StartSize = new FloatRange(minSize, maxSize);
        ps.StartColor = color;
        ps.Shape = shape;
        ps.ShapeRadius = radius;
        ps.ConeAngle = 35f;
        // The shape also picks the gravity: cone discs rise and fall back, while sphere puffs
        // drift without weight.
        ps.GravityModifier = shape == ParticleShape.Cone ? 1f : 0f;
        ps.Material = new Material(name) { Unlit = true, Transparent = color.A < 1f, Color = Color.White };
        // Tips the emitter's forward axis to the vertical, which the cone shape throws along.
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var callback = go.AddComponent<VFXCallbacker>();
        var starter = go.AddComponent<VFXStarter>();
        starter._particle = ps;
        starter._callback = callback;
        go.SetActive(false);
        return go;
    }
}
