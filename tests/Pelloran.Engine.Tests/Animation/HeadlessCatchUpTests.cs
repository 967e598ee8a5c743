using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.Tests.Colliders;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Animation;

/// <summary>
/// Headless, a figure whose colliders are all out of play is not posed at all. A collider switched back on
/// between animation phases must still meet the physics step at the pose a window run would show.
/// </summary>
public class HeadlessCatchUpTests
{
    private static readonly AnimationClip Swing = new("Swing", 1f, loop: true,
        (t, p) => p.Rotate("Arm", new Vector3(0, 0, 90 * t)));

    private static readonly AnimationClip Down = new("Down", 1f, loop: true,
        (t, p) => p.Rotate("Arm", new Vector3(0, 0, -90)));

    public static TheoryData<string> Afterwards => new()
    {
        "nothing else",
        "another clip starts",
        "its object turns back on",
    };

    /// <summary>The frames a target by the swinging hand hears the hand's trigger in, headless or not.</summary>
    private static List<string> Run(bool headless, string afterwards)
    {
        using var h = new TestHost(dt: EngineDefaults.FixedStep);
        h.Host.Headless = headless;
        var root = new GameObject("Char");
        var arm = new GameObject("Arm", root.Transform).Transform;
        var hand = new GameObject("Hand", arm);
        hand.Transform.LocalPosition = new Vector3(0, -1, 0);
        var hit = hand.AddComponent<SphereCollider>();
        hit.Radius = 0.2f;
        hit.IsTrigger = true;
        // Out of play either way: switched off, or on an object turned off.
        if (afterwards == "its object turns back on") hand.SetActive(false);
        else hit.Enabled = false;
        var player = root.AddComponent<AnimationPlayer>();
        // Where the hand is after 25 frames of swing (45 degrees), and far from where it rests.
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(MathF.Sin(MathF.PI / 4), -MathF.Cos(MathF.PI / 4), 0);
        target.AddComponent<SphereCollider>().Radius = 0.2f;
        target.AddComponent<TriggerLog>().Id = "Target";
        var seen = new List<string>();
        player.Play(Swing);
        for (var frame = 1; frame <= 30; frame++)
        {
            if (frame == 26)
            {
                // Between two frames, as a late update would: the next physics step comes before any animation.
                if (afterwards == "its object turns back on") hand.SetActive(true);
                else hit.Enabled = true;
                if (afterwards == "another clip starts") player.Play(Down);
            }
            var before = TriggerLog.Journal.Count;
            h.Step();
            foreach (var e in TriggerLog.Journal.Skip(before)) seen.Add($"{frame}: {e}");
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(Afterwards))]
    public void A_collider_back_in_play_meets_the_physics_step_at_the_window_pose(string afterwards)
    {
        var window = Run(headless: false, afterwards);
        Assert.Contains(window, e => e.EndsWith("Target.Enter(Hand)"));
        Assert.Equal(window, Run(headless: true, afterwards));
    }
}
