using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>The surface normal at the contact, facing the caster.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Distance along the ray (for a sphere cast, how far the centre travelled).</summary>
    public float Distance { get; internal set; }
    /// <summary>Texture coordinate at the contact: u right, v up, origin bottom-left; zero on spheres and capsules.</summary>
    public Vector2 TextureCoord { get; internal set; }

    public override readonly string ToString() =>
        FormattableString.Invariant($"RaycastHit({Collider?.ToString() ?? "none"} at {Point}, d={Distance})");
}
