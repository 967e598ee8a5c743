/*
 * Turns its transform about its own Z axis by speed times frame time, so the spin rate does not
 * depend on the frame rate, and stops where it stands while the flag is off.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>A spinning brush: turns about its own forward axis.</summary>
public sealed class CarWashRotator : Behaviour
{
    internal float _rotateSpeed;
    internal bool _doRotate = true;

    public float RotateSpeed => _rotateSpeed;
    public bool DoRotate => _doRotate;

    public void Init(bool doRotate) => _doRotate = doRotate;

    protected override void Update()
    {
        if (_doRotate) Transform.Rotate(Vector3.UnitZ, _rotateSpeed * Time.DeltaTime, Space.Self);
    }
}
