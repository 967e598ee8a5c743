/*
 * Checks the popup that shows a gained amount, rises and removes itself. Copy instantiates the
 * template under a holder from the loaded world, SetNum writes the text and Popup starts the
 * motion. The motion begins one frame after the call, lasts half a second and is followed by the
 * given removal time. Since the popup is a child of the holder, destroying the holder in the
 * middle must end it without an error.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

public class GoldPopupperTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GoldPopupper Copy(Transform parent)
    {
        var go = EngineObject.Instantiate(GoldPopupTemplate.GoldPopupper, parent);
        go.SetActive(true);
        return go.GetComponent<GoldPopupper>()!;
    }

    /// <summary>
    /// From 1000 on the text is in thousands with at most one decimal, and the tied rows agree with
    /// rounding to the even digit: 1.05 becomes 1 and 1.15 becomes 1.2. 999,950 rounds up to 1000K
    /// and does not move to a larger unit.
    /// </summary>
    [Theory]
    [InlineData(6, "+6")]
    [InlineData(999, "+999")]
    [InlineData(1000, "+1K")]
    [InlineData(1050, "+1K")]
    [InlineData(1150, "+1.2K")]
    [InlineData(1500, "+1.5K")]
    [InlineData(999_950, "+1000K")]
    public void The_amount_reads_plus_its_unit_text(int num, string expected)
    {
        Transform? holder = null;
        _world.Load(() => holder = new GameObject("Holder").Transform);
        var popup = Copy(holder!);
        popup.SetNum(num);
        Assert.Equal(expected, popup.Count!.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_copy_rises_for_half_a_second_a_frame_after_it_starts_and_then_waits_its_removal_time(float removeTiming)
    {
        Transform? holder = null;
        _world.Load(() => holder = new GameObject("Holder").Transform);
        var popup = Copy(holder!);
        popup.SetNum(30);
        var start = Time.Elapsed;
        var coins = _world.Plays("GetCoin");
        _world.Do(() => popup.Popup(removeTiming));
        // The sound belongs to the start of the rise, so it is missing right after the call and
        // counted one frame later.
        Assert.Equal(coins, _world.Plays("GetCoin"));
        _world.Step();
        Assert.Equal(coins + 1, _world.Plays("GetCoin"));

        while (popup.IsAlive() && Time.Elapsed - start < 3) _world.Step();
        var lasted = Time.Elapsed - start;
        // One frame of delay, the rise and the wait: about 0.517 s with no removal time and 1.017
        // s with 0.5. The check allows one and a half frames more, as removal falls on a whole
        // frame.
        var expected = 1.0 / 60 + 0.5 + removeTiming;
        Assert.InRange(lasted, expected - 1e-6, expected + 1.5 / 60);
        Assert.Equal(0, holder!.ChildCount);
    }

    [Fact]
    public void The_label_rises_to_5_5_canvas_units_and_faces_along_the_camera()
    {
        Transform? holder = null;
        _world.Load(() => holder = new GameObject("Holder").Transform);
        var popup = Copy(holder!);
        _world.Do(() => popup.Popup(0.5f));
        // At 0.55 s the rise has ended at about 0.517 s and removal is still due at about 1.017 s,
        // so the label can be read at its top.
        _world.StepSeconds(0.55);
        Assert.Equal(GoldPopupper.RiseTo, popup.Counter!.AnchoredY, 3);
        var camera = Camera.Main!.Transform;
        // A dot product near 1 means the popup points the same way as the camera looks, not back
        // towards it.
        Assert.True(Vector3.Dot(popup.Transform.Forward, camera.Forward) > 0.999f, $"{popup.Transform.Forward} vs {camera.Forward} at {camera.Position}");
    }

    [Fact]
    public void A_destroyed_parent_ends_the_popup_silently()
    {
        Transform? holder = null;
        _world.Load(() => holder = new GameObject("Holder").Transform);
        var popup = Copy(holder!);
        _world.Do(() => popup.Popup(0f));
        _world.StepSeconds(0.2);
        // Falls in the middle of the rise; the second stepped afterwards runs past the planned
        // end, where a leftover step would log an error.
        EngineObject.Destroy(holder!.GameObject);
        _world.StepSeconds(1);
        Assert.False(popup.IsAlive());
        Assert.Empty(_world.Game.Errors);
    }
}
