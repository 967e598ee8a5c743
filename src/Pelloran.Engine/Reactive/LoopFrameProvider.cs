using R3;

namespace Pelloran.Engine.Reactive;

/// <summary>Frames for reactive operators: the running host's frames; work items run in its async phase, from the next frame on.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    public static readonly LoopFrameProvider Instance = new();

    private LoopFrameProvider() { }

    public override long GetFrameCount() => Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var host = EngineHost.Current ?? throw new InvalidOperationException("frame streams need a running EngineHost");
        ReactiveLoop.For(host).Register(callback);
    }
}
