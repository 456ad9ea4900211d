/*
 * Turns float samples into the bytes of a complete WAV file in memory and leaves saving them to
 * the caller. Encode fills a fixed 44-byte header, then adds one little-endian 16-bit value per
 * sample; an empty array gives the header alone.
 */
using System.Buffers.Binary;

namespace GirderHero.AssetGen.Output;

/// <summary>Writes 16-bit mono PCM WAV at 44.1 kHz: a RIFF header, "fmt " and "data", nothing else.</summary>
public static class WavWriter
{
    public const int SampleRate = 44100;

    public static byte[] Encode(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Tag(int at, string t) { for (int i = 0; i < 4; i++) b[at + i] = (byte)t[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out the first 8 bytes of the file, so it is 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);      // block align
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);     // bits
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the short cast from wrapping: 2.0 becomes 32767 and -1 becomes
            // -32767, so -32768 is never written.
            int v = (int)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)v);
        }
        return b;
    }
}
