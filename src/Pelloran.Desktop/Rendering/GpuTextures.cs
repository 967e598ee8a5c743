/*
 * Maps engine textures to GPU textures and camera target textures to Raylib render targets, each
 * in its own dictionary. Get is the way in for drawing: it falls back to White, passes render
 * textures on to Target, and otherwise creates the copy or refreshes its dirty part. Both kinds of
 * upload go through one shared scratch buffer, so its contents last only until the next upload.
 * Destroyed textures keep their GPU copy until SweepDestroyed runs.
 */
using Pelloran.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture2D = Pelloran.Engine.Rendering.Texture2D;

namespace Pelloran.Desktop.Rendering;

/// <summary>GPU copies of engine textures: uploaded on first use, then only their applied dirty rectangle.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture, RlTexture> _uploaded = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    private readonly List<Texture> _dead = new();
    private byte[] _scratch = new byte[64 * 64 * 4];

    /// <summary>
    /// Wraps rlgl's own default texture, which is in neither dictionary and so is not unloaded
    /// here.
    /// </summary>
    public RlTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Textures created on the GPU so far (a steady frame adds none).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture of an engine texture, uploading what changed; white for none or a dead one.</summary>
    public RlTexture Get(Texture? texture)
    {
        if (texture is null || !texture.IsAlive()) return White;
        if (texture is RenderTexture rt) return Target(rt).Texture;
        var t = (EngineTexture2D)texture;
        if (!_uploaded.TryGetValue(t, out var gpu))
        {
            gpu = Create(t);
            _uploaded[t] = gpu;
            // Create has just sent the whole image, so the pending rectangle is taken and dropped;
            // left in place, it would make the next Get send those pixels again.
            t.TakeDirtyRect();
            return gpu;
        }
        var dirty = t.TakeDirtyRect();
        if (!dirty.IsEmpty) UploadRect(t, gpu, dirty);
        return gpu;
    }

    /// <summary>The render target of a camera's target texture, made on first use.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var target)) return target;
        target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        _targets[rt] = target;
        Uploads++;
        return target;
    }

    private RlTexture Create(EngineTexture2D t)
    {
        var full = new RectInt(0, 0, t.Width, t.Height);
        var bytes = Scratch(t.Width * t.Height * 4);
        TextureUpload.CopyFlipped(t.RawData, t.Width, full, bytes);
        RlTexture gpu;
        fixed (byte* p = bytes)
        {
            // The image only borrows the pinned managed buffer, so it must not be passed to
            // UnloadImage; the pixels are on the GPU once the load returns.
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Uploads++;
        return gpu;
    }

    private void UploadRect(EngineTexture2D t, RlTexture gpu, RectInt dirty)
    {
        var bytes = Scratch(dirty.Width * dirty.Height * 4);
        TextureUpload.CopyFlipped(t.RawData, t.Width, dirty, bytes);
        // Placing the rectangle takes the height of the whole texture, not that of the dirty part.
        var r = TextureUpload.ToRaylibRect(dirty, t.Height);
        fixed (byte* p = bytes)
            Raylib.UpdateTextureRec(gpu, new Rectangle(r.X, r.Y, r.Width, r.Height), p);
    }

    private Span<byte> Scratch(int size)
    {
        // Old contents are dropped, as callers overwrite the span. A 100 by 100 texture needs
        // 40,000 bytes and replaces the initial 16,384; a later 10 by 5 rectangle uses the first
        // 200 bytes of that larger array.
        if (_scratch.Length < size) _scratch = new byte[size];
        return _scratch.AsSpan(0, size);
    }

    /// <summary>Unloads the GPU copies of destroyed textures.</summary>
    public void SweepDestroyed()
    {
        _dead.Clear();
        foreach (var t in _uploaded.Keys) if (!t.IsAlive()) _dead.Add(t);
        foreach (var t in _targets.Keys) if (!t.IsAlive()) _dead.Add(t);
        foreach (var t in _dead)
        {
            // The list mixes both kinds, so both dictionaries are tried; Get sends render textures
            // to Target, so they are not found in this one.
            if (_uploaded.Remove(t, out var gpu)) Raylib.UnloadTexture(gpu);
            if (t is RenderTexture rt && _targets.Remove(rt, out var target)) Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        // Unloading calls into GL, so this must run before the window and its context close.
        foreach (var gpu in _uploaded.Values) Raylib.UnloadTexture(gpu);
        foreach (var target in _targets.Values) Raylib.UnloadRenderTexture(target);
        _uploaded.Clear();
        _targets.Clear();
    }
}
