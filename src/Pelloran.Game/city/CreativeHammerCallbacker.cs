using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Animation;

namespace Pelloran.City;

/// <summary>On a demonstration worker: its hammer clip's hit jolts the pile in front of it.</summary>
public sealed class CreativeHammerCallbacker : Behaviour, IAnimationEventReceiver
{
    internal Transform? _target;
    internal Vector3 _punchScale;
    internal float _duration;

    /// <summary>The pile's scale before its first punch.</summary>
    public Vector3? DefaultScale { get; private set; }

    public Tween Tween { get; private set; }

    public void Hit()
    {
        if (_target is null || !_target.IsAlive()) return;
        DefaultScale ??= _target.LocalScale;
        // A punch still running restarts from the rest scale rather than stacking on the squash.
        if (Tween.IsActive && Tween.IsPlaying)
        {
            Tween.Kill();
            _target.LocalScale = DefaultScale.Value;
        }
        Tween = _target.TweenPunchScale(_punchScale, _duration, 10, 1f);
    }

    public void HitEnd() { }

    public void OnAnimationEvent(string name)
    {
        if (name == "Hit") Hit();
        else if (name == "HitEnd") HitEnd();
    }
}
