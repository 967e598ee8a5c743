namespace Pelloran.Engine.Tweens;

/// <summary>Which vector of a transform a <see cref="TransformVectorTween"/> drives.</summary>
internal enum VectorChannel
{
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    Scale,
    LocalScale,
}
