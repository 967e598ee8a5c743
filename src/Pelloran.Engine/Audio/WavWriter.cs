/*
 * Turns a clip into the bytes of a WAV file and parses such bytes back into a clip, all in memory
 * and with no state kept between calls. Write fills one fixed header and then the samples. Read
 * walks the chunks in order instead of relying on fixed offsets, returns at the first data chunk
 * and ignores whatever follows it. A format chunk must come before that data, since it supplies
 * the sample rate.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pelloran.Engine.Audio;

/// <summary>Writes a clip as a RIFF WAVE file: PCM, 16-bit, mono, little-endian.</summary>
public static class WavWriter
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header. Write uses literal
    /// offsets below this, so the two must change together.
    /// </summary>
    public const int HeaderSize = 44;

    public static byte[] Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        int dataBytes = pcm.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        const int blockAlign = AudioFormat.Channels * AudioFormat.BitsPerSample / 8;

        Encoding.ASCII.GetBytes("RIFF", span[0..4]);
        // The RIFF size leaves out its own tag and size field, hence 44 - 8 = 36. Three samples
        // give 6 data bytes, 42 here and a 50-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", span[8..12]);
        Encoding.ASCII.GetBytes("fmt ", span[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], AudioFormat.BitsPerSample);
        Encoding.ASCII.GetBytes("data", span[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (int i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], pcm[i]);
        return bytes;
    }
}

/// <summary>Reads the WAV files <see cref="WavWriter"/> writes: 16-bit PCM, mono. Other chunks are skipped.</summary>
public static class WavReader
{
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name)
    {
        // The length test comes first because Tag indexes without checking. The RIFF size in bytes
        // 4 to 7 is not compared with the real length.
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw new FormatException("Not a RIFF WAVE file.");
        int sampleRate = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
            int body = at + 8;
            if (size < 0 || body + size > bytes.Length) throw new FormatException("A WAV chunk runs past the end of the file.");
            if (Tag(bytes, at, "fmt "))
            {
                // The last field read ends at byte 16 of the body; a longer format chunk is
                // accepted and its extra bytes are skipped.
                if (size < 16) throw new FormatException("The WAV format chunk is too short.");
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                int channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1 || channels != 1 || bits != 16)
                    throw new FormatException($"Only 16-bit mono PCM is read (format {format}, {channels} channels, {bits} bits).");
                haveFormat = true;
            }
            else if (Tag(bytes, at, "data"))
            {
                if (!haveFormat) throw new FormatException("The WAV data chunk comes before its format.");
                // An odd size drops its last byte, so 7 bytes give 3 samples; size 0 gives an
                // empty array.
                var pcm = new short[size / 2];
                for (int i = 0; i < pcm.Length; i++)
                    pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + i * 2)..]);
                return AudioClip.FromPcm16(name, pcm, sampleRate);
            }
            // A 5-byte chunk at 12 has its body at 20, so the next header is at 26.
            at = body + size + (size & 1); // chunks are padded to even sizes
        }
        throw new FormatException("The WAV file has no data chunk.");
    }

    private static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
            if (bytes[at + i] != (byte)tag[i]) return false;
        return true;
    }
}
