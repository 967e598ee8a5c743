using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Saved sound settings under "SoundVolume": the two levels and the two mute switches.</summary>
public sealed class SoundVolume
{
    public float _bgm = 0.4f;
    public float _se = 0.2f;
    public bool _bgmMute;
    public bool _seMute;

    /// <summary>The music level, 0 while muted.</summary>
    [JsonIgnore] public float BGM => _bgmMute ? 0f : _bgm;

    /// <summary>The effect level, 0 while muted.</summary>
    [JsonIgnore] public float SE => _seMute ? 0f : _se;

    [JsonIgnore] public bool BGMMute => _bgmMute;
    [JsonIgnore] public bool SEMute => _seMute;

    public void SetBGMVolume(float volume) => _bgm = volume;
    public void SetSEVolume(float volume) => _se = volume;
    public void SetBGMMute(bool mute) => _bgmMute = mute;
    public void SetSEMute(bool mute) => _seMute = mute;
}
