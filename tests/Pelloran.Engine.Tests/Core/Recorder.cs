/*
 * Provides the shared helpers for engine tests: a behaviour that journals its callbacks, and a
 * host whose clock advances by a fixed amount per frame. Tests create the host first, then the
 * objects, and advance time only through Step, so runs are repeatable.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Core;

/// <summary>A behaviour that writes each callback it receives to a shared journal.</summary>
public class Recorder : Behaviour
{
    private static readonly RunLocal<List<string>> s_journal = new("Recorder.Journal", static () => new());

    // Each host (each test) writes its own journal.
    public static List<string> Journal => s_journal.Value;

    /// <summary>
    /// Left empty, entries start with a bare dot, as in ".Awake".
    /// </summary>
    public string Id = "";
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdate;

    private void Add(string what) => Journal.Add($"{Id}.{what}");

    /// <summary>
    /// The entry is written before the hook runs, so a hook that throws still leaves its line.
    /// </summary>
    protected override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

/// <summary>A host on the test clock with an in-memory log.</summary>
public sealed class TestHost : IDisposable
{
    public readonly EngineHost Host;
    public readonly MemoryLogSink LogSink = new();

    public TestHost(double dt = EngineDefaults.TestFrameDelta)
    {
        Host = new EngineHost(new EngineHostOptions { Clock = new TestFrameClock(dt), LogSink = LogSink });
    }

    public void Step(int frames = 1) { for (var i = 0; i < frames; i++) Host.Frame(); }

    /// <summary>
    /// Evaluated on each enumeration, so it includes lines logged since the last read.
    /// </summary>
    public IEnumerable<string> Errors => LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Host.Dispose();
}
