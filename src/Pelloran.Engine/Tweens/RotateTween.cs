/*
 * Interpolates a rotation between the start read in Begin and the end given to Init, in local or
 * world space. The mode picks which pair of fields is live: quaternions for Shortest, Euler
 * numbers otherwise. Begin and Apply must branch on it alike.
 */
using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>Turns a transform the shortest way, or by Euler numbers for whole turns.</summary>
internal sealed class RotateTween : TransformTween
{
    private RotateMode _mode;
    private bool _local;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    private Vector3 _startEuler;
    private Vector3 _endEuler;

    internal void Init(Transform target, Quaternion end, bool local)
    {
        Target = target;
        _mode = RotateMode.Shortest;
        _endRotation = Quaternion.Normalize(end);
        _local = local;
    }

    internal void Init(Transform target, Vector3 endEuler, RotateMode mode, bool local)
    {
        Target = target;
        _mode = mode;
        _endEuler = endEuler;
        // Serves Shortest, which may be asked for with Euler numbers too; the other mode reads
        // _endEuler.
        _endRotation = Rotations.Euler(endEuler);
        _local = local;
    }

    protected override void Begin()
    {
        if (_mode == RotateMode.Shortest) _startRotation = _local ? Target.LocalRotation : Target.Rotation;
        else _startEuler = _local ? Target.LocalEulerAngles : Target.EulerAngles;
    }

    protected override void Apply(float u, float e, bool end)
    {
        bool exact = end && e == 1f;
        if (_mode == RotateMode.Shortest)
        {
            // Slerp expects unit quaternions, hence the Normalize in Init.
            var q = exact ? _endRotation : Quaternion.Slerp(_startRotation, _endRotation, e);
            if (_local) Target.LocalRotation = q;
            else Target.Rotation = q;
        }
        else
        {
            // Going from 0 to 360 shows 180 at e = 0.5, whereas as quaternions both ends are one
            // orientation and nothing would turn.
            var euler = exact ? _endEuler : _startEuler + (_endEuler - _startEuler) * e;
            if (_local) Target.LocalEulerAngles = euler;
            else Target.EulerAngles = euler;
        }
    }

    protected override void ResetTransformKind()
    {
        _startRotation = default;
        _endRotation = default;
        _startEuler = default;
        _endEuler = default;
    }
}
