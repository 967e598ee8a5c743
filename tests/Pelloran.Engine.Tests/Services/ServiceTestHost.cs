using System.Numerics;
using Pelloran.Engine.Services;
using Pelloran.Engine.Tests.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.Services;

/// <summary>Pointer and keys a test presses by hand.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private Vector2 _position;
    private bool _down, _up;
    private readonly HashSet<Key> _keys = new();

    public void Sample(InputState s)
    {
        s.PointerPosition = _position;
        s.PointerDown = _down;
        s.PointerUp = _up;
        s.PointerHeld = false;
        foreach (var k in _keys) s.KeysDown.Add(k);
        _down = _up = false;
        _keys.Clear();
    }

    public void Tap(Vector2 p) { _position = p; _down = _up = true; }
    public void Key(Key k) => _keys.Add(k);
}

/// <summary>A test host on a fixed clock with the stand-ins installed and the wall clock following loop time.</summary>
internal sealed class ServiceTestHost : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);

    public readonly TestHost Test;
    public readonly ServiceHub Hub;
    public readonly ScriptedInput Input = new();

    public ServiceTestHost(ServiceOptions? options = null, double dt = 0.0625, string? dataFolder = null, bool headless = true, bool debug = true)
    {
        Test = new TestHost(dt);
        Test.Host.InputSource = Input;
        Hub = ServiceHub.Install(Test.Host, new ServiceHubSetup
        {
            Options = options ?? new ServiceOptions(),
            App = dataFolder is null ? null : new AppInfo { DataFolder = dataFolder },
            Clock = WallClock.Following(() => Time.UnscaledElapsed, Start),
            Headless = headless,
            DebugBuild = debug,
        });
    }

    public ServiceTestHost(params string[] pairs) : this(ServiceOptions.FromPairs(pairs)) { }

    /// <summary>Runs frames; worker-thread answers started earlier are in before each one, however busy the machine is.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Hub.Context.Loop.WaitForWorkers(TimeSpan.FromSeconds(30));
            Test.Step();
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the bound.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Step();
        Assert.True(condition(), "condition not reached");
    }

    /// <summary>Presses and releases a button by path through hit-testing, then runs the frame.</summary>
    public void Click(string path)
    {
        Input.Tap(UiSystem.Get().ClickPointOf(path));
        Step();
    }

    public IEnumerable<string> Warnings => Test.LogSink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public IEnumerable<string> Errors => Test.Errors;

    public void Dispose()
    {
        Hub.Dispose();
        Test.Dispose();
    }
}
