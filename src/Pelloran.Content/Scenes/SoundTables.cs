using Pelloran.Core;

namespace Pelloran.Content;

/// <summary>The sound controller's clip tables: the generated clip of each key, at full level.</summary>
public static class SoundTables
{
    public static BGMClipMap[] Music() =>
        Enum.GetValues<BGM>().Select(k => new BGMClipMap(k, GameClips.Music(k.ToString()), GameClips.MaxVolume)).ToArray();

    public static SEClipMap[] Effects() =>
        Enum.GetValues<SE>().Select(k => new SEClipMap(k, GameClips.TryEffect(k.ToString(), out var clip) ? clip : null, GameClips.MaxVolume)).ToArray();
}
