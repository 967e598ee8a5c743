/*
 * Holds the tire stands' burst templates as shared static fields, plus a method that builds a
 * looping emitter directly. Each template passes a name and a callback to BurstEffects.Build, and
 * the callback sets only the burst, ranges and shape that make that effect differ. Sparkles skips
 * BurstEffects: it makes a live object under the caller's parent and hands back its particle
 * system.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Minigames;

/// <summary>The one-shot puffs and bursts of the tire stands.</summary>
public static class MinigameEffects
{
    public static readonly Color Gold = new(1f, 0.85f, 0.2f);

    /// <summary>A grey puff over the tree when it is shaken, 0.8 s.</summary>
    public static readonly Template Smoke = new("TireSmoke", () => BurstEffects.Build("TireSmoke", ps =>
    {
        // All 18 particles leave at time 0, so the longest lifetime, 0.8 s, sets how long the puff
        // lasts.
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        ps.StartLifetime = new FloatRange(0.6f, 0.8f);
        ps.StartSpeed = new FloatRange(1.2f, 2.2f);
        ps.StartSize = new FloatRange(0.35f, 0.6f);
        ps.StartColor = new ColorRange(new Color(0.62f, 0.62f, 0.64f, 0.85f), new Color(0.78f, 0.78f, 0.8f, 0.85f));
        // No Shape is set here, unlike in Pop and Fixed, so the angle acts on whatever shape the
        // system already has.
        ps.ConeAngle = 70f;
        ps.ShapeRadius = 0.8f;
    }));

    /// <summary>A white burst where something appears or vanishes, 0.5 s.</summary>
    public static readonly Template Pop = new("TirePop", () => BurstEffects.Build("TirePop", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.StartLifetime = new FloatRange(0.35f, 0.5f);
        // At 3 to 5 units a second for 0.35 to 0.5 s, a particle that nothing slows travels about
        // 1 to 2.5 units.
        ps.StartSpeed = new FloatRange(3f, 5f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = new ColorRange(Color.White, new Color(0.92f, 0.95f, 1f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
    }));

    /// <summary>A green sparkle of a tightened wheel.</summary>
    public static readonly Template Fixed = new("TireFixed", () => BurstEffects.Build("TireFixed", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        ps.StartLifetime = new FloatRange(0.4f, 0.6f);
        ps.StartSpeed = new FloatRange(1.5f, 2.5f);
        ps.StartSize = new FloatRange(0.08f, 0.14f);
        ps.StartColor = new ColorRange(new Color(0.35f, 0.9f, 0.4f), new Color(0.7f, 1f, 0.6f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
    }));

    /// <summary>Looping sparkles of a colour, around a point.</summary>
    public static ParticleSystem Sparkles(string name, Transform parent, Vector3 at, Color color, float radius, int rate)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Loop = true;
        ps.Duration = 1f;
        // Lifetimes average 0.6 s, so about 0.6 × rate sparkles are alive at once: a rate of 10
        // shows about six.
        ps.EmissionRate = rate;
        ps.StartLifetime = new FloatRange(0.4f, 0.8f);
        ps.StartSpeed = new FloatRange(0.2f, 0.6f);
        ps.StartSize = new FloatRange(0.03f, 0.08f);
        ps.StartColor = new ColorRange(color, new Color(1f, 1f, 0.85f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = radius;
        // In world space, sparkles already emitted stay behind when the parent moves.
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(name) { Unlit = true, Color = Color.White };
        return ps;
    }
}
