/*
 * Tests wave-file loading and sound playback through the engine's own types, with no sound device
 * needed. Wave and WaveWithChunkAhead build the bytes of a file, WriteBytes puts them under the
 * assets folder, and the tests compare the clip from Assets.Load, its samples and the log with
 * what was written. The playback tests take a source from MakeSource and step the clock with
 * Frames, where 60 frames make one second. AudioSystem.backend is static, so a test that plugs in
 * a device must leave it null again for those that follow.
 */
using System.Buffers.Binary;
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Audio;

public class AudioTests : ModelTest
{
    /// <summary>
    /// Writes each call down as one text, so a test can compare a whole sequence in order. Voice
    /// and pitch are not in the texts, so a change in either goes unseen here.
    /// </summary>
    private sealed class FakeDevice : IAudioBackend
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Invariant formatting keeps the decimal point on machines whose culture writes a comma;
        /// "vol 0.5" would otherwise not match.
        /// </summary>
        public void Play(int voice, AudioClip clip, float start, float volume, float pitch, bool loop) =>
            calls.Add(FormattableString.Invariant($"play {clip.name} at {start:0.##} vol {volume:0.##} loop {loop}"));
        public void Stop(int voice) => calls.Add("stop");
        public void Pause(int voice) => calls.Add("pause");
        public void Resume(int voice) => calls.Add("resume");
        public void Update(int voice, float volume, float pitch, bool loop) => calls.Add(FormattableString.Invariant($"update vol {volume:0.##}"));
    }

    /// <summary>
    /// Builds a wave file in memory: a 44-byte header, then the data. The count is per channel, so
    /// 22050 samples in mono at 16 bits take 44100 data bytes. The format and bits arguments go
    /// into the header unchecked, which lets a test make a file the loader turns down.
    /// </summary>
    private static byte[] Wave(int samples, int channels = 1, int rate = 44100, int bits = 16, int format = 1)
    {
        int dataSize = samples * channels * bits / 8;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        // Bytes per second: 44100 × 1 × 16 / 8 = 88200 with the default arguments.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8)); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        // Samples alternate 1000 and -1000 across the interleaved channels, so a shift by one
        // shows as a wrong sign. At a bit depth other than 16 the loop does not run and the data
        // stays zero.
        for (int i = 0; i < samples * channels && bits == 16; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(i % 2 == 0 ? 1000 : -1000));
        return b;
    }

    /// <summary>
    /// Sets the source up on an inactive object. Play-on-awake acts when the source becomes
    /// enabled, so the clip and the flag must be in place before SetActive(true).
    /// </summary>
    private AudioSource MakeSource(AudioClip clip, bool playOnAwake = false)
    {
        var go = new GameObject("Jump_Audio");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void A_wave_file_loads_as_a_clip_named_after_the_file()
    {
        WriteBytes("audio/jumpSound.wav", Wave(22050));
        var clip = Assets.Load<AudioClip>("audio/jumpSound");
        Assert.Equal("jumpSound", clip.name);
        // 22050 samples at 44100 a second last half a second.
        Assert.Equal(0.5f, clip.length, 4);
        Assert.Equal((1, 44100, 22050), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(1000, clip.pcm16[0]);
        // A missing file gives null, unlike an unreadable one, which gives a clip in the Failed
        // state.
        Assert.Null(Assets.Load<AudioClip>("audio/none"));
    }

    /// <summary>A wave file with <paramref name="before"/> bytes of another chunk ahead of its samples.</summary>
    private static byte[] WaveWithChunkAhead(int samples, int before)
    {
        // Byte 36 is where the data chunk's header begins, so the extra chunk slips in between
        // "fmt " and "data". The samples then start at 52 + before: byte 52 or byte 10052 in the
        // two cases below.
        var plain = Wave(samples);
        var list = new byte[8 + before];
        "LIST"u8.CopyTo(list); BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(4), before);
        var file = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        // The RIFF size counts what follows its own eight bytes, so it has to grow with the
        // inserted chunk.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    public static TheoryData<string, int> ChunksAhead => new() { { "near the start", 0 }, { "far in, past the first bytes read", 10_000 } };

    /// <summary>A clip is sized at its load and reads its samples when first asked for, wherever they are in the file.</summary>
    [Theory, MemberData(nameof(ChunksAhead))]
    public void A_clip_reads_its_samples_at_the_first_ask(string where, int before)
    {
        var file = WaveWithChunkAhead(300, before);
        WriteBytes("audio/song.wav", file);
        var clip = Assets.Load<AudioClip>("audio/song");
        // The three values are compared as one tuple so that Assert.True can show the case's label
        // when it fails.
        Assert.True((1, 300, AudioDataLoadState.Loaded) == (clip.channels, clip.samples, clip.loadState), where);
        // Decoding the same bytes in one go gives the reference for the samples the clip fetches
        // later.
        var expected = Wav.Read(file, out _, out _);
        Assert.Equal(300, expected.Length);
        Assert.Equal(expected, clip.pcm16.ToArray());
        var floats = new float[4];
        Assert.True(clip.GetData(floats, 0));
        // Floats are the 16-bit values divided by 32768, so the lowest value maps to exactly -1.
        Assert.Equal(new[] { 1000 / 32768f, -1000 / 32768f, 1000 / 32768f, -1000 / 32768f }, floats);
        Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);
    }

    /// <summary>Samples read later are the ones the load saw: a file changed in between is silence and a line in the log, and the game goes on.</summary>
    [Fact]
    public void A_file_changed_after_the_load_gives_silence_and_says_so()
    {
        WriteBytes("audio/song.wav", Wave(300));
        var clip = Assets.Load<AudioClip>("audio/song");
        var other = Wave(300);
        // Same length as before, but a sample read from it would be 0x0707 = 1799, which cannot
        // pass for the expected silence.
        other.AsSpan(44).Fill(7);
        string path = Path.Combine(assetsDir, "audio", "song.wav");
        File.WriteAllBytes(path, other);
        // Two quick writes can carry the same file time, so the second is moved a minute ahead to
        // make the change certain to show.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));

        Assert.Equal(new short[300], clip.pcm16.ToArray());
        var error = Assert.Single(Debug.Lines, l => l.level == LogLevel.Error);
        Assert.Contains("song.wav", error.message);
        Assert.Contains("changed since it was loaded", error.message);
        Assert.Equal(300, clip.pcm16.Length);
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Error); // said once for the clip
    }

    [Fact]
    public void Every_sample_reads_back_as_written_in_channel_order()
    {
        // The extremes catch a lost sign, and values such as 0x1234, 255 and 256 catch swapped
        // bytes. Ten values over two channels make five samples per channel.
        short[] written = { 0, 1, -1, short.MaxValue, short.MinValue, 0x1234, -0x1234, 255, 256, -256 };
        var file = Wave(written.Length / 2, channels: 2);
        for (int i = 0; i < written.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(44 + i * 2), written[i]);
        Assert.Equal(written, Wav.Read(file, out int channels, out _));
        Assert.Equal(2, channels);

        // a data chunk of an odd size: its last byte is half a sample, left out
        var odd = file.Take(44).Concat(file.Skip(44).Take(5)).Append((byte)0).ToArray(); // the pad byte after an odd chunk
        // Only the data chunk's size becomes 5, two whole samples and one byte; the RIFF size
        // keeps the value of the longer file.
        BinaryPrimitives.WriteInt32LittleEndian(odd.AsSpan(40), 5);
        Assert.Equal(written[..2], Wav.Read(odd, out _, out _));
    }

    /// <summary>
    /// Each case departs from 16 bits and format 1 in one field. The load still returns a clip,
    /// with length 0, so the caller has no null to handle.
    /// </summary>
    [Theory]
    [InlineData(8, 1, "16-bit PCM")]
    [InlineData(16, 3, "16-bit PCM")]
    public void A_wave_file_of_another_kind_gives_a_failed_clip_and_an_error_line(int bits, int format, string reason)
    {
        WriteBytes("audio/odd.wav", Wave(100, bits: bits, format: format));
        var clip = Assets.Load<AudioClip>("audio/odd");
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.Equal(0f, clip.length);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.message.Contains("odd.wav") && l.message.Contains(reason));
    }

    [Fact]
    public void A_voice_ends_by_itself_after_the_clip_in_real_time_even_when_the_game_is_paused()
    {
        var clip = AudioClip.Create("jump", 22050, 1, 44100); // 0.5 s
        var s = MakeSource(clip);
        // Stops game time, so whatever progress the voice makes comes from real time.
        Time.timeScale = 0;
        s.Play();
        Assert.True(s.isPlaying);
        Frames(15);
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.time, 3);
        // 31 frames in all, about 0.517 s: one frame past the clip's end, so rounding at exactly
        // 0.5 s cannot decide the result.
        Frames(16);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Pause_holds_the_place_unpause_goes_on_stop_rewinds_and_a_loop_never_ends()
    {
        var s = MakeSource(AudioClip.Create("music", 44100, 1, 44100)); // 1 s
        s.loop = true;
        s.Play();
        Frames(30);
        s.Pause();
        Assert.False(s.isPlaying);
        // A whole second passes while paused, and the place must still be 0.5 s.
        Frames(60);
        Assert.Equal(0.5f, s.time, 3);
        s.UnPause();
        Frames(48); // 1.3 s played: around again
        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 2);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var s = MakeSource(AudioClip.Create("theme", 44100, 1, 44100), playOnAwake: true);
        Assert.True(s.isPlaying);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Enabling starts the clip again, so play-on-awake is not limited to the first time.
        s.enabled = true;
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_device_hears_starts_pauses_volume_changes_and_stops()
    {
        var device = new FakeDevice();
        AudioSystem.backend = device;
        try
        {
            var s = MakeSource(AudioClip.Create("theme", 44100, 1, 44100));
            s.volume = 0.5f;
            s.Play();
            Frames(1);
            s.mute = true;
            Frames(1);
            s.Pause();
            s.UnPause();
            // The source is still muted, so the click goes out at volume 0 rather than 0.5 × 0.5.
            s.PlayOneShot(AudioClip.Create("click", 4410, 1, 44100), 0.5f);
            Frames(7); // the 0.1 s click ends by itself
            Assert.Equal(0, s.oneShotCount());
            s.Stop();
            // The frames without a change add no update, and the click's own end adds no stop: the
            // single "stop" comes from s.Stop().
            Assert.Equal(new[] { "play theme at 0 vol 0.5 loop False", "update vol 0", "pause", "resume", "play click at 0 vol 0 loop False", "stop" }, device.calls);
        }
        finally { AudioSystem.backend = null; }
    }

    [Fact]
    public void A_device_that_fails_is_reported_once_and_the_game_goes_on()
    {
        AudioSystem.backend = new BrokenDevice();
        var s = MakeSource(AudioClip.Create("theme", 44100, 1, 44100));
        // The first Play throws inside the device, and the engine drops the backend. The second
        // Play then has no device to call, which keeps the report to one line, while the source
        // goes on counting as playing.
        s.Play();
        s.Stop();
        s.Play();
        Frames(3);
        Assert.True(s.isPlaying);
        Assert.Null(AudioSystem.backend);
        Assert.Single(Debug.Lines, l => l.message.Contains("goes on silent"));
    }

    private sealed class BrokenDevice : IAudioBackend
    {
        public void Play(int voice, AudioClip clip, float start, float volume, float pitch, bool loop) => throw new InvalidOperationException("no device");
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Update(int voice, float volume, float pitch, bool loop) { }
    }
}

internal static class AudioTestExtensions
{
    /// <summary>
    /// A source whose list is null counts as having no one-shots, the same as one whose list is
    /// empty.
    /// </summary>
    public static int oneShotCount(this AudioSource s) => s.oneShots?.Count ?? 0;
}
