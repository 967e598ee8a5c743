namespace Pelloran.Engine.Tests.Tweens;

// The factories use the current runner, so tween tests run alone.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TweenCollection
{
    public const string Name = "Tweens";
}

/// <summary>A fresh runner per test, installed as the current one, stepped at 60 frames a second.</summary>
[Collection(TweenCollection.Name)]
public abstract class TweenTestBase : IDisposable
{
    protected const float Dt = 1f / 60f;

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

    public void Dispose() => TweenRunner.Override = null;

    protected sealed class Box<T>
    {
        public T Value = default!;
    }

    protected static Tween FloatTo(Box<float> box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration);
}
