using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>An effect entry; it keeps the handles of the plays it started until they are forgotten.</summary>
public class SEClipMap : AudioClipMap<SE>
{
    private readonly List<AudioHandle> _audioList = new();

    public SEClipMap(SE key, AudioClip? value, float maxVolume = 1f) : base(key, value, maxVolume) { }

    /// <summary>Plays started from this entry and not yet forgotten, oldest first.</summary>
    public IReadOnlyList<AudioHandle> AudioList => _audioList;

    /// <summary>Plays once; the play id, or -1 when the entry has no clip.</summary>
    public int Play(float volume, Transform? target) => Start(volume, 1f, false, target);

    public int Play(float volume, float pitch, Transform? target) => Start(volume, pitch, false, target);

    public int PlayLoopSE(float volume, Transform? target) => Start(volume, 1f, true, target);

    /// <summary>Stops and forgets the play with this id; nothing for an id this entry did not start.</summary>
    public void Stop(int id)
    {
        var i = _audioList.FindIndex(h => h.Id == id);
        if (i < 0) return;
        _audioList[i].Stop();
        _audioList.RemoveAt(i);
    }

    /// <summary>Stops and forgets every play.</summary>
    public void Stop()
    {
        foreach (var h in _audioList) h.Stop();
        _audioList.Clear();
    }

    /// <summary>Forgets the plays that ended.</summary>
    public void Refresh() => _audioList.RemoveAll(h => !h.IsPlaying);

    private int Start(float volume, float pitch, bool loop, Transform? target)
    {
        if (_value is null) return -1;
        var handle = Manager.Play(_value, GetVolume(volume), 1f, loop, target);
        if (pitch != 1f) handle.SetPitch(pitch);
        _audioList.Add(handle);
        return handle.Id;
    }
}
