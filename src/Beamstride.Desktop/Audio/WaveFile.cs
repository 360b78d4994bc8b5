/*
 * Encode16 checks its arguments, writes a 44-byte header and then passes each sample through
 * ToPcm16, all in one array sized up front, which RaylibAudioOutput copies to native memory for
 * looping clips.
 */
using System.Buffers.Binary;

namespace Beamstride.Desktop.Audio;

/// <summary>Float samples as a 16-bit PCM WAV file in memory (what Raylib's music streams read).</summary>
public static class WaveFile
{
    public const int HeaderSize = 44;

    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        // Length already counts the values of all channels, so channels is not multiplied in: 1000
        // values make 2000 data bytes and a 2044-byte file.
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], ToPcm16(samples[i]));
        }

        return bytes;
    }

    /// <summary>A sample in [-1, 1] as a signed 16-bit value; louder samples are clipped, not wrapped.</summary>
    public static short ToPcm16(float sample)
    {
        // NaN has no dependable integer conversion, so it becomes silence.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Clamping happens on the int, before the narrowing cast could wrap: 1 gives 32767, -1
        // gives -32767 and -1.5 stops at -32768.
        return (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);
    }
}
