using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>Moves a position or scale of a transform in a straight line, or one local axis of it.</summary>
internal sealed class TransformVectorTween : TransformTween
{
    private VectorChannel _channel;
    private Vector3 _start;
    private Vector3 _end;

    internal void Init(Transform target, VectorChannel channel, Vector3 end)
    {
        Target = target;
        _channel = channel;
        _end = end;
    }

    protected override void Begin() => _start = Read();

    protected override void Apply(float u, float e, bool end) =>
        Write(end && e == 1f ? _end : _start + (_end - _start) * e);

    private Vector3 Read() => _channel switch
    {
        VectorChannel.Position => Target.Position,
        VectorChannel.Scale => Target.LossyScale,
        VectorChannel.LocalScale => Target.LocalScale,
        _ => Target.LocalPosition,
    };

    private void Write(Vector3 v)
    {
        switch (_channel)
        {
            case VectorChannel.Position:
                Target.Position = v;
                break;
            case VectorChannel.LocalPosition:
                Target.LocalPosition = v;
                break;
            // One axis only, so tweens of the other axes can run alongside.
            case VectorChannel.LocalX:
                Target.LocalPosition = Target.LocalPosition with { X = v.X };
                break;
            case VectorChannel.LocalY:
                Target.LocalPosition = Target.LocalPosition with { Y = v.Y };
                break;
            case VectorChannel.LocalZ:
                Target.LocalPosition = Target.LocalPosition with { Z = v.Z };
                break;
            case VectorChannel.Scale:
                Target.LocalScale = Target.Parent is { } parent ? Divide(v, parent.LossyScale) : v;
                break;
            case VectorChannel.LocalScale:
                Target.LocalScale = v;
                break;
        }
    }

    // A zero parent scale has no inverse; that axis keeps the wanted number as it is.
    private static Vector3 Divide(Vector3 v, Vector3 by) =>
        new(by.X == 0 ? v.X : v.X / by.X, by.Y == 0 ? v.Y : v.Y / by.Y, by.Z == 0 ? v.Z : v.Z / by.Z);

    protected override void ResetTransformKind()
    {
        _start = default;
        _end = default;
    }
}
