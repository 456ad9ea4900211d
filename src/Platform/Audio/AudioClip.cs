namespace GirderHero.Platform;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }
public enum AudioClipLoadType { DecompressOnLoad, CompressedInMemory, Streaming }

/// <summary>
/// A sound: 16-bit PCM samples, interleaved by channel. Loaded from "audio/NAME" (NAME.wav); the clip's
/// name is the file's name. A file that cannot be read gives a clip in the Failed state (and an error in
/// the log), so the game goes on silent for that sound.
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

    private readonly short[] data;

    /// <summary>The samples as a backend plays them (interleaved, 16-bit).</summary>
    public ReadOnlySpan<short> pcm16 => data;

    private AudioClip(string name, int channels, int frequency, short[]? data, AudioDataLoadState state)
    {
        this.name = name;
        this.channels = Math.Max(1, channels);
        this.frequency = frequency;
        this.data = data ?? Array.Empty<short>();
        samples = this.data.Length / this.channels;
        loadState = state;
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

    /// <summary>A decoded WAVE file.</summary>
    private sealed record Sound(short[] pcm, int channels, int rate);

    private static AudioClip? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".wav");
        if (!File.Exists(file)) return null;
        string clipName = System.IO.Path.GetFileName(assetPath);
        try
        {
            // the samples are never written: every engine's clip of this file shares them
            var sound = DecodedFiles.Get(file, static bytes => new Sound(Wav.Read(bytes, out int channels, out int rate), channels, rate));
            return new AudioClip(clipName, sound.channels, sound.rate, sound.pcm, AudioDataLoadState.Loaded) { path = assetPath };
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError($"{file}: {e.Message}");
            return new AudioClip(clipName, 1, 44100, null, AudioDataLoadState.Failed) { path = assetPath };
        }
    }
}
