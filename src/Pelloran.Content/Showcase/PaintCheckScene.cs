using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Showcase;

/// <summary>
/// A white canvas quad that, once it has been drawn, gets a blue block at UV (0, 0) and a red dot where a
/// ray from <see cref="ProbeViewport"/> hits it: the window test checks that both land where they should.
/// </summary>
public static class PaintCheckScene
{
    public const string Name = "PaintCheck";
    public const string CanvasName = "Canvas";
    /// <summary>The probed screen point as a fraction of the screen (y up), off-centre so a flip would show.</summary>
    public static readonly Vector2 ProbeViewport = new(0.3f, 0.7f);
    public static readonly Vector3 QuadScale = new(3, 5, 1);
    public const int TextureSize = 64;
    public const int CornerBlock = 8;
    /// <summary>Frames before painting, so the edits reach the window as dirty-rect uploads.</summary>
    public const int PaintFrame = 10;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);

        var quad = new GameObject(CanvasName);
        quad.Transform.LocalScale = QuadScale;
        var r = quad.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Quad;
        var texture = Texture2D.Filled(TextureSize, TextureSize, Color.White, "paint check");
        texture.Filter = FilterMode.Point;
        r.Material.MainTexture = texture;
        r.Material.Unlit = true;
        quad.AddComponent<MeshCollider>().SharedMesh = Mesh.Primitive(PrimitiveType.Quad);
        quad.AddComponent<ProbePainter>().Texture = texture;
    }
}

/// <summary>Paints the corner block and the probe dot once.</summary>
public sealed class ProbePainter : Behaviour
{
    public Texture2D? Texture;
    private int _frames;

    protected override void Update()
    {
        if (Texture is null || ++_frames != PaintCheckScene.PaintFrame) return;
        Texture.Fill(0, 0, PaintCheckScene.CornerBlock, PaintCheckScene.CornerBlock, Color.Blue);
        var cam = Camera.Main!;
        var screen = PaintCheckScene.ProbeViewport * new Vector2(cam.PixelWidth, cam.PixelHeight);
        if (!Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, 100f))
        {
            Log.Error("paint check: the probe ray missed the canvas");
            return;
        }
        var size = PaintCheckScene.TextureSize;
        var x = Math.Clamp((int)(hit.TextureCoord.X * size) - 1, 0, size - 3);
        var y = Math.Clamp((int)(hit.TextureCoord.Y * size) - 1, 0, size - 3);
        Texture.Fill(x, y, 3, 3, Color.Red);
        Texture.Apply();
        Log.Info($"paint check: painted UV {hit.TextureCoord.X:0.###}, {hit.TextureCoord.Y:0.###}");
    }
}
