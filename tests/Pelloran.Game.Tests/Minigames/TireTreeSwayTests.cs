/*
 * Exercises TireTreeController on a bare object with four tires, with no stand, player or input
 * around it. The constructor sets the sway fields directly, and each test calls Initialize on the
 * game loop before its first Shake. Shake starts the async throw on that loop and steps past its
 * end, after which the tests read tire poses, sway distance, angle and loop counters.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The tire column alone: weights, the growing sway, the alternating sides and the pull-back loops.</summary>
public sealed class TireTreeSwayTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private TireTreeController _tree = null!;

    public TireTreeSwayTests()
    {
        _game.LoadScene(_ =>
        {
            var go = new GameObject("Tree");
            _tree = go.AddComponent<TireTreeController>();
            for (var i = 0; i < 4; i++)
            {
                // The tires rest at heights 0, 0.5, 1 and 1.5; the tests below measure every
                // displacement from these poses.
                var tire = new GameObject($"Tire{i}", go.Transform);
                tire.Transform.LocalPosition = new Vector3(0, 0.5f * i, 0);
                _tree._tires.Add(tire.Transform);
            }
            _tree._startSwayDistance = 1f;
            _tree._maxSwayDistance = 4f;
            _tree._lerpTime = 0.3f;
            _tree._maxZRotation = 25f;
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs one whole shake. The 0.35 s stepped is just over the 0.3 s lerp time, so the task must
    /// have finished by then, and a faulted or cancelled one fails here too.
    /// </summary>
    private void Shake()
    {
        var task = _game.InLoop(() => _tree.ShakeTiresAsync(CancellationToken.None));
        _game.StepSeconds(0.35);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Four_tires_weigh_the_cube_of_their_place_so_the_first_never_moves()
    {
        // The weight is (i / count) cubed: tire 3 of 4 gives 27/64, and tire 0 gives 0, which is
        // why its position must stay exactly zero after a shake.
        Assert.Equal([0f, 1f / 64, 8f / 64, 27f / 64], Enumerable.Range(0, 4).Select(i => TireTreeController.Weight(i, 4)));
        _game.InLoop(() => { _tree.Initialize(); return 0; });
        Shake();
        Assert.Equal(Vector3.Zero, _tree.Tires[0].LocalPosition);
        var reach = Enumerable.Range(1, 3).Select(i => (_tree.Tires[i].LocalPosition - new Vector3(0, 0.5f * i, 0)).Length()).ToArray();
        Assert.True(reach[0] < reach[1] && reach[1] < reach[2], string.Join(", ", reach));
    }

    [Fact]
    public void The_sway_grows_to_its_limit_and_initialize_puts_it_back()
    {
        _game.InLoop(() => { _tree.Initialize(); return 0; });
        var seen = new List<float>();
        for (var i = 0; i < 8; i++) { Shake(); seen.Add(_tree.CurrentSwayDistance); }
        // From a start of 1 each shake adds 0.5, so the sixth reaches the limit of 4 and later
        // ones stay there. Rounding absorbs float error in the sums.
        Assert.Equal([1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4f, 4f], seen.Select(s => MathF.Round(s, 4)));
        _game.InLoop(() => { _tree.Initialize(); return 0; });
        Assert.Equal(1f, _tree.CurrentSwayDistance);
    }

    [Fact]
    public void Shakes_alternate_sides_from_the_negative_x_side_and_keep_alternating_across_games()
    {
        _game.InLoop(() => { _tree.Initialize(); return 0; });
        var angles = new List<float>();
        for (var i = 0; i < 3; i++) { Shake(); angles.Add(_tree.LastShakeAngle); }
        // Three shakes come before this second Initialize, so index 3 is the first shake after it
        // and must land near 0 degrees. Had Initialize reset the side, that shake would land near
        // 180 and fail.
        _game.InLoop(() => { _tree.Initialize(); return 0; });
        for (var i = 0; i < 2; i++) { Shake(); angles.Add(_tree.LastShakeAngle); }
        for (var i = 0; i < angles.Count; i++)
        {
            if (i % 2 == 0) Assert.InRange(angles[i], 135f, 225f);
            else Assert.InRange(angles[i], -45f, 45f);
        }
    }

    [Fact]
    public void Each_loop_pulls_back_five_steps_after_a_shake_turning_only_about_z_and_hide_ends_every_loop()
    {
        // Calling Initialize twice leaves two pull-back loops running at once, so the step counts
        // below are doubled.
        _game.InLoop(() => { _tree.Initialize(); _tree.Initialize(); return 0; });
        _game.StepSeconds(0.5);
        Assert.Equal(2, _tree.RubberBandLoops);
        // Both loops spent their five steps on the rest pose.
        Assert.Equal(10, _tree.RubberBandStepCount);

        var task = _game.InLoop(() => _tree.ShakeTiresAsync(CancellationToken.None));
        var during = _tree.RubberBandStepCount;
        _game.StepSeconds(0.25);
        // At 0.25 s the 0.3 s throw is still under way, and neither loop may have taken a step.
        Assert.Equal(during, _tree.RubberBandStepCount);
        _game.StepSeconds(0.1);
        Assert.True(task.IsCompleted);
        var top = _tree.Tires[3];
        var thrown = top.LocalPosition;
        var z = top.LocalEulerAngles.Z;
        var rest = new Vector3(0, 1.5f, 0);
        _game.StepSeconds(1);
        // Two loops, five steps each: every step takes 2 % of the way home and 0.9 of the tilt.
        Assert.Equal(during + 10, _tree.RubberBandStepCount);
        // Some of the steps may come before the shake's last tween frame, which puts the tire back out.
        var left = (top.LocalPosition - rest).Length() / (thrown - rest).Length();
        // All ten steps leave 0.98^10, about 0.817 of the offset; if the last tween frame undoes
        // four of them, 0.98^6, about 0.886, remains. The tilt bounds below work the same way,
        // from about 0.349 to 0.531.
        Assert.InRange(left, MathF.Pow(0.98f, 10) - 1e-4f, MathF.Pow(0.98f, 6));
        Assert.Equal(0f, top.LocalEulerAngles.X);
        Assert.Equal(0f, top.LocalEulerAngles.Y);
        // Euler angles read from 0 to 360, so a small negative tilt such as -10 shows up as 350.
        // Both readings are made signed before their ratio is taken.
        var zNow = top.LocalEulerAngles.Z > 180 ? top.LocalEulerAngles.Z - 360 : top.LocalEulerAngles.Z;
        var zThen = z > 180 ? z - 360 : z;
        Assert.InRange(zNow / zThen, MathF.Pow(0.9f, 10) - 1e-4f, MathF.Pow(0.9f, 6) + 1e-4f);

        _game.InLoop(() => { _tree.Hide(); return 0; });
        _game.StepSeconds(0.2);
        Assert.Equal(0, _tree.RubberBandLoops);
        Assert.All(_tree.Tires, t => Assert.False(t.GameObject.ActiveSelf));
    }
}
