namespace Pelloran.Engine.Audio;

/// <summary>What a voice is for, so a backend can stream long music and keep effects in memory.</summary>
public enum AudioVoiceKind
{
    Effect,
    Music,
}

/// <summary>
/// The sound output under <see cref="SoundManager"/>: a window build plays through the audio
/// device, a headless build through <see cref="NullAudioBackend"/>. The manager calls it only
/// from the loop thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A voice for one play of <paramref name="clip"/>; silent until <see cref="IAudioVoice.Play"/>.</summary>
    IAudioVoice CreateVoice(AudioClip clip, bool loop, AudioVoiceKind kind);

    /// <summary>Once a frame, before the manager reads voice states: feed streams, restart loops, advance time.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>One play of a clip. Disposing frees it; a disposed voice is never used again.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the beginning (also after an end or a stop).</summary>
    void Play();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Linear gain 0..1.</summary>
    void SetVolume(float volume);

    /// <summary>Playback rate: 2 plays twice as fast and an octave up. Always above 0.</summary>
    void SetPitch(float pitch);

    /// <summary>True from <see cref="Play"/> until a one-shot ends or the voice is stopped; false while paused.</summary>
    bool IsPlaying { get; }
}
