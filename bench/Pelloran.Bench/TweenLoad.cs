using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Bench;

/// <summary>
/// Running tweens on scene objects, each restarted from the pool when it ends and cycling through the kinds
/// (move, punch, jump, rotate, path, a joined sequence). Every delegate is made once, so steady frames allocate
/// nothing.
/// </summary>
public sealed class TweenLoad
{
    private static readonly Vector3[] PathPoints = [new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    private readonly Cycler[] _cyclers;

    private TweenLoad(int count)
    {
        _cyclers = new Cycler[count];
        for (int i = 0; i < count; i++)
        {
            _cyclers[i] = new Cycler(new GameObject("tweened " + i).Transform, i);
            _cyclers[i].Next();
        }
    }

    /// <summary>Starts <paramref name="count"/> tweened objects in the running host.</summary>
    public static TweenLoad Start(int count) => new(count);

    /// <summary>Tweens started so far, restarts included.</summary>
    public long Starts
    {
        get
        {
            long n = 0;
            foreach (var c in _cyclers) n += c.Starts;
            return n;
        }
    }

    private sealed class Cycler
    {
        private readonly Transform _t;
        private readonly Action _next;
        private int _kind;

        public Cycler(Transform t, int seed)
        {
            _t = t;
            _kind = seed;
            _next = Next;
        }

        public long Starts { get; private set; }

        public void Next()
        {
            Starts++;
            float d = 0.2f + _kind % 4 * 0.1f;
            Tween tween = (_kind++ % 6) switch
            {
                0 => _t.TweenMove(new Vector3(_kind % 5, 0, _kind % 3), d),
                1 => _t.TweenPunchScale(new Vector3(0.15f), d),
                2 => _t.TweenJump(Vector3.Zero, 2f, 2, d).SetEase(Ease.Linear),
                3 => _t.TweenRotate(new Vector3(0, _kind * 45 % 360, 0), d),
                4 => _t.TweenPath(PathPoints, d, 0.01f),
                _ => Tween.Sequence()
                    .Append(_t.TweenLocalMoveY(1f, d))
                    .Join(_t.TweenRotate(new Vector3(0, -360, 0), d, RotateMode.FullTurns))
                    .AppendInterval(0.05f),
            };
            tween.SetLink(_t.GameObject).OnComplete(_next);
        }
    }
}
