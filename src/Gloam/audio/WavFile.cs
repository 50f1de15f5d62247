/*
 * Writes a synthesised sound to a stream as a 44-byte header followed by its samples as
 * little-endian 16-bit integers. Write works out both size fields from the sample count before
 * anything goes out, so the stream need not seek, and it is left open for the caller. ToPcm
 * converts each sample on its way into a reused buffer.
 */
using System.Buffers.Binary;

namespace Gloam.Audio;

/// <summary>Writes a sound as a 16-bit PCM mono WAV, for listening to and measuring the synthesised sounds.</summary>
public static class WavFile
{
    const int HeaderBytes = 44;
    const short BitsPerSample = 16;

    public static void Write(Stream stream, SynthesizedSound sound)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(sound);

        int dataBytes = checked(sound.Samples.Length * 2);
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // This size leaves out the first 8 bytes of the file: 100 samples make 200 data bytes, so
        // 236 is written.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], checked(HeaderBytes - 8 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sound.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], BitsPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        byte[] chunk = new byte[8192];
        int filled = 0;
        foreach (float sample in sound.Samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(filled), ToPcm(sample));
            filled += 2;
            // Samples fill two bytes each, so the buffer length must stay even for this equality
            // to be met.
            if (filled == chunk.Length)
            {
                stream.Write(chunk, 0, filled);
                filled = 0;
            }
        }
        stream.Write(chunk, 0, filled);
    }

    static short ToPcm(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }
        // Clamping keeps the cast in range: 1 gives 32767 and -1 gives -32767.
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
