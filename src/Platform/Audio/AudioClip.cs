namespace GirderHero.Platform;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }
public enum AudioClipLoadType { DecompressOnLoad, CompressedInMemory, Streaming }

/// <summary>
/// A sound: 16-bit PCM samples, interleaved by channel. Loaded from "audio/NAME" (NAME.wav); the clip's
/// name is the file's name. The file's format and size are read and checked at the load, its samples when
/// they are first asked for (a run without an audio device never reads them). A file that cannot be read gives
/// a clip in the Failed state (and an error in the log), so the game goes on silent for that sound.
/// </summary>
public sealed class AudioClip
{
    public string name { get; set; }
    /// <summary>The asset path, or null for a clip made at run time.</summary>
    public string? path { get; internal set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Samples per channel.</summary>
    public int samples { get; }
    public float length => frequency > 0 ? (float)samples / frequency : 0;
    public AudioDataLoadState loadState { get; private set; }
    public AudioClipLoadType loadType => AudioClipLoadType.DecompressOnLoad;
    public bool preloadAudioData => true;
    public bool loadInBackground => false;

    // null until first asked for when the clip was read from a file, whose sound reads them
    private short[]? data;
    private readonly Sound? sound;

    /// <summary>The samples as a backend plays them (interleaved, 16-bit).</summary>
    public ReadOnlySpan<short> pcm16 => Data();

    private short[] Data() => data ??= sound!.Samples(path ?? name);

    private AudioClip(string name, int channels, int frequency, short[]? data, AudioDataLoadState state)
    {
        this.name = name;
        this.channels = Math.Max(1, channels);
        this.frequency = frequency;
        this.data = data ?? Array.Empty<short>();
        samples = this.data.Length / this.channels;
        loadState = state;
    }

    private AudioClip(string name, Sound sound)
    {
        this.name = name;
        this.sound = sound;
        channels = sound.channels;
        frequency = sound.rate;
        samples = sound.values / channels;
        loadState = AudioDataLoadState.Loaded;
    }

    /// <summary>A silent clip of the given size (tests and sounds made at run time).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, channels, frequency, new short[Math.Max(0, lengthSamples) * Math.Max(1, channels)], AudioDataLoadState.Loaded);

    public bool LoadAudioData() => loadState == AudioDataLoadState.Loaded;
    public bool UnloadAudioData() => true;

    /// <summary>Copies samples (from sample offset, interleaved) as floats from −1 to 1.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        if (into == null || loadState != AudioDataLoadState.Loaded) return false;
        var data = Data();
        int start = Math.Max(0, offsetSamples) * channels;
        for (int i = 0; i < into.Length; i++)
        {
            int j = start + i;
            into[i] = j < data.Length ? data[j] / 32768f : 0;
        }
        return true;
    }

    public override string ToString() => name;

    internal static void Register() => Assets.RegisterLoader<AudioClip>(Load);

    /// <summary>
    /// A WAVE file as read: format and size checked at once, the samples read at the first clip's first ask and
    /// then kept. Shared by the engines of every thread (<see cref="DecodedFiles"/>), hence the lock.
    /// </summary>
    private sealed class Sound
    {
        /// <summary>The file's first bytes: its format and where its samples start are in them.</summary>
        private const int HeadLength = 4096;

        public readonly int channels, rate;
        /// <summary>Samples of all channels together.</summary>
        public readonly int values;
        private readonly string file;
        private readonly long dataOffset, fileLength;
        private readonly DateTime written;
        private short[]? pcm;

        private Sound(string file, Wav.Layout layout, long fileLength, short[]? pcm)
        {
            written = File.GetLastWriteTimeUtc(file);
            this.file = file;
            channels = layout.channels;
            rate = layout.sampleRate;
            values = layout.dataSize / 2;
            dataOffset = layout.dataOffset;
            this.fileLength = fileLength;
            this.pcm = pcm;
        }

        /// <summary>Reads the file's format; throws <see cref="InvalidDataException"/> or <see cref="IOException"/>.</summary>
        public static Sound Open(string file)
        {
            byte[] head;
            long length;
            using (var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1))
            {
                length = f.Length;
                head = new byte[(int)Math.Min(length, HeadLength)];
                f.ReadExactly(head);
            }
            if (Wav.TryReadLayout(head, length, out var layout)) return new Sound(file, layout, length, null);
            // other chunks before the samples fill the head: the whole file then, at once
            var bytes = File.ReadAllBytes(file);
            Wav.TryReadLayout(bytes, bytes.Length, out layout);
            return new Sound(file, layout, bytes.Length, Wav.Samples(bytes.AsSpan((int)layout.dataOffset, layout.dataSize)));
        }

        /// <summary>The samples, or silence as long (the reason in the log) when the file cannot be read again as it was.</summary>
        public short[] Samples(string clip)
        {
            lock (this)
            {
                if (pcm != null) return pcm;
                try
                {
                    using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                    if (f.Length != fileLength || File.GetLastWriteTimeUtc(file) != written) throw new IOException("the file changed since it was loaded");
                    var read = new short[values];
                    f.Position = dataOffset;
                    // straight into the samples: the file's little-endian order is the machine's own
                    f.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(read.AsSpan()));
                    if (!BitConverter.IsLittleEndian) System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(read, read);
                    return pcm = read;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"{file}: the samples cannot be read ({e.Message}); the clip {clip} is silent");
                    return new short[values];
                }
            }
        }
    }

    private static AudioClip? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".wav");
        if (!File.Exists(file)) return null;
        string clipName = System.IO.Path.GetFileName(assetPath);
        try
        {
            // the samples are never written: every engine's clip of this file shares them
            var sound = DecodedFiles.Read(file, Sound.Open);
            return new AudioClip(clipName, sound) { path = assetPath };
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError($"{file}: {e.Message}");
            return new AudioClip(clipName, 1, 44100, null, AudioDataLoadState.Failed) { path = assetPath };
        }
    }
}
