/*
 * Measures the geometry the washes depend on without playing them: camera views, touch planes,
 * spray rays and the height of the windscreen. The constructor instantiates the car wash game and
 * the window wash truck from their templates and adds a probe camera. LookThrough copies a virtual
 * camera's pose onto that probe, and the tests then cast rays or project points through it. Screen
 * size is shared state, so a test sets it before looking and Dispose puts it back.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The washes' cameras and touch planes, and the lorry's windscreen, measured without play.</summary>
public sealed class WashViewTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private CarWashGameController _wash = null!;
    private WindowWashCarController _truck = null!;
    private Camera _camera = null!;

    public WashViewTests()
    {
        _game.LoadScene(_ =>
        {
            var wash = EngineObject.Instantiate(CarWashTemplates.Game(CarWashTemplates.MudAtlas));
            _wash = EngineObject.Instantiate(wash.GetComponent<CarWashGameController>()!);
            _wash.GameObject.SetActive(true);
            var stand = WindowWashTemplates.Build("WindowWash", new GameObject("Cell").Transform, new WindowWashNavSettings());
            // The search includes inactive objects, since a truck that is switched off in the
            // stand would otherwise be missed; the copy is then activated explicitly.
            _truck = EngineObject.Instantiate(stand.GetComponentInChildren<WindowWashCarController>(includeInactive: true)!, stand.Transform);
            _truck.GameObject.SetActive(true);
            var cam = new GameObject("Probe");
            _camera = cam.AddComponent<Camera>();
            // Uses the player camera's minimum horizontal field of view, so narrow portrait
            // screens are measured with the same widening as in the game.
            _camera.MinHorizontalFieldOfView = PlayerSceneContent.MinHorizontalFieldOfView;
        });
        _game.Step();
    }

    public void Dispose()
    {
        Screen.SetSize(540, 960);
        _game.Dispose();
    }

    /// <summary>
    /// Takes a snapshot of the pose. The probe does not follow the virtual camera afterwards, so
    /// call this again after choosing another one.
    /// </summary>
    private void LookThrough(VirtualCamera v)
    {
        var pose = v.State;
        _camera.Transform.Position = pose.Position;
        _camera.Transform.Rotation = pose.Rotation;
        _camera.FieldOfView = pose.FieldOfView;
    }

    public static TheoryData<bool, int, int> Views => new() { { true, 540, 960 }, { true, 960, 540 }, { false, 540, 960 }, { false, 960, 540 } };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_pixel_ray_of_the_game_camera_meets_the_touch_plane_within_the_ray_length(bool carWash, int w, int h)
    {
        Screen.SetSize(w, h);
        LookThrough(carWash ? _wash.GameVcam! : _truck.GameController!.MainVirtualCamera!);
        var length = carWash ? CarWashGameController.TouchRayLength : WindowWashGameController.TouchRayLength;
        // The car wash ray sees only the touch layer, while the window wash ray uses the default
        // layers and can also hit other colliders. RaycastAll with a match by name keeps objects
        // in front of the plane from mattering.
        var mask = carWash ? LayerMask.GetMask(CarWashTemplates.TouchLayer) : LayerMask.DefaultRaycastLayers;
        // The plane is a flat rectangle: the corners and a grid over the screen stand for every pixel.
        var xs = Enumerable.Range(0, 13).Select(i => Math.Min(w - 0.5f, 0.5f + i * (w - 1) / 12f));
        var ys = Enumerable.Range(0, 13).Select(i => Math.Min(h - 0.5f, 0.5f + i * (h - 1) / 12f));
        foreach (var x in xs)
        foreach (var y in ys)
        {
            var hits = Physics.RaycastAll(_camera.ScreenPointToRay(new Vector2(x, y)), length, mask);
            var name = carWash ? "TouchPlane" : WindowWashGameController.TouchColliderName;
            Assert.True(hits.Any(hit => hit.GameObject.Name == name), $"pixel ({x}, {y}) at {w}x{h} misses the touch plane");
        }
    }

    [Fact]
    public void The_windscreen_the_splats_and_the_washer_lie_in_the_washer_band_and_each_splat_can_be_sprayed()
    {
        var game = _truck.GameController!;
        foreach (var t in game.WindowColliders.Select(p => p.Transform).Append(game.DirtyWindow!.Transform).Append(game.PressureWasher!))
            Assert.InRange(t.Position.Y, 5.2f, 7.3f);
        var d = game.DirtyWindow.Transform;
        // The centre alone could pass while an edge sticks out, so the bottom and top edges, half
        // the Y scale away, are checked as well.
        Assert.InRange(d.Position.Y - d.LocalScale.Y * 0.5f, 5.2f, 7.3f);
        Assert.InRange(d.Position.Y + d.LocalScale.Y * 0.5f, 5.2f, 7.3f);

        var washer = game.PressureWasher!;
        var nozzle = game.Nozzle!;
        var touch = _truck.Transform.Find(WindowWashGameController.TouchColliderName)!;
        foreach (var patch in game.WindowColliders)
        {
            // The washer takes the splat's x and y but keeps its own z, as it slides in a plane in
            // front of the glass.
            washer.Position = patch.Transform.Position with { Z = washer.Position.Z };
            // Subtracting 0.001 makes the upper limit exclusive, because InRange accepts both
            // ends.
            Assert.InRange(washer.Position.Y, WindowWashGameController.MinHeight, WindowWashGameController.MaxHeight - 0.001f);
            // The ray starts SprayBack behind the nozzle and must pass through both the splat and
            // the dirty window, but never the touch plane.
            var from = nozzle.Position - nozzle.Forward * WindowWashGameController.SprayBack;
            var hits = Physics.RaycastAll(from, nozzle.Forward, WindowWashGameController.SprayLength);
            Assert.Contains(hits, h => h.GameObject == patch);
            Assert.Contains(hits, h => h.GameObject.Name == WindowWashGameController.DirtyWindowName);
            Assert.DoesNotContain(hits, h => h.Transform == touch);
        }
    }

    [Fact]
    public void The_raised_coin_popup_shows_in_the_driver_camera()
    {
        Screen.SetSize(540, 960);
        var driver = _truck.CustomerController!;
        LookThrough(driver.VCam!);
        var popup = _truck.SellPoppupper!.Transform.Position + Vector3.UnitY;
        var v = _camera.WorldToViewportPoint(popup);
        Assert.InRange(v.X, 0.1f, 0.9f);
        Assert.InRange(v.Y, 0.1f, 0.9f);
        // A point behind the camera can still project into the 0 to 1 range, so the depth has to
        // be positive too.
        Assert.True(v.Z > 0);
        var head = _camera.WorldToViewportPoint(driver.Transform.Position + new Vector3(0, WindowWashTemplates.SeatedHeadHeight, 0));
        Assert.InRange(head.X, 0f, 1f);
        Assert.InRange(head.Y, 0f, 1f);
    }
}
