using System.Runtime.InteropServices;
using GirderHero.Platform;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// The engine's voices on raylib's audio device. A clip is handed to the device once: as a sound (its
/// samples copied into the device's buffer) for one-shots from the start, and as a WAV image in native
/// memory from which music streams are opened for voices that loop (a stream loops without a gap) or
/// start part way. Sound aliases and streams are pooled per clip, so playing again makes nothing new.
/// Streams are fed once a frame (<see cref="Tick"/>).
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound sound;
        public bool soundLoaded;
        public byte* wav;
        public int wavSize;
        public readonly Stack<Sound> aliases = new();
        public readonly Stack<Music> streams = new();
    }

    private struct Voice
    {
        public ClipData clip;
        public bool isStream;
        public Sound sound;
        public Music music;
    }

    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> streamVoices = new();

    /// <summary>Voices the device is playing now (tests and the overlay).</summary>
    public int PlayingVoices
    {
        get
        {
            int n = 0;
            foreach (var v in voices.Values)
                if (v.isStream ? Raylib.IsMusicStreamPlaying(v.music) : Raylib.IsSoundPlaying(v.sound)) n++;
            return n;
        }
    }

    /// <summary>Seconds a voice's stream has played, or −1 for a sound or an unknown voice (tests).</summary>
    public float StreamTime(int voice) => voices.TryGetValue(voice, out var v) && v.isStream ? Raylib.GetMusicTimePlayed(v.music) : -1;

    public void Play(int voice, AudioClip clip, float startSeconds, float volume, float pitch, bool loop)
    {
        Stop(voice);
        if (clip == null || clip.loadState != AudioDataLoadState.Loaded || clip.samples == 0) return;
        var cd = Data(clip);
        var v = new Voice { clip = cd };
        if (!loop && startSeconds <= 0.001f)
        {
            v.sound = cd.aliases.Count > 0 ? cd.aliases.Pop() : Raylib.LoadSoundAlias(Sound(clip, cd));
            Raylib.SetSoundVolume(v.sound, volume);
            Raylib.SetSoundPitch(v.sound, pitch);
            Raylib.PlaySound(v.sound);
        }
        else
        {
            v.isStream = true;
            v.music = cd.streams.Count > 0 ? cd.streams.Pop() : OpenStream(clip, cd);
            v.music.Looping = loop;
            Raylib.SetMusicVolume(v.music, volume);
            Raylib.SetMusicPitch(v.music, pitch);
            Raylib.PlayMusicStream(v.music);
            if (startSeconds > 0.001f) Raylib.SeekMusicStream(v.music, startSeconds % Math.Max(0.001f, clip.length));
            streamVoices.Add(voice);
        }
        voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.isStream)
        {
            Raylib.StopMusicStream(v.music);
            v.clip.streams.Push(v.music);
            streamVoices.Remove(voice);
        }
        else
        {
            Raylib.StopSound(v.sound);
            v.clip.aliases.Push(v.sound);
        }
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.isStream) Raylib.PauseMusicStream(v.music); else Raylib.PauseSound(v.sound);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.isStream) Raylib.ResumeMusicStream(v.music); else Raylib.ResumeSound(v.sound);
    }

    public void Update(int voice, float volume, float pitch, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.isStream)
        {
            Raylib.SetMusicVolume(v.music, volume);
            Raylib.SetMusicPitch(v.music, pitch);
            v.music.Looping = loop; // raylib reads it from the handle it is given each frame
            voices[voice] = v;
        }
        else
        {
            Raylib.SetSoundVolume(v.sound, volume);
            Raylib.SetSoundPitch(v.sound, pitch);
        }
    }

    /// <summary>Feeds the playing streams (once a frame).</summary>
    public void Tick()
    {
        for (int i = 0; i < streamVoices.Count; i++)
            if (voices.TryGetValue(streamVoices[i], out var v)) Raylib.UpdateMusicStream(v.music);
    }

    private ClipData Data(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var cd)) clips[clip] = cd = new ClipData();
        return cd;
    }

    private static Sound Sound(AudioClip clip, ClipData cd)
    {
        if (cd.soundLoaded) return cd.sound;
        fixed (short* p = clip.pcm16)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = p };
            cd.sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        cd.soundLoaded = true;
        return cd.sound;
    }

    private static Music OpenStream(AudioClip clip, ClipData cd)
    {
        if (cd.wav == null) BuildWav(clip, cd);
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        return Raylib.LoadMusicStreamFromMemory(ext, cd.wav, cd.wavSize);
    }

    /// <summary>The clip as a WAV file in native memory, which its streams read for as long as the program runs.</summary>
    private static void BuildWav(AudioClip clip, ClipData cd)
    {
        var pcm = clip.pcm16;
        int dataBytes = pcm.Length * 2;
        cd.wavSize = 44 + dataBytes;
        cd.wav = (byte*)NativeMemory.Alloc((nuint)cd.wavSize);
        var h = new Span<byte>(cd.wav, 44);
        int rate = clip.frequency, ch = clip.channels;
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);
        BitConverter.TryWriteBytes(h[22..], (short)ch);
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * ch * 2);
        BitConverter.TryWriteBytes(h[32..], (short)(ch * 2));
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], dataBytes);
        MemoryMarshal.AsBytes(pcm).CopyTo(new Span<byte>(cd.wav + 44, dataBytes));
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var cd in clips.Values)
        {
            while (cd.aliases.Count > 0) Raylib.UnloadSoundAlias(cd.aliases.Pop());
            while (cd.streams.Count > 0) Raylib.UnloadMusicStream(cd.streams.Pop());
            if (cd.soundLoaded) Raylib.UnloadSound(cd.sound);
            if (cd.wav != null) NativeMemory.Free(cd.wav);
        }
        clips.Clear();
    }
}
