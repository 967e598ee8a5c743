/*
 * Plays clips through raylib's audio device, choosing one of two kinds of voice for each request.
 * Plain one-shots borrow an alias from their clip's pool at the first Play and give it back on
 * Dispose, while looped or music voices each own a stream over a WAV buffer. Streams sound only as
 * long as Update keeps feeding them, so it has to be called regularly. Disposing the backend
 * releases the streams and sounds first and closes the device last.
 */
using Pelloran.Engine;
using Raylib_cs;

namespace Pelloran.Desktop;

/// <summary>
/// Sound through the audio device. One-shots are in-memory sounds with pooled aliases, so overlapping
/// plays of a clip share one copy of its samples; loops and music are streams of a WAV written in memory.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Filled at a clip's first one-shot and kept until the backend is disposed, so later plays
    /// load no samples.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new();
    /// <summary>
    /// The streams Update feeds; each one removes itself when disposed.
    /// </summary>
    private readonly List<StreamVoice> _streams = new();

    /// <summary>Logged once when no device opens; play goes on through the silent backend.</summary>
    public const string NoDeviceMessage = "no audio device: sound off";

    /// <summary>Opens the device; null when there is none, so the caller goes silent.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        // InitAudioDevice returns nothing, so success shows only in this query.
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool loop, AudioVoiceKind kind)
    {
        // Music is streamed even when it doesn't loop.
        if (loop || kind == AudioVoiceKind.Music)
        {
            var s = new StreamVoice(this, clip, loop);
            _streams.Add(s);
            return s;
        }
        if (!_sounds.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(clip);
            _sounds[clip] = sounds;
        }
        return sounds.Voice();
    }

    public void Update(float unscaledDeltaTime)
    {
        // Raylib refills a stream's small buffers only when asked; without this call the music
        // soon runs dry.
        foreach (var s in _streams) s.Feed();
    }

    public void Dispose()
    {
        // Iterates over a copy, because each Dispose removes its voice from _streams and would
        // break the enumeration.
        foreach (var s in _streams.ToArray()) s.Dispose();
        foreach (var s in _sounds.Values) s.Dispose();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip's base sound and its aliases; a free alias is one not sounding and not held.</summary>
    private sealed class ClipSounds : IDisposable
    {
        /// <summary>
        /// Never played itself; it holds the samples the aliases share.
        /// </summary>
        private readonly Sound _base;
        /// <summary>
        /// Voices keep an index into this list, so entries are not removed or reordered before
        /// Dispose.
        /// </summary>
        private readonly List<(Sound Sound, bool Held)> _aliases = new();

        public ClipSounds(AudioClip clip)
        {
            var pcm = clip.ToPcm16();
            fixed (short* p = pcm)
            {
                // With one channel the array length is also the frame count, which is what
                // SampleCount needs.
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                _base = Raylib.LoadSoundFromWave(wave);   // copies the samples
            }
        }

        public int Acquire()
        {
            // Held is tested as well as playing, because a paused or finished voice is silent yet
            // still owns its alias. With 0, 1 and 2 held and voice 1 disposed, the next call
            // returns 1; with all three still held it adds index 3.
            for (var i = 0; i < _aliases.Count; i++)
                if (!_aliases[i].Held && !Raylib.IsSoundPlaying(_aliases[i].Sound)) { _aliases[i] = (_aliases[i].Sound, true); return i; }
            _aliases.Add((Raylib.LoadSoundAlias(_base), true));
            return _aliases.Count - 1;
        }

        public Sound this[int i] => _aliases[i].Sound;
        public void Release(int i) => _aliases[i] = (_aliases[i].Sound, false);

        // A disposed voice is never used again, so it serves the clip's next play: an effect sounds every few frames.
        private readonly Stack<SoundVoice> _spare = new();

        public SoundVoice Voice() => _spare.Count > 0 ? _spare.Pop().Reset() : new SoundVoice(this);

        /// <summary>
        /// Must get a voice only once per use, or two plays would share the same object.
        /// </summary>
        public void Return(SoundVoice voice) => _spare.Push(voice);

        public void Dispose()
        {
            // The aliases point into the base sound's samples, so they go before it.
            foreach (var (s, _) in _aliases) Raylib.UnloadSoundAlias(s);
            _aliases.Clear();
            Raylib.UnloadSound(_base);
        }
    }

    private sealed class SoundVoice : IAudioVoice
    {
        private readonly ClipSounds _sounds;
        /// <summary>
        /// -1 until the first Play; volume and pitch set before then are only stored, and Play
        /// applies them.
        /// </summary>
        private int _alias = -1;
        private float _volume = 1, _pitch = 1;
        private bool _paused, _disposed;

        public SoundVoice(ClipSounds sounds) { _sounds = sounds; }

        /// <summary>
        /// Leaves _alias alone, since Dispose has already set it to -1.
        /// </summary>
        public SoundVoice Reset()
        {
            _volume = _pitch = 1;
            _paused = _disposed = false;
            return this;
        }

        public bool IsPlaying => _alias >= 0 && !_paused && Raylib.IsSoundPlaying(_sounds[_alias]);

        public void Play()
        {
            // A repeated Play restarts the voice's own alias instead of taking a second one.
            if (_alias >= 0) Raylib.StopSound(_sounds[_alias]);
            else _alias = _sounds.Acquire();
            _paused = false;
            var s = _sounds[_alias];
            // A reused alias still carries its last holder's volume and pitch, so both are set
            // before each start.
            Raylib.SetSoundVolume(s, _volume);
            Raylib.SetSoundPitch(s, _pitch);
            Raylib.PlaySound(s);
        }

        /// <summary>
        /// Keeps the alias for another Play; only Dispose gives it back.
        /// </summary>
        public void Stop() { if (_alias >= 0) Raylib.StopSound(_sounds[_alias]); _paused = false; }
        public void Pause() { if (_alias >= 0 && !_paused) { Raylib.PauseSound(_sounds[_alias]); _paused = true; } }
        public void Resume() { if (_alias >= 0 && _paused) { Raylib.ResumeSound(_sounds[_alias]); _paused = false; } }
        public void SetVolume(float volume) { _volume = volume; if (_alias >= 0) Raylib.SetSoundVolume(_sounds[_alias], volume); }
        public void SetPitch(float pitch) { _pitch = pitch; if (_alias >= 0) Raylib.SetSoundPitch(_sounds[_alias], pitch); }

        public void Dispose()
        {
            // A second Dispose would push the voice onto the spare stack twice.
            if (_disposed) return;
            _disposed = true;
            if (_alias >= 0)
            {
                Raylib.StopSound(_sounds[_alias]);
                _sounds.Release(_alias);
                _alias = -1;
            }
            _paused = false;
            _sounds.Return(this);
        }
    }

    /// <summary>A music stream over a WAV in unmanaged memory, which the stream reads until it is unloaded.</summary>
    private sealed class StreamVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private readonly Music _music;
        private readonly byte* _data;
        private bool _started, _paused, _disposed;

        public StreamVoice(RaylibAudioBackend owner, AudioClip clip, bool loop)
        {
            _owner = owner;
            var wav = WavWriter.Write(clip);
            // Unmanaged memory, because the stream goes on reading after the constructor returns
            // and the garbage collector could move or free a managed array.
            _data = (byte*)Raylib.MemAlloc((uint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(_data, wav.Length));
            fixed (byte* ext = ".wav"u8)
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _data, wav.Length);
            _music.Looping = loop;
        }

        public bool IsPlaying => _started && !_paused && Raylib.IsMusicStreamPlaying(_music);

        public void Feed() { if (_started && !_paused) Raylib.UpdateMusicStream(_music); }

        public void Play()
        {
            // Stopping first rewinds the stream, so Play starts from the beginning even while it
            // is sounding.
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
            _started = true;
            _paused = false;
        }

        public void Stop() { Raylib.StopMusicStream(_music); _started = false; _paused = false; }
        public void Pause() { if (_started && !_paused) { Raylib.PauseMusicStream(_music); _paused = true; } }
        public void Resume() { if (_started && _paused) { Raylib.ResumeMusicStream(_music); _paused = false; } }
        /// <summary>
        /// Needs no stored copy as SoundVoice does, since the stream exists from the constructor
        /// on.
        /// </summary>
        public void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);
        public void SetPitch(float pitch) => Raylib.SetMusicPitch(_music, pitch);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.StopMusicStream(_music);
            // The stream reads from _data, so it is unloaded before the buffer is freed.
            Raylib.UnloadMusicStream(_music);
            Raylib.MemFree(_data);
            _owner._streams.Remove(this);
        }
    }
}
