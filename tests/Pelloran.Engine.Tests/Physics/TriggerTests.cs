/*
 * Drives trigger collisions through a test host and checks the exact order of Enter, Stay and Exit
 * callbacks. Logger behaviours append each callback to one journal per host, so events from
 * different objects form a single sequence that a test compares as a whole. The scripted cases are
 * small text programs: one helper builds the objects, another applies the actions, the host steps,
 * and the journal must match. The other tests cover several fixed steps in a frame, mesh triggers,
 * colliders in one hierarchy, and Start running ahead of callbacks.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Colliders;

/// <summary>Writes every trigger callback as "Self.Kind(Other)" with the step's delta time.</summary>
public class TriggerLog : Behaviour
{
    // Each host (each test) keeps its own journal.
    private static readonly RunLocal<List<string>> s_journal = new("TriggerLog.Journal", static () => new());
    /// <summary>
    /// Gets one entry for each callback this logger writes, in journal order. StartProbe writes to
    /// the journal alone, so the two lists do not line up once one is present.
    /// </summary>
    private static readonly RunLocal<List<float>> s_deltas = new("TriggerLog.Deltas", static () => new());

    public static List<string> Journal => s_journal.Value;
    public static List<float> Deltas => s_deltas.Value;
    public string Id = "";
    /// <summary>
    /// Lets a test change the scene from inside a callback; null means the event is only journaled.
    /// </summary>
    public Action<Collider>? OnEnter;

    private void Add(string kind, Collider other)
    {
        Journal.Add($"{Id}.{kind}({other.GameObject.Name})");
        Deltas.Add(Time.DeltaTime);
    }

    /// <summary>
    /// The event is journaled before the handler runs, so whatever the handler moves or spawns can
    /// only add entries after this one.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { Add("Enter", other); OnEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Add("Stay", other);
    protected override void OnTriggerExit(Collider other) => Add("Exit", other);
}

public class TriggerTests
{
    // Each step: the actions to take before it (space separated), then the events it must raise, in order.
    public static TheoryData<string, bool, string[]> Cases()
    {
        var cases = new (string Name, string[] Steps)[]
        {
            ("enter, stay from the next step, exit", new[]
            {
                " > ",
                "B.x=0 > A.Enter(B) B.Enter(A)",
                " > A.Stay(B) B.Stay(A)",
                " > A.Stay(B) B.Stay(A)",
                "B.x=5 > A.Exit(B) B.Exit(A)",
                " > ",
            }),
            ("trigger vs trigger", new[]
            {
                "B.trigger B.x=0 > A.Enter(B) B.Enter(A)",
                " > A.Stay(B) B.Stay(A)",
            }),
            ("two solids raise nothing", new[]
            {
                "A.solid B.x=0 > ",
                " > ",
            }),
            ("enabling while overlapping gives Enter on the next step", new[]
            {
                "B.off B.x=0 > ",
                " > ",
                "B.on > A.Enter(B) B.Enter(A)",
                " > A.Stay(B) B.Stay(A)",
            }),
            ("disabling gives no Exit, re-enabling gives Enter", new[]
            {
                "B.x=0 > A.Enter(B) B.Enter(A)",
                "B.off > ",
                " > ",
                "B.on > A.Enter(B) B.Enter(A)",
                " > A.Stay(B) B.Stay(A)",
            }),
            ("off and on between two steps gives Enter again", new[]
            {
                "B.x=0 > A.Enter(B) B.Enter(A)",
                " > A.Stay(B) B.Stay(A)",
                "B.off B.on > A.Enter(B) B.Enter(A)",
            }),
            ("deactivating drops the pair without Exit", new[]
            {
                "B.x=0 > A.Enter(B) B.Enter(A)",
                "B.hide > ",
                "B.x=5 > ",
                "B.x=0 B.show > A.Enter(B) B.Enter(A)",
            }),
            ("destroying drops the pair without Exit", new[]
            {
                "B.x=0 > A.Enter(B) B.Enter(A)",
                "B.destroy > ",
                " > ",
            }),
            ("run-time components receive events", new[]
            {
                "B.x=0 > A.Enter(B) B.Enter(A)",
                "A.relay > A.Stay(B) A2.Stay(B) B.Stay(A)",
            }),
            ("Exit comes before Enter within a step", new[]
            {
                "C.x=0 > A.Enter(C) C.Enter(A)",
                "C.x=20 B.x=0 > A.Exit(C) C.Exit(A) A.Enter(B) B.Enter(A)",
            }),
            ("a move inside a callback shows at the next step", new[]
            {
                "A.pushOnEnter B.x=0 > A.Enter(B) B.Enter(A)",
                " > A.Exit(B) B.Exit(A)",
            }),
            ("a trigger on a moving object", new[]
            {
                "B.x=0 A.x=-3 > ",
                "A.x=-0.9 > A.Enter(B) B.Enter(A)",
                "A.x=0.9 > A.Stay(B) B.Stay(A)",
                "A.x=3 > A.Exit(B) B.Exit(A)",
            }),
        };
        // Each script runs twice, with 3D and with 2D colliders, and must give the same events
        // both times. The suffix keeps the two apart in failure messages.
        var data = new TheoryData<string, bool, string[]>();
        foreach (var (name, steps) in cases)
        {
            data.Add(name, false, steps);
            data.Add(name + " (2D)", true, steps);
        }
        return data;
    }

    /// <summary>
    /// The steps of one script share one scene, so each step starts from the contacts the previous
    /// one left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Trigger_pairs(string title, bool flat, string[] steps)
    {
        using var h = new TestHost(Time.FixedDeltaTime);   // one fixed step per frame
        TriggerLog.Journal.Clear();
        TriggerLog.Deltas.Clear();
        // A is a trigger at the origin; B and C are solids parked away from it. B is created before C.
        var objects = new Dictionary<string, (GameObject Go, Collider Col, TriggerLog Log)>
        {
            // The initialisers run top to bottom, which fixes the creation order as A, B, C.
            ["A"] = Make("A", 0f, trigger: true, flat),
            ["B"] = Make("B", 5f, trigger: false, flat),
            ["C"] = Make("C", 20f, trigger: false, flat),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            // "B.x=0 > A.Enter(B) B.Enter(A)" splits into one action and two expected events. A
            // bare " > " gives two empty lists: nothing is changed and nothing may be raised.
            var parts = steps[i].Split('>');
            foreach (var action in parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Apply(action, objects);
            // Clearing after the actions and before the step leaves only what the step itself
            // raises to be compared.
            TriggerLog.Journal.Clear();
            h.Step();
            var expected = parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The order counts as well as the content, so A.Exit(C) must come before A.Enter(B)
            // where the script says so. The message names the step because one case holds many.
            Assert.True(expected.SequenceEqual(TriggerLog.Journal),
                $"{title}, step {i} ({steps[i]}): expected [{string.Join(" ", expected)}] got [{string.Join(" ", TriggerLog.Journal)}]");
        }
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Builds an object on the x axis with one collider and a logger that signs with the object's
    /// name.
    /// </summary>
    private static (GameObject, Collider, TriggerLog) Make(string name, float x, bool trigger, bool flat)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        // C is round and the others are boxes, so a script that brings in C also covers a mixed
        // pair of shapes. The "C" arms must stand before the discards, which would otherwise take
        // every name.
        Collider col = (flat, name) switch
        {
            (false, "C") => go.AddComponent<SphereCollider>(),
            (false, _) => go.AddComponent<BoxCollider>(),
            (true, "C") => go.AddComponent<CircleCollider2D>(),
            (true, _) => go.AddComponent<BoxCollider2D>(),
        };
        col.IsTrigger = trigger;
        var log = go.AddComponent<TriggerLog>();
        log.Id = name;
        return (go, col, log);
    }

    /// <summary>
    /// Carries out one "Name.verb" action on the scene at once; its effect on contacts is seen at
    /// the next step.
    /// </summary>
    private static void Apply(string action, Dictionary<string, (GameObject Go, Collider Col, TriggerLog Log)> objects)
    {
        // Only the first dot separates name from verb, so "A.x=-0.9" gives "A" and "x=-0.9" with
        // the decimal point intact.
        var dot = action.IndexOf('.');
        var (go, col, log) = objects[action[..dot]];
        var verb = action[(dot + 1)..];
        switch (verb)
        {
            case "off": col.Enabled = false; break;
            case "on": col.Enabled = true; break;
            case "hide": go.SetActive(false); break;
            case "show": go.SetActive(true); break;
            case "trigger": col.IsTrigger = true; break;
            case "solid": col.IsTrigger = false; break;
            case "destroy": EngineObject.Destroy(go); break;
            // Adds a second logger to the same object, signing "A2" for A, to show that each
            // logger on an object gets the event.
            case "relay": go.AddComponent<TriggerLog>().Id = go.Name + "2"; break;
            // Moves the other object out of reach during the callback. The script expects the
            // Enter in this step and the Exit only in the next.
            case "pushOnEnter": log.OnEnter = other => other.Transform.Position = new Vector3(5, 0, 0); break;
            case var _ when verb.StartsWith("x="):
                // The invariant culture keeps "0.9" readable on machines that use a decimal comma.
                // The whole position is replaced, so y and z return to 0.
                go.Transform.Position = new Vector3(float.Parse(verb[2..], System.Globalization.CultureInfo.InvariantCulture), 0, 0);
                break;
            // A mistyped verb fails the test here instead of silently leaving the scene unchanged.
            default: throw new ArgumentException($"unknown action '{action}'");
        }
    }

    [Fact]
    public void Stay_runs_once_per_fixed_step_with_the_step_as_delta()
    {
        // Frames of 0.1 s hold five fixed steps each.
        using var h = new TestHost(0.1);
        TriggerLog.Journal.Clear();
        TriggerLog.Deltas.Clear();
        Make("A", 0f, trigger: true, flat: false);
        // Placed 0.5 from A, so the two boxes overlap from the first fixed step.
        Make("B", 0.5f, trigger: false, flat: false);
        h.Step();
        // The first of the five fixed steps raises the Enter pair and the other four raise a Stay
        // pair each: 2 + 4 × 2 = 10 entries.
        Assert.Equal(new[] { "A.Enter(B)", "B.Enter(A)" }.Concat(Enumerable.Repeat(new[] { "A.Stay(B)", "B.Stay(A)" }, 4).SelectMany(x => x)), TriggerLog.Journal);
        TriggerLog.Journal.Clear();
        h.Step(2);
        // Two more frames are ten fixed steps with two Stay events each, hence 20.
        Assert.Equal(20, TriggerLog.Journal.Count(e => e == "A.Stay(B)" || e == "B.Stay(A)"));
        // The deltas were not cleared with the journal, so this covers the Enter frame too.
        // Callbacks must see the fixed step of 0.02, not the frame's 0.1.
        Assert.All(TriggerLog.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void Mesh_trigger_pairs_as_its_bounds()
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        TriggerLog.Journal.Clear();
        var a = new GameObject("A");
        var mesh = a.AddComponent<MeshCollider>();
        mesh.SharedMesh = Mesh.Quad();
        mesh.IsTrigger = true;
        a.AddComponent<TriggerLog>().Id = "A";
        var b = new GameObject("B");
        // The centre lies 0.05 off the origin in z and the radius is 0.1, so the sphere reaches
        // across z = 0 without being centred on it.
        b.Transform.Position = new Vector3(0.3f, 0.3f, 0.05f);
        b.AddComponent<SphereCollider>().Radius = 0.1f;
        h.Step();
        Assert.Equal(new[] { "A.Enter(B)" }, TriggerLog.Journal);
    }

    /// <summary>
    /// Body holds a solid and a trigger, and its child Head holds another trigger, all overlapping
    /// at the origin. Any pairing among them would add entries beyond the two expected.
    /// </summary>
    [Fact]
    public void Colliders_of_one_object_or_branch_never_pair()
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        TriggerLog.Journal.Clear();
        var body = new GameObject("Body");
        body.AddComponent<CapsuleCollider>();
        body.AddComponent<SphereCollider>().IsTrigger = true;
        body.AddComponent<TriggerLog>().Id = "Body";
        var head = new GameObject("Head", body.Transform);
        head.AddComponent<SphereCollider>().IsTrigger = true;
        head.AddComponent<TriggerLog>().Id = "Head";
        var other = new GameObject("Other");
        other.AddComponent<BoxCollider>();
        h.Step();
        // Other carries no logger, so each contact shows once. Body enters once although it has
        // two colliders, because its capsule and the box are both solid.
        Assert.Equal(new[] { "Body.Enter(Other)", "Head.Enter(Other)" }, TriggerLog.Journal);
    }

    /// <summary>Journals its Start and its trigger callbacks into the shared trigger journal.</summary>
    private sealed class StartProbe : Behaviour
    {
        protected override void Start() => TriggerLog.Journal.Add("P.Start");
        protected override void OnTriggerEnter(Collider other) => TriggerLog.Journal.Add($"P.Enter({other.GameObject.Name})");
        protected override void OnTriggerStay(Collider other) => TriggerLog.Journal.Add($"P.Stay({other.GameObject.Name})");
    }

    /// <summary>
    /// The 0.1 frames matter for objects made inside a callback: further fixed steps follow in the
    /// same frame, so Start cannot wait for the next frame.
    /// </summary>
    public static TheoryData<string, double> StartCases => new()
    {
        // how the probe arrives, frame length (one fixed step, or five)
        { "new object between frames", 0.02 },
        { "new object from an Update", 0.02 },
        { "new object from a trigger callback", 0.02 },
        { "new object from a trigger callback", 0.1 },
        { "added to an object already in contact", 0.02 },
        { "added to an object already in contact", 0.1 },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Start_runs_before_the_first_trigger_callback(string how, double frame)
    {
        using var h = new TestHost(frame);
        TriggerLog.Journal.Clear();
        var (_, _, a) = Make("A", 0f, trigger: true, flat: false);
        var (b, _, _) = Make("B", 0.5f, trigger: false, flat: false);
        h.Step();   // A and B are in contact from here on
        // P appears at the origin, inside trigger A, so its first step after creation can already
        // raise a callback.
        void Spawn()
        {
            var p = new GameObject("P");
            p.AddComponent<SphereCollider>();
            p.AddComponent<StartProbe>();
        }
        var updater = new GameObject("Updater").AddComponent<Core.Recorder>();
        switch (how)
        {
            case "new object between frames": Spawn(); break;
            // The handler removes itself first, so later Updates do not spawn more probes.
            case "new object from an Update": updater.OnUpdate = r => { r.OnUpdate = null; Spawn(); }; break;
            // The handler must be cleared before spawning, since P touching A is an Enter on A as
            // well and would spawn again. B is moved away so that its return can raise a fresh
            // Enter.
            case "new object from a trigger callback": a.OnEnter = _ => { a.OnEnter = null; Spawn(); }; b.Transform.Position = new Vector3(5, 0, 0); break;
            // B already touches A, so this probe's first callback is a Stay and not an Enter.
            case "added to an object already in contact": updater.OnUpdate = r => { r.OnUpdate = null; b.AddComponent<StartProbe>(); }; break;
        }
        // One step lets the pair end; then B comes back, and the Enter that spawns P falls within
        // the steps below.
        if (how == "new object from a trigger callback") { h.Step(); b.Transform.Position = new Vector3(0.5f, 0, 0); }
        TriggerLog.Journal.Clear();
        h.Step(3);
        var probe = TriggerLog.Journal.Where(e => e.StartsWith("P.", StringComparison.Ordinal)).ToList();
        // At least two entries are required, so a probe that started but never got a callback
        // cannot pass.
        Assert.True(probe.Count >= 2, $"{how}: [{string.Join(" ", TriggerLog.Journal)}]");
        Assert.True(probe[0] == "P.Start" && probe.Count(e => e == "P.Start") == 1, $"{how}: [{string.Join(" ", probe)}]");
        Assert.Empty(h.Errors);
    }
}
