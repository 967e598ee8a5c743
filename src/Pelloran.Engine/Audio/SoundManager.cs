namespace Pelloran.Engine.Audio;

/// <summary>
/// Plays clips through a backend and hands out a handle per play. Music loops and is owned by
/// no scene object, so it plays on across scene loads; a play attached to an object stops when
/// that object is destroyed. Fades and ends run on unscaled time, so a paused game still fades.
/// </summary>
public sealed class SoundManager
{
    // Handles stay unique across every manager of the process; the count is all they share.
    private static int s_lastId;

    private readonly List<AudioHandle> _active = new();
    private readonly List<AudioHandle> _sweep = new();
    private readonly Stack<AudioHandle> _released = new();

    public SoundManager(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    public IAudioBackend Backend { get; }

    /// <summary>The manager the current host plays through, set by <see cref="Install"/>; null before that.</summary>
    public static SoundManager? Current => EngineHost.Of("SoundManager." + nameof(Current)).FindSystem<SoundManager>();

    /// <summary>
    /// Makes the host's manager: it ticks after the behaviours' LateUpdate, so a play started or
    /// an object destroyed anywhere in the frame is seen the same frame, and goes quiet on quit.
    /// </summary>
    public static SoundManager Install(EngineHost host, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(host);
        var manager = new SoundManager(backend);
        var time = host.Time;
        host.Register(FramePhase.LateUpdate, () => manager.Update(time.UnscaledDeltaTime));
        host.Quitting += () => manager.StopAll();
        host.SetSystem(manager);
        return manager;
    }

    /// <summary>The handle of the last <see cref="PlayMusic"/>, playing or not.</summary>
    public AudioHandle? Music { get; private set; }

    /// <summary>Plays that are sounding, paused or fading out.</summary>
    public IReadOnlyList<AudioHandle> Active => _active;

    /// <summary>
    /// Starts a play. <paramref name="attachTo"/> ties its life to a scene object: it stops
    /// once the object is destroyed, and never starts for one already destroyed.
    /// </summary>
    public AudioHandle Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, EngineObject? attachTo = null)
        => Start(clip, volume, pitch, loop, attachTo, AudioVoiceKind.Effect);

    /// <summary>Starts looping music in place of the current music.</summary>
    public AudioHandle PlayMusic(AudioClip clip, float volume = 1f)
    {
        Music?.Stop();
        var handle = Start(clip, volume, 1f, true, null, AudioVoiceKind.Music);
        Music = handle;
        return handle;
    }

    /// <summary>The active play with this id, or null (always null for −1).</summary>
    public AudioHandle? Find(int id)
    {
        foreach (var h in _active)
            if (h.Id == id) return h;
        return null;
    }

    /// <summary>
    /// Hands back a handle its holder will not touch again. Once it has ended it may serve a later play under
    /// a new id, so an effect played every few frames makes no new handle; a handle still sounding is left alone.
    /// </summary>
    public void Release(AudioHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Manager != this || handle.IsActive || handle.IsReleased) return;
        handle.IsReleased = true;
        _released.Push(handle);
    }

    public void StopAll(float fade = 0f)
    {
        foreach (var h in Snapshot()) h.Stop(fade);
    }

    /// <summary>Advances fades, ends finished one-shots and drops plays whose object is gone.</summary>
    public void Update(float unscaledDeltaTime)
    {
        float dt = Math.Max(0f, unscaledDeltaTime);
        Backend.Update(dt);
        foreach (var h in Snapshot()) h.Tick(dt);
    }

    private AudioHandle Start(AudioClip clip, float volume, float pitch, bool loop, EngineObject? attachTo, AudioVoiceKind kind)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = Interlocked.Increment(ref s_lastId);
        AudioHandle handle;
        if (_released.Count > 0)
        {
            handle = _released.Pop();
            handle.Reuse(id, clip, loop, kind, attachTo, volume, pitch);
        }
        else handle = new AudioHandle(this, id, clip, loop, kind, attachTo, volume, pitch);
        handle.Restart();
        return handle;
    }

    private List<AudioHandle> Snapshot()
    {
        _sweep.Clear();
        _sweep.AddRange(_active);
        return _sweep;
    }

    internal void Activate(AudioHandle handle)
    {
        if (!_active.Contains(handle)) _active.Add(handle);
    }

    internal void Deactivate(AudioHandle handle) => _active.Remove(handle);
}

