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
        for (var i = 0; i < _audioList.Count; i++)
        {
            var h = _audioList[i];
            if (h.Id != id) continue;
            h.Stop();
            _audioList.RemoveAt(i);
            Manager.Release(h);
            return;
        }
    }

    /// <summary>Stops and forgets every play.</summary>
    public void Stop()
    {
        foreach (var h in _audioList) h.Stop();
        foreach (var h in _audioList) Manager.Release(h);
        _audioList.Clear();
    }

    /// <summary>Forgets the plays that ended; their handles serve later plays.</summary>
    public void Refresh()
    {
        var kept = 0;
        for (var i = 0; i < _audioList.Count; i++)
        {
            var h = _audioList[i];
            if (h.IsPlaying) _audioList[kept++] = h;
            else Manager.Release(h);
        }
        _audioList.RemoveRange(kept, _audioList.Count - kept);
    }

    private int Start(float volume, float pitch, bool loop, Transform? target)
    {
        if (_value is null) return -1;
        var handle = Manager.Play(_value, GetVolume(volume), 1f, loop, target);
        if (pitch != 1f) handle.SetPitch(pitch);
        _audioList.Add(handle);
        return handle.Id;
    }
}
