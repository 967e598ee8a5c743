using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Showcase;

/// <summary>
/// The renderer's showcase: lit shapes on a ground plane, a painted texture, a transparent quad with
/// a hole, particles, a trail, and the red cube at the centre of the view that the window test looks for.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string RedCubeName = "RedCube";
    public static readonly Vector3 CameraPosition = new(0, 7, -11);
    public static readonly Vector3 ViewCentre = new(0, 0.75f, 0);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55;
        camera.AddComponent<CameraBrain>();
        var vcam = new GameObject("Showcase Vcam");
        vcam.Transform.Position = CameraPosition;
        vcam.Transform.LookAt(ViewCentre);
        vcam.AddComponent<VirtualCamera>().FieldOfView = 55;
        // The brain places the camera in the camera slot; start there too so frame one is framed.
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(ViewCentre);

        Shape("Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(2, 1, 2), "#7FB069");

        var red = Shape(RedCubeName, PrimitiveType.Box, ViewCentre, new Vector3(1.5f), "#E03A3A");
        red.AddComponent<Spinner>().DegreesPerSecond = 30;

        Shape("Blue Box", PrimitiveType.Box, new Vector3(-3, 0.5f, 2), Vector3.One, "#3A6EE0");
        Shape("Yellow Cylinder", PrimitiveType.Cylinder, new Vector3(3, 1, 2), new Vector3(1, 1, 1), "#F2C230");
        Shape("Purple Sphere", PrimitiveType.Sphere, new Vector3(-2.5f, 0.75f, -2.5f), new Vector3(1.5f), "#9B59B6");
        Shape("Orange Capsule", PrimitiveType.Capsule, new Vector3(2.6f, 1, -2.2f), new Vector3(0.8f, 0.5f, 0.8f), "#F39C3D");
        Shape("Teal Cone", PrimitiveType.Cone, new Vector3(0, 0.5f, 4), Vector3.One, "#2BB5A0");

        // A canvas that gets a 32×32 block painted each second.
        var canvas = Shape("Paint Quad", PrimitiveType.Quad, new Vector3(-3.2f, 2.2f, 4.5f), new Vector3(2.5f), "#FFFFFF");
        canvas.Transform.Rotation = Rotations.Euler(0, 0, 0);
        var paint = Texture2D.Filled(128, 128, Color.White, "showcase paint");
        canvas.GetComponent<MeshRenderer>()!.Material.MainTexture = paint;
        canvas.AddComponent<Painter>().Texture = paint;

        // A dirt shell with a cleared hole in front of a box.
        Shape("Box Behind Glass", PrimitiveType.Box, new Vector3(3.2f, 1.5f, 5.5f), Vector3.One, "#FFFFFF");
        var glass = Shape("Dirty Glass", PrimitiveType.Quad, new Vector3(3.2f, 1.5f, 4.6f), new Vector3(2.2f), "#FFFFFF");
        var dirt = Texture2D.Filled(64, 64, new Color(0.45f, 0.33f, 0.2f, 0.85f), "showcase dirt");
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                if (Vector2.Distance(new Vector2(x, y), new Vector2(32, 32)) < 14) dirt.SetPixel(x, y, Color.Clear);
        dirt.Apply();
        var glassMat = glass.GetComponent<MeshRenderer>()!.Material;
        glassMat.MainTexture = dirt;
        glassMat.Transparent = true;

        // A looping fountain with a one-shot burst child that reports its end.
        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(-4, 0.2f, 0);
        fountain.Transform.Rotation = Rotations.Euler(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.EmissionRate = 40;
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = new FloatRange(3, 5);
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        ps.StartColor = new ColorRange(Color.Hex("#FFFFFF"), Color.Hex("#6EC6FF"));
        ps.GravityModifier = 1;
        ps.ShapeRadius = 0.2f;
        ps.SimulationSpace = SimulationSpace.World;
        var burstGo = new GameObject("Burst", fountain.Transform);
        var burst = burstGo.AddComponent<ParticleSystem>();
        burst.Loop = false;
        burst.Duration = 1;
        burst.EmissionRate = 0;
        burst.Bursts.Add(new ParticleBurst(0, 30));
        burst.StartLifetime = new FloatRange(0.5f, 1f);
        burst.StartSpeed = new FloatRange(2, 4);
        burst.StartSize = 0.2f;
        burst.StartColor = Color.Hex("#FFD54A");
        burst.Shape = ParticleShape.Sphere;
        burst.Stopped += s => Log.Info($"showcase: '{s.Name}' particles stopped");

        // A sphere orbiting the red cube, leaving a trail.
        var orbiter = Shape("Orbiting Sphere", PrimitiveType.Sphere, new Vector3(2, 1.5f, 0), new Vector3(0.5f), "#FFFFFF");
        var orbit = orbiter.AddComponent<Orbiter>();
        orbit.Centre = ViewCentre + new Vector3(0, 1, 0);
        orbit.Radius = 2.2f;
        var trail = orbiter.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.Width = 0.35f;
        trail.Color = Color.Hex("#FF5FA2");

        // A camera that renders the red cube from above into a texture shown on a small board.
        var previewCam = new GameObject("Preview Camera");
        previewCam.Transform.Position = ViewCentre + new Vector3(0, 6, -0.01f);
        previewCam.Transform.LookAt(ViewCentre);
        var preview = previewCam.AddComponent<Camera>();
        preview.TargetTexture = new RenderTexture(128, 128, "showcase preview");
        preview.ClearColor = Color.Hex("#34495E");
        var board = Shape("Preview Board", PrimitiveType.Quad, new Vector3(0, 2.5f, 7.5f), new Vector3(1.8f), "#FFFFFF");
        var boardMat = board.GetComponent<MeshRenderer>()!.Material;
        boardMat.MainTexture = preview.TargetTexture;
        boardMat.Unlit = true;

        // A billboarded ring marker over the blue box, like a target mark.
        var ring = new Texture2D(64, 64, "showcase marker");
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                ring.SetPixel(x, y, d is > 20 and < 30 ? Color.Hex("#FFEB3B") : Color.Clear);
            }
        ring.Apply();
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(-3, 1.6f, 2);
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(ring);
        sprite.Size = new Vector2(0.9f, 0.9f);
        sprite.Billboard = true;
        sprite.Material.Unlit = true;

        ShowcaseUi.Build(red.Transform);
    }

    private static GameObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 scale, string hex)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material.Color = Color.Hex(hex);
        return go;
    }
}
