using System.Buffers.Binary;

namespace GirderHero.Platform;

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM, mono or stereo.</summary>
public static class Wav
{
    public static short[] Read(ReadOnlySpan<byte> file, out int channels, out int sampleRate)
    {
        channels = 0; sampleRate = 0;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int pos = 12, bits = 0, format = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            if (size < 0 || pos + 8 + (long)size > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("bad fmt chunk");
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
                var pcm = new short[size / 2];
                for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return pcm;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
    }
}
