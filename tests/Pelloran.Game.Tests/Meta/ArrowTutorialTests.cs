/*
 * Tests where the tutorial arrow is placed and how its controller walks through the saved steps.
 * Build stores a step and loads a scene holding the controller and its targets, Show starts the
 * tutorial, and the tests then advance frame by frame, because the controller takes up a changed
 * step over several frames. The step is kept in the shared DataStore and also written to the save,
 * so the tests read the two separately.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The arrow tutorial with five fixture targets around a controller at the origin.</summary>
public sealed class ArrowTutorialTests : IDisposable
{
    /// <summary>
    /// Slots 0 to 4 serve steps 1, 3, 5, 7 and 9. Neighbouring slots lie in different directions,
    /// so an arrow still turned to the previous target would be noticed.
    /// </summary>
    private static readonly Vector3[] TargetAt = { new(30, 0, 0), new(-10, 0, 0), new(30, 0, 0), new(-10, 0, 10), new(30, 0, 10) };

    private readonly GameTestHost _game = new();
    private ArrowTutorialController _arrow = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Must run before Show and before the helpers below, which read the controller it creates. The
    /// step is stored before the scene loads, so the controller starts with it in place. With
    /// nullTarget set, slot 1 stays empty, which is the target of step 3.
    /// </summary>
    private void Build(int saved, bool nullTarget = false)
    {
        DataStore.PlayerData.TutorialProgress = saved;
        _game.LoadScene(_ =>
        {
            var owner = new GameObject("Owner");
            var anchor = new GameObject(TutorialTemplates.AnchorName, owner.Transform);
            _arrow = anchor.AddComponent<ArrowTutorialController>();
            _arrow._arrow = TutorialTemplates.BuildArrow(TutorialTemplates.ArrowName, TutorialTemplates.ArrowYellow);
            _arrow._targets = TargetAt.Select((p, i) =>
            {
                if (nullTarget && i == 1) return null;
                var t = new GameObject($"Target{i}");
                t.Transform.Position = p;
                return (Transform?)t.Transform;
            }).ToArray();
        });
        _game.Step();
    }

    private void Show()
    {
        _game.InLoop(() => { _arrow.Show(); return 0; });
    }

    private bool Shown => _arrow.Arrow!.ActiveSelf;
    private int Step => DataStore.PlayerData.TutorialProgress;
    /// <summary>
    /// The fallback of -99 matches no step used here, so a missing save cannot pass for a real one.
    /// </summary>
    private int Saved => _game.Save.Load("PlayerData", new PlayerData { TutorialProgress = -99 }).TutorialProgress;

    /// <summary>Where the arrow points: the target it sits toward.</summary>
    private Vector3 Toward => Vector3.Normalize((_arrow.Arrow!.Transform.Position - _arrow.Transform.Position) with { Y = 0 }) * 5;

    /// <summary>
    /// The angle is measured from +X towards +Z, and the yaw faces from the arrow to the target.
    /// For a target at (10, 0, 0) the arrow sits at X = 5 and looks along +X, yaw 90. In the last
    /// row the target is straight overhead, so the angle falls back to 0 and the arrow still sits
    /// at X = 5; the target now lies behind it, hence yaw 270.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 5f, 0f, 90f)]
    [InlineData(0f, 3f, 10f, 90f, 0f, 5f, 0f)]
    [InlineData(-10f, 0f, 0f, 180f, -5f, 0f, 270f)]
    [InlineData(0f, 0f, -10f, 270f, 0f, -5f, 180f)]
    [InlineData(0f, 7f, 0f, 0f, 5f, 0f, 270f)]
    public void The_arrow_sits_five_units_toward_the_target_two_up_turned_only_about_the_vertical(float tx, float ty, float tz, float angle, float ax, float az, float yaw)
    {
        var arrow = _game.InLoop(() => new GameObject("Arrow").Transform);
        var t = new Vector3(tx, ty, tz);
        Assert.Equal(angle, ArrowTutorialController.GetAngle(Vector3.Zero, t), 3);
        ArrowTutorialController.Place(arrow, Vector3.Zero, t);
        Assert.Equal(ax, arrow.Position.X, 3);
        Assert.Equal(2f, arrow.Position.Y, 3);
        Assert.Equal(az, arrow.Position.Z, 3);
        var e = arrow.EulerAngles;
        Assert.Equal(yaw, e.Y, 1);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        // The step tutorial places its arrow by the same rule.
        var other = _game.InLoop(() => new GameObject("Other").Transform);
        TutorialBlockStep.PlaceArrow(other, Vector3.Zero, t);
        Assert.Equal(arrow.Position.X, other.Position.X, 3);
        Assert.Equal(arrow.Position.Z, other.Position.Z, 3);
        Assert.Equal(yaw, other.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_arrow_height_follows_the_controller_not_the_target()
    {
        var arrow = _game.InLoop(() => new GameObject("Arrow").Transform);
        // The controller stands at height 3, so the arrow is at 3 + 2 = 5 although the target is
        // at -20. The direction is +Z, which gives Z = 1 + 5 = 6.
        ArrowTutorialController.Place(arrow, new Vector3(1, 3, 1), new Vector3(1, -20, 11));
        Assert.Equal(1f, arrow.Position.X, 4);
        Assert.Equal(5f, arrow.Position.Y, 4);
        Assert.Equal(6f, arrow.Position.Z, 4);
    }

    /// <summary>Saved step, the step after the start has settled, whether the arrow shows, and the target it points at.</summary>
    public static TheoryData<int, int, bool, int> Starts => new()
    {
        { 0, 1, true, 0 },
        { 1, 1, true, 0 },
        { 2, 3, true, 1 },
        { 3, 3, true, 1 },
        { 4, 4, false, -1 },
        { 5, 5, true, 2 },
        { 6, 7, true, 3 },
        { 7, 7, true, 3 },
        { 8, 9, true, 4 },
        { 9, 9, true, 4 },
        { 10, 11, false, -1 },
        { 11, 11, false, -1 },
        { 40, 40, false, -1 },
        { -3, -3, false, -1 },
    };

    /// <summary>
    /// Saved steps 0, 2, 6, 8 and 10 settle on the following odd step, while 4 stays and shows no
    /// arrow. Values outside the known steps, such as 40 and -3, are left as they are and log no
    /// error.
    /// </summary>
    [Theory, MemberData(nameof(Starts))]
    public void A_start_resumes_at_the_saved_step(int saved, int settled, bool shows, int target)
    {
        Build(saved);
        Assert.False(Shown);
        Show();
        // Show itself moves step 0 to 1 in memory, and the save holds it after one more frame.
        if (saved == 0)
        {
            Assert.Equal(1, Step);
            _game.Step();
            Assert.Equal(1, Saved);
        }
        // Four frames' wait, then the controller takes the step over and acts on it the frame after.
        _game.Step(4);
        Assert.False(Shown);
        _game.Step(4);
        Assert.Equal(settled, Step);
        Assert.Equal(shows, Shown);
        if (target >= 0)
        {
            // The distance is normalized to five units because the arrow sits at a fixed radius:
            // slot 3 at (-10, 0, 10) gives about (-3.54, 3.54).
            Assert.Same(_arrow.Targets[target], _arrow.Target);
            var dir = Vector3.Normalize(TargetAt[target] with { Y = 0 }) * 5;
            Assert.Equal(dir.X, Toward.X, 2);
            Assert.Equal(dir.Z, Toward.Z, 2);
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_finished_tutorial_stops_for_good()
    {
        Build(10);
        Show();
        _game.Step(10);
        Assert.Equal(ArrowTutorialController.TutorialProgress.Finished, _arrow.Current);
        // Setting the step back from outside must not wake a controller that has reached its end.
        DataStore.PlayerData.TutorialProgress = 1;
        _game.Step(5);
        Assert.False(Shown);
        Assert.Equal(ArrowTutorialController.TutorialProgress.Finished, _arrow.Current);
    }

    [Fact]
    public void An_advance_made_elsewhere_shows_on_the_following_frames_and_each_reached_step_is_saved_on_two_frames()
    {
        Build(1);
        Show();
        // Eight frames cover the initial wait and bring the arrow up, so the frames counted from
        // here on belong to the advance alone.
        _game.Step(8);
        Assert.True(Shown);
        Assert.Same(_arrow.Targets[0], _arrow.Target);

        // The buyer's block opens at step 1.
        DataStore.PlayerData.TutorialProgress = 2;
        // On the first frame the controller takes up step 2 but leaves the old arrow visible. On
        // the second it hides the arrow, moves the step to 3 and saves it, while Current still
        // names the step being left.
        _game.Step();
        Assert.True(Shown);
        Assert.Equal(ArrowTutorialController.TutorialProgress.GoToByerEnd, _arrow.Current);
        _game.Step();
        Assert.False(Shown);
        Assert.Equal(3, Step);
        Assert.Equal(3, Saved);
        Assert.Equal(ArrowTutorialController.TutorialProgress.GoToByerEnd, _arrow.Current);
        // Spoil the stored copy: the second frame's save writes 3 again.
        _game.Save.Save("PlayerData", new PlayerData { TutorialProgress = 77 });
        // The third frame switches Current and the target and saves again, with the arrow still
        // hidden. The fourth shows it, turned to slot 1 on the -X side.
        _game.Step();
        Assert.False(Shown);
        Assert.Equal(3, Saved);
        Assert.Equal(ArrowTutorialController.TutorialProgress.GoToScrap, _arrow.Current);
        Assert.Same(_arrow.Targets[1], _arrow.Target);
        _game.Step();
        Assert.True(Shown);
        Assert.Equal(-5f, Toward.X, 2);
    }

    [Fact]
    public void A_missing_target_shows_no_arrow_on_its_step_and_is_warned()
    {
        // The step must stay at 3, since a missing target costs the arrow and a warning but does
        // not skip the step.
        Build(3, nullTarget: true);
        Show();
        _game.Step(10);
        Assert.Equal(3, Step);
        Assert.False(Shown);
        Assert.Contains(_game.Warnings, w => w.Contains("no arrow target for step 3", StringComparison.Ordinal));
        Assert.Empty(_game.Errors);
    }
}
