using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Async;

/// <summary>A test host whose loop context is current for the test body, as it is for game code, so async code started by the test resumes on the loop.</summary>
public sealed class LoopTestHost : IDisposable
{
    private readonly TestHost _inner;
    private readonly SynchronizationContext? _previous;

    public LoopTestHost(double dt = EngineDefaults.TestFrameDelta)
    {
        _inner = new TestHost(dt);
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_inner.Host.SyncContext);
    }

    public EngineHost Host => _inner.Host;
    public MemoryLogSink LogSink => _inner.LogSink;
    public IEnumerable<string> Errors => _inner.Errors;

    public void Step(int frames = 1) => _inner.Step(frames);

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previous);
        _inner.Dispose();
    }
}
