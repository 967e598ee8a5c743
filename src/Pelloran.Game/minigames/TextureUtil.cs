using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>The wipe painter's texture routines: readable copies and the brush stamp that only ever lowers alpha.</summary>
public static class TextureUtil
{
    /// <summary>Copies the material's main texture, puts the copy in <paramref name="textureName"/> and returns it.</summary>
    public static Texture2D TextureCreateInit(Material material, string textureName)
    {
        ArgumentNullException.ThrowIfNull(material);
        var source = material.MainTexture
            ?? throw new InvalidOperationException($"{material}: no texture in {Material.MainTextureSlot} to paint on");
        var copy = ToTexture2D(source);
        material.SetTexture(textureName, copy);
        return copy;
    }

    /// <summary>A readable RGBA8 copy without mip levels. Our textures keep their pixels on the CPU, so this is a plain copy.</summary>
    public static Texture2D ToTexture2D(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture is not Texture2D cpu)
            throw new InvalidOperationException($"{texture}: only CPU textures can be read back");
        return cpu.ReadableCopy(cpu.Name + " (painted)");
    }

    /// <summary>Stamps <paramref name="brush"/> centred on the texture coordinate; allocates its block buffers.</summary>
    public static void DrawTextureCircle(Vector2 textureCoord, Texture2D target, Texture2D brush)
    {
        var n = brush.Width * brush.Height;
        DrawTextureCircle(textureCoord, target, brush, new Color[n], new Color[n]);
    }

    /// <summary>
    /// Stamps <paramref name="brush"/> centred on the texture coordinate: each target pixel under the brush keeps the
    /// lower of its alpha and the brush's, its colour unchanged. The buffers hold at least one brush of colours.
    /// </summary>
    public static void DrawTextureCircle(Vector2 textureCoord, Texture2D target, Texture2D brush, Color[] targetBlock, Color[] brushBlock)
    {
        float w = target.Width, h = target.Height, bw = brush.Width, bh = brush.Height;
        Clip(textureCoord.X * w - bw * 0.5f, bw, w, out var tx, out var bx, out var width);
        Clip(textureCoord.Y * h - bh * 0.5f, bh, h, out var ty, out var by, out var height);
        if (width <= 0 || height <= 0) return;

        var n = width * height;
        target.GetPixels(tx, ty, width, height, targetBlock);
        brush.GetPixels(bx, by, width, height, brushBlock);
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Min(targetBlock[i].A, brushBlock[i].A);
            targetBlock[i] = targetBlock[i] with { A = a };
        }
        target.SetPixels(tx, ty, width, height, targetBlock.AsSpan(0, n));
        target.Apply();
    }

    // One axis of the stamp: where the block starts on the target and on the brush, and how wide it is.
    private static void Clip(float origin, float brushSize, float targetSize, out int targetAt, out int brushAt, out int size)
    {
        float t, b, s;
        if (origin < 0) { t = 0; b = -origin; s = brushSize + origin; }
        else { t = origin; b = 0; s = brushSize; }
        if (t + s > targetSize) s = targetSize - t;
        s = MathF.Max(s, 0);
        b = MathF.Max(b, 0);
        // A coordinate a hair past 0..1 would put the block's origin past an edge; it then stamps nothing.
        targetAt = (int)MathF.Min(t, targetSize);
        brushAt = (int)MathF.Min(b, brushSize);
        size = (int)s;
        if (targetAt + size > (int)targetSize) size = (int)targetSize - targetAt;
        if (brushAt + size > (int)brushSize) size = (int)brushSize - brushAt;
    }
}