/// <summary>
/// One play. The handle outlives its sound: after the end it reports not playing and
/// <see cref="Restart"/> plays it again under the same id, until its holder gives it back with
/// <see cref="SoundManager.Release"/>.
/// </summary>
public sealed class AudioHandle
{
    /// <summary>The lowest pitch passed on; devices take no zero or negative rate.</summary>
    public const float MinPitch = 0.01f;

    // Frame deltas summed in float leave a fade a hair above zero on its last frame.
    private const float FadeEndTolerance = 1e-4f;

    private readonly SoundManager _manager;
    private IAudioVoice? _voice;
    private bool _paused;
    private float _fadeGain = 1f;
    private float _fadeRate; // gain lost per second while stopping

    internal AudioHandle(SoundManager manager, int id, AudioClip clip, bool loop, AudioVoiceKind kind,
        EngineObject? attachTo, float volume, float pitch)
    {
        _manager = manager;
        Reuse(id, clip, loop, kind, attachTo, volume, pitch);
    }

    internal SoundManager Manager => _manager;

    /// <summary>Has a voice: sounding, paused or fading.</summary>
    internal bool IsActive => _voice != null;

    internal bool IsReleased;

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Clip))]
    internal void Reuse(int id, AudioClip clip, bool loop, AudioVoiceKind kind, EngineObject? attachTo, float volume, float pitch)
    {
        IsReleased = false;
        Id = id;
        Clip = clip;
        Loop = loop;
        Kind = kind;
        AttachedTo = attachTo;
        Volume = ClampVolume(volume);
        Pitch = ClampPitch(pitch);
    }

    /// <summary>Positive and unique for the run.</summary>
    public int Id { get; private set; }

    public AudioClip Clip { get; private set; }

    public bool Loop { get; private set; }

    public AudioVoiceKind Kind { get; private set; }

    public EngineObject? AttachedTo { get; private set; }

    /// <summary>The set volume, before any fade-out.</summary>
    public float Volume { get; private set; }

    public float Pitch { get; private set; }

    /// <summary>Sounding, fading out included; false while paused and after the end.</summary>
    public bool IsPlaying => _voice != null && !_paused;

    public bool IsPaused => _voice != null && _paused;

    /// <summary>Fading out after <see cref="Stop"/> with a fade.</summary>
    public bool IsStopping => _voice != null && _fadeRate > 0;

    public void SetVolume(float volume)
    {
        Volume = ClampVolume(volume);
        _voice?.SetVolume(Volume * _fadeGain);
    }

    public void SetPitch(float pitch)
    {
        Pitch = ClampPitch(pitch);
        _voice?.SetPitch(Pitch);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _voice!.Pause();
        _paused = true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        _voice!.Resume();
        _paused = false;
    }

    /// <summary>Plays again from the start at full volume, whether playing, paused, fading or ended.</summary>
    public void Restart()
    {
        if (AttachedTo != null && !AttachedTo.IsAlive())
        {
            Finish();
            return;
        }
        _voice ??= _manager.Backend.CreateVoice(Clip, Loop, Kind);
        _paused = false;
        _fadeGain = 1f;
        _fadeRate = 0f;
        _voice.SetVolume(Volume);
        _voice.SetPitch(Pitch);
        _voice.Play();
        _manager.Activate(this);
    }

    /// <summary>
    /// Stops now, or fades out linearly over <paramref name="fade"/> unscaled seconds and then
    /// stops. A paused play stops at once; a second fade may shorten a running one, never lengthen it.
    /// </summary>
    public void Stop(float fade = 0f)
    {
        if (_voice == null) return;
        if (!(fade > 0) || _paused)
        {
            Finish();
            return;
        }
        _fadeRate = Math.Max(_fadeRate, _fadeGain / fade);
    }

    internal void Tick(float dt)
    {
        if (_voice == null) return;
        if (AttachedTo != null && !AttachedTo.IsAlive())
        {
            Finish();
            return;
        }
        if (_paused) return;
        if (_fadeRate > 0)
        {
            _fadeGain -= _fadeRate * dt;
            if (_fadeGain <= FadeEndTolerance)
            {
                Finish();
                return;
            }
            _voice.SetVolume(Volume * _fadeGain);
        }
        if (!_voice.IsPlaying) Finish();
    }

    private void Finish()
    {
        if (_voice != null)
        {
            _voice.Stop();
            _voice.Dispose();
            _voice = null;
        }
        _paused = false;
        _fadeGain = 1f;
        _fadeRate = 0f;
        _manager.Deactivate(this);
    }

    private static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Max(p, MinPitch);

    public override string ToString() => $"#{Id} {Clip.Name}";
}
