/*
 * Checks that each settings toggle keeps its icon, its stored preference and the thing it controls
 * in step: the next level's layout, vibration, the sound manager's volumes or the display's sleep
 * timeout. Most of these tests store a preference if they need one, Open the menu and click the
 * toggle. The ConvertScreen tests load no scene: they build a bare object, keep it inactive while
 * its fields are set and then activate it, which is when the fitting runs. The last test calls the
 * static start-up orientation check directly.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Frontend;

/// <summary>The five settings toggles, the level layouts they choose, and fitting a scene to its screen.</summary>
public class SettingsTests : FrontendTest
{
    private const string Toggles = "Canvas/Settings/Options/Group/List/";

    private static string SpriteOf(string path) => GameObject.Find(path).GetComponent<Image>().sprite.name;

    /// <summary>
    /// Searches the scene's root list, which also holds inactive objects; one of the two level
    /// layouts is always switched off. Single throws if the name is missing or appears twice.
    /// </summary>
    private static GameObject Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == name);

    /// <summary>
    /// With nothing stored the default of 1, landscape, applies, so one click stores 0 and the next
    /// level opens in portrait. The menu itself must stay upright throughout.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]  // a fresh game: levels are landscape until the toggle says otherwise
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void The_orientation_toggle_turns_the_next_level_not_the_menu(int? stored, int chosen)
    {
        EveryLevelIsLevel1();
        if (stored.HasValue) PlayerPrefs.SetInt(StaticStrings.SCREENMODE, stored.Value);
        Open(Menu);
        int shown = stored ?? StaticStrings.SCREENMODE_DEFAULT;
        // shown once, the key exists with what every reader assumes
        Assert.Equal(shown, PlayerPrefs.GetInt(StaticStrings.SCREENMODE, -1));
        Assert.Equal(shown == 1 ? "orientation_on" : "orientation_off", SpriteOf(Toggles + "Orientation"));
        Assert.Equal(shown == 1 ? "mode_landscape" : "mode_portrait", SpriteOf("Canvas/ModeScreen"));

        // The click changes the stored value and both pictures only. The screen turns when a level
        // is opened, which the second half checks.
        Click(Toggles + "Orientation");
        Frames(5);
        Assert.Equal(chosen, PlayerPrefs.GetInt(StaticStrings.SCREENMODE, -1));
        Assert.Equal(chosen == 1 ? "orientation_on" : "orientation_off", SpriteOf(Toggles + "Orientation"));
        Assert.Equal(chosen == 1 ? "mode_landscape" : "mode_portrait", SpriteOf("Canvas/ModeScreen"));
        Assert.True(Screen.height > Screen.width, "the menu turned");
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);

        Click("Canvas/Endless");
        LoadsScene(1);
        Assert.Equal(chosen == 1, Screen.width > Screen.height);
        Assert.Equal(chosen == 1, Root("LandscapeMode").activeSelf);
        Assert.Equal(chosen == 0, Root("PortraitMode").activeSelf);
        // Each layout carries its own camera, so the main camera's parent tells which of them is
        // in use.
        Assert.Equal(chosen == 1 ? "LandscapeMode" : "PortraitMode", Camera.main.transform.parent.name);
    }

    [Fact]
    public void With_vibration_off_no_press_vibrates_and_switching_it_on_in_a_level_acts_at_once()
    {
        var gm = StartLevel();
        Assert.False(gm.vibrationControl);
        // a vibration toggle in the level, as a settings panel there would carry
        var toggle = new GameObject("Vibration").AddComponent<Image>().gameObject.AddComponent<OnOffButton>();
        // The type and the image are in place before the toggle lives through its first frame and
        // before ChangeStatus is called on it.
        toggle.type = TypeOnOff.Vibration;
        toggle.OnOff = toggle.GetComponent<Image>();
        Frames(1);
        // A running total, so the checks below compare against this starting value and not against
        // 0.
        int before = Handheld.vibrationCount;
        foreach (var control in new[] { "Left", "Right", "Up", "Down", "Left" }) Press(control);
        Assert.Equal(before, Handheld.vibrationCount);

        // Must reach the running game manager as well as the stored preference; otherwise the
        // change would wait for the next level.
        toggle.ChangeStatus();
        Assert.True(gm.vibrationControl);
        Assert.Equal(1, PlayerPrefs.GetInt(StaticStrings.VIBRATION, 0));
        Press("Left");
        Assert.Equal(before + 1, Handheld.vibrationCount);
        Press("Right");
        Assert.Equal(before + 2, Handheld.vibrationCount);

        toggle.ChangeStatus();
        Press("Left");
        Assert.Equal(before + 2, Handheld.vibrationCount);
    }

    /// <summary>
    /// Touches a control at its centre on the screen and lets go. The frames after each step let
    /// the game see the finger down and then up before the next press. A control with no place on
    /// the screen fails here under its own name.
    /// </summary>
    private static void Press(string control)
    {
        var at = ControlBinding.ScreenCentreOf(control);
        Assert.True(at.HasValue, control);
        InputFeed.FingerDown(5, at.Value);
        Frames(3);
        InputFeed.FingerUp(5);
        Frames(2);
    }

    [Fact]
    public void Music_and_sound_toggles_show_the_sound_managers_volumes_and_flip_them()
    {
        Open(Menu);
        Assert.Equal("music_on", SpriteOf(Toggles + "Music"));
        // No frame runs between the click and the checks, so the icon, the volume and the
        // preference must all change within the click. The default of -1 tells a missing key from
        // a stored 0.
        Click(Toggles + "Music");
        Assert.Equal("music_off", SpriteOf(Toggles + "Music"));
        Assert.Equal(0f, SoundManager.instance.volumeMusic);
        Assert.Equal(0f, PlayerPrefs.GetFloat(StaticStrings.MUSIC, -1f));
        Click(Toggles + "Sound");
        Assert.Equal(("sound_off", 0f), (SpriteOf(Toggles + "Sound"), PlayerPrefs.GetFloat(StaticStrings.SOUND, -1f)));
        Click(Toggles + "Sound");
        Assert.Equal(("sound_on", 1f), (SpriteOf(Toggles + "Sound"), SoundManager.instance.volumeSound));

        // the level's mute left both volumes at 0: the next menu shows both off
        SoundManager.instance.volumeSound = 0f;
        SoundManager.instance.volumeMusic = 0f;
        // No toggle was pressed for these zeros, so the icons have to follow the sound manager's
        // volumes when the menu opens.
        Open(Menu);
        Assert.Equal(("music_off", "sound_off"), (SpriteOf(Toggles + "Music"), SpriteOf(Toggles + "Sound")));
    }

    [Fact]
    public void Screen_stays_on_keeps_the_display_awake_and_gives_it_back_to_the_system()
    {
        PlayerPrefs.SetInt(StaticStrings.WAKEUP, 1);
        Open(Menu);
        Assert.Equal("screen_on", SpriteOf(Toggles + "WakeUp"));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Click(Toggles + "WakeUp");
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.Equal(("screen_off", 0), (SpriteOf(Toggles + "WakeUp"), PlayerPrefs.GetInt(StaticStrings.WAKEUP, -1)));
    }

    /// <summary>
    /// The factor is (w / h) / (rw / rh). For the first row 1600 / 720 = 2.2222 and 800 / 1280 =
    /// 0.625, which gives 3.5556; a screen of the reference shape gives 1. The width starts at 1,
    /// so the expected value is the bare factor, and the height must keep its 2.
    /// </summary>
    [Theory]
    [InlineData(1600, 720, 800, 1280, 3.5556f)] // aspect 2.22 over the reference 0.625
    [InlineData(720, 1280, 720, 1280, 1f)]
    [InlineData(1280, 720, 720, 1280, 3.16049f)]
    public void A_backdrop_is_widened_by_the_screens_aspect_over_the_reference_and_put_at_the_origin(int w, int h, float rw, float rh, float scale)
    {
        Screen.SetSize(w, h);
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var plane = new GameObject("Backdrop");
        // Kept inactive so that adding the component doesn't run its fitting before the reference
        // size is set. No frame is run after activation: the fit must be done by the time
        // SetActive returns.
        plane.SetActive(false);
        plane.transform.position = new Vector3(3, 4, 5);
        plane.transform.localScale = new Vector3(1, 2, 1);
        var fit = plane.AddComponent<ConvertScreen>();
        fit.width = rw;
        fit.hight = rh;
        plane.SetActive(true);
        Assert.Same(fit, ConvertScreen.instance);
        Assert.Equal(scale, plane.transform.localScale.x, 3);
        Assert.Equal(2f, plane.transform.localScale.y);
        Assert.Equal(Vector3.zero, plane.transform.position);
    }

    [Fact]
    public void With_camera_aspect_set_the_camera_takes_the_references_shape_and_the_object_stays()
    {
        Screen.SetSize(1600, 720);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var go = new GameObject("Fit");
        go.SetActive(false);
        go.transform.position = new Vector3(1, 1, 0);
        go.AddComponent<ConvertScreen>().cameraAspect = true;
        go.SetActive(true);
        // No reference size is set here, so 0.625 comes from the component's own defaults. The
        // screen's own shape would give 2.22.
        Assert.Equal(0.625f, cam.aspect, 4);
        Assert.Equal(new Vector3(1, 1, 0), go.transform.position);
    }

    /// <summary>
    /// A warning is due when the screen's shape and the device disagree, but only a device held
    /// upright, either way up, changes the orientation. A wide screen on a LandscapeRight device
    /// agrees, and an Unknown device decides nothing, so both leave LandscapeLeft without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, DeviceOrientation.LandscapeLeft, true, ScreenOrientation.LandscapeLeft)] // only logged
    [InlineData(1280, 720, DeviceOrientation.Portrait, true, ScreenOrientation.Portrait)]
    [InlineData(1280, 720, DeviceOrientation.PortraitUpsideDown, true, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(1280, 720, DeviceOrientation.LandscapeRight, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, DeviceOrientation.Unknown, false, ScreenOrientation.LandscapeLeft)]
    public void A_screen_turned_against_the_device_at_start_is_logged_and_an_upright_device_turns_it(int w, int h, DeviceOrientation device, bool logged, ScreenOrientation after)
    {
        try
        {
            Screen.orientation = ScreenOrientation.LandscapeLeft;
            Screen.SetSize(w, h);
            Input.deviceOrientation = device;
            ConvertScreen.FixStartOrientation();
            Assert.Equal(logged, LogHas(LogLevel.Warning, "Fixing wrong screen orientation (LandscapeLeft) to right device orientation: " + device));
            Assert.Equal(after, Screen.orientation);
        }
        finally { Input.deviceOrientation = DeviceOrientation.Unknown; }
    }
}
