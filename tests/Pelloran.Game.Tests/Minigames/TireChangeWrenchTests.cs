/*
 * Tests the wrench, the touch control that drags it and the nuts it finds, with no stand around
 * them. The constructor builds a small scene: a wrench with a ray tip, three nuts and a square
 * touch surface seen by an orthographic camera. Some tests call the wrench or a nut directly; the
 * others set pointer positions and step a frame, so that the touch control reads them and moves
 * the wrench. xUnit creates a new instance for each test, so nuts fixed in one test are open again
 * in the next.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The wrench's drag limits and nut search, the touch drag on a small surface, and a nut's spin.</summary>
public sealed class TireChangeWrenchTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly DragPointer _pointer;
    private TireChangeDriver _driver = null!;
    private TireChangeDriverController _touch = null!;
    private TireChangeNutTarget _near = null!, _far = null!, _side = null!;
    private BoxCollider2D _surface = null!;
    private Material _fixed = null!;

    public TireChangeWrenchTests()
    {
        _game.LoadScene(_ =>
        {
            var go = new GameObject("Driver");
            // The tip's local offset of (0, 0.4, 0.4) cancels this position, so the ray starts at
            // the world origin and the nuts along +z lie straight ahead of it.
            go.Transform.Position = new Vector3(0, -0.4f, -0.4f);
            _driver = go.AddComponent<TireChangeDriver>();
            var body = new GameObject("ScrewDriver", go.Transform);
            var tip = new GameObject("RayPoint", body.Transform);
            tip.Transform.LocalPosition = new Vector3(0, 0.4f, 0.4f);
            _driver._screwDriver = body.Transform;
            _driver._rayPoint = tip.Transform;

            // Must exist before the first Nut call, because each nut stores the reference held at
            // that moment.
            _fixed = new Material("Fixed");
            // Near and Far share one line, so a single cast passes through both. Side sits 0.15
            // along x with a radius of 0.05, out of the ray's way until the wrench has moved
            // sideways.
            _near = Nut("Near", new Vector3(0, 0, 0.3f));
            _far = Nut("Far", new Vector3(0, 0, 0.6f));
            _side = Nut("Side", new Vector3(0.15f, 0, 0.3f));

            // A 2 x 2 surface under an orthographic touch camera looking along +z from z -10.
            var cam = new GameObject("TouchCamera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 4.8f;
            // The camera only turns pointer pixels into points on the surface; nothing needs to be
            // drawn.
            camera.RenderingEnabled = false;
            var surface = new GameObject("Surface") { Layer = LayerMask.PlayerController };
            _surface = surface.AddComponent<BoxCollider2D>();
            _surface.Size = new Vector2(2, 2);
            var touchGo = new GameObject("Touch");
            _touch = touchGo.AddComponent<TireChangeDriverController>();
            _touch._camera = camera;
        });
        // The pointer is built around the host's current source and then takes its place, so the
        // old source has to be read before the assignment.
        _pointer = new DragPointer(_game.Host.InputSource);
        _game.Host.InputSource = _pointer;
        _game.Step();
        // Called once the wrench has been placed and a frame has run; the drag limits are measured
        // from this start position.
        _driver.SetStartPosition();
    }

    public void Dispose() => _game.Dispose();

    private TireChangeNutTarget Nut(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.05f;
        var nut = go.AddComponent<TireChangeNutTarget>();
        nut._meshRenderer = go.AddComponent<MeshRenderer>();
        nut._fixedMaterial = _fixed;
        return nut;
    }

    // 960 px over 9.6 units: 100 px per unit of the surface, 500 px per unit of wrench travel.
    private static Vector2 Px(float x, float y) => new(270 + x * 100, 480 + y * 100);

    /// <summary>
    /// The columns are yaw, the drag in x and y, and the expected offset from the start. The big
    /// drags show the limits: 0.2 to either side, 0.5 up and 0.2 down. At yaw 270 the sign of x
    /// flips while y keeps its own.
    /// </summary>
    public static TheoryData<float, float, float, float, float> FarDrags => new()
    {
        { 0f, 5f, 5f, 0.2f, 0.5f },
        { 0f, -5f, -5f, -0.2f, -0.2f },
        { 270f, 5f, 5f, -0.2f, 0.5f },
        { 270f, -5f, 0f, 0.2f, 0f },
        { 0f, 0.05f, -0.05f, 0.05f, -0.05f },
        { 270f, 0.05f, 0.05f, -0.05f, 0.05f },
    };

    [Theory, MemberData(nameof(FarDrags))]
    public void Drags_stay_inside_the_limits_and_a_turned_wrench_mirrors_x(float yaw, float dx, float dy, float x, float y)
    {
        _driver.RotateDriver(yaw);
        var start = _driver.StartPosition;
        // Repeating a big drag shows that the limit holds for the total offset and not just for
        // one move.
        for (var i = 0; i < 3; i++) _driver.Move(new Vector2(dx, dy));
        // Small drags go three steps out and two back. With 0.05 a step the wrench reaches 0.15,
        // short of the 0.2 limit, and must end at 0.05; any clamping or lost step on the way would
        // change that.
        if (MathF.Abs(dx) < 1) for (var i = 0; i < 2; i++) _driver.Move(new Vector2(-dx, -dy));
        var moved = _driver.Transform.Position - start;
        Assert.Equal(x, moved.X, 4);
        Assert.Equal(y, moved.Y, 4);
        Assert.Equal(0f, moved.Z);
    }

    [Fact]
    public void A_cast_through_two_open_nuts_takes_the_nearer_and_the_other_later_and_a_taken_nut_never_again()
    {
        // The wrench stays still through all three casts, so only the fixed state of the nuts can
        // change the answer. A successful cast marks its nut as fixed, which is why the next one
        // passes through to the nut behind.
        Assert.True(_driver.ShootRay(out var first));
        Assert.Same(_near, first);
        Assert.False(_far.IsFixed);
        Assert.True(_driver.ShootRay(out var second));
        Assert.Same(_far, second);
        Assert.False(_driver.ShootRay(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_drag_waits_for_the_stand_to_take_a_found_nut_before_searching_again()
    {
        _touch.Driver = _driver;
        _pointer.Press(Px(0, 0));
        _game.Step();
        Assert.True(_touch.IsDragging);
        // Two pixels move the wrench by 0.004, enough to count as a drag but far less than the
        // nut's radius of 0.05, so the ray still meets the near nut.
        _pointer.MoveTo(Px(0, 0.02f));
        _game.Step();
        Assert.Same(_near, _touch.HitTarget);
        // Sideways onto the other nut while the first is still waiting: no second search.
        _pointer.MoveTo(Px(0.75f, 0));
        _game.Step(2);
        Assert.Same(_near, _touch.HitTarget);
        Assert.False(_side.IsFixed);
        Assert.False(_far.IsFixed);
        // Clearing the target is how the nut is taken. The pointer rests at 0.75, which is 0.15 of
        // wrench travel and so in line with Side, and the next frame finds that nut without a new
        // movement.
        _touch.HitTarget = null;
        _game.Step();
        Assert.Same(_side, _touch.HitTarget);
        Assert.True(_side.IsFixed);
    }

    [Fact]
    public void A_press_off_the_surface_or_a_press_and_release_in_one_frame_leaves_no_drag()
    {
        _touch.Driver = _driver;
        // The surface reaches one unit to each side of its centre, so a press at (2, 2) misses it.
        _pointer.Press(Px(2, 2));
        _game.Step();
        Assert.False(_touch.IsDragging);
        _pointer.Release();
        _game.Step();
        // No frame runs between press and release, so the control meets both in the same sample.
        _pointer.Press(Px(0, 0));
        _pointer.Release();
        _game.Step();
        Assert.False(_touch.IsDragging);
        Assert.Null(_touch.TouchStart);
    }

    [Fact]
    public void Leaving_the_surface_and_coming_back_moves_by_the_whole_difference_and_reset_ends_the_drag()
    {
        _touch.Driver = _driver;
        var start = _driver.Transform.Position;
        _pointer.Press(Px(-0.5f, -0.5f));
        _game.Step();
        // The point (3, 3) is off the surface, so the wrench must hold still although the press
        // goes on.
        _pointer.MoveTo(Px(3, 3));
        _game.Step();
        Assert.Equal(start, _driver.Transform.Position);
        // The move is counted from the last point on the surface: x from -0.5 to 0.2 is 0.7 and y
        // from -0.5 to 0.5 is 1. Divided by 5 that gives 0.14 and 0.2 of wrench travel.
        _pointer.MoveTo(Px(0.2f, 0.5f));
        _game.Step();
        Assert.Equal(start + new Vector3(0.7f / 5, 1f / 5, 0), _driver.Transform.Position, new Near(1e-3f));
        // The pointer is still held here. After a reset, setting the driver again is not enough to
        // resume; the later movement must be ignored because no new press was made.
        _touch.MoveReset();
        _touch.Driver = _driver;
        _pointer.MoveTo(Px(-0.5f, -0.5f));
        _game.Step(2);
        Assert.False(_touch.IsDragging);
        Assert.Equal(start + new Vector3(0.7f / 5, 1f / 5, 0), _driver.Transform.Position, new Near(1e-3f));
    }

    [Fact]
    public void With_no_driver_nothing_moves_and_setting_it_again_gives_no_jump()
    {
        _touch.Driver = _driver;
        var start = _driver.Transform.Position;
        _pointer.Press(Px(0, -0.5f));
        _game.Step();
        // Taking the driver away drops the drag's start point, so the distance the finger covers
        // meanwhile is not saved up.
        _touch.Driver = null;
        _pointer.MoveTo(Px(0.5f, 0.5f));
        _game.Step(2);
        Assert.Equal(start, _driver.Transform.Position);
        Assert.Null(_touch.TouchStart);
        // The finger was never lifted, yet the drag goes on: the first frame takes the current
        // pointer as its new start, and only the following 0.1 counts, giving 0.02 of wrench
        // travel.
        _touch.Driver = _driver;
        _game.Step();
        Assert.Equal(start, _driver.Transform.Position);
        _pointer.MoveTo(Px(0.5f, 0.6f));
        _game.Step();
        Assert.Equal(start + new Vector3(0, 0.1f / 5, 0), _driver.Transform.Position, new Near(1e-3f));
    }

    [Fact]
    public void A_spin_turns_once_about_the_nuts_axis_seats_it_and_then_shows_the_tightened_look()
    {
        var nut = _near;
        var material = nut.MeshRenderer!.Material;
        // Pulls the nut out along x, so that the spin has a distance to cover before it ends at
        // SeatedX.
        nut.Transform.LocalPosition = new Vector3(-0.045f, 0, 0.3f);
        _game.InLoop(() => nut.Rotate(0.25f));
        _game.StepSeconds(0.125);
        // Half the spin, give or take a frame: half a turn about the nut's axis (x).
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), nut.Transform.Rotation, new QuatNear(0.99f));
        // The tightened material may appear only at the end; halfway through, the nut must still
        // show the one it began with.
        Assert.NotSame(_fixed, nut.MeshRenderer.Material);
        Assert.Same(material, nut.MeshRenderer.Material);
        // Brings the total to 0.275 seconds, just past the 0.25 second spin, so the finished state
        // is checked soon after it is reached.
        _game.StepSeconds(0.15);
        Assert.Equal(TireChangeNutTarget.SeatedX, nut.Transform.LocalPosition.X, 4);
        Assert.Same(_fixed, nut.MeshRenderer.Material);
        Assert.Equal(Quaternion.Identity, nut.Transform.Rotation, new QuatNear(0.9999f));
    }

    [Fact]
    public void Right_moves_mirror_left_moves()
    {
        var at = _driver.Transform.LocalPosition;
        // Each move lasts 0.1 seconds and is given 0.15 to finish before the next begins, so that
        // two moves never overlap. A null nut is a valid argument here.
        _game.InLoop(() => _driver.MoveToNutForLeft(null, 0.1f));
        _game.StepSeconds(0.15);
        _game.InLoop(() => _driver.TightenNutLeft(null, 0.1f));
        _game.StepSeconds(0.15);
        // Only the sum of each pair is checked: the two left moves add 0.15 along z, and the two
        // right moves must bring the wrench back to where it was.
        Assert.Equal(at + new Vector3(0, 0, 0.15f), _driver.Transform.LocalPosition, new Near(1e-4f));
        _game.InLoop(() => _driver.MoveToNutForRight(null, 0.1f));
        _game.StepSeconds(0.15);
        _game.InLoop(() => _driver.TightenNutRight(null, 0.1f));
        _game.StepSeconds(0.15);
        Assert.Equal(at, _driver.Transform.LocalPosition, new Near(1e-4f));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= tolerance;
        /// <summary>
        /// Values within a tolerance cannot be given matching hashes by content, so one constant
        /// keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class QuatNear(float dot) : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// A quaternion and its negative describe the same rotation, and a full turn may end on
        /// either, hence the absolute value. The dot product is the cosine of half the angle
        /// between them, so 0.99 allows about 16 degrees and 0.9999 under 2.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > dot;
        public int GetHashCode(Quaternion q) => 0;
    }
}
