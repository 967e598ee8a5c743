using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>A music entry; it keeps the handle of the music it started, for pausing and resuming that one play.</summary>
public class BGMClipMap : AudioClipMap<BGM>
{
    public BGMClipMap(BGM key, AudioClip? value, float maxVolume = 1f) : base(key, value, maxVolume) { }

    /// <summary>The handle of the music this entry started; null until the first <see cref="Play"/>.</summary>
    public AudioHandle? Audio { get; private set; }

    /// <summary>Starts the music looping; when it was started before, only its volume changes.</summary>
    public void Play(float volume)
    {
        if (_value is null) return;
        if (Audio is not null)
        {
            ChangeVolume(volume);
            return;
        }
        Audio = Manager.PlayMusic(_value, GetVolume(volume));
    }

    public virtual void ChangeVolume(float volume) => Audio?.SetVolume(GetVolume(volume));

    public void Pause()
    {
        if (Audio is { IsPlaying: true }) Audio.Pause();
    }

    /// <summary>Sets the level, then resumes paused music or restarts stopped music.</summary>
    public void Resume(float volume)
    {
        if (Audio is null) return;
        Audio.SetVolume(GetVolume(volume));
        if (Audio.IsPaused) Audio.Resume();
        else if (Audio.IsStopping || !Audio.IsPlaying) Audio.Restart();
    }
}
