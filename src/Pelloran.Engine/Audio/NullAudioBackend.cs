namespace Pelloran.Engine.Audio;

/// <summary>One started play, as the silent backend saw it.</summary>
public sealed record AudioPlayRecord(string ClipName, float Volume, float Pitch, bool Loop, AudioVoiceKind Kind, double Time);

/// <summary>A live voice of the silent backend as it stands now; <c>Position</c> is in clip seconds.</summary>
public readonly record struct NullVoiceState(string ClipName, float Volume, float Pitch, bool Loop, bool IsPlaying, bool IsPaused, double Position);

/// <summary>
/// A silent backend that keeps time as a device would: a one-shot ends after its length
/// divided by its pitch, a loop runs until stopped. Unless told not to, every start is recorded
/// by clip name so tests can check what was heard.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Frame deltas summed in float can fall a hair short of a clip's exact length.
    private const double EndTolerance = 1e-6;

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<AudioPlayRecord> _plays = new();

    /// <param name="recordPlays">False for a run nobody inspects: an hour of play would keep every start.</param>
    public NullAudioBackend(bool recordPlays = true) => RecordsPlays = recordPlays;

    /// <summary>Whether starts are kept in <see cref="Plays"/>.</summary>
    public bool RecordsPlays { get; }

    /// <summary>Unscaled seconds this backend has been updated for.</summary>
    public double Time { get; private set; }

    /// <summary>Every start and restart, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>How many times a clip of this name was started.</summary>
    public int PlayCount(string clipName) => _plays.Count(p => p.ClipName == clipName);

    /// <summary>Names of the clips sounding now (paused ones excluded), one per voice.</summary>
    public IReadOnlyList<string> PlayingClips => _voices.Where(v => v.IsPlaying).Select(v => v.Clip.Name).ToList();

    public bool IsPlaying(string clipName) => _voices.Any(v => v.IsPlaying && v.Clip.Name == clipName);

    /// <summary>Voices created and not yet disposed, oldest first.</summary>
    public IReadOnlyList<NullVoiceState> Voices => _voices.Select(v => v.State).ToList();

    /// <summary>Voices created and not yet disposed.</summary>
    public int VoiceCount => _voices.Count;

    public void ClearPlays() => _plays.Clear();

    public IAudioVoice CreateVoice(AudioClip clip, bool loop, AudioVoiceKind kind)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A disposed voice is never used again, so it can serve the next play.
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice(this);
        voice.Reset(clip, loop, kind);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime <= 0) return;
        Time += unscaledDeltaTime;
        foreach (var v in _voices) v.Advance(unscaledDeltaTime);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly NullAudioBackend _owner;
        private bool _loop;
        private AudioVoiceKind _kind;
        private float _volume = 1f, _pitch = 1f;
        private bool _started, _paused;
        private double _position; // clip seconds

        public Voice(NullAudioBackend owner) => _owner = owner;

        public AudioClip Clip { get; private set; } = null!;

        public void Reset(AudioClip clip, bool loop, AudioVoiceKind kind)
        {
            Clip = clip;
            _loop = loop;
            _kind = kind;
            _volume = _pitch = 1f;
            _started = _paused = false;
            _position = 0;
        }

        public bool IsPlaying => _started && !_paused;

        public NullVoiceState State => new(Clip.Name, _volume, _pitch, _loop, IsPlaying, _started && _paused, _position);

        public void Play()
        {
            _started = true;
            _paused = false;
            _position = 0;
            if (_owner.RecordsPlays) _owner._plays.Add(new AudioPlayRecord(Clip.Name, _volume, _pitch, _loop, _kind, _owner.Time));
        }

        public void Stop() => _started = _paused = false;

        public void Pause()
        {
            if (_started) _paused = true;
        }

        public void Resume() => _paused = false;

        public void SetVolume(float volume) => _volume = volume;

        public void SetPitch(float pitch) => _pitch = pitch;

        public void Advance(float dt)
        {
            if (!IsPlaying) return;
            _position += dt * (double)_pitch;
            double length = Clip.Length;
            if (_loop)
            {
                if (length > 0) _position %= length;
            }
            else if (_position >= length - EndTolerance)
            {
                _started = false;
            }
        }

        public void Dispose()
        {
            _started = false;
            if (_owner._voices.Remove(this)) _owner._spare.Push(this);
        }
    }
}
