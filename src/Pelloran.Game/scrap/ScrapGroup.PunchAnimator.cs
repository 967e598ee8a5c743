using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Scrap;

public partial class ScrapGroup
{
    /// <summary>The squash of a group's piles on every hit that does not break one.</summary>
    public sealed class PunchAnimator
    {
        internal Transform?[] _targets = Array.Empty<Transform?>();
        internal Vector3 _punchScale;
        internal float _duration;

        // Each target's own rest scale, taken at the first punch: a punch cut short must not leave a pile
        // squashed, nor give every pile the first one's size.
        private Vector3[]? _defaultScales;

        public PunchAnimator() { }

        public PunchAnimator(Transform?[] targets, Vector3 punchScale, float duration)
        {
            _targets = targets ?? Array.Empty<Transform?>();
            _punchScale = punchScale;
            _duration = duration;
        }

        public IReadOnlyList<Transform?> Targets => _targets;

        /// <summary>The first target's rest scale, once a punch has run.</summary>
        public Vector3? DefaultScale => _defaultScales is { Length: > 0 } s ? s[0] : null;

        public Tween Tween { get; private set; }

        public void Play()
        {
            if (_targets.Length == 0) return;
            _defaultScales ??= Array.ConvertAll(_targets, t => t?.LocalScale ?? Vector3.One);
            if (Tween.IsActive && Tween.IsPlaying)
            {
                Tween.Kill();
                for (var i = 0; i < _targets.Length; i++)
                    if (_targets[i] is { } t && t.IsAlive()) t.LocalScale = _defaultScales[i];
            }
            var sequence = Engine.Tweens.Tween.Sequence();
            foreach (var t in _targets)
                if (t is not null && t.IsAlive()) sequence.Join(t.TweenPunchScale(_punchScale, _duration, 10, 1f));
            sequence.Play();
            Tween = sequence;
        }
    }
}
