using System.Runtime.CompilerServices;

namespace Pelloran.Engine;

/// <summary>
/// The colliders of one host. Each fixed step, after FixedUpdate, it recomputes the trigger pairs and raises
/// all Exits, then all Enters, then all Stays. Callbacks run after the pairs are known, so what they change
/// shows at the next step.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<EngineHost, PhysicsWorld> Worlds = new();

    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<(int, int), Pair> _pairs = new();
    private readonly Dictionary<(int, int), Pair> _nextPairs = new();
    private readonly SweepAndPrune _broadPhase = new();
    private readonly List<Collider> _live = new();
    private readonly List<WorldShape> _shapes = new();
    private readonly List<Aabb> _bounds = new();
    private readonly List<Pair> _exits = new();
    private readonly List<Pair> _enters = new();
    private readonly List<Pair> _stays = new();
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
            if (!((IShapeCollider)c).TryGetWorldShape(out var shape)) continue;
            colliders.Add(c);
            shapes.Add(shape);
        }
    }

    internal void Step()
    {
        CollectLive(_live, _shapes);
        _bounds.Clear();
        foreach (var s in _shapes) _bounds.Add(s.Bounds);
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

        _pairs.Clear();
        foreach (var (key, now) in _nextPairs) _pairs[key] = now;

        _exits.Sort(_byKey);
        _enters.Sort(_byKey);
        _stays.Sort(_byKey);
        foreach (var p in _exits) Raise(TriggerEvent.Exit, p);
        foreach (var p in _enters) Raise(TriggerEvent.Enter, p);
        foreach (var p in _stays) Raise(TriggerEvent.Stay, p);
    }

    private void OnCandidate(int i, int j)
    {
        var a = _live[i];
        var b = _live[j];
        if (!a.IsTrigger && !b.IsTrigger) return;
        // Colliders of one object or one branch move as one body, so they never report each other.
        if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) return;
        if (!ShapeOverlap.Pair(_shapes[i], _shapes[j])) return;
        var sa = ((IShapeCollider)a).PhysicsState;
        var sb = ((IShapeCollider)b).PhysicsState;
        if (sa.Id > sb.Id)
        {
            (a, b) = (b, a);
            (sa, sb) = (sb, sa);
        }
        var key = (sa.Id, sb.Id);
        _nextPairs[key] = new Pair(key, a, b, sa.Generation, sb.Generation);
    }

    private void Raise(TriggerEvent kind, in Pair p)
    {
        Send(kind, p.A, p.B);
        Send(kind, p.B, p.A);
    }

    private void Send(TriggerEvent kind, Collider self, Collider other)
    {
        // Copied first: a callback may add components, which then hear from the next event on.
        _receivers.Clear();
        var components = self.GameObject.Components;
        for (int i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        foreach (var c in _receivers)
            if (c is Behaviour b && !b.Destroyed) b.SendTrigger(kind, other);
        _receivers.Clear();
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
