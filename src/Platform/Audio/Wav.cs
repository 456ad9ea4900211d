using System.Buffers.Binary;

namespace GirderHero.Platform;

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM, mono or stereo.</summary>
public static class Wav
{
    /// <summary>Where a file's samples are and what they are.</summary>
    public readonly record struct Layout(int channels, int sampleRate, long dataOffset, int dataSize);

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static short[] Read(ReadOnlySpan<byte> file, out int channels, out int sampleRate)
    {
        TryReadLayout(file, file.Length, out var layout); // the whole file: it finds the samples or throws
        (channels, sampleRate) = (layout.channels, layout.sampleRate);
        return Samples(file.Slice((int)layout.dataOffset, layout.dataSize));
    }

    /// <summary>
    /// The layout from a file's first bytes (<paramref name="head"/>) and its length, with every check
    /// <see cref="Read"/> makes; false when the head ends before the samples' chunk. Throws
    /// <see cref="InvalidDataException"/> naming what is wrong.
    /// </summary>
    public static bool TryReadLayout(ReadOnlySpan<byte> head, long fileLength, out Layout layout)
    {
        layout = default;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        long pos = 12;
        int bits = 0, format = 0, channels = 0, sampleRate = 0;
        bool haveFormat = false;
        while (pos + 8 <= fileLength)
        {
            if (pos + 8 > head.Length) return false;
            var id = head.Slice((int)pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(head[((int)pos + 4)..]);
            if (size < 0 || pos + 8 + (long)size > fileLength) throw new InvalidDataException("a chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("bad fmt chunk");
                if (pos + 8 + 16 > head.Length) return false;
                var body = head.Slice((int)pos + 8, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the fmt chunk");
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels < 1 || channels > 2) throw new InvalidDataException($"{channels} channels (mono or stereo only)");
                if (sampleRate <= 0 || sampleRate > 384000) throw new InvalidDataException($"bad sample rate {sampleRate}");
                layout = new Layout(channels, sampleRate, pos + 8, size);
                return true;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
    }

    /// <summary>The samples of a data chunk's bytes; an odd last byte is half a sample, left out.</summary>
    public static short[] Samples(ReadOnlySpan<byte> data)
    {
        var pcm = new short[data.Length / 2];
        // the file's little-endian samples are the machine's own: a copy
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data[..(pcm.Length * 2)]).CopyTo(pcm);
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm, pcm);
        return pcm;
    }
}
