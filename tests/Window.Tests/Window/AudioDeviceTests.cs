using GirderHero.Desktop;

namespace GirderHero.Tests.Window;

[Collection(Serial.Display)]
public class AudioDeviceTests
{
    private static void AssertRanToTheEnd(ChildResult r, int frames)
    {
        Assert.True(r.exitCode == 0, r.ToString());
        using var report = r.Report();
        Assert.Equal(frames, report.RootElement.GetProperty("frame").GetInt32());
        Assert.True(File.Exists(r.File("shot.png")), "the run drew and saved its last frame");
    }

    [WindowFact]
    public void Without_a_sound_device_one_information_line_is_logged_and_the_game_goes_on()
    {
        // ALSA with no PCM at all, and no sound server to fall back on
        var r = Child.Scenario("Empty", Child.NoSoundDevice(), "20");
        AssertRanToTheEnd(r, 20);
        var log = r.Log();
        var audioLines = log.Where(l => l.message.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal(new[] { ("info", DesktopHost.NoAudioLine) }, audioLines);
        Assert.DoesNotContain(log, l => l.level != "info");
        Assert.Contains("audio False", File.ReadAllText(r.File("host.txt")));
        Assert.DoesNotContain("ALSA lib", r.stderr); // ALSA's own complaints are dropped
    }

    [WindowFact]
    public void With_audio_switched_off_the_device_is_not_opened_and_the_same_line_is_logged()
    {
        var env = Child.NullSoundDevice();
        env["GIRDER_HERO_AUDIO"] = "off";
        var r = Child.Scenario("Empty", env, "5");
        AssertRanToTheEnd(r, 5);
        Assert.Single(r.Log(), l => l.message == DesktopHost.NoAudioLine);
        Assert.Contains("audio False", File.ReadAllText(r.File("host.txt")));
    }

    [WindowFact]
    public void With_a_sound_device_it_opens_and_nothing_is_logged_about_it()
    {
        // ALSA's null sink: a real device as far as the game can tell
        var r = Child.Scenario("Empty", Child.NullSoundDevice(), "5");
        AssertRanToTheEnd(r, 5);
        Assert.DoesNotContain(r.Log(), l => l.message.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("audio True", File.ReadAllText(r.File("host.txt")));
    }

    private static Dictionary<string, string> Lines(ChildResult r) =>
        File.ReadAllLines(r.File("sound.txt")).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);

    [WindowFact]
    public void Clips_play_through_the_device_and_a_loop_keeps_playing_past_its_end()
    {
        // 90 frames: 1.5 s, five lengths of the looped 0.3 s clip and well past the 0.2 s one-shot.
        // (ALSA's null sink takes samples faster than real time, so the device's clock runs ahead of ours.)
        var r = Child.Scenario("Sound", Child.NullSoundDevice(), "90");
        AssertRanToTheEnd(r, 90);
        var s = Lines(r);
        float F(string k) => float.Parse(s[k], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("True", s["device"]);
        Assert.Equal("True", s["logical"]);
        Assert.Equal("1", s["logicalVoices"]);   // the one-shot has ended, the loop goes on
        Assert.Equal("1", s["devicePlaying"]);   // the same on the device: the loop still streams
        Assert.InRange(F("streamTime"), 0f, F("clipLength")); // inside the clip again after wrapping
        Assert.InRange(F("logicalTime"), 0f, F("clipLength"));
    }

    [WindowFact]
    public void Without_a_device_the_logical_voices_still_run()
    {
        var r = Child.Scenario("Sound", Child.NoSoundDevice(), "30");
        AssertRanToTheEnd(r, 30);
        var s = Lines(r);
        Assert.Equal("False", s["device"]);
        Assert.Equal("True", s["logical"]);
        Assert.Equal("1", s["logicalVoices"]); // the one-shot ended by itself, the loop goes on
        Assert.Equal("0", s["devicePlaying"]);
        Assert.Single(r.Log(), l => l.message == GirderHero.Desktop.DesktopHost.NoAudioLine);
    }
}
