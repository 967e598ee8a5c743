using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Showcase;

/// <summary>Turns its object about the world up axis.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45;
    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}
