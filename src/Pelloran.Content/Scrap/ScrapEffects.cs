using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Scrap;

/// <summary>The scrap economy's particle effects; each copy removes itself when its particles are done.</summary>
public static class ScrapEffects
{
    public static readonly Color Rust = new(0.62f, 0.33f, 0.18f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>Sparks of a hammer hit, 0.3 s.</summary>
    public static readonly Template HitSparks = new("HitSparks", () => BurstEffects.Build("HitSparks", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.StartLifetime = new FloatRange(0.15f, 0.3f);
        ps.StartSpeed = new FloatRange(3f, 5f);
        ps.StartSize = new FloatRange(0.05f, 0.1f);
        ps.StartColor = new ColorRange(new Color(1f, 0.95f, 0.5f), Color.White);
        ps.ConeAngle = 50f;
    }));

    /// <summary>Rust chunks flung out when a part or a pile breaks, 0.6 s.</summary>
    public static readonly Template ExplosionChunks = new("ExplosionChunks", () => BurstEffects.Build("ExplosionChunks", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 14));
        ps.StartLifetime = new FloatRange(0.4f, 0.6f);
        ps.StartSpeed = new FloatRange(3f, 6f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColor = new ColorRange(Rust, new Color(0.4f, 0.3f, 0.25f));
        ps.GravityModifier = 1.5f;
        ps.ConeAngle = 60f;
    }));

    /// <summary>A ring of dust rolling out when a group's piles come back, 0.8 s.</summary>
    public static readonly Template SpawnDust = new("SpawnDust", () => BurstEffects.Build("SpawnDust", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.StartLifetime = new FloatRange(0.6f, 0.8f);
        ps.StartSpeed = new FloatRange(2f, 2.5f);
        ps.StartSize = new FloatRange(0.3f, 0.5f);
        ps.StartColor = new ColorRange(new Color(0.78f, 0.72f, 0.62f, 0.8f), new Color(0.65f, 0.6f, 0.52f, 0.8f));
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 1.5f;
        ps.ConeAngle = 85f;
    }));

    /// <summary>A grey puff when the buyer's stand appears, 1 s.</summary>
    public static readonly Template Smoke = new("BuyerSmoke", () => BurstEffects.Build("BuyerSmoke", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        ps.StartLifetime = new FloatRange(0.7f, 1f);
        ps.StartSpeed = new FloatRange(1f, 2f);
        ps.StartSize = new FloatRange(0.5f, 0.9f);
        ps.StartColor = new ColorRange(new Color(0.7f, 0.7f, 0.7f, 0.85f), new Color(0.5f, 0.5f, 0.5f, 0.85f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.2f;
    }));

    /// <summary>A gold burst under a coin popup, 0.5 s.</summary>
    public static readonly Template GoldBurst = new("GoldBurst", () => BurstEffects.Build("GoldBurst", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 16));
        ps.StartLifetime = new FloatRange(0.35f, 0.5f);
        ps.StartSpeed = new FloatRange(2f, 3.5f);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.StartColor = new ColorRange(Gold, new Color(1f, 0.95f, 0.6f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
    }));
}
