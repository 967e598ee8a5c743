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
    // Room for a busy step from the start: the first exit of a run would otherwise grow its list mid-play.
    private const int PairsAhead = 64;
    // The touching pairs after the last step, in key order.
    private List<Pair> _pairs = new(PairsAhead);
    private List<Pair> _next = new(PairsAhead);
    private readonly List<Pair> _carried = new(PairsAhead);
    private readonly List<Pair> _tested = new(PairsAhead);
    private readonly List<int> _movedAt = new();
    private readonly SweepAndPrune _broadPhase = new();
    private readonly List<Collider> _live = new();
    private readonly List<Aabb> _bounds = new();
    // Per live collider of the current step, by its index in _live.
    private bool[] _moved = Array.Empty<bool>();
    private ColliderState[] _states = Array.Empty<ColliderState>();
    private readonly List<Pair> _exits = new(PairsAhead);
    private readonly List<Pair> _enters = new(PairsAhead);
    private readonly List<Pair> _stays = new(PairsAhead);
    private readonly List<Component> _receivers = new();
    private readonly Action<int, int> _onCandidate;
    private readonly Comparison<Pair> _byKey = (a, b) => a.Key.CompareTo(b.Key);

    private readonly EngineHost _host;
    // Tracked colliders that were active and enabled as of a live version of the host; see CollectLive.
    private readonly List<ColliderState> _inPlay = new();
    private int _inPlayVersion = -1;
    private int _inPlayTracked = -1;

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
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

    /// <summary>Pairs whose shapes the last step tested against each other (the rest kept their answer).</summary>
    internal int ShapeTests { get; private set; }

    internal static void Track(Collider collider)
    {
        var world = Current;
        if (world is null) return;
        var state = ((IShapeCollider)collider).PhysicsState;
        if (state.Tracked) return;
        state.Tracked = true;
        world._colliders.Add(collider);
        world._inPlayVersion = -1;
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
        RefreshInPlay();
        for (int i = 0; i < _inPlay.Count; i++)
        {
            var st = _inPlay[i];
            var c = st.Owner!;
            if (!Place(c, st)) continue;
            colliders.Add(c);
            shapes.Add(st.Shape);
        }
    }

    /// <summary>
    /// Which colliders are active and enabled changes only with the host's live version: most steps walk only
    /// those, in tracking order, and just place their shapes.
    /// </summary>
    private void RefreshInPlay()
    {
        var version = _host.LiveVersion;
        if (version == _inPlayVersion && _colliders.Count == _inPlayTracked) return;
        // Headless, a figure none of whose colliders was in play left its pose unapplied; it is due now.
        if (_host.Headless) _host.FindSystem<Animation.AnimationSystem>()?.CatchUpPoses();
        _inPlay.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Destroyed)
            {
                var gone = ((IShapeCollider)c).PhysicsState;
                gone.Tracked = false;
                if (gone.World is not null) { gone.Transform?.Unwatch(gone); gone.World = null; }
                _colliders.RemoveAt(i--);
                continue;
            }
            if (!c.IsActiveAndEnabled) continue;
            var st = ((IShapeCollider)c).PhysicsState;
            // A component never changes object, so its transform is kept beside it.
            st.Owner = c;
            st.Transform = c.Transform;
            st.IsMesh = c is MeshCollider;
            if (st.World is null) { st.World = this; st.Transform.Watch(st); }
            _inPlay.Add(st);
        }
        _inPlayVersion = version;
        _inPlayTracked = _colliders.Count;
        _inPlayBuilds++;
    }

    // The colliders told of a move since the last step; see ColliderState.PoseMoved.
    private readonly List<ColliderState> _told = new();
    private int _inPlayBuilds;
    // The in-play list the last step placed in full, and whether every one of them had a shape then.
    private int _placedBuild = -1;
    private bool _allPlaced;
    private int _epoch;
    private readonly List<int> _meshAt = new();

    internal void Told(ColliderState st) => _told.Add(st);

    private void ForgetTold()
    {
        for (var i = 0; i < _told.Count; i++) _told[i].Told = false;
        _told.Clear();
    }

    /// <summary>
    /// The same colliders in play as in the last step, all placed: only those told of a move, and the meshes (whose
    /// vertices can change under a still transform), are placed again. False if one lost its shape.
    /// </summary>
    private bool PlaceMovedOnly()
    {
        for (var k = 0; k < _movedAt.Count; k++)
        {
            var i = _movedAt[k];
            _moved[i] = false;
            _states[i].Moved = false;
        }
        _movedAt.Clear();
        var ok = true;
        for (var k = 0; k < _told.Count && ok; k++)
        {
            var st = _told[k];
            if (st.SeenEpoch == _epoch) ok = PlaceAgain(st);
        }
        for (var k = 0; k < _meshAt.Count && ok; k++) ok = PlaceAgain(_states[_meshAt[k]]);
        ForgetTold();
        return ok;
    }

    private bool PlaceAgain(ColliderState st)
    {
        var i = st.LiveIndex;
        if (_moved[i]) return true;
        var c = st.Owner!;
        if (!Place(c, st)) return false;
        if (st.SeenStamp == st.ShapeStamp && st.SeenTrigger == c.IsTrigger) return true;
        _bounds[i] = st.Bounds;
        _moved[i] = true;
        st.Moved = true;
        st.SeenStamp = st.ShapeStamp;
        st.SeenTrigger = c.IsTrigger;
        _movedAt.Add(i);
        return true;
    }

    /// <summary>Places the collider's world shape into its state, anew only when its transform or its inputs changed.</summary>
    private static bool Place(Collider c, ColliderState st)
    {
        if (st.IsMesh)
        {
            var sc = (IShapeCollider)c;
            // A mesh can change under an unmoved transform, so it is asked every time; it keeps its placed
            // vertices until the mesh or the pose changes, and the same placed mesh under the same transform
            // (version, so a new parent counts) is the same shape.
            var placed = sc.TryGetWorldShape(out var mesh);
            var version = st.Transform!.Version;
            if (placed != st.HasShape || (placed && !ReferenceEquals(mesh.Mesh, st.Shape.Mesh)) || version != st.ShapeTransformVersion)
            {
                st.ShapeTransformVersion = version;
                st.HasShape = placed;
                st.Shape = mesh;
                if (placed) st.Bounds = mesh.Bounds;
                st.ShapeStamp++;
            }
            return placed;
        }
        if (st.HasShape && st.ShapeTransformVersion == st.Transform!.Version && st.ShapeInputs == st.Inputs) return true;
        var ok = ((IShapeCollider)c).TryGetWorldShape(out var shape);
        // Read after placing: placing refreshes a dirty transform, which moves its version on.
        st.ShapeTransformVersion = st.Transform!.Version;
        st.ShapeInputs = st.Inputs;
        st.HasShape = ok;
        st.Shape = shape;
        if (ok) st.Bounds = shape.Bounds;
        st.ShapeStamp++;
        return ok;
    }

    internal void Step()
    {
        ShapeTests = 0;
        RefreshInPlay();
        // Mostly the same colliders are in play as in the last step and few moved: only those are placed again.
        var same = _placedBuild == _inPlayBuilds && _allPlaced;
        var placedMovedOnly = same && PlaceMovedOnly();
        if (!placedMovedOnly) PlaceAll(everyMoved: same);
        // Two colliders that both stood still touch now exactly when they touched in the last step, which tested
        // them: only pairs with a side that moved are tested.
        _tested.Clear();
        if (_movedAt.Count <= FewMoved) TestMovedAgainstAll();
        else _broadPhase.FindPairs(_bounds, _onCandidate);
        if (_tested.Count > 1) _tested.Sort(_byKey);
        // Mostly the pairs are the last step's, all staying (nothing moved, or what moved touches what it touched).
        if (placedMovedOnly && _pairsEpoch == _epoch ? SameMovedPairs() : SamePairs())
        {
            if (_pairsEpoch != _epoch) PairsAt();
            RaiseStaysOfSamePairs();
            return;
        }

        // The still pairs carry over in key order, and the tested ones are merged in.
        _carried.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            var sa = p.SA;
            var sb = p.SB;
            if (sa.SeenEpoch == _epoch && sb.SeenEpoch == _epoch && !sa.Moved && !sb.Moved)
                _carried.Add(p with { GenA = sa.Generation, GenB = sb.Generation, IA = sa.LiveIndex, IB = sb.LiveIndex });
        }
        MergeByKey(_carried, _tested, _next);

        // Both lists are in key order, so one walk sorts the exits, enters and stays as well.
        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        int o = 0, m = 0;
        while (o < _pairs.Count || m < _next.Count)
        {
            var order = o == _pairs.Count ? 1 : m == _next.Count ? -1 : _pairs[o].Key.CompareTo(_next[m].Key);
            if (order < 0)
            {
                var old = _pairs[o++];
                if (old.Intact && old.A.IsActiveAndEnabled && old.B.IsActiveAndEnabled) _exits.Add(old);
            }
            else if (order > 0) _enters.Add(_next[m++]);
            else
            {
                var old = _pairs[o++];
                var now = _next[m++];
                if (old.Intact && now.GenA == old.GenA && now.GenB == old.GenB) _stays.Add(now);
                else _enters.Add(now);
            }
        }
        (_pairs, _next) = (_next, _pairs);
        _next.Clear();
        _pairsEpoch = _epoch;
        _pairsVersion++;
        foreach (var p in _exits) Raise(TriggerEvent.Exit, p);
        foreach (var p in _enters) Raise(TriggerEvent.Enter, p);
        // By index: a callback may disable a collider, which never touches these lists, so the walk is safe.
        for (var i = 0; i < _stays.Count; i++) Raise(TriggerEvent.Stay, _stays[i]);
    }

    /// <param name="everyMoved">Set when placing only the moved ones failed halfway: this step takes every collider as moved.</param>
    private void PlaceAll(bool everyMoved)
    {
        // What the colliders were told until now is seen below, by their versions.
        ForgetTold();
        var before = _epoch++;
        _live.Clear();
        _bounds.Clear();
        _movedAt.Clear();
        _meshAt.Clear();
        if (_moved.Length < _inPlay.Count)
        {
            _moved = new bool[Math.Max(_inPlay.Count, _moved.Length * 2)];
            _states = new ColliderState[_moved.Length];
        }
        for (var k = 0; k < _inPlay.Count; k++)
        {
            var st = _inPlay[k];
            var c = st.Owner!;
            if (!Place(c, st)) continue;
            var i = _live.Count;
            _live.Add(c);
            _states[i] = st;
            _bounds.Add(st.Bounds);
            // Unmoved: the same placed shape and trigger flag as in the step just before, taking part in both.
            var moved = everyMoved || st.SeenStamp != st.ShapeStamp || st.SeenTrigger != c.IsTrigger || st.SeenEpoch != before;
            _moved[i] = moved;
            st.Moved = moved;
            st.SeenStamp = st.ShapeStamp;
            st.SeenTrigger = c.IsTrigger;
            st.SeenEpoch = _epoch;
            st.LiveIndex = i;
            if (moved) _movedAt.Add(i);
            if (st.IsMesh) _meshAt.Add(i);
        }
        _placedBuild = _inPlayBuilds;
        _allPlaced = _live.Count == _inPlay.Count;
    }

    // Up to this many moved colliders are tested one by one against the rest; more, and the sweep over all pays.
    private const int FewMoved = 8;


    /// <summary>Every pair with a moved side whose bounds meet, as the sweep would report them.</summary>
    private void TestMovedAgainstAll()
    {
        var bounds = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bounds);
        var n = bounds.Length;
        for (var k = 0; k < _movedAt.Count; k++)
        {
            var i = _movedAt[k];
            ref readonly var bi = ref bounds[i];
            for (var j = 0; j < n; j++)
            {
                // A pair of two moved colliders is tested once, from its lower index.
                if (j == i || (_moved[j] && j < i)) continue;
                if (bi.Intersects(bounds[j])) OnCandidate(Math.Min(i, j), Math.Max(i, j));
            }
        }
    }

    private static void MergeByKey(List<Pair> a, List<Pair> b, List<Pair> into)
    {
        into.Clear();
        int i = 0, j = 0;
        while (i < a.Count && j < b.Count) into.Add(a[i].Key.CompareTo(b[j].Key) <= 0 ? a[i++] : b[j++]);
        while (i < a.Count) into.Add(a[i++]);
        while (j < b.Count) into.Add(b[j++]);
    }

    // Where in _pairs the pairs stand that one side hears stays of, as of a pair list and a structure version.
    private readonly List<int> _heard = new();
    private int _pairsVersion;
    private int _heardPairs = -1;
    private int _heardStructure = -1;

    /// <summary>
    /// The stays of an unchanged pair list, raised only for pairs a side hears; if a callback changes the
    /// hierarchy, the walk goes on over every pair from there, as it would have.
    /// </summary>
    private void RaiseStaysOfSamePairs()
    {
        var version = _host.StructureVersion;
        if (_heardPairs != _pairsVersion || _heardStructure != version)
        {
            _heard.Clear();
            for (var i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (((ListenersOf(p.A, p.SA) | ListenersOf(p.B, p.SB)) & CallbackMask.TriggerStay) != 0) _heard.Add(i);
            }
            _heardPairs = _pairsVersion;
            _heardStructure = version;
        }
        for (var k = 0; k < _heard.Count; k++)
        {
            var i = _heard[k];
            Raise(TriggerEvent.Stay, _pairs[i]);
            if (_host.StructureVersion == version) continue;
            for (var j = i + 1; j < _pairs.Count; j++) Raise(TriggerEvent.Stay, _pairs[j]);
            return;
        }
    }

    // The list of colliders in play as of which the pairs know where their sides stand.
    private int _pairsEpoch = -1;

    private void PairsAt()
    {
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs);
        for (var i = 0; i < pairs.Length; i++) pairs[i] = pairs[i] with { IA = pairs[i].SA.LiveIndex, IB = pairs[i].SB.LiveIndex };
        _pairsEpoch = _epoch;
    }

    /// <summary>
    /// <see cref="SamePairs"/> when the colliders in play and their places are the last step's: every side is
    /// still in play and intact (leaving play or being destroyed changes which are in play), so only the pairs
    /// with a moved side are compared, found by place rather than by reading both sides.
    /// </summary>
    private bool SameMovedPairs()
    {
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs);
        var tested = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tested);
        var moved = _moved;
        var t = 0;
        for (var i = 0; i < pairs.Length; i++)
        {
            ref readonly var p = ref pairs[i];
            if (!moved[p.IA] && !moved[p.IB]) continue;
            if (t == tested.Length) return false;
            ref readonly var now = ref tested[t++];
            if (now.Key != p.Key || now.GenA != p.GenA || now.GenB != p.GenB) return false;
        }
        return t == tested.Length;
    }

    /// <summary>
    /// Whether this step's pairs are exactly the last step's, each one staying: every side still in play, the
    /// still pairs intact, and the tested ones the very pairs that had a moved side, unchanged.
    /// </summary>
    private bool SamePairs()
    {
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs);
        var tested = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tested);
        var t = 0;
        for (var i = 0; i < pairs.Length; i++)
        {
            ref readonly var p = ref pairs[i];
            var sa = p.SA;
            var sb = p.SB;
            if (sa.SeenEpoch != _epoch || sb.SeenEpoch != _epoch || !p.Intact) return false;
            if (!sa.Moved && !sb.Moved) continue;
            if (t == tested.Length) return false;
            ref readonly var now = ref tested[t++];
            if (now.Key != p.Key || now.GenA != p.GenA || now.GenB != p.GenB) return false;
        }
        return t == tested.Length;
    }

    private void OnCandidate(int i, int j)
    {
        // Pairs of two still colliders were carried over from the last step.
        if (!_moved[i] && !_moved[j]) return;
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
        // Colliders of one object or one branch move as one body, so they never report each other.
        if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) return;
        ShapeTests++;
        if (!ShapeOverlap.Pair(in sa.Shape, in sb.Shape)) return;
        _tested.Add(new Pair((sa.Id, sb.Id), a, b, sa, sb, sa.Generation, sb.Generation, sa.LiveIndex, sb.LiveIndex));
    }

    private void Raise(TriggerEvent kind, in Pair p)
    {
        // Most objects hear no trigger at all (a block's model, say): skip them before copying anything.
        var mask = kind switch { TriggerEvent.Enter => CallbackMask.TriggerEnter, TriggerEvent.Stay => CallbackMask.TriggerStay, _ => CallbackMask.TriggerExit };
        if ((ListenersOf(p.A, p.SA) & mask) != 0) Send(kind, p.A, p.B, mask);
        if ((ListenersOf(p.B, p.SB) & mask) != 0) Send(kind, p.B, p.A, mask);
    }

    private void Send(TriggerEvent kind, Collider self, Collider other, CallbackMask mask)
    {
        var components = self.GameObject.ComponentList;
        // Mostly one behaviour on the object listens: it alone is told, with nothing copied.
        Behaviour? only = null;
        var listening = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour l && (l.Overrides & mask) != 0) { only = l; listening++; }
        if (listening == 1)
        {
            if (!only!.Destroyed) only.SendTrigger(kind, other);
            return;
        }
        // Copied first: a callback may add components, which then hear from the next event on.
        _receivers.Clear();
        for (int i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        foreach (var c in _receivers)
            if (c is Behaviour b && !b.Destroyed) b.SendTrigger(kind, other);
        _receivers.Clear();
    }

    /// <summary>The trigger callbacks any behaviour on the collider's object overrides, kept until the hierarchy changes.</summary>
    private CallbackMask ListenersOf(Collider c, ColliderState st)
    {
        var version = _host.StructureVersion;
        if (st.ListenVersion == version) return st.Listens;
        var components = c.GameObject.ComponentList;
        var mask = CallbackMask.None;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) mask |= b.Overrides;
        st.Listens = mask;
        st.ListenVersion = version;
        return mask;
    }

    /// <param name="IA">Where side A stands in the step lists, as of the list of colliders in play the pair was last made or carried in.</param>
    private readonly record struct Pair((int, int) Key, Collider A, Collider B, ColliderState SA, ColliderState SB, int GenA, int GenB, int IA, int IB)
    {
        /// <summary>Neither side left the world since the pair was made.</summary>
        public bool Intact => !A.Destroyed && !B.Destroyed && SA.Generation == GenA && SB.Generation == GenB;
    }
}
