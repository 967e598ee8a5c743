using System.Reflection;

namespace Pelloran.Engine.Core;

/// <summary>A component with an enabled flag and lifecycle callbacks driven by the frame loop.</summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroySource;
    private bool _destroyCancelled; // torn down before anyone asked for the token

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;    // OnEnable ran and OnDisable has not yet
    internal CallbackMask Overrides;

    protected Behaviour()
    {
        Overrides = OverrideCache.For(GetType());
    }

    /// <summary>
    /// Turns this instance's OnTriggerStay off while it would do nothing (no one listens to what it reports) and
    /// back on; a pair of still triggers that neither side hears then costs nothing a step.
    /// </summary>
    protected void HearTriggerStay(bool hear)
    {
        var before = Overrides;
        if (hear) Overrides |= OverrideCache.For(GetType()) & CallbackMask.TriggerStay;
        else Overrides &= ~CallbackMask.TriggerStay;
        // The physics world's listener caches; a component not yet attached is in none.
        if (Overrides != before) TryGameObject?.Host.StructureChanged();
    }

    /// <summary>Whether the behaviour takes part in updates; OnEnable/OnDisable follow changes while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The physics world keeps its list of colliders in play until something like this changes.
            if (this is Collider) TryGameObject?.Host.LiveMaybeChanged();
            if (Destroyed || !Awoken) return;
            if (!GameObject.ActiveInHierarchy) return;
            if (value) EngineHost.Current?.EnableBehaviour(this);
            else EngineHost.Current?.DisableBehaviour(this);
        }
    }

    /// <summary>True when enabled, alive and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>Cancelled when this behaviour is torn down after Destroy.</summary>
    public CancellationToken DestroyToken =>
        _destroySource is { } source ? source.Token
        : _destroyCancelled ? new CancellationToken(canceled: true)
        : (_destroySource = new CancellationTokenSource()).Token;

    internal void CancelDestroyToken()
    {
        // Most behaviours never ask: a source made only to be cancelled would be one more object per teardown.
        if (_destroySource is null) _destroyCancelled = true;
        else if (!_destroySource.IsCancellationRequested) _destroySource.Cancel();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The loop calls the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationFocus(bool v) => OnApplicationFocus(v);
    internal void CallOnApplicationPause(bool v) => OnApplicationPause(v);

    /// <summary>Delivers a trigger event, isolating a throwing handler.</summary>
    internal void SendTrigger(TriggerEvent kind, Collider other)
    {
        // Whether it listens at all first: most behaviours on a collider's object do not.
        var mask = kind switch { TriggerEvent.Enter => CallbackMask.TriggerEnter, TriggerEvent.Stay => CallbackMask.TriggerStay, _ => CallbackMask.TriggerExit };
        if ((Overrides & mask) == 0) return;
        if (!IsActiveAndEnabled || !Awoken) return;
        if (!Started) EngineHost.Current?.RunStartIfPending(this);
        try
        {
            switch (kind)
            {
                case TriggerEvent.Enter: OnTriggerEnter(other); break;
                case TriggerEvent.Stay: OnTriggerStay(other); break;
                default: OnTriggerExit(other); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"OnTrigger{kind} of {GameObject.Transform.Path} ({GetType().Name})");
        }
    }
}

internal enum TriggerEvent { Enter, Stay, Exit }

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1, LateUpdate = 2, FixedUpdate = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    Focus = 64, Pause = 128, Quit = 256,
}

internal static class OverrideCache
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = CallbackMask.None;
            if (Overridden(type, "Update")) m |= CallbackMask.Update;
            if (Overridden(type, "LateUpdate")) m |= CallbackMask.LateUpdate;
            if (Overridden(type, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
            if (Overridden(type, "OnTriggerEnter", typeof(Collider))) m |= CallbackMask.TriggerEnter;
            if (Overridden(type, "OnTriggerStay", typeof(Collider))) m |= CallbackMask.TriggerStay;
            if (Overridden(type, "OnTriggerExit", typeof(Collider))) m |= CallbackMask.TriggerExit;
            if (Overridden(type, "OnApplicationFocus", typeof(bool))) m |= CallbackMask.Focus;
            if (Overridden(type, "OnApplicationPause", typeof(bool))) m |= CallbackMask.Pause;
            if (Overridden(type, "OnApplicationQuit")) m |= CallbackMask.Quit;
            Cache[type] = m;
            return m;
        }
    }

    private static bool Overridden(Type type, string name, params Type[] args)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }
}
