using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>One entry of a clip table: a key, its clip (which may be missing) and the clip's top volume.</summary>
public abstract class AudioClipMap<T> where T : struct, Enum
{
    protected readonly T _key;
    protected readonly AudioClip? _value;
    protected readonly float _maxVolume;

    protected AudioClipMap(T key, AudioClip? value, float maxVolume)
    {
        _key = key;
        _value = value;
        _maxVolume = maxVolume;
    }

    public T Key => _key;

    /// <summary>The clip, or null when the entry has none.</summary>
    public AudioClip? Clip => _value;

    public float MaxVolume => _maxVolume;

    /// <summary>The play volume for a level: the level, clamped to 0..1, of this entry's top volume.</summary>
    public float GetVolume(float volume) => _maxVolume * Math.Clamp(volume, 0f, 1f);

    /// <summary>The manager plays go through; installed by the boot.</summary>
    protected static SoundManager Manager =>
        SoundManager.Current ?? throw new InvalidOperationException("No sound manager is installed: the boot installs one before sounds play.");
}
