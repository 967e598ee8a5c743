/*
 * Checks the WAV writer and reader against each other and against fixed bytes. One test pins the
 * writer's exact output, and the others feed written files to the reader, some of them altered at
 * known offsets. Those edits rely on the written layout: a 12-byte RIFF header, a 24-byte format
 * chunk, then the data chunk at byte 36.
 */
using System.Buffers.Binary;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Audio;

public class WavTests
{
    [Fact]
    public void Header_is_16_bit_mono_pcm_riff()
    {
        var clip = new AudioClip("three", [0f, 1f, -1f]);
        var wav = WavWriter.Write(clip);

        // Three 16-bit samples make 6 data bytes, and the RIFF size is those 6 plus the 36 header
        // bytes that follow the size field.
        byte[] expected =
        [
            .. "RIFF"u8, 42, 0, 0, 0, .. "WAVE"u8,
            .. "fmt "u8, 16, 0, 0, 0,
            1, 0,               // PCM
            1, 0,               // mono
            0x44, 0xAC, 0, 0,   // 44100 Hz
            0x88, 0x58, 1, 0,   // 88200 bytes a second
            2, 0,               // block align
            16, 0,              // bits
            .. "data"u8, 6, 0, 0, 0,
            0, 0, 0xFF, 0x7F, 0x01, 0x80, // 0, 32767, -32767
        ];
        Assert.Equal(expected, wav);
    }

    [Fact]
    public void A_written_clip_reads_back_sample_for_sample()
    {
        var clip = Synth.Sweep(Waveform.Saw, 80f, 900f, 0.25f, 0.8f).Add(Synth.Noise(0.25f, 0.2f)).ToClip("sweep");
        var back = WavReader.Read(WavWriter.Write(clip), "sweep");

        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.ToPcm16(), back.ToPcm16());
        Assert.Equal(clip.Length, back.Length, 6);
        // Converting to 16 bits may move a sample by up to one step of 1/32767. Every 97th sample
        // is compared.
        for (int i = 0; i < clip.SampleCount; i += 97)
            Assert.InRange(back.Samples[i] - clip.Samples[i], -1f / 32767, 1f / 32767);
    }

    [Fact]
    public void Reader_skips_unknown_chunks_and_keeps_other_rates()
    {
        var wav = WavWriter.Write(new AudioClip("r", [0.5f, -0.5f], 22050)).ToList();
        // An odd-sized chunk (padded to even) between the format and the data.
        wav.InsertRange(36, [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]);
        var back = WavReader.Read(wav.ToArray(), "r");
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(new short[] { 16384, -16384 }, back.ToPcm16());
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("stereo")]
    [InlineData("8 bit")]
    [InlineData("truncated")]
    [InlineData("no data")]
    public void Reader_rejects_what_it_cannot_play(string fault)
    {
        var wav = WavWriter.Write(new AudioClip("x", [0.1f, 0.2f, 0.3f]));
        switch (fault)
        {
            case "not riff": Encoding.ASCII.GetBytes("RIFX").CopyTo(wav, 0); break;
            // Byte 22 holds the channel count and byte 34 the bits per sample.
            case "stereo": BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 2); break;
            case "8 bit": BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 8); break;
            // Drops the last sample, so the data chunk claims more bytes than are there.
            case "truncated": wav = wav[..^2]; break;
            case "no data": wav = wav[..36]; break;
        }
        Assert.Throws<FormatException>(() => WavReader.Read(wav, "x"));
    }
}
