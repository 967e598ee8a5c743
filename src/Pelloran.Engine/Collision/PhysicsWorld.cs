using System.Runtime.CompilerServices;

namespace Pelloran.Engine.Collision;

/// <summary>
/// The colliders of one host. Each fixed step, after FixedUpdate, it recomputes the trigger pairs and raises
/// all Exits, then all Enters, then all Stays. Callbacks run after the pairs are known, so what they change
/// shows at the next step. World shapes are kept until their transform or inputs change, and two colliders
/// that both stood still since the last step keep that step's answer without the narrow phase.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<EngineHost, PhysicsWorld> Worlds = new();

    private readonly List<Collider> _colliders = new();
    private Dictionary<(int, int), Pair> _pairs = new();
    private Dictionary<(int, int), Pair> _nextPairs = new();
    // Room for a busy step from the start: the first exit of a run would otherwise grow its list mid-play.
    private const int PairsAhead = 64;
    // The touching pairs after the last step in key order, so a step that changes none need not sort again.
    private readonly List<Pair> _sorted = new(PairsAhead);
    private readonly SweepAndPrune _broadPhase = new();
    private readonly List<Collider> _live = new();
    private readonly List<WorldShape> _shapes = new();
    private readonly List<Aabb> _bounds = new();
    // Per live collider of the current step, by its index in _live.
    private bool[] _moved = Array.Empty<bool>();
    private ColliderState[] _states = Array.Empty<ColliderState>();
    private int _step;
    private readonly List<Pair> _exits = new(PairsAhead);
    private readonly List<Pair> _enters = new(PairsAhead);
    private readonly List<Pair> _stays = new(PairsAhead);
    private readonly List<Component> _receivers = new();
    private readonly Action<int, int> _onCandidate;
    private readonly Comparison<Pair> _byKey = (a, b) => a.Key.CompareTo(b.Key);

    private PhysicsWorld(EngineHost host)
    {
        _onCandidate = OnCandidate;
        host.RegisterFixed(Step);
        host.BehaviourDisabled += OnBehaviourDisabled;
    }

    /// <summary>The world of a host, created (and hooked into its fixed step) on first use.</summary>
    public static PhysicsWorld For(EngineHost host) => Worlds.GetValue(host, h => new PhysicsWorld(h));

    /// <summary>The world of the current host, if there is a host.</summary>
    internal static PhysicsWorld? Current => EngineHost.Current is { } h ? For(h) : null;

    /// <summary>Number of trigger pairs touching after the last step.</summary>
    public int PairCount => _pairs.Count;

    internal static void Track(Collider collider)
    {
        var world = Current;
        if (world is null) return;
        var state = ((IShapeCollider)collider).PhysicsState;
        if (state.Tracked) return;
        state.Tracked = true;
        world._colliders.Add(collider);
    }

    private void OnBehaviourDisabled(Behaviour b)
    {
        if (b is IShapeCollider sc) sc.PhysicsState.Generation++;
    }

    /// <summary>Colliders that take part now: alive, enabled, on an active object and with a shape.</summary>
    internal void CollectLive(List<Collider> colliders, List<WorldShape> shapes)
    {
        colliders.Clear();
        shapes.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Destroyed)
            {
                ((IShapeCollider)c).PhysicsState.Tracked = false;
                _colliders.RemoveAt(i--);
                continue;
            }
            if (!c.IsActiveAndEnabled) continue;
            if (!ShapeOf(c, out var shape)) continue;
            colliders.Add(c);
            shapes.Add(shape);
        }
    }

    /// <summary>The collider's world shape, placed anew only when its transform or its inputs changed.</summary>
    private static bool ShapeOf(Collider c, out WorldShape shape)
    {
        var sc = (IShapeCollider)c;
        var st = sc.PhysicsState;
        // A mesh keeps its own cache of placed vertices; its shape is asked for every time.
        if (c is not MeshCollider && st.HasShape && st.ShapeTransformVersion == c.Transform.Version && st.ShapeInputs == st.Inputs)
        {
            shape = st.Shape;
            return true;
        }
        var ok = sc.TryGetWorldShape(out shape);
        // Read after placing: placing refreshes a dirty transform, which moves its version on.
        st.ShapeTransformVersion = c.Transform.Version;
        st.ShapeInputs = st.Inputs;
        st.HasShape = ok;
        st.Shape = shape;
        if (ok) st.Bounds = shape.Bounds;
        st.ShapeStamp++;
        return ok;
    }

    internal void Step()
    {
        _step++;
        CollectLive(_live, _shapes);
        _bounds.Clear();
        var n = _live.Count;
        if (_moved.Length < n)
        {
            _moved = new bool[Math.Max(n, _moved.Length * 2)];
            _states = new ColliderState[_moved.Length];
        }
        var anyMoved = n != _lastLiveCount;
        _lastLiveCount = n;
        for (var i = 0; i < n; i++)
        {
            var c = _live[i];
            var st = ((IShapeCollider)c).PhysicsState;
            _states[i] = st;
            _bounds.Add(st.Bounds);
            // Unmoved: the same placed shape and trigger flag as in the step just before, taking part in both.
            _moved[i] = st.SeenStamp != st.ShapeStamp || st.SeenTrigger != c.IsTrigger || st.SeenStep != _step - 1;
            st.SeenStamp = st.ShapeStamp;
            st.SeenTrigger = c.IsTrigger;
            st.SeenStep = _step;
            anyMoved |= _moved[i];
        }
        // Nothing moved, appeared or went, and no pair lost a side since: the pairs are last step's, all staying.
        if (!anyMoved && AllIntact(_sorted))
        {
            for (var i = 0; i < _sorted.Count; i++) Raise(TriggerEvent.Stay, _sorted[i]);
            return;
        }
        _nextPairs.Clear();
        _broadPhase.FindPairs(_bounds, _onCandidate);

        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        foreach (var (key, old) in _pairs)
        {
            bool oldIntact = old.Intact;
            if (_nextPairs.TryGetValue(key, out var now))
            {
                if (oldIntact && now.GenA == old.GenA && now.GenB == old.GenB) _stays.Add(now);
                else _enters.Add(now);
            }
            else if (oldIntact && old.A.IsActiveAndEnabled && old.B.IsActiveAndEnabled)
            {
                _exits.Add(old);
            }
        }
        foreach (var (key, now) in _nextPairs)
            if (!_pairs.ContainsKey(key)) _enters.Add(now);

        // Stays are a subset of the last step's pairs: with as many of them, no enters and no exits, they are
        // the very same pairs, already sorted.
        var unchanged = _exits.Count == 0 && _enters.Count == 0 && _stays.Count == _sorted.Count;
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();
        if (!unchanged)
        {
            _exits.Sort(_byKey);
            _enters.Sort(_byKey);
            _stays.Sort(_byKey);
            _sorted.Clear();
            foreach (var (_, now) in _pairs) _sorted.Add(now);
            _sorted.Sort(_byKey);
        }
        var stays = unchanged ? _sorted : _stays;
        foreach (var p in _exits) Raise(TriggerEvent.Exit, p);
        foreach (var p in _enters) Raise(TriggerEvent.Enter, p);
        // By index: a callback may disable a collider, which never touches these lists, so the walk is safe.
        for (var i = 0; i < stays.Count; i++) Raise(TriggerEvent.Stay, stays[i]);
    }

    private int _lastLiveCount = -1;

    private static bool AllIntact(List<Pair> pairs)
    {
        for (var i = 0; i < pairs.Count; i++) if (!pairs[i].Intact) return false;
        return true;
    }

    private void OnCandidate(int i, int j)
    {
        var a = _live[i];
        var b = _live[j];
        if (!a.IsTrigger && !b.IsTrigger) return;
        var sa = _states[i];
        var sb = _states[j];
        if (sa.Id > sb.Id)
        {
            (a, b) = (b, a);
            (sa, sb) = (sb, sa);
        }
        var key = (sa.Id, sb.Id);
        if (!_moved[i] && !_moved[j])
        {
            // Neither moved (nor changed parent) since the last step, which tested them: they touch now exactly when they touched then.
            if (_pairs.ContainsKey(key)) _nextPairs[key] = new Pair(key, a, b, sa.Generation, sb.Generation);
            return;
        }
        // Colliders of one object or one branch move as one body, so they never report each other.
        if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) return;
        var shapes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shapes);
        if (!ShapeOverlap.Pair(in shapes[i], in shapes[j])) return;
        _nextPairs[key] = new Pair(key, a, b, sa.Generation, sb.Generation);
    }

    private void Raise(TriggerEvent kind, in Pair p)
    {
        Send(kind, p.A, p.B);
        Send(kind, p.B, p.A);
    }

    private void Send(TriggerEvent kind, Collider self, Collider other)
    {
        var components = self.GameObject.ComponentList;
        // Most objects hear no trigger at all (a block's model, say): skip them before copying anything.
        var mask = kind switch { TriggerEvent.Enter => CallbackMask.TriggerEnter, TriggerEvent.Stay => CallbackMask.TriggerStay, _ => CallbackMask.TriggerExit };
        if ((ListenersOf(self, components) & mask) == 0) return;
        // Copied first: a callback may add components, which then hear from the next event on.
        _receivers.Clear();
        for (int i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        foreach (var c in _receivers)
            if (c is Behaviour b && !b.Destroyed) b.SendTrigger(kind, other);
        _receivers.Clear();
    }

    /// <summary>The trigger callbacks any behaviour on the collider's object overrides, kept until the hierarchy changes.</summary>
    private static CallbackMask ListenersOf(Collider c, List<Component> components)
    {
        var st = ((IShapeCollider)c).PhysicsState;
        var version = c.GameObject.Host.StructureVersion;
        if (st.ListenVersion == version) return st.Listens;
        var mask = CallbackMask.None;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) mask |= b.Overrides;
        st.Listens = mask;
        st.ListenVersion = version;
        return mask;
    }

    private readonly record struct Pair((int, int) Key, Collider A, Collider B, int GenA, int GenB)
    {
        /// <summary>Neither side left the world since the pair was made.</summary>
        public bool Intact =>
            !A.Destroyed && !B.Destroyed &&
            ((IShapeCollider)A).PhysicsState.Generation == GenA &&
            ((IShapeCollider)B).PhysicsState.Generation == GenB;
    }
}
