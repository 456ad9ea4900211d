using GirderHero.Desktop;

namespace GirderHero.Tests.Window;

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
}
