using System.Numerics;

namespace Pelloran.Engine.Cameras;

/// <summary>
/// A view into the world: perspective (vertical field of view) or orthographic (half-height).
/// Screen points are pixels with the origin bottom-left and y up; z is the depth along the camera's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    /// <summary>Sky colour behind every scene that sets none.</summary>
    public static readonly Color DefaultClearColor = Color.Hex("#9ED8F0");

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Narrowest horizontal field of view in degrees (0 = none): on a tall, narrow screen the vertical view widens
    /// until this much shows across, so a phone-shaped window does not crop the sides.
    /// </summary>
    public float MinHorizontalFieldOfView { get; set; }

    /// <summary>The vertical field of view the projection uses: <see cref="FieldOfView"/>, widened for narrow screens.</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            if (MinHorizontalFieldOfView <= 0) return FieldOfView;
            var fromWidth = 2 * MathF.Atan(MathF.Tan(MinHorizontalFieldOfView * Rotations.Deg2Rad / 2) / Aspect) * Rotations.Rad2Deg;
            return MathF.Min(MathF.Max(FieldOfView, fromWidth), 170f);
        }
    }
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Whether the window draws this camera's view; off for cameras used only for rays.</summary>
    public bool RenderingEnabled { get; set; } = true;
    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    public Color ClearColor { get; set; } = DefaultClearColor;
    /// <summary>Lower depth draws first when several cameras draw to the screen.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main => EngineHost.Current is { } h ? RenderWorld.Of(h).MainCamera : null;

    /// <summary>Every enabled camera on an active object.</summary>
    public static IReadOnlyList<Camera> AllCameras => EngineHost.Current is { } h ? RenderWorld.Of(h).Cameras : Array.Empty<Camera>();

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space: +z looks forward, scale ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (row vectors); depth maps near..far to -1..1 and w is the depth.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                var h = OrthographicSize;
                return new Matrix4x4(
                    1 / (h * a), 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1 / MathF.Tan(EffectiveFieldOfView * Rotations.Deg2Rad / 2);
            return new Matrix4x4(
                y / a, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixel position (y up) and depth along forward of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f * PixelWidth, (clip.Y / w + 1) * 0.5f * PixelHeight, c.Z);
    }

    /// <summary>0..1 viewport position (y up) and depth of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The world point at a pixel position and a depth along forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (origin, dir) = RayCamera(new Vector2(screen.X, screen.Y));
        // Camera-space rays have z = 1 per unit of depth (perspective) or start at depth 0 (orthographic).
        var local = Orthographic ? origin + Vector3.UnitZ * screen.Z : dir * screen.Z;
        var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        return Vector3.Transform(local, world);
    }

    /// <summary>The ray from the near plane through a pixel position.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (origin, dir) = RayCamera(screen);
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var start = Orthographic ? origin + Vector3.UnitZ * NearClipPlane : dir * NearClipPlane;
        return new Ray(pos + Vector3.Transform(start, rot), Vector3.Transform(Orthographic ? Vector3.UnitZ : dir, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>In camera space: the ray's offset at depth 0 (orthographic) and its direction scaled to z = 1.</summary>
    private (Vector3 Origin, Vector3 Dir) RayCamera(Vector2 screen)
    {
        var nx = screen.X / PixelWidth * 2 - 1;
        var ny = screen.Y / PixelHeight * 2 - 1;
        if (Orthographic)
            return (new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0), Vector3.UnitZ);
        var t = MathF.Tan(EffectiveFieldOfView * Rotations.Deg2Rad / 2);
        return (Vector3.Zero, new Vector3(nx * t * Aspect, ny * t, 1));
    }

    /// <summary>Whether world bounds meet this camera's view volume.</summary>
    public bool IsInView(Bounds bounds) => Frustum.FromMatrix(ViewProjectionMatrix).Intersects(bounds);

    protected override void OnEnable() => RenderWorld.Of(EngineHost.Current!).Add(this);
    protected override void OnDisable() => RenderWorld.Of(EngineHost.Current!).Remove(this);
}
