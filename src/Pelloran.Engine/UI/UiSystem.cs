using System.Globalization;
using System.Numerics;
using System.Text;

namespace Pelloran.Engine.UI;

/// <summary>The host's UI: canvases, per-frame hit-testing of the pointer, clicks, and test helpers.</summary>
public sealed class UiSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _order = new();
    private int _created;
    private Button? _pressed;
    private Graphic? _worldHit;
    private Vector2 _lastPointer = new(float.NaN);

    private UiSystem(EngineHost host)
    {
        _host = host;
        host.Register(FramePhase.Input, Tick);
    }

    /// <summary>The running host's UI system.</summary>
    public static UiSystem Get() => (EngineHost.Current ?? throw new InvalidOperationException("no running EngineHost")).GetSystem(h => new UiSystem(h));

    /// <summary>Turns a screen point into a world ray, for world canvases; set by the camera layer.</summary>
    public static Func<Vector2, (Vector3 Origin, Vector3 Direction)?>? ScreenRay { get; set; }

    /// <summary>Brings world canvases into their drawn pose before a hit test (a headless run turns them only then); set by the camera layer.</summary>
    public static Action? BeforeWorldHitTest { get; set; }

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>True when the pointer is over any raycast target.</summary>
    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>True when the current press began over UI (the raw pointer still reports it).</summary>
    public bool PressBeganOverUi { get; private set; }

    private int _modalDepth;

    /// <summary>While a modal on the system canvas is open, game pointer reads show no press and only the system canvas is clickable.</summary>
    public bool ModalOpen => _modalDepth > 0;

    public void PushModal() { _modalDepth++; Input.Suppressed = true; }

    public void PopModal()
    {
        if (_modalDepth > 0) _modalDepth--;
        Input.Suppressed = _modalDepth > 0;
    }

    internal void Register(Canvas c)
    {
        c.CreationIndex = _created++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Canvases from the top of the screen down: system, overlays by sort order, then world canvases.</summary>
    public IReadOnlyList<Canvas> CanvasesTopFirst()
    {
        // The order is total (creation index last), so when the same canvases are up and last time's order still
        // holds, it is the sorted order: the sort is skipped.
        _up.Clear();
        foreach (var c in _canvases) if (c.IsAlive() && c.IsActiveAndEnabled) _up.Add(c);
        if (SameCanvases(_up, _lastUp) && StillSorted(_order)) return _order;
        _lastUp.Clear();
        _lastUp.AddRange(_up);
        _order.Clear();
        _order.AddRange(_up);
        _order.Sort(TopFirst);
        return _order;
    }

    private readonly List<Canvas> _up = new();
    private readonly List<Canvas> _lastUp = new();

    private static readonly Comparison<Canvas> TopFirst = static (a, b) =>
    {
        static int Rank(Canvas c) => c.IsSystem ? 2 : c.RenderMode == CanvasRenderMode.ScreenOverlay ? 1 : 0;
        var r = Rank(b).CompareTo(Rank(a));
        if (r != 0) return r;
        var s = b.SortOrder.CompareTo(a.SortOrder);
        return s != 0 ? s : b.CreationIndex.CompareTo(a.CreationIndex);
    };

    private static bool SameCanvases(List<Canvas> a, List<Canvas> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static bool StillSorted(List<Canvas> order)
    {
        for (var i = 1; i < order.Count; i++) if (TopFirst(order[i - 1], order[i]) > 0) return false;
        return true;
    }

    private void Tick()
    {
        foreach (var c in _canvases) if (c.IsAlive()) c.Fit();
        // A run with no pointer at all (headless) has nothing to hover or press.
        if (_host.InputSource is NoInput) { Hovered = null; return; }
        var s = Input.State;
        // World canvases are costly to test; while the pointer neither moves nor presses, the last answer stands.
        var still = !s.PointerDown && !s.PointerHeld && !s.PointerUp && s.PointerPosition == _lastPointer;
        _lastPointer = s.PointerPosition;
        var hit = HitOverlays(s.PointerPosition);
        if (hit is null && !ModalOpen)
        {
            if (!still) _worldHit = HitWorld(s.PointerPosition);
            else if (_worldHit is not null && (_worldHit.Destroyed || !IsTarget(_worldHit))) _worldHit = null;
            hit = _worldHit;
        }
        Hovered = hit;
        if (s.PointerDown)
        {
            PressBeganOverUi = Hovered is not null;
            _pressed = ButtonOf(Hovered);
            if (_pressed is not null && !_pressed.IsInteractableInHierarchy) _pressed = null;
            if (_pressed is not null) _pressed.IsPressed = true;
        }
        if (_pressed is not null && s.PointerHeld && !s.PointerUp)
            _pressed.IsPressed = ButtonOf(Hovered) == _pressed;
        if (s.PointerUp)
        {
            var released = ButtonOf(Hovered);
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null)
            {
                pressed.IsPressed = false;
                if (released == pressed && pressed.IsAlive()) pressed.Click();
            }
        }
        if (!s.PointerHeld && !s.PointerUp) PressBeganOverUi = PressBeganOverUi && s.PointerDown;
    }

    private static Button? ButtonOf(Graphic? g)
    {
        for (var t = g?.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>The topmost raycast target at a screen point (pixels, y up), or null.</summary>
    public Graphic? HitTest(Vector2 screen) => HitOverlays(screen) ?? (ModalOpen ? null : HitWorld(screen));

    private Graphic? HitOverlays(Vector2 screen)
    {
        var canvases = CanvasesTopFirst();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (ModalOpen && !c.IsSystem) continue;
            if (c.RenderMode == CanvasRenderMode.ScreenOverlay)
            {
                var hit = HitTree(c.GameObject, new Vector3(screen, 0));
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    private Graphic? HitWorld(Vector2 screen)
    {
        if (ScreenRay?.Invoke(screen) is not { } ray) return null;
        BeforeWorldHitTest?.Invoke();
        Graphic? best = null;
        var bestDist = float.MaxValue;
        var canvases = CanvasesTopFirst();
        for (var ci = 0; ci < canvases.Count; ci++)
        {
            var c = canvases[ci];
            if (c.RenderMode != CanvasRenderMode.WorldSpace) continue;
            var graphics = c.Graphics;
            var groups = c.HasGroups;
            for (var gi = 0; gi < graphics.Count; gi++)
            {
                var g = graphics[gi];
                if (g.Destroyed || !(groups ? IsTarget(g) : g.RaycastTarget && g.IsActiveAndEnabled)) continue;
                var n = g.Transform.Forward;
                var denom = Vector3.Dot(n, ray.Direction);
                if (MathF.Abs(denom) < 1e-6f) continue;
                var d = Vector3.Dot(g.Transform.Position - ray.Origin, n) / denom;
                if (d < 0 || d >= bestDist) continue;
                if (!g.Rect.ContainsWorldPoint(ray.Origin + ray.Direction * d)) continue;
                best = g; bestDist = d;
            }
        }
        return best;
    }

    private static bool IsTarget(Graphic g)
    {
        if (!g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (t.GameObject.HasRaycastBlockingOff()) return false;
        return true;
    }

    // Later siblings and children draw on top, so search them first.
    private static Graphic? HitTree(GameObject go, Vector3 point)
    {
        if (!go.ActiveSelf || go.Destroyed) return null;
        if (go.HasRaycastBlockingOff()) return null;
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].GameObject, point);
            if (hit is not null) return hit;
        }
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.RaycastTarget && g.IsActiveAndEnabled && g.GameObject.GetComponent<RectTransform>() is { } rect && rect.ContainsWorldPoint(point))
            return g;
        return null;
    }

    /// <summary>Finds a UI object by its path from the canvas root ("HUD/Coin/Label").</summary>
    public GameObject? Find(string path)
    {
        foreach (var c in _canvases)
        {
            if (!c.IsAlive()) continue;
            var root = c.Transform;
            var rootName = root.GameObject.Name;
            if (path == rootName) return root.GameObject;
            if (path.StartsWith(rootName + "/", StringComparison.Ordinal) && root.Find(path[(rootName.Length + 1)..]) is { } t) return t.GameObject;
        }
        return null;
    }

    /// <summary>The screen point a test presses to click a button; throws when it is missing, hidden or covered, naming the cover.</summary>
    public Vector2 ClickPointOf(string path)
    {
        var go = Find(path) ?? throw new InvalidOperationException($"no UI object at '{path}'");
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' has no Button");
        if (!button.IsActiveAndEnabled) throw new InvalidOperationException($"button '{path}' is hidden");
        var rect = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' has no RectTransform");
        var c = rect.WorldCenter;
        var point = new Vector2(c.X, c.Y);
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas?.RenderMode == CanvasRenderMode.WorldSpace)
            throw new InvalidOperationException($"'{path}' is on a world canvas; click it through the camera");
        var hit = HitTest(point);
        if (hit is null) throw new InvalidOperationException($"button '{path}' catches no pointer at {point}");
        if (ButtonOf(hit) != button) throw new InvalidOperationException($"button '{path}' is covered by '{hit.Transform.Path}'");
        if (!button.IsInteractableInHierarchy) throw new InvalidOperationException($"button '{path}' is not interactable");
        return point;
    }

    /// <summary>One line per UI object: path, active, text, fill, alpha, interactable.</summary>
    public string DumpUi()
    {
        var sb = new StringBuilder();
        foreach (var c in CanvasesTopFirst().ToArray()) Dump(c.GameObject, sb);
        return sb.ToString();
    }

    private static void Dump(GameObject go, StringBuilder sb)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(go.Transform.Path).Append(" | active=").Append(go.ActiveInHierarchy ? "1" : "0");
        if (go.GetComponent<Text>() is { } text) sb.Append(" | text=\"").Append(text.PlainText).Append('"');
        if (go.GetComponent<Image>() is { Type: ImageType.Filled } img) sb.Append(" | fill=").Append(img.FillAmount.ToString("0.###", inv));
        if (go.GetComponent<Graphic>() is { } g) sb.Append(" | alpha=").Append(g.EffectiveAlpha.ToString("0.###", inv));
        if (go.GetComponent<Button>() is { } b) sb.Append(" | interactable=").Append(b.IsInteractableInHierarchy ? "1" : "0");
        sb.Append('\n');
        foreach (var child in go.Transform.ChildList) Dump(child.GameObject, sb);
    }
}
