using System.Numerics;

namespace Pelloran.Engine.Animation;

/// <summary>A procedural clip: a pose function over the named parts of a shape model, with timed events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, PoseFunction pose, params AnimationEvent[] events)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseFunction Pose { get; }
    public IReadOnlyList<AnimationEvent> Events { get; }

    public override string ToString() => $"Clip({Name})";
}

/// <summary>A named event at a time of a clip, in seconds.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>Writes a clip's offsets at a local time (0..length) into a pose.</summary>
public delegate void PoseFunction(float time, Pose pose);

/// <summary>Offsets of named parts from their rest pose.</summary>
public sealed class Pose
{
    internal readonly Dictionary<string, PartOffset> Parts = new(StringComparer.Ordinal);

    // Written out rather than through a shared edit lambda: a capturing lambda is an allocation per call, every frame.
    public void Move(string part, Vector3 offset) { var p = Get(part); Parts[part] = p with { Position = p.Position + offset }; }
    public void Rotate(string part, Vector3 euler) { var p = Get(part); Parts[part] = p with { Euler = p.Euler + euler }; }
    public void Scale(string part, Vector3 factor) { var p = Get(part); Parts[part] = p with { Scale = p.Scale * factor }; }

    private PartOffset Get(string part) => Parts.TryGetValue(part, out var p) ? p : PartOffset.None;

    internal void Clear() => Parts.Clear();
}

/// <summary>One part's offset: added position and Euler angles, multiplied scale.</summary>
public readonly record struct PartOffset(Vector3 Position, Vector3 Euler, Vector3 Scale)
{
    public static readonly PartOffset None = new(Vector3.Zero, Vector3.Zero, Vector3.One);
}

/// <summary>Receives the animation events of the player on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
