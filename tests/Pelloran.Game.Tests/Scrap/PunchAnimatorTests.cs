/*
 * Exercises the punch animator of a scrap group on two objects of different scale, and on no
 * targets. The first test restarts a punch after zero or three frames and checks that each object
 * still ends exactly at its own scale.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

public class PunchAnimatorTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_punch_cut_short_resets_each_target_to_its_own_scale(int framesBetween)
    {
        Transform? small = null, big = null;
        _game.LoadScene(_ =>
        {
            small = new GameObject("Small").Transform;
            big = new GameObject("Big").Transform;
            // With one reset scale for all targets, Big would end at 1 and fail the check below.
            big.LocalScale = new Vector3(2);
        });
        var punch = new ScrapGroup.PunchAnimator(new Transform?[] { small, big }, new Vector3(0.15f), 0.25f);

        punch.Play();
        _game.Step(framesBetween);
        punch.Play();
        Assert.True(punch.Tween.IsActive);
        // Twice the 0.25 s given to the animator, so the restarted tween has run out.
        _game.StepSeconds(0.5);

        Assert.False(punch.Tween.IsActive);
        Assert.Equal(Vector3.One, small!.LocalScale);
        Assert.Equal(new Vector3(2), big!.LocalScale);
        // The reported default matches Small, the first target, and not Big.
        Assert.Equal(Vector3.One, punch.DefaultScale);
    }

    [Fact]
    public void A_punch_without_targets_does_nothing()
    {
        _game.LoadScene(_ => { });
        var punch = new ScrapGroup.PunchAnimator();
        punch.Play();
        Assert.False(punch.Tween.IsActive);
        Assert.Null(punch.DefaultScale);
    }
}
