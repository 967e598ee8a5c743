/*
 * Advances an angle by scaled frame time and places the object from it, overwriting its position
 * on each update.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Showcase;

/// <summary>Circles a centre point in the horizontal plane.</summary>
public sealed class Orbiter : Behaviour
{
    public Vector3 Centre;
    public float Radius = 2;
    public float DegreesPerSecond = 90;
    private float _angle;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime * Rotations.Deg2Rad;
        // Height also bobs by 0.3 either side of the centre, twice per turn.
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0.3f * MathF.Sin(_angle * 2), MathF.Sin(_angle) * Radius);
    }
}
