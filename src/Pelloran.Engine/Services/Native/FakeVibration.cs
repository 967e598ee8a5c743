namespace Pelloran.Engine.Services.Native;

/// <summary>A vibration the simulated device played: its durations (off/on for a waveform), amplitude and whether it went through an effect.</summary>
public sealed record FakeVibration(long[] Timings, bool Waveform, int? Amplitude, int Repeat, bool ViaEffect)
{
    public override string ToString() => $"{(Waveform ? "waveform" : "oneShot")}[{string.Join(",", Timings)}]{(ViaEffect ? " effect" : "")}";
}
