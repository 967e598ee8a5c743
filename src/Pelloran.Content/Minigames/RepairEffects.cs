using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Minigames;

/// <summary>The repair lots' effects: the wreck's dust ring, the repair sparks, the sale's gold and the group's pop.</summary>
public static class RepairEffects
{
    /// <summary>A ring of dust rolling out when a wreck is placed, 0.8 s.</summary>
    public static readonly Template Dust = new("RepairDust", () => BurstEffects.Build("RepairDust", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.StartLifetime = new FloatRange(0.6f, 0.8f);
        ps.StartSpeed = new FloatRange(2f, 2.6f);
        ps.StartSize = new FloatRange(0.3f, 0.5f);
        ps.StartColor = new ColorRange(new Color(0.78f, 0.72f, 0.62f, 0.8f), new Color(0.65f, 0.6f, 0.52f, 0.8f));
        ps.ShapeRadius = 1.6f;
        ps.ConeAngle = 85f;
    }));

    /// <summary>Ten sparks falling onto the car as a part goes back in, 0.5 s.</summary>
    public static readonly Template Sparks = new("RepairSparks", () => BurstEffects.Build("RepairSparks", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.StartLifetime = new FloatRange(0.4f, 0.5f);
        ps.StartSpeed = new FloatRange(2f, 4f);
        ps.StartSize = new FloatRange(0.1f, 0.18f);
        ps.StartColor = new ColorRange(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.6f, 0.15f));
        ps.GravityModifier = 2f;
        ps.ConeAngle = 60f;
    }));

    /// <summary>A burst of gold as the customer pays, 0.5 s.</summary>
    public static readonly Template Gold = new("RepairGold", () => BurstEffects.Build("RepairGold", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        ps.StartLifetime = new FloatRange(0.4f, 0.5f);
        ps.StartSpeed = new FloatRange(2.5f, 4f);
        ps.StartSize = new FloatRange(0.12f, 0.2f);
        ps.StartColor = new ColorRange(new Color(1f, 0.82f, 0.2f), new Color(1f, 0.95f, 0.6f));
        ps.GravityModifier = 1f;
        ps.ConeAngle = 40f;
    }));

    /// <summary>Twelve white and yellow cubes thrown up as a lot pops in, 0.6 s.</summary>
    public static readonly Template Pop = new("RepairPop", () => BurstEffects.Build("RepairPop", ps =>
    {
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.StartLifetime = new FloatRange(0.5f, 0.6f);
        ps.StartSpeed = new FloatRange(4f, 6f);
        ps.StartSize = new FloatRange(0.2f, 0.3f);
        ps.StartColor = new ColorRange(new Color(1f, 1f, 1f), new Color(1f, 0.85f, 0.2f));
        ps.GravityModifier = 1.5f;
        ps.ConeAngle = 35f;
    }));
}
