using System.Numerics;

namespace Pelloran.Engine.Animation;

/// <summary>Plays procedural clips on the named child parts of its object, with layers, cross-fades and events.</summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly List<AnimationLayer> _layers = new();
    private readonly Dictionary<string, (Transform T, Vector3 Pos, Quaternion Rot, Vector3 Scale)> _rest = new(StringComparer.Ordinal);
    private readonly HashSet<string> _posed = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationState, float> _eventCursor = new();
    private readonly Pose _scratch = new();
    private readonly Dictionary<string, PartOffset> _final = new(StringComparer.Ordinal);
    // Reused every frame, so a steady pose allocates nothing.
    private readonly Dictionary<string, PartOffset> _blended = new(StringComparer.Ordinal);
    private readonly List<string> _blendedParts = new();
    private readonly List<Component> _receivers = new();

    public AnimationPlayer()
    {
        _layers.Add(new AnimationLayer(this, null, 1f));
    }

    /// <summary>The base layer (index 0).</summary>
    public AnimationLayer BaseLayer => _layers[0];

    public IReadOnlyList<AnimationLayer> Layers => _layers;

    /// <summary>Adds a layer that drives only the masked parts, on top of the ones below.</summary>
    public AnimationLayer AddLayer(IEnumerable<string> mask, float weight = 1f)
    {
        var layer = new AnimationLayer(this, new HashSet<string>(mask, StringComparer.Ordinal), weight);
        _layers.Add(layer);
        return layer;
    }

    public AnimationState Play(AnimationClip clip, float fade = 0f, float speed = 1f) => BaseLayer.Play(clip, fade, speed);
    public bool IsPlaying(AnimationClip clip) => BaseLayer.IsPlaying(clip);
    public void Prepare(AnimationClip clip) => BaseLayer.Prepare(clip);
    public void Stop() => BaseLayer.Stop();

    /// <summary>Plays a clip that does not loop and completes when it reaches its end; cancelled when stopped or destroyed.</summary>
    public Task PlayAndWait(AnimationClip clip, float fade = 0f, float speed = 1f, AnimationLayer? layer = null)
    {
        if (clip.Loop) throw new ArgumentException($"clip '{clip.Name}' loops and never ends", nameof(clip));
        var state = (layer ?? BaseLayer).Play(clip, fade, speed);
        state.EndWaiter?.TrySetCanceled();
        state.EndWaiter = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return state.EndWaiter.Task;
    }

    protected override void Awake()
    {
        CaptureRest();
        AnimationSystem.Get().Add(this);
    }

    protected override void OnDestroy()
    {
        foreach (var l in _layers) l.Stop();
    }

    /// <summary>Records the rest pose of every named descendant; call again after rebuilding the model.</summary>
    public void CaptureRest()
    {
        _restVersion++;
        _rest.Clear();
        foreach (var t in GameObject.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t != Transform) _rest.TryAdd(t.GameObject.Name, (t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        // Room for every part up front: a clip that first drives more parts mid-play must not grow them.
        var n = _rest.Count;
        _posed.EnsureCapacity(n);
        _final.EnsureCapacity(n);
        _blended.EnsureCapacity(n);
        _blendedParts.EnsureCapacity(n);
        _scratch.Parts.EnsureCapacity(n);
        _colliderParts.EnsureCapacity(n);
    }

    internal void ResetEventCursor(AnimationState s) => _eventCursor[s] = -1f;

    internal void Step(float dt, bool headless)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var layer in _layers)
        {
            // By index: an event receiver may clear the layer's states while they are stepped.
            var states = layer.States;
            for (var i = 0; i < states.Count; i++)
            {
                var s = states[i];
                if (s.Stopped) continue;
                // Weights move linearly toward their targets.
                if (s.Weight != s.TargetWeight)
                {
                    if (s.FadeSpeed <= 0) s.Weight = s.TargetWeight;
                    else s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + s.FadeSpeed * dt) : MathF.Max(s.TargetWeight, s.Weight - s.FadeSpeed * dt);
                }
                if (s.Weight <= 0 && s.TargetWeight <= 0) continue;
                var before = s.Time;
                s.Time += dt * s.Speed;
                if (!s.Clip.Loop && s.Time > s.Clip.Length) s.Time = s.Clip.Length;
                if (s.TargetWeight > 0) RaiseEvents(s, before);
                if (s.IsFinished && s.EndWaiter is { } w) { s.EndWaiter = null; w.TrySetResult(true); }
            }
        }
        // Headless, a pose only matters where it moves a collider (a hammer head's trigger); the events above fire all the same.
        if (!headless) ApplyPose(all: true);
        else if (HasColliders())
        {
            if (AnyColliderInPlay()) ApplyPose(all: false);
            else
            {
                // None of them in play: the pose is not even blended. What it would be blended from is kept, and
                // a collider that comes back before the next animation phase gets that very pose (see CatchUp).
                Capture(_kept);
                _poseDue = true;
            }
        }
    }

    /// <summary>What a pose is blended from: a playing state's clip, time and weight, on its layer.</summary>
    private readonly record struct Source(int Layer, AnimationClip Clip, float Time, float Weight);

    private readonly List<Source> _now = new(8);
    private readonly List<Source> _kept = new(8);
    private readonly List<float> _nowLayerWeights = new(4);
    private readonly List<float> _keptLayerWeights = new(4);
    private bool _poseDue;
    private int _inPlayVersion = -1;
    private bool _anyInPlay;

    private bool AnyColliderInPlay()
    {
        var version = GameObject.Host.LiveVersion;
        if (version == _inPlayVersion) return _anyInPlay;
        _anyInPlay = false;
        foreach (var c in _colliders)
            if (!c.Destroyed && c.IsActiveAndEnabled) { _anyInPlay = true; break; }
        _inPlayVersion = version;
        return _anyInPlay;
    }

    private void Capture(List<Source> into)
    {
        into.Clear();
        var weights = into == _kept ? _keptLayerWeights : _nowLayerWeights;
        weights.Clear();
        for (var l = 0; l < _layers.Count; l++)
        {
            var layer = _layers[l];
            weights.Add(layer.Weight);
            foreach (var s in layer.States)
                if (!s.Stopped) into.Add(new Source(l, s.Clip, s.Time, s.Weight));
        }
    }

    internal bool PoseDue => _poseDue;

    /// <summary>Headless: a pose the last animation phase left unblended is applied once a collider of this player is back in play.</summary>
    internal void CatchUp()
    {
        // Even if the player was switched off since: its parts stand where that last phase would have left them.
        if (!_poseDue || Destroyed || !HasColliders() || !AnyColliderInPlay()) return;
        Blend(_kept, _keptLayerWeights, all: false);
    }

    private readonly List<Collider> _colliders = new();
    // The parts on the way from this object down to each collider: the only ones whose pose moves one.
    private readonly List<string> _colliderParts = new();
    private int _collidersVersion = -1;
    private int _restVersion;
    private int _colliderPartsRest = -1;

    private bool HasColliders()
    {
        var version = GameObject.Host.StructureVersion;
        if (version != _collidersVersion || _colliderPartsRest != _restVersion)
        {
            GameObject.GetComponentsInChildren(_colliders, includeInactive: true);
            _colliderParts.Clear();
            foreach (var c in _colliders)
                for (var t = c.Transform; t is not null && t != Transform; t = t.Parent)
                    if (_rest.TryGetValue(t.GameObject.Name, out var r) && r.T == t && !_colliderParts.Contains(t.GameObject.Name))
                        _colliderParts.Add(t.GameObject.Name);
            _collidersVersion = version;
            _colliderPartsRest = _restVersion;
        }
        return _colliders.Count > 0;
    }

    private static float ClipTime(in Source s)
    {
        var t = s.Clip.Loop ? s.Time % s.Clip.Length : Math.Clamp(s.Time, 0, s.Clip.Length);
        return t < 0 ? t + s.Clip.Length : t;
    }

    /// <summary>
    /// Headless: whether a clip poses a part that carries a collider, or one was posed last time. Asked before
    /// blending: a figure whose clips leave its collider's parts alone (a visitor's detector) is not blended.
    /// </summary>
    private bool DrivesColliderPart(List<Source> sources)
    {
        foreach (var part in _colliderParts)
            if (_posed.Contains(part)) return true;
        if (_colliderParts.Count == 0) return false;
        for (var k = 0; k < sources.Count; k++)
        {
            var s = sources[k];
            if (s.Weight <= 0) continue;
            _scratch.Clear();
            // A clip that fails is left to the blend, which reports it.
            try { s.Clip.Pose(ClipTime(s), _scratch); }
            catch (Exception) { return true; }
            foreach (var part in _colliderParts)
                if (_scratch.Parts.ContainsKey(part)) return true;
        }
        return false;
    }

    /// <summary>Whether this pose, or the last one applied, moves a part that carries a collider.</summary>
    private bool MovesColliderParts()
    {
        foreach (var part in _colliderParts)
            if (_final.ContainsKey(part) || _posed.Contains(part)) return true;
        return false;
    }

    private void RaiseEvents(AnimationState s, float before)
    {
        if (s.Clip.Events.Count == 0) return;
        if (!_eventCursor.TryGetValue(s, out var cursor)) cursor = -1f;
        // The cursor is the last clip time (unwrapped) whose events fired; -1 means an event at 0 is still due.
        var from = cursor < 0 ? -1e-6f : MathF.Max(cursor, before);
        var to = s.Time;
        if (to <= from) return;
        var len = s.Clip.Length;
        var firstLoop = (int)MathF.Floor(MathF.Max(from, 0) / len);
        var lastLoop = s.Clip.Loop ? (int)MathF.Floor(to / len) : 0;
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            // By index: a foreach over the read-only list would box its enumerator on every step with events.
            var events = s.Clip.Events;
            for (var k = 0; k < events.Count; k++)
            {
                var e = events[k];
                var at = loop * len + e.Time;
                if (at > from && at <= to) Fire(e.Name);
                else if (at == 0 && from < 0) Fire(e.Name);
            }
        }
        _eventCursor[s] = to;
    }

    private void Fire(string name)
    {
        // Copied first: a receiver may add or remove components.
        _receivers.Clear();
        _receivers.AddRange(GameObject.Components);
        foreach (var c in _receivers)
        {
            if (c.Destroyed || c is not Behaviour b || c is not IAnimationEventReceiver r || !b.IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(name); }
            catch (Exception ex) { Log.Exception(ex, $"animation event '{name}' on {c}"); }
        }
        _receivers.Clear();
    }

    /// <param name="all">False headless: the pose is blended but left unapplied while it moves no collider.</param>
    private void ApplyPose(bool all)
    {
        Capture(_now);
        Blend(_now, _nowLayerWeights, all);
    }

    private void Blend(List<Source> sources, List<float> layerWeights, bool all)
    {
        _poseDue = false;
        if (!all && !DrivesColliderPart(sources)) return;
        _final.Clear();
        var from = 0;
        for (var l = 0; l < layerWeights.Count; l++)
        {
            var upTo = from;
            while (upTo < sources.Count && sources[upTo].Layer == l) upTo++;
            var first = from;
            from = upTo;
            var mask = l < _layers.Count ? _layers[l].Mask : null;
            var total = 0f;
            for (var k = first; k < upTo; k++) total += sources[k].Weight;
            if (total <= 0) continue;
            var layerWeight = Math.Clamp(layerWeights[l], 0, 1) * MathF.Min(total, 1f);
            // Blend this layer's states into one pose.
            var blended = _blended;
            blended.Clear();
            for (var k = first; k < upTo; k++)
            {
                var s = sources[k];
                if (s.Weight <= 0) continue;
                _scratch.Clear();
                try { s.Clip.Pose(ClipTime(s), _scratch); }
                catch (Exception ex) { Log.Exception(ex, $"pose of clip '{s.Clip.Name}'"); continue; }
                var w = s.Weight / total;
                if (blended.Count == 0)
                {
                    // The first pose in: nothing to look up, and no part of the blend that this clip leaves alone.
                    var zero = new PartOffset(Vector3.Zero, Vector3.Zero, Vector3.Zero);
                    foreach (var (part, off) in _scratch.Parts)
                        blended[part] = new PartOffset(zero.Position + off.Position * w, zero.Euler + off.Euler * w, zero.Scale + off.Scale * w);
                    continue;
                }
                foreach (var (part, off) in _scratch.Parts)
                {
                    var acc = blended.TryGetValue(part, out var a) ? a : new PartOffset(Vector3.Zero, Vector3.Zero, Vector3.Zero);
                    blended[part] = new PartOffset(acc.Position + off.Position * w, acc.Euler + off.Euler * w, acc.Scale + off.Scale * w);
                }
                // Parts the clip leaves alone keep a unit scale in the blend.
                _blendedParts.Clear();
                // Not through .Keys: its view object is made on first use, inside a steady frame.
                foreach (var (part, _) in blended) _blendedParts.Add(part);
                foreach (var part in _blendedParts)
                    if (!_scratch.Parts.ContainsKey(part)) { var a = blended[part]; blended[part] = a with { Scale = a.Scale + Vector3.One * w }; }
            }
            // Below the first layer that poses anything there is only the rest pose.
            var onRest = _final.Count == 0;
            foreach (var (part, off) in blended)
            {
                if (mask is not null && !mask.Contains(part)) continue;
                var below = onRest ? PartOffset.None : _final.TryGetValue(part, out var b) ? b : PartOffset.None;
                _final[part] = new PartOffset(
                    Vector3.Lerp(below.Position, off.Position, layerWeight),
                    Vector3.Lerp(below.Euler, off.Euler, layerWeight),
                    Vector3.Lerp(below.Scale, off.Scale, layerWeight));
            }
        }
        // Left as they are, the parts keep their last applied pose, which the next applied one takes over from.
        if (!all && !MovesColliderParts()) return;
        // Only the parts a clip drives, and those it drove last time, are touched: most of a model never moves.
        foreach (var (name, off) in _final)
        {
            if (!_rest.TryGetValue(name, out var rest) || !rest.T.IsAlive()) continue;
            rest.T.LocalPosition = rest.Pos + off.Position;
            rest.T.LocalRotation = rest.Rot * Rotations.Euler(off.Euler);
            rest.T.LocalScale = rest.Scale * off.Scale;
        }
        foreach (var name in _posed)
        {
            // A part no clip drives any more goes back to rest instead of freezing mid-motion.
            if (_final.ContainsKey(name) || !_rest.TryGetValue(name, out var rest) || !rest.T.IsAlive()) continue;
            rest.T.LocalPosition = rest.Pos;
            rest.T.LocalRotation = rest.Rot;
            rest.T.LocalScale = rest.Scale;
        }
        _posed.Clear();
        foreach (var (part, _) in _final) _posed.Add(part);
    }
}

/// <summary>Steps every animation player in the animation phase, on scaled time.</summary>
internal sealed class AnimationSystem
{
    private readonly List<AnimationPlayer> _players = new();
    private readonly List<AnimationPlayer> _stepping = new();

    private readonly EngineHost _host;

    private AnimationSystem(EngineHost host)
    {
        _host = host;
        host.Register(FramePhase.Animation, Tick);
    }

    public static AnimationSystem Get() => EngineHost.Current!.GetSystem(h => new AnimationSystem(h));

    public void Add(AnimationPlayer p) => _players.Add(p);

    /// <summary>Headless: players whose colliders came back into play get the pose the last animation phase left unapplied.</summary>
    internal void CatchUpPoses()
    {
        for (var i = 0; i < _players.Count; i++)
            if (_players[i].PoseDue) _players[i].CatchUp();
    }

    private void Tick()
    {
        _players.RemoveAll(p => !p.IsAlive());
        var dt = Time.FrameDeltaTime;
        var headless = _host.Headless;
        // Copied first: a player's events may add players; the copy is kept to spare an array a frame.
        _stepping.Clear();
        _stepping.AddRange(_players);
        foreach (var p in _stepping) p.Step(dt, headless);
        _stepping.Clear();
    }
}
