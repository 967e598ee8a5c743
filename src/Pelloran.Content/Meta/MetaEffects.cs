using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Meta;

/// <summary>The reveal and idle effects of the shop stand, the task board and the chest.</summary>
public static class MetaEffects
{
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);

    /// <summary>A burst of coloured confetti when the shop stand pops in, 0.8 s.</summary>
    public static readonly Template Confetti = new("ShopConfetti", () => BurstEffects.Build("ShopConfetti", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        ps.StartLifetime = new FloatRange(0.6f, 0.8f);
        ps.StartSpeed = new FloatRange(4f, 7f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColor = new ColorRange(new Color(0.95f, 0.3f, 0.45f), new Color(0.3f, 0.8f, 0.95f));
        ps.GravityModifier = 1.2f;
        ps.ConeAngle = 45f;
    }));

    /// <summary>A ring of dust rolling out when the board or the chest appears, 0.8 s.</summary>
    public static readonly Template DustRing = new("MetaDustRing", () => BurstEffects.Build("MetaDustRing", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.StartLifetime = new FloatRange(0.6f, 0.8f);
        ps.StartSpeed = new FloatRange(2f, 2.5f);
        ps.StartSize = new FloatRange(0.3f, 0.5f);
        ps.StartColor = new ColorRange(new Color(0.78f, 0.72f, 0.62f, 0.8f), new Color(0.65f, 0.6f, 0.52f, 0.8f));
        ps.ShapeRadius = 1.5f;
        ps.ConeAngle = 85f;
    }));

    /// <summary>Looping gold sparkles over a chest.</summary>
    public static ParticleSystem Sparkles(Transform parent, Vector3 at)
    {
        var go = new GameObject("Sparkles", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.EmissionRate = 8;
        ps.StartLifetime = new FloatRange(0.6f, 1f);
        ps.StartSpeed = new FloatRange(0.4f, 0.9f);
        ps.StartSize = new FloatRange(0.06f, 0.12f);
        ps.StartColor = new ColorRange(Gold, new Color(1f, 0.97f, 0.7f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.7f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material("Sparkles") { Unlit = true, Color = Color.White };
        return ps;
    }
}
