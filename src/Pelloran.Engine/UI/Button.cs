using R3;

namespace Pelloran.Engine.UI;

/// <summary>A clickable element: a press and release on it while interactable clicks it.</summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> _listeners = new();
    private readonly Subject<Unit> _clicks = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; defaults to the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that pressed this button is still down over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Tint the renderer multiplies into the target graphic.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>Interactable, and no canvas group above it turns interaction off.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var components = t.GameObject.Components;
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is CanvasGroup { Destroyed: false, Enabled: true, Interactable: false }) return false;
            }
            return true;
        }
    }

    public ButtonClickedEvent OnClick { get; }

    public Button() { OnClick = new ButtonClickedEvent(this); }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Clicks as a stream; completes when the button is destroyed.</summary>
    public Observable<Unit> OnClickAsObservable() => _clicks;

    protected override void OnDestroy() => _clicks.OnCompleted();

    /// <summary>Runs the click: listeners in order, then the stream; a throwing listener is logged and the rest still run.</summary>
    internal void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractableInHierarchy) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, $"click listener of {Transform.Path}"); }
        }
        try { _clicks.OnNext(Unit.Default); }
        catch (Exception ex) { Log.Exception(ex, $"click stream of {Transform.Path}"); }
    }

    /// <summary>The button's listener list.</summary>
    public sealed class ButtonClickedEvent
    {
        private readonly Button _owner;
        internal ButtonClickedEvent(Button owner) { _owner = owner; }
        public void AddListener(Action a) => _owner._listeners.Add(a);
        public void RemoveListener(Action a) => _owner._listeners.Remove(a);
        public void RemoveAllListeners() => _owner._listeners.Clear();
        public int Count => _owner._listeners.Count;
    }
}
