/*
 * Checks the reveal of a scrap yard's ground, where rows of panels drop in one after another and
 * then give way to the floor. Build makes a hidden ground from a list of row sizes, OpenPanel
 * starts the reveal as a task, and the task moves on only while the test steps the game. RunToEnd
 * does that and returns the game time taken, which the timing tests compare with the stagger of
 * 0.1 s per row plus 0.25 s to settle.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

public class GroundPannelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A ground with the given rows of three panels (null for a missing row, 0 for an empty one).</summary>
    private ScrapYardController.GroundPannel Build(int?[] rows, float[]? yAngles = null)
    {
        var ground = new ScrapYardController.GroundPannel();
        _game.LoadScene(_ =>
        {
            var root = new GameObject("Ground");
            ground._ground = new GameObject("Floor", root.Transform);
            for (var r = 0; r < rows.Length; r++)
            {
                // A null row is never set, so it stays missing in the ground while the rows after
                // it keep their index.
                if (rows[r] is not { } count) continue;
                var panels = new GameObject?[count];
                for (var i = 0; i < count; i++)
                {
                    var p = new GameObject($"Panel{r}{i}", root.Transform);
                    p.Transform.LocalPosition = new Vector3(i * 3, 0.05f, r * 3);
                    p.Transform.LocalEulerAngles = new Vector3(0, yAngles?[r] ?? 0, 0);
                    panels[i] = p;
                }
                ground.SetRow(r, panels);
            }
            ground.Hide();
        });
        return ground;
    }

    private static IEnumerable<GameObject> Panels(ScrapYardController.GroundPannel g) =>
        g.GetAllPanels().Where(r => r is not null).SelectMany(r => r!).Select(p => p!);

    /// <summary>
    /// Measures from this call, so a timed reveal must be started just before it. A reveal that
    /// hangs fails at the assertion after the limit.
    /// </summary>
    private double RunToEnd(Task reveal, double limit = 3)
    {
        var start = Time.Elapsed;
        while (!reveal.IsCompleted && Time.Elapsed - start < limit) _game.Step();
        Assert.True(reveal.IsCompletedSuccessfully);
        return Time.Elapsed - start;
    }

    /// <summary>
    /// With nine rows the last starts at 0.8 s and ends at 1.05 s. With an empty third row the
    /// second is the last that counts: 0.1 + 0.25 = 0.35 s.
    /// </summary>
    [Theory]
    // Rows 01 to 03 start at 0, 0.1 and 0.2 s and each settles in 0.25 s.
    [InlineData(new int[] { 3, 3, 3 }, 0.45)]
    [InlineData(new int[] { 3, 3, 3, 3, 3, 3, 3, 3, 3 }, 1.05)]
    // A present but empty third row adds no time.
    [InlineData(new int[] { 3, 3, 0 }, 0.35)]
    public void The_reveal_lasts_until_its_last_row_has_settled(int[] rows, double seconds)
    {
        var ground = Build(rows.Select(r => (int?)r).ToArray());
        var elapsed = RunToEnd(ground.OpenPanel(CancellationToken.None));
        // Its end is heard one frame later, in the next tween phase.
        Assert.InRange(elapsed, seconds, seconds + 2.5 / 60);
    }

    [Fact]
    public void Missing_rows_still_count_in_the_stagger()
    {
        var ground = Build(new int?[] { 3, null, null, 3 });
        var elapsed = RunToEnd(ground.OpenPanel(CancellationToken.None));
        // The fourth row starts at 0.3 s although two rows before it are missing, and settles at
        // 0.55 s.
        Assert.InRange(elapsed, 0.55, 0.55 + 2.5 / 60);
    }

    [Fact]
    public void Panels_drop_in_tilted_and_the_floor_alone_is_left()
    {
        var ground = Build(new int?[] { 3, 3, 3 }, new[] { 0f, 90f, 0f });
        var reveal = ground.OpenPanel(CancellationToken.None);
        _game.Step();
        Assert.All(Panels(ground), p => Assert.True(p.ActiveSelf));
        Assert.False(ground.Ground!.ActiveSelf);

        RunToEnd(reveal);
        Assert.True(ground.Ground!.ActiveSelf);
        foreach (var p in Panels(ground))
        {
            // The panels are hidden again but must be back at their own height and angles, so that
            // a later reveal starts from the same pose. Row 1 keeps its turn of 90 degrees.
            Assert.False(p.ActiveSelf);
            Assert.Equal(0.05f, p.Transform.LocalPosition.Y, 4);
            var expectedY = p.Name.StartsWith("Panel1", StringComparison.Ordinal) ? 90f : 0f;
            var e = p.Transform.LocalEulerAngles;
            Assert.Equal(0f, Wrap(e.X), 2);
            Assert.Equal(expectedY, Wrap(e.Y), 2);
            Assert.Equal(0f, Wrap(e.Z), 2);
        }
    }

    /// <summary>
    /// Brings an angle into -180 to 180, so that 359.99 compares as -0.01 and counts as near zero,
    /// and -270 becomes 90.
    /// </summary>
    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    [Fact]
    public void A_cancelled_reveal_never_completes_and_never_shows_the_floor()
    {
        var ground = Build(new int?[] { 3, 3, 3 });
        using var cancel = new CancellationTokenSource();
        var reveal = ground.OpenPanel(cancel.Token);
        // A tenth of a second is well inside the 0.45 s reveal, and the second that follows the
        // cancel is well past its end.
        _game.StepSeconds(0.1);
        cancel.Cancel();
        _game.StepSeconds(1);
        // A cancelled or faulted task also counts as completed, so this shows that the task stays
        // pending and code awaiting it does not resume.
        Assert.False(reveal.IsCompleted);
        Assert.False(ground.Ground!.ActiveSelf);
        Assert.Empty(_game.Errors);
    }
}
