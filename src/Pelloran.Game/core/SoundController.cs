using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// Music and effects at fixed levels (music 0.4, effects 0.2 of each clip's top volume) with two saved
/// mute switches. Effects hand back a play id so a loop can be stopped later.
/// </summary>
public sealed class SoundController : SingletonBehaviour<SoundController>
{
    public const string VolumeKey = "SoundVolume";

    /// <summary>Seconds between two prunings of finished effect plays.</summary>
    public const float RefreshInterval = 5f;

    private BGMClipMap[] _bgmClips = [];
    private SEClipMap[] _seClips = [];
    private SoundVolume? _volume;

    /// <summary>Sets the two clip tables; the content does this when it builds the controller.</summary>
    public void SetClips(BGMClipMap[] bgmClips, SEClipMap[] seClips)
    {
        _bgmClips = bgmClips ?? throw new ArgumentNullException(nameof(bgmClips));
        _seClips = seClips ?? throw new ArgumentNullException(nameof(seClips));
    }

    public IReadOnlyList<BGMClipMap> BGMClips => _bgmClips;
    public IReadOnlyList<SEClipMap> SEClips => _seClips;

    public bool IsBGMMute => Volume.BGMMute;
    public bool IsSEMute => Volume.SEMute;

    /// <summary>The saved settings; only the mute switches carry over, the levels are always the defaults.</summary>
    private SoundVolume Volume
    {
        get
        {
            if (_volume is not null) return _volume;
            var volume = Stores.RequireSave().Load(VolumeKey, new SoundVolume()) ?? new SoundVolume();
            var defaults = new SoundVolume();
            if (volume.BGM != defaults.BGM) volume._bgm = defaults._bgm;
            if (volume.SE != defaults.SE) volume._se = defaults._se;
            _volume = volume;
            return volume;
        }
    }

    public void PlayBGM(BGM key) => FindBGM(key)?.Play(Volume.BGM);

    /// <summary>Plays an effect once, attached to <paramref name="target"/> when given; -1 when the key has no clip.</summary>
    public int PlaySE(SE key, Transform? target = null) => FindSE(key)?.Play(Volume.SE, target) ?? -1;

    public int PlaySE(SE key, float pitch, Transform? target = null) => FindSE(key)?.Play(Volume.SE, pitch, target) ?? -1;

    /// <summary>Plays an effect looping until it is stopped; -1 when the key has no clip.</summary>
    public int PlayLoopSE(SE key, Transform? target = null) => FindSE(key)?.PlayLoopSE(Volume.SE, target) ?? -1;

    public void StopSE(SE key, int id) => FindSE(key)?.Stop(id);

    public void StopSE(SE key) => FindSE(key)?.Stop();

    /// <summary>Pauses the music, stops every effect (loops too) and saves the settings.</summary>
    public void Pause()
    {
        PauseAll();
        SaveVolume();
    }

    /// <summary>Brings the music back; stopped effects stay stopped.</summary>
    public void Resume()
    {
        foreach (var bgm in _bgmClips) bgm.Resume(Volume.BGM);
    }

    public void SetBGMMute(bool value)
    {
        Volume.SetBGMMute(value);
        if (value) PauseAll();
        else foreach (var bgm in _bgmClips) bgm.Resume(Volume.BGM);
    }

    public void SetSEMute(bool value)
    {
        Volume.SetSEMute(value);
        if (value) StopAllEffects();
    }

    /// <summary>Stores a level without touching what plays; the next load puts the default back.</summary>
    public void SetBGMVolume(float volume) => Volume.SetBGMVolume(volume);

    public void SetSEVolume(float volume) => Volume.SetSEVolume(volume);

    protected override void Start() => StartRoutine(MusicAndPruning());

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
        else Resume();
    }

    protected override void OnApplicationQuit() => SaveVolume();

    /// <summary>Starts the music, then forgets finished effect plays every few seconds for the component's life.</summary>
    // One wait serves every pass: the routine reads its length when it is yielded and keeps nothing in it.
    private static readonly WaitForSeconds RefreshWait = new(RefreshInterval);

    private IEnumerator MusicAndPruning()
    {
        PlayBGM(BGM.Default);
        while (true)
        {
            foreach (var se in _seClips) se.Refresh();
            yield return RefreshWait;
        }
    }

    private void PauseAll()
    {
        foreach (var bgm in _bgmClips) bgm.Pause();
        StopAllEffects();
    }

    private void StopAllEffects()
    {
        foreach (var se in _seClips) se.Stop();
    }

    private void SaveVolume() => Stores.RequireSave().Save(VolumeKey, Volume);

    private BGMClipMap? FindBGM(BGM key)
    {
        foreach (var entry in _bgmClips)
            if (entry.Key == key) return entry;
        return null;
    }

    private SEClipMap? FindSE(SE key)
    {
        foreach (var entry in _seClips)
            if (entry.Key == key) return entry;
        return null;
    }
}
