namespace Pelloran.Engine.Rendering;

/// <summary>
/// A host's drawable and camera state: the enabled renderers, particle systems, cameras, virtual cameras
/// and brains. Particles move in the animation slot; brains, trails and visibility run in the camera slot.
/// The window reads these lists to draw.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<IWillRender> _willRender = new();

    private readonly EngineHost _host;

    /// <summary>Keeps world labels inside the window and clear of the HUD; placed after the camera moves.</summary>
    public UI.WorldLabelLayout Labels { get; } = new();

    private RenderWorld(EngineHost host)
    {
        _host = host;
        // World canvases are hit through the main camera's rays.
        UI.UiSystem.ScreenRay ??= ScreenRayOfMainCamera;
        UI.UiSystem.BeforeWorldHitTest ??= static () => Current?.FacePendingCanvases();
        host.Register(FramePhase.Animation, SimulateParticles);
        host.Register(FramePhase.Camera, CameraSlot);
    }

    /// <summary>The world of a host, made on first use.</summary>
    public static RenderWorld Of(EngineHost host) => host.GetSystem(static h => new RenderWorld(h));

    /// <summary>The world of the running host, if any.</summary>
    public static RenderWorld? Current => EngineHost.Current is { } h ? Of(h) : null;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    /// <summary>The first enabled camera tagged "MainCamera" on an active object.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.GameObject.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    internal void Add(Renderer r) { if (!_renderers.Contains(r)) { _renderers.Add(r); _renderersVersion++; } }
    internal void Remove(Renderer r) { if (_renderers.Remove(r)) _renderersVersion++; }

    private int _renderersVersion;
    // Headless: where the renderers that ask to be told they will render stood in the list, as of a structure
    // version and a renderer list, so a frame need not ask every renderer again.
    private readonly List<int> _askers = new();
    private int _askersVersion = -1;
    private int _askersList = -1;
    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(VirtualCamera v) { if (!_virtualCameras.Contains(v)) _virtualCameras.Add(v); }
    internal void Remove(VirtualCamera v) => _virtualCameras.Remove(v);
    internal void Add(CameraBrain b) { if (!_brains.Contains(b)) _brains.Add(b); }
    internal void Remove(CameraBrain b) => _brains.Remove(b);

    private void SimulateParticles()
    {
        // A Stopped handler may destroy or disable systems, so walk by index from the end.
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            if (i >= _particles.Count) continue;
            var p = _particles[i];
            try { p.Simulate(); }
            catch (Exception ex) { Log.Exception(ex, $"particles of {p}"); }
        }
    }

    private void CameraSlot()
    {
        for (var i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            try { b.Tick(_virtualCameras); }
            catch (Exception ex) { Log.Exception(ex, $"camera brain of {b}"); }
        }
        if (_host.Headless)
        {
            // Nobody looks: labels turn only when a hit test needs them, trails gather no points, and only
            // renderers whose objects ask are tested against the view.
            _facing = MainCamera?.Transform.Rotation;
            UpdateVisibility(askersOnly: true);
            return;
        }
        _facing = null;
        FaceCanvasesToCamera();
        if (_host.FindSystem<UI.UiSystem>() is { } ui && MainCamera is { } cam) Labels.Place(ui, cam);
        var now = Time.Elapsed;
        foreach (var r in _renderers)
            if (r is TrailRenderer t) t.Sample(now);
        UpdateVisibility(askersOnly: false);
    }

    private System.Numerics.Quaternion? _facing;

    /// <summary>Turns the world labels a headless camera slot left unturned, as a window run would have, before a hit test reads them.</summary>
    private void FacePendingCanvases()
    {
        if (_facing is not { } rotation) return;
        _facing = null;
        FaceCanvases(rotation);
    }

    private static (System.Numerics.Vector3 Origin, System.Numerics.Vector3 Direction)? ScreenRayOfMainCamera(System.Numerics.Vector2 screen)
    {
        if (Camera.Main is not { } cam) return null;
        var ray = cam.ScreenPointToRay(screen);
        return (ray.Origin, ray.Direction);
    }

    /// <summary>World canvases that face the camera take its rotation, so their text reads square to the screen.</summary>
    private void FaceCanvasesToCamera()
    {
        if (MainCamera is not { } cam) return;
        FaceCanvases(cam.Transform.Rotation);
    }

    private void FaceCanvases(System.Numerics.Quaternion rotation)
    {
        if (_host.FindSystem<UI.UiSystem>() is not { } ui) return;
        var canvases = ui.CanvasesTopFirst();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode == UI.CanvasRenderMode.WorldSpace && c.FaceCamera) c.Transform.Rotation = rotation;
        }
    }

    private void UpdateVisibility(bool askersOnly)
    {
        var cam = MainCamera;
        if (cam is null)
        {
            foreach (var r in _renderers) r.IsVisible = false;
            return;
        }
        var version = _host.StructureVersion;
        var frustum = Frustum.FromMatrix(cam.ViewProjectionMatrix);
        var now = Time.UnscaledElapsed;
        var frame = Time.FrameCount;
        // Handlers may enable or destroy renderers; the list is walked as it stood at the start.
        var n = _renderers.Count;
        var from = 0;
        if (askersOnly && _askersVersion == version && _askersList == _renderersVersion)
        {
            // Every renderer's answer is cached at this version: only the askers are visited, until a
            // handler changes the list, when the walk goes on from there as it would have.
            for (var k = 0; k < _askers.Count; k++)
            {
                var i = _askers[k];
                from = i + 1;
                Look(_renderers[i], frustum, now, frame);
                if (_askersList != _renderersVersion) break;
            }
            if (_askersList == _renderersVersion) return;
        }
        var recording = askersOnly && from == 0;
        if (recording) _askers.Clear();
        var list = _renderersVersion;
        for (var i = from; i < n && i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (askersOnly && !AsksWhenRendered(r, version)) continue;
            if (recording) _askers.Add(i);
            Look(r, frustum, now, frame);
        }
        if (recording && list == _renderersVersion && n == _renderers.Count)
        {
            _askersVersion = version;
            _askersList = list;
        }
        else _askersVersion = -1;
    }

    private void Look(Renderer r, in Frustum frustum, double now, int frame)
    {
        var seen = !r.Destroyed && frustum.Intersects(r.Bounds);
        r.IsVisible = seen;
        if (!seen) return;
        r.LastVisibleTime = now;
        r.LastVisibleFrame = frame;
        NotifyWillRender(r);
    }

    private static bool AsksWhenRendered(Renderer r, int version)
    {
        if (r.WillRenderVersion == version) return r.HasWillRender;
        var has = false;
        var components = r.GameObject.Components;
        for (var i = 0; i < components.Count && !has; i++) has = components[i] is IWillRender;
        r.HasWillRender = has;
        r.WillRenderVersion = version;
        return has;
    }

    private void NotifyWillRender(Renderer r)
    {
        _willRender.Clear();
        // Indexed, because an interface-typed foreach would allocate every frame.
        var components = r.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IWillRender w && components[i] is Behaviour b && b.IsActiveAndEnabled) _willRender.Add(w);
        for (var i = 0; i < _willRender.Count; i++)
        {
            var w = _willRender[i];
            try { w.OnWillRenderObject(); }
            catch (Exception ex) { Log.Exception(ex, $"OnWillRenderObject of {w}"); }
        }
    }
}
