namespace Pelloran.Engine.Rendering;

/// <summary>Base of everything the window draws in the world: a material, world bounds and visibility.</summary>
public abstract class Renderer : Behaviour
{
    private static readonly Material DefaultMaterial = new("Default");
    private Material _material = DefaultMaterial;
    private bool _ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers; never copied.</summary>
    public Material SharedMaterial
    {
        get => _material;
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first read, once.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); _ownsMaterial = true; }
    }

    /// <summary>World-space bounds as of the current transforms.</summary>
    public abstract Bounds Bounds { get; }

    // Whether a behaviour on the object hears OnWillRenderObject, as of a structure version.
    internal bool HasWillRender;
    internal int WillRenderVersion = -1;

    /// <summary>Whether the main camera saw this renderer in the last camera slot (headless: only for objects that ask).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Unscaled seconds of the last frame the main camera saw it; negative before that.</summary>
    public double LastVisibleTime { get; internal set; } = -1;

    /// <summary>Frame count of the last frame the main camera saw it; 0 before that.</summary>
    public int LastVisibleFrame { get; internal set; }

    /// <summary>Lower draws first among transparent renderers at equal depth, and among overlays.</summary>
    public int SortingOrder { get; set; }

    protected sealed override void OnEnable()
    {
        RenderWorld.Of(EngineHost.Current!).Add(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        IsVisible = false;
        RenderWorld.Of(EngineHost.Current!).Remove(this);
        OnRendererDisabled();
    }

    /// <summary>Runs after the renderer joins the world.</summary>
    private protected virtual void OnRendererEnabled() { }
    private protected virtual void OnRendererDisabled() { }
}
