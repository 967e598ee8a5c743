using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>Turns a UI element about its own centre at a steady rate (a loading ring).</summary>
public sealed class Rotator2D : Behaviour
{
    public float DegreesPerSecond = 180f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - DegreesPerSecond * Time.UnscaledDeltaTime);
    }
}
