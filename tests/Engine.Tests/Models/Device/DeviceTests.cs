/*
 * Checks the calls that reach outside the game: opening addresses, quitting, screen rotation,
 * sleep timeout, frame rate and vibration. Tests replace the delegates on Engine.Device with
 * lambdas that record or throw, make the call through Application, Screen or Handheld, then read
 * what was recorded, the log or the static settings. Because those settings and events are static,
 * a handler left attached would outlive its test.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Device;

public class DeviceTests : ModelTest
{
    /// <summary>
    /// Runs after a failed assertion too, so Record never stays on the static event. In tests that
    /// did not attach it, the removal does nothing.
    /// </summary>
    public override void Dispose()
    {
        Screen.orientationChanged -= Record;
        base.Dispose();
    }

    /// <summary>
    /// The test runner makes a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<ScreenOrientation> changes = new();
    private void Record(ScreenOrientation o) => changes.Add(o);

    /// <summary>
    /// The second argument is a piece of text the warning must contain: the scheme that was
    /// refused, or what is wrong with the address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("market://details?id=local.girderhero", "market")]
    [InlineData("not an address", "absolute")]
    [InlineData("", "empty")]
    public void An_address_of_another_kind_is_refused_with_a_warning_and_never_opened(string url, string reason)
    {
        var opened = new List<string>();
        // Answers true, so an address that got through would show up in the list instead of as a
        // failed opening.
        Engine.Device.OpenUrl = u => { opened.Add(u); return true; };
        Application.OpenURL(url);
        Assert.Empty(opened);
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning && l.message.StartsWith("OpenURL refused") && l.message.Contains(reason));
    }

    [Theory]
    [InlineData("https://example.org/girder-hero")]
    [InlineData("http://example.org")]
    [InlineData("mailto:team@girderhero.local?subject=FEEDBACK%2FSUGGESTION%20(Girder%20Hero)&body=Model%3A%20PC")]
    public void Web_and_mail_addresses_go_to_the_host_opener(string url)
    {
        var opened = new List<string>();
        Engine.Device.OpenUrl = u => { opened.Add(u); return true; };
        Application.OpenURL(url);
        // The address must arrive character for character: the escapes in the mail case are
        // neither decoded nor encoded again.
        Assert.Equal(new[] { url }, opened);
        Assert.Equal(url, Application.lastOpenedURL);
        Assert.DoesNotContain(Debug.Lines, l => l.level != LogLevel.Information);
    }

    [Fact]
    public void An_opener_that_fails_leaves_a_warning_and_the_game_goes_on()
    {
        // The exception stops inside OpenURL, and its message becomes part of the warning.
        Engine.Device.OpenUrl = _ => throw new InvalidOperationException("no browser");
        Application.OpenURL("https://example.org");
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning && l.message.Contains("no browser"));
    }

    [Fact]
    public void Quit_asks_the_engine_to_stop()
    {
        Application.Quit();
        Assert.True(Engine.quitRequested);
    }

    [Fact]
    public void Auto_rotation_follows_the_device_where_allowed_and_the_screen_turns()
    {
        // Starts wide, so that turning to portrait must swap width and height.
        Screen.SetSize(1280, 720);
        Screen.orientationChanged += Record;
        // portrait only, as the menu asks
        Screen.autorotateToLandscapeLeft = false;
        Screen.autorotateToLandscapeRight = false;
        Screen.autorotateToPortrait = true;
        Screen.autorotateToPortraitUpsideDown = true;
        Screen.orientation = ScreenOrientation.AutoRotation;
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);
        Assert.Equal((720, 1280), (Screen.width, Screen.height));

        GirderHero.Platform.Input.deviceOrientation = DeviceOrientation.PortraitUpsideDown;
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.currentOrientation);
        GirderHero.Platform.Input.deviceOrientation = DeviceOrientation.LandscapeLeft; // not allowed: stays
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.currentOrientation);

        // a level: landscape only
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        // The orientation is already fixed at this point, so changing the allowed directions turns
        // nothing.
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.currentOrientation);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        // Three real turns, three events. The refused LandscapeLeft and the changes to the allowed
        // directions add none.
        Assert.Equal(new[] { ScreenOrientation.Portrait, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.LandscapeLeft }, changes);
    }

    [Fact]
    public void Sleep_timeout_target_frame_rate_and_vibration_are_kept_for_the_host()
    {
        int told = 0;
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not detach the first.
        Action<int> listen = v => told = v;
        Screen.sleepTimeoutChanged += listen;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.sleepTimeoutChanged -= listen;
        Assert.Equal(SleepTimeout.NeverSleep, told);
        Application.targetFrameRate = 60;
        Assert.Equal(60, Application.targetFrameRate);
        long buzzed = 0;
        Engine.Device.Vibrate = ms => buzzed = ms;
        Handheld.Vibrate(20);
        Assert.Equal(20, buzzed);
        Assert.Equal(1, Handheld.vibrationCount);
        Engine.Device.Vibrate = null;
        // Reset puts the static settings back to their defaults: the system's sleep timeout, a
        // frame rate of -1 and a vibration count of 0.
        Engine.Reset();
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Equal(0, Handheld.vibrationCount);
        Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
        Assert.False(string.IsNullOrEmpty(SystemInfo.deviceModel));
    }
}
