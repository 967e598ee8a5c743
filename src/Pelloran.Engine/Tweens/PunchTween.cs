using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>
/// Kicks a local vector toward start + punch and lets it swing back through the start with a linear decay,
/// ending exactly at the start.
/// </summary>
internal sealed class PunchTween : TransformTween
{
    private Vector3 _start;
    private Vector3 _punch;
    private int _swings;
    private float _elasticity;
    private bool _scale;

    internal void Init(Transform target, Vector3 punch, int vibrato, float elasticity, bool scale)
    {
        Target = target;
        _punch = punch;
        _swings = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        _scale = scale;
    }

    protected override void Begin() => _start = _scale ? Target.LocalScale : Target.LocalPosition;

    protected override void Apply(float u, float e, bool end)
    {
        Vector3 v = _start;
        if (!end)
        {
            float wave = MathF.Sin(MathF.PI * _swings * e);
            // Elasticity sets how far the swings past the start go, relative to those toward the punch.
            if (wave < 0f) wave *= _elasticity;
            v += _punch * (wave * (1f - e));
        }

        if (_scale) Target.LocalScale = v;
        else Target.LocalPosition = v;
    }

    protected override void ResetTransformKind()
    {
        _start = default;
        _punch = default;
    }
}
