using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Raylib_cs;
using EngineColor = Pelloran.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// Draws a host's world with Raylib: cameras with target textures first, then the screen cameras.
/// Per camera: opaque meshes, transparent meshes back to front without depth writes, then sprites,
/// particles and trails. Draw lists are pooled so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlCullBack = 1;

    private readonly LitShader _shader = new();
    private readonly UiRenderer _ui;
    private UiSystem? _uiSystem;
    private readonly GpuMeshes _meshes = new();
    private readonly StillBatches _still = new();
    private readonly MovingBatch _moving = new();
    private readonly Action<Raylib_cs.Mesh, bool> _drawMoving;
    private readonly GpuTextures _textures = new();
    private RlMaterial _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<(Renderer R, float Depth)> _transparent = new();
    private readonly List<Renderer> _overlays = new();
    private readonly HashSet<Pelloran.Engine.Rendering.Mesh> _usedMeshes = new();
    private readonly Pelloran.Engine.Rendering.Texture2D _dot;
    private int _frames;
    private bool _fontsLoaded;

    private static readonly IComparer<(Renderer R, float Depth)> BackToFront =
        Comparer<(Renderer R, float Depth)>.Create(static (a, b) => b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth) : a.R.SortingOrder.CompareTo(b.R.SortingOrder));
    private static readonly IComparer<Camera> ByDepth = Comparer<Camera>.Create(static (a, b) => a.Depth.CompareTo(b.Depth));

    public SceneRenderer(string fontFolder)
    {
        _ui = new UiRenderer(fontFolder, _textures);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _dot = SoftDot(32);
        _drawMoving = DrawMoving;
    }

    /// <summary>GPU objects created so far; steady frames leave it unchanged.</summary>
    public int GpuObjectsCreated => _meshes.Uploads + _textures.Uploads + _still.Uploads + _moving.Uploads;

    /// <summary>
    /// Hands the merged map to the rasteriser before the rest of the screen camera's frame is sent. A software
    /// rasteriser shades only at a flush, with its own threads: flushed early, they shade the map while this
    /// thread sends the figures, labels and HUD, instead of all of it after the last draw.
    /// </summary>
    public bool FlushEarly { get; init; }

    /// <summary>Mesh draw calls of the last frame, all cameras.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Draws every camera of the world into its target or the screen (inside Begin/EndDrawing).</summary>
    public void Draw(RenderWorld world, UiSystem? ui, int screenWidth, int screenHeight)
    {
        MeshDraws = 0;
        _uiSystem = ui;
        _still.Update(world);
        _cameras.Clear();
        for (var i = 0; i < world.Cameras.Count; i++)
        {
            var c = world.Cameras[i];
            if (c.RenderingEnabled && c.IsActiveAndEnabled) _cameras.Add(c);
        }
        SortInPlace(_cameras, ByDepth);

        SetDim(1f);
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.TargetTexture is not { } rt) continue;
            Raylib.BeginTextureMode(_textures.Target(rt));
            Raylib.ClearBackground(ToRl(cam.ClearColor));
            DrawWorld(world, cam, intoTexture: true);
            Raylib.EndTextureMode();
        }

        // Under a dialog's dark backdrop the screen is drawn darkened instead of shaded again by the backdrop.
        var (backdrop, keep) = ui is null ? (null, 1f) : _ui.FindBackdrop(ui, screenWidth, screenHeight);
        SetDim(keep);
        var main = world.MainCamera;
        Raylib.ClearBackground(Shade(main?.ClearColor ?? Camera.DefaultClearColor));
        for (var i = 0; i < _cameras.Count; i++)
            if (_cameras[i].TargetTexture is null) DrawWorld(world, _cameras[i], intoTexture: false);
        if (ui is not null) _ui.DrawOverlays(ui, screenHeight, backdrop);
        // Render targets are drawn at full strength, and sampled by draws that are dimmed themselves.
        SetDim(1f);

        if (++_frames % 60 == 0) Sweep(world);
        // The first frame loads only the atlases it draws with; the rest follow one a frame while the boot scene waits.
        if (_frames > 1 && !_fontsLoaded) _fontsLoaded = !_ui.LoadNextFont();
    }

    /// <param name="intoTexture">
    /// Render targets store rows bottom first, unlike uploaded textures; drawing them upside down makes both
    /// sample the same way, at the price of the opposite cull face.
    /// </param>
    private void DrawWorld(RenderWorld world, Camera cam, bool intoTexture)
    {
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        var projection = cam.ProjectionMatrix;
        if (intoTexture) projection *= Matrix4x4.CreateScale(1, -1, 1);
        Rlgl.SetMatrixProjection(RaylibSpace.Projection(projection));
        Rlgl.SetMatrixModelView(RaylibSpace.View(cam.ViewMatrix));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(intoTexture ? RlCullBack : RaylibSpace.CullFace);

        var frustum = Frustum.FromMatrix(cam.ViewProjectionMatrix);
        // The camera slot already culled for the main camera this frame; other cameras cull here.
        var culled = cam == world.MainCamera;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        _transparent.Clear();
        _overlays.Clear();

        // 1. Opaque meshes: the merged still ones, then the rest in list order, then the wide backdrops (see below).
        var batches = _still.All;
        for (var i = 0; i < batches.Count; i++)
            if (!batches[i].Key.Wide) DrawBatchIfSeen(batches[i], culled, frustum);
        if (FlushEarly && !intoTexture) GlFlush();
        var renderers = _still.Loose;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !(culled ? r.IsVisible : frustum.Intersects(r.Bounds))) continue;
            if (r is MeshRenderer mr)
            {
                if (mr.SharedMaterial.Transparent) _transparent.Add((r, Vector3.Dot(r.Bounds.Center - camPos, camFwd)));
                else if (!_moving.TryAdd(mr)) DrawMesh(mr);
            }
            else _overlays.Add(r);
        }
        _moving.Draw(_drawMoving);
        _moving.Clear();

        // Last of the opaque ones: a backdrop drawn first would be shaded everywhere, even where the map hides it.
        for (var i = 0; i < batches.Count; i++)
            if (batches[i].Key.Wide) DrawBatchIfSeen(batches[i], culled, frustum);

        // 2. Transparent meshes back to front, reading but not writing depth.
        SortInPlace(_transparent, BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparent.Count; i++) DrawMesh((MeshRenderer)_transparent[i].R);

        // 3. Sprites, billboards, particles and trails: camera-facing quads and strips.
        Rlgl.DisableBackfaceCulling();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        for (var i = 0; i < _overlays.Count; i++)
        {
            switch (_overlays[i])
            {
                case SpriteRenderer s: DrawSprite(s, right, up); break;
                case TrailRenderer t: DrawTrail(t, camPos); break;
            }
        }
        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0) DrawParticles(ps, right, up);
        }
        Rlgl.DrawRenderBatchActive();
        // 4. World canvases, seen by the main camera only.
        if (_uiSystem is not null && cam == world.MainCamera) _ui.DrawWorldCanvases(_uiSystem, cam, frustum);
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        Raylib.EndMode3D();
    }

    private float _dim = 1f;

    /// <summary>Darkens everything drawn from now on by <paramref name="keep"/> (1 draws it as it is).</summary>
    private void SetDim(float keep)
    {
        _dim = keep;
        _ui.Dim = keep;
        _shader.SetDim(keep);
    }

    /// <summary>A colour for the batch, darkened by the current dim.</summary>
    private RlColor Shade(EngineColor c) => ToRl(_dim == 1f ? c : new EngineColor(c.R * _dim, c.G * _dim, c.B * _dim, c.A));

    private bool _noFlush;

    private void GlFlush()
    {
        if (_noFlush) return;
        try { glFlush(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noFlush = true; }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFlush();

    private void DrawMesh(MeshRenderer r)
    {
        if (!_meshes.TryGet(r, out var mesh)) return;
        var mat = r.SharedMaterial;
        UseProgram(mat.MainTexture, mat.Unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        Raylib.DrawMesh(mesh, _material, RaylibSpace.Model(r.Transform.LocalToWorldMatrix));
        MeshDraws++;
    }

    /// <summary>Points the material at the texture and at the program for it: one that samples none when there is none.</summary>
    private void UseProgram(Pelloran.Engine.Rendering.Texture? texture, bool unlit)
    {
        var textured = texture is not null;
        _material.Shader = textured ? _shader.Shader : _shader.PlainShader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture);
        _shader.SetUnlit(textured, unlit);
    }

    private void DrawMoving(Raylib_cs.Mesh mesh, bool unlit)
    {
        UseProgram(null, unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        // Vertices already in world space, like the merged still ones.
        Raylib.DrawMesh(mesh, _material, RaylibSpace.Model(Matrix4x4.Identity));
        MeshDraws++;
    }

    private void DrawBatchIfSeen(StillBatches.Batch b, bool culled, in Frustum frustum)
    {
        if (b.Meshes.Count > 0 && (culled ? b.SeenByMain : frustum.Intersects(b.Bounds))) DrawBatch(b);
    }

    private void DrawBatch(StillBatches.Batch b)
    {
        UseProgram(b.Key.Texture, b.Key.Unlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        // Merged vertices are already in world space.
        var model = RaylibSpace.Model(Matrix4x4.Identity);
        for (var i = 0; i < b.Meshes.Count; i++)
        {
            Raylib.DrawMesh(b.Meshes[i], _material, model);
            MeshDraws++;
        }
    }

    private void DrawSprite(SpriteRenderer s, Vector3 camRight, Vector3 camUp)
    {
        if (s.Sprite is not { } sprite) return;
        var size = s.DrawSize * 0.5f;
        Vector3 right, up;
        if (s.Billboard)
        {
            var scale = s.Transform.LossyScale;
            right = camRight * size.X * scale.X;
            up = camUp * size.Y * scale.Y;
        }
        else
        {
            right = s.Transform.TransformVector(new Vector3(size.X, 0, 0));
            up = s.Transform.TransformVector(new Vector3(0, size.Y, 0));
        }
        var tex = _textures.Get(sprite.Texture);
        Quad(s.Transform.Position, right, up, s.Color * s.SharedMaterial.Color, sprite.UvRect, tex.Id);
    }

    private void DrawParticles(ParticleSystem ps, Vector3 camRight, Vector3 camUp)
    {
        var tex = _textures.Get(ps.Material.MainTexture ?? _dot);
        var world = ps.SimulationSpace == SimulationSpace.World;
        var m = ps.Transform.LocalToWorldMatrix;
        var tint = ps.Material.Color;
        foreach (ref readonly var p in ps.Particles)
        {
            var pos = world ? p.Position : Vector3.Transform(p.Position, m);
            var h = p.Size * 0.5f;
            // Fade out over the last quarter of each life.
            var fade = MathF.Min(1f, (1f - p.NormalizedAge) * 4f);
            var c = p.Color * tint;
            Quad(pos, camRight * h, camUp * h, c.WithAlpha(c.A * fade), UvRect.Unit, tex.Id);
        }
    }

    private void DrawTrail(TrailRenderer t, Vector3 camPos)
    {
        var n = t.PointCount;
        if (n < 1) return;
        var tex = _textures.Get(t.SharedMaterial.MainTexture);
        var color = t.Color * t.SharedMaterial.Color;
        var now = Time.Elapsed;
        Rlgl.SetTexture(tex.Id);
        var prev = t.GetPoint(0).Position;
        var prevAge = Age(t.GetPoint(0).Time);
        for (var i = 1; i <= n; i++)
        {
            // The strip ends at the object itself, not at the last sampled point.
            Vector3 pos; float age;
            if (i < n) { var pt = t.GetPoint(i); pos = pt.Position; age = Age(pt.Time); }
            else { pos = t.Transform.Position; age = 0; }
            var dir = pos - prev;
            if (dir.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(dir, camPos - pos);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            float w0 = Width(prevAge) * 0.5f, w1 = Width(age) * 0.5f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Vertex(prev - side * w0, color.WithAlpha(color.A * (1 - prevAge)), 0, 0);
            Vertex(prev + side * w0, color.WithAlpha(color.A * (1 - prevAge)), 0, 1);
            Vertex(pos + side * w1, color.WithAlpha(color.A * (1 - age)), 1, 1);
            Vertex(pos - side * w1, color.WithAlpha(color.A * (1 - age)), 1, 0);
            Rlgl.End();
            prev = pos; prevAge = age;
        }

        float Age(double time) => t.Time > 0 ? Math.Clamp((float)((now - time) / t.Time), 0f, 1f) : 1f;
        float Width(float age) => t.Width + (t.EndWidth - t.Width) * age;
    }

    private void Quad(Vector3 c, Vector3 right, Vector3 up, EngineColor color, UvRect uv, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Vertex(c - right - up, color, uv.X, uv.Y);
        Vertex(c - right + up, color, uv.X, uv.Y + uv.Height);
        Vertex(c + right + up, color, uv.X + uv.Width, uv.Y + uv.Height);
        Vertex(c + right - up, color, uv.X + uv.Width, uv.Y);
        Rlgl.End();
    }

    private void Vertex(Vector3 p, EngineColor c, float u, float v)
    {
        var rl = Shade(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.TexCoord2f(u, TextureUpload.FlipV(v));
        var q = RaylibSpace.ToRaylib(p);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    /// <summary>Frees GPU copies of destroyed textures, and of custom meshes no enabled renderer holds any more.</summary>
    private void Sweep(RenderWorld world)
    {
        // Meshes merely out of view stay uploaded, so turning the camera never re-uploads.
        for (var i = 0; i < world.Renderers.Count; i++)
            if (world.Renderers[i] is MeshRenderer { IsPrimitive: false } mr) _usedMeshes.Add(mr.Mesh);
        _textures.SweepDestroyed();
        _ui.Sweep();
        _meshes.Sweep(_usedMeshes);
        _usedMeshes.Clear();
    }

    /// <summary>A stable insertion sort: draw lists are short, and List.Sort allocates a delegate per call.</summary>
    private static void SortInPlace<T>(List<T> list, IComparer<T> comparer)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    public static RlColor ToRl(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>A round particle with a soft edge.</summary>
    private static Pelloran.Engine.Rendering.Texture2D SoftDot(int size)
    {
        var t = new Pelloran.Engine.Rendering.Texture2D(size, size, "particle dot");
        var px = new EngineColor[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                px[y * size + x] = new EngineColor(1, 1, 1, Math.Clamp((1 - d) * 2.5f, 0, 1));
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        _ui.Dispose();
        _still.Dispose();
        _moving.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
