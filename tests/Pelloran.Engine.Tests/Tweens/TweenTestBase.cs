namespace Pelloran.Engine.Tests.Tweens;

/// <summary>A fresh host and runner per test, the runner installed as the host's current one, stepped at 60 frames a second.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Dt = 1f / 60f;
    private readonly EngineHost _host = new();

    protected TweenTestBase()
    {
        Runner = new TweenRunner();
        TweenRunner.Override = Runner;
    }

    protected TweenRunner Runner { get; }

    /// <summary>Runs <paramref name="frames"/> tween phases.</summary>
    protected void Step(int frames = 1, float dt = Dt, float? unscaledDt = null)
    {
        for (int i = 0; i < frames; i++) Runner.Tick(dt, unscaledDt ?? dt);
    }

    public void Dispose() => _host.Dispose();

    protected sealed class Box<T>
    {
        public T Value = default!;
    }

    protected static Tween FloatTo(Box<float> box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration);
}
