/*
 * Builds the hammer hit and power-up particle effects. Each template calls the shared Build with
 * its own name and flag, which picks the burst settings. Every instance also gets a VFXStarter,
 * wired to the particle system and to the VFXCallbacker on the same object.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The character's particle effects, each a template with its own stop callback.</summary>
public static class EffectTemplates
{
    public static readonly Template HammerHit = new("HammerHitEffect", () => Build("HammerHitEffect", hit: true));
    public static readonly Template PowerUp = new("PowerUpEffect", () => Build("PowerUpEffect", hit: false));

    private static GameObject Build(string name, bool hit)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        // With no continuous emission and no looping, the single burst added below is the only
        // source of particles.
        ps.EmissionRate = 0;
        ps.SimulationSpace = SimulationSpace.World;
        if (hit)
        {
            // Ten small yellow and white cubes thrown up for about half a second.
            ps.Duration = 0.1f;
            ps.Bursts.Add(new ParticleBurst(0f, 10));
            ps.StartLifetime = new FloatRange(0.4f, 0.6f);
            ps.StartSpeed = new FloatRange(2.5f, 4f);
            ps.StartSize = new FloatRange(0.08f, 0.14f);
            ps.StartColor = new ColorRange(new Color(1f, 0.9f, 0.2f), Color.White);
            ps.GravityModifier = 1f;
            ps.Shape = ParticleShape.Cone;
            ps.ConeAngle = 40f;
            // Minus 90 degrees about x turns the emission axis from +z to straight up.
            go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        }
        else
        {
            // A ring of sixteen gold cubes rising for a second.
            ps.Duration = 0.1f;
            ps.Bursts.Add(new ParticleBurst(0f, 16));
            ps.StartLifetime = 1f;
            ps.StartSpeed = 1.5f;
            ps.StartSize = 0.15f;
            ps.StartColor = new Color(0.95f, 0.75f, 0.2f);
            ps.Shape = ParticleShape.Cone;
            ps.ShapeRadius = 0.8f;
            // No spread, so the cubes rise in parallel from the 0.8 radius; speed 1.5 over a
            // lifetime of 1 carries them about 1.5 units.
            ps.ConeAngle = 0f;
            go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        }
        ps.Material = new Material(name) { Unlit = true, Color = Color.White };
        var callback = go.AddComponent<VFXCallbacker>();
        var starter = go.AddComponent<VFXStarter>();
        starter._particle = ps;
        starter._callback = callback;
        // Returned inactive, and PlayOnAwake is off, so activating the object is not by itself a
        // request to play.
        go.SetActive(false);
        return go;
    }
}
