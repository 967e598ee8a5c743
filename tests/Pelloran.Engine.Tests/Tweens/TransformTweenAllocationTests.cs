using System.Numerics;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Tweens;

// Counted on this thread only, yet a few hundred bytes show up inside the tween phase at a random frame when
// other tween tests run alongside (none when it runs alone, even on a loaded machine), so it runs by itself.
[Collection(WholeProcessCollection.Name)]
public class TransformTweenAllocationTests : IDisposable
{
    private static readonly Vector3[] PathPoints = [new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // Cycles one transform through every kind, each started from the pool when the last one ends.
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

        public int Starts { get; private set; }

        public void Next()
        {
            Starts++;
            float d = 0.1f + _kind % 3 * 0.05f;
            Tween tween = (_kind++ % 6) switch
            {
                0 => _t.TweenMove(new Vector3(_kind % 5, 0, 0), d),
                1 => _t.TweenPunchScale(new Vector3(0.2f), d),
                2 => _t.TweenJump(Vector3.Zero, 2f, 2, d).SetEase(Ease.Linear),
                3 => _t.TweenRotate(new Vector3(0, _kind * 45 % 360, 0), d),
                4 => _t.TweenPath(PathPoints, d, 0.01f),
                _ => Tween.Sequence()
                    .Append(_t.TweenLocalMoveY(1f, d))
                    .Join(_t.TweenRotate(new Vector3(0, -360, 0), d, RotateMode.FullTurns))
                    .AppendInterval(0.02f),
            };
            tween.SetLink(_t.GameObject).OnComplete(_next);
        }
    }

    [Fact]
    public void Steady_frames_of_transform_tweens_allocate_nothing()
    {
        var cyclers = new Cycler[500];
        for (int i = 0; i < cyclers.Length; i++)
        {
            cyclers[i] = new Cycler(new GameObject("t" + i).Transform, i);
            cyclers[i].Next();
        }

        // Only the tween phase is measured: the rest of the frame belongs to other systems.
        var runner = TweenRunner.Current;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                EngineHost.Current!.Time.FrameCount++;
                runner.Tick(1f / 60f, 1f / 60f);
            }
        }

        Frames(300);
        int before = cyclers.Sum(c => c.Starts);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(cyclers.Sum(c => c.Starts) - before > 10000);
        Assert.Equal(0, allocated);
    }
}
