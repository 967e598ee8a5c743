using System.Numerics;

namespace Pelloran.Engine.UI;

public enum CanvasRenderMode { ScreenOverlay, WorldSpace }

/// <summary>Root of a UI tree: a screen overlay scaled from the 1080×1920 reference, or a canvas placed in the world.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    /// <summary>Overlays draw and hit-test in ascending sort order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The system canvas sits above every other one (service overlays, debug console).</summary>
    public bool IsSystem { get; set; }

    /// <summary>World canvases turn to face the main camera each frame.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Pixels per canvas unit on an overlay.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal int CreationIndex;

    /// <summary>World shift the label layout adds to a camera-facing world canvas this frame, so it reads clear of the HUD.</summary>
    public Vector3 PlacementOffset { get; private set; }

    /// <summary>Set by the label layout when the label's anchor lies far off-screen: not drawn.</summary>
    public bool PlacementHidden { get; private set; }

    /// <summary>Where the label layout put this world label on the screen (pixels, y up), after its shift.</summary>
    public WorldLabelLayout.Rect2 PlacedScreenRect { get; private set; }

    internal void SetPlacement(Vector3 offset, bool hidden, WorldLabelLayout.Rect2 screenRect)
    {
        PlacementOffset = offset;
        PlacementHidden = hidden;
        PlacedScreenRect = screenRect;
    }

    internal void ClearPlacement() => SetPlacement(Vector3.Zero, false, default);

    private readonly List<Graphic> _graphics = new();
    private readonly List<CanvasGroup> _groups = new();
    private int _listsVersion = -1;

    /// <summary>Every graphic under the canvas, inactive ones included, kept until the hierarchy changes.</summary>
    internal List<Graphic> Graphics { get { RefreshLists(); return _graphics; } }

    /// <summary>Whether any canvas group sits under the canvas (kept like <see cref="Graphics"/>).</summary>
    internal bool HasGroups { get { RefreshLists(); return _groups.Count > 0; } }

    private void RefreshLists()
    {
        var version = GameObject.Host.StructureVersion;
        if (version == _listsVersion) return;
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        GameObject.GetComponentsInChildren(_groups, includeInactive: true);
        _listsVersion = version;
    }

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The scale of an overlay on a screen: min(w/1080, h/1920).</summary>
    public static float ScaleFor(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    protected override void Awake()
    {
        UiSystem.Get().Register(this);
        Fit();
    }

    protected override void OnDestroy() => EngineHost.Current?.FindSystem<UiSystem>()?.Unregister(this);

    private int _fitW, _fitH;

    /// <summary>Places an overlay over the screen; a no-op when the screen did not change.</summary>
    internal void Fit(bool force = false)
    {
        if (RenderMode != CanvasRenderMode.ScreenOverlay) return;
        if (!force && _fitW == Screen.Width && _fitH == Screen.Height) return;
        _fitW = Screen.Width; _fitH = Screen.Height;
        ScaleFactor = ScaleFor(Screen.Width, Screen.Height);
        var rect = Rect;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);
        Transform.SetParent(null);
        Transform.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        rect.Relayout();
    }
}

/// <summary>Alpha, interaction and raycast blocking for a UI subtree.</summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Anything with an alpha that fades can animate.</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
