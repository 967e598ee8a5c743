/*
 * Poses the character's parts from plain functions of time, with no stored keyframes. Build pairs
 * a pose function with a length, a loop flag and, for the hammer swing, timed events. Each
 * function gets the clip time in seconds and writes offsets and Euler angles in degrees for named
 * parts into the Pose, holding no state between calls. Wave, Lerp and Smooth supply the curves
 * they share.
 */
using System.Numerics;
using Pelloran.Engine.Animation;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The procedural clips over the parts of the character model.</summary>
public static class CharacterClips
{
    /// <summary>
    /// CharacterModel names its nodes with these constants, so a clip and the part it moves stay
    /// matched.
    /// </summary>
    public const string Body = "Body";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string Grip = "Grip";

    /// <summary>Parts the hammer layer drives: the right arm and what it holds.</summary>
    public static readonly IReadOnlyList<string> HammerMask = new[] { ArmR, Grip };

    public static CharacterNavigator.AnimationClips Build() => new()
    {
        Idle = new AnimationClip("Idle", 1.0f, true, Idle),
        Run = new AnimationClip("Run", 0.4f, true, Run),
        Hammer = new AnimationClip("Hammer", 0.8f, true, Hammer,
            new AnimationEvent(0.00f, "SwingStart"), new AnimationEvent(0.25f, "TrailOn"),
            new AnimationEvent(0.35f, "DetectStart"), new AnimationEvent(0.50f, "DetectEnd"),
            new AnimationEvent(0.55f, "TrailOff"), new AnimationEvent(0.75f, "SwingEnd")),
        HandSake = new AnimationClip("HandSake", 1.2f, false, HandSake),
        PowerUp = new AnimationClip("PowerUp", 2.0f, false, PowerUp),
        MotorCycleRide = new AnimationClip("MotorCycleRide", 1.0f, true, Ride),
    };

    private static float Wave(float t, float length) => MathF.Sin(t / length * MathF.Tau);

    private static void Idle(float t, Pose pose)
    {
        pose.Move(Body, new Vector3(0, 0.012f * Wave(t, 1f), 0));
        pose.Rotate(ArmL, new Vector3(3f * Wave(t, 1f), 0, 0));
        pose.Rotate(ArmR, new Vector3(-3f * Wave(t, 1f), 0, 0));
    }

    private static void Run(float t, Pose pose)
    {
        // The wave's period equals the clip length, so the loop closes without a jump. Each arm
        // swings against the leg on its own side, and the absolute value lifts the body twice per
        // cycle, once per step.
        var s = Wave(t, 0.4f);
        pose.Rotate(LegL, new Vector3(35f * s, 0, 0));
        pose.Rotate(LegR, new Vector3(-35f * s, 0, 0));
        pose.Rotate(ArmL, new Vector3(-30f * s, 0, 0));
        pose.Rotate(ArmR, new Vector3(30f * s, 0, 0));
        pose.Move(Body, new Vector3(0, 0.05f * MathF.Abs(s), 0));
    }

    /// <summary>Right arm angle of the swing: up overhead by 0.3 s, down in front by 0.45 s, held, then back to rest.</summary>
    public static float HammerArmAngle(float t)
    {
        // Negative angles raise the hanging arm forward. At 0.35 s, when DetectStart fires, the
        // arm is a third of the way down: -200 + 150 / 3 = -150 degrees. DetectEnd at 0.50 s falls
        // in the held strike.
        const float rest = 0f, overhead = -200f, strike = -50f;
        if (t < 0.3f) return Lerp(rest, overhead, Smooth(t / 0.3f));
        if (t < 0.45f) return Lerp(overhead, strike, (t - 0.3f) / 0.15f);
        if (t < 0.55f) return strike;
        return Lerp(strike, rest, Smooth(Math.Min(1f, (t - 0.55f) / 0.25f)));
    }

    private static void Hammer(float t, Pose pose) => pose.Rotate(ArmR, new Vector3(HammerArmAngle(t), 0, 0));

    private static void HandSake(float t, Pose pose) => pose.Rotate(ArmR, new Vector3(-75f + 8f * Wave(t, 0.3f), 0, 0));

    private static void PowerUp(float t, Pose pose)
    {
        var up = Smooth(Math.Min(1f, t / 0.4f));
        pose.Rotate(ArmL, new Vector3(-165f * up, 0, -15f * up));
        pose.Rotate(ArmR, new Vector3(-165f * up, 0, 15f * up));
        // The half sine is zero at 0.4 s and 1.0 s, so the body leaves and meets the ground
        // smoothly, peaking at 0.35 at 0.7 s.
        var hop = t is > 0.4f and < 1.0f ? MathF.Sin((t - 0.4f) / 0.6f * MathF.PI) * 0.35f : 0f;
        pose.Move(Body, new Vector3(0, hop, 0));
    }

    private static void Ride(float t, Pose pose)
    {
        pose.Rotate(LegL, new Vector3(-75f, 0, -8f));
        pose.Rotate(LegR, new Vector3(-75f, 0, 8f));
        pose.Rotate(ArmL, new Vector3(-65f, 0, 0));
        pose.Rotate(ArmR, new Vector3(-65f, 0, 0));
        pose.Move(Body, new Vector3(0, 0.006f * Wave(t, 0.5f), 0));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Eases in and out between 0 and 1. Input above 1 turns back (2 gives -4), so callers that can
    /// run past the end clamp with Math.Min.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
