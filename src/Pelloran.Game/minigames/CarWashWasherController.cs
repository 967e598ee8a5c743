/*
 * Slides a washer along one local direction from the rest position that Initialize stores, so
 * Initialize must run before Reset or MoveBy, which both place the washer from it.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>One washer of the gantry: it slides along its own direction by an offset kept in 0 to its maximum.</summary>
public sealed class CarWashWasherController : Behaviour
{
    internal GameObject? _particleSystem;
    internal Vector3 _localMoveDirection;
    internal float _maxOffset;
    internal Vector3 _startingLocalPos;
    internal float _offset;

    public GameObject? ParticleSystem => _particleSystem;
    public float Offset => _offset;
    public float MaxOffset => _maxOffset;
    public Vector3 LocalMoveDirection => _localMoveDirection;
    public Vector3 StartingLocalPos => _startingLocalPos;

    public void Initialize() => _startingLocalPos = Transform.LocalPosition;

    public void Reset()
    {
        Transform.LocalPosition = _startingLocalPos;
        _offset = 0;
    }

    public void MoveBy(float distance)
    {
        // With a maximum of 2, an offset of 1.5 moved by 1 stops at 2, and moved by -3 from there
        // stops at 0.
        _offset = Math.Clamp(_offset + distance, 0, _maxOffset);
        Transform.LocalPosition = _startingLocalPos + _localMoveDirection * _offset;
    }
}
