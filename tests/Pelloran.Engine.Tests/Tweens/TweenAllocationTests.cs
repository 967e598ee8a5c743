namespace Pelloran.Engine.Tests.Tweens;

// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class TweenAllocationTests : TweenTestBase
{
    // One running tween that starts its successor from the pool when it ends; every delegate made once.
    private sealed class Restarter
    {
        private readonly Func<float> _get;
        private readonly Action<float> _set;
        private readonly Action _restart;
        private readonly float _duration;
        private float _value;

        public Restarter(float duration)
        {
            _duration = duration;
            _get = () => _value;
            _set = v => _value = v;
            _restart = Start;
        }

        public int Starts { get; private set; }

        public void Start()
        {
            Starts++;
            Tween.To(_get, _set, _value > 0.5f ? 0f : 1f, _duration).SetEase(Ease.InOutBack).OnComplete(_restart);
        }

        public async Task Loop(Func<bool> stop)
        {
            while (!stop())
            {
                await Tween.To(_get, _set, 2f, _duration);
                await Tween.To(this, static r => r._value, static (r, v) => r._value = v, -1f, _duration);
                await Tween.Sequence()
                    .Append(Tween.To(_get, _set, 0f, _duration))
                    .Join(Tween.Wait(_duration / 2))
                    .AppendInterval(0.05f)
                    .ToTask();
                Starts++;
            }
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var restarters = new Restarter[500];
        for (int i = 0; i < restarters.Length; i++)
        {
            restarters[i] = new Restarter(0.1f + i % 7 * 0.05f);
            restarters[i].Start();
        }

        bool stop = false;
        Func<bool> stopped = () => stop;
        var loopers = new Restarter[50];
        var loops = new Task[loopers.Length];
        for (int i = 0; i < loopers.Length; i++)
        {
            loopers[i] = new Restarter(0.05f + i % 5 * 0.05f);
            loops[i] = loopers[i].Loop(stopped);
        }

        Step(1200); // pools, lists and async state boxes reach their size
        int startsBefore = restarters.Sum(r => r.Starts) + loopers.Sum(r => r.Starts);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int starts = restarters.Sum(r => r.Starts) + loopers.Sum(r => r.Starts) - startsBefore;

        Assert.True(starts > 5000, $"only {starts} tweens restarted");
        Assert.Equal(0, allocated);
        stop = true;
        Step(60);
        Assert.All(loops, t => Assert.True(t.IsCompletedSuccessfully));
    }
}
