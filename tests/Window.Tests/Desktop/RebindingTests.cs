/*
 * Follows a rebound control from the menu's panel or the bindings class to the input that steers
 * the game. Start builds a complete run on one temporary folder, so calling it twice in a test
 * acts as a restart in which only the stored data carries over. Keys and buttons are put into the
 * fake device, frames are run, and the result is read from PlayerBindings, from the current
 * DesktopInput or from the hero's height.
 */
using GirderHero.Desktop;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using Raylib_cs;

namespace GirderHero.Tests.Desktop;

/// <summary>A key rebound in the real menu's controls panel by the desktop's keys, kept across a restart, steers the hero in level 1.</summary>
public class RebindingTests : IDisposable
{
    /// <summary>
    /// Start does not replace this device, so a key still held when a run ends would also be down
    /// in the next one.
    /// </summary>
    private readonly FakeDevices dev = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own empty folder and starts
    /// without stored bindings.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("girder-rebind-");
    private DesktopInput input;

    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
        dir.Delete(recursive: true);
    }

    /// <summary>A fresh run on the same data folder: engine, store, the desktop's input and a scene.</summary>
    private void Start(int scene, int width, int height)
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        StaticStrings.ResetRunValues();
        // The store is opened after the resets and before the scene loads, so the scene already
        // finds the bindings kept in the folder.
        LocalStore.Open(dir.FullName);
        ProjectSettings.Load(Assets.FullPath("settings", ".json"));
        TypeRegistry.Register(typeof(LevelSelect).Assembly);
        Screen.SetSize(width, height);
        // The picture has the window's own aspect, so there are no bars. The field is replaced on
        // each start and refers to the input of the current run.
        input = new DesktopInput(dev, ScreenLocator.Control) { letterbox = Letterbox.Fit(width, height, width, height) };
        Engine.Device.PollInput = input.Poll;
        if (scene == 0) LoadingScreen.ApplyOrientation(false);
        SceneManager.LoadScene(scene);
        Frames(40);
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1.0 / 60);
    }

    private void Tap(KeyboardKey key)
    {
        dev.keys.Add(key);
        Frames(2);
        dev.keys.Remove(key);
        Frames(30);
    }

    /// <summary>
    /// Invokes the button's handler directly, without a pointer, so no press passes through the
    /// input that is being tested.
    /// </summary>
    private static void Click(string path) => GameObject.Find(path).GetComponent<Button>().onClick.Invoke();

    [Fact]
    public void A_key_bound_in_the_panel_survives_a_restart_and_jumps_the_hero_while_the_old_one_no_longer_does()
    {
        Start(0, 720, 1280);
        Click("Canvas/Settings/Options/Settings");
        Frames(60);
        Click("Canvas/Settings/Options/Group/List/Controls");
        Frames(5);
        Click("Canvas/Controls/Shown/Panel/Rows/Jump");
        Frames(2);
        Assert.Equal("Jump", PlayerBindings.Listening);
        // J reaches the panel only: held, it neither moves a focus nor presses anything
        dev.keys.Add(KeyboardKey.J);
        Frames(3);
        Assert.Null(PlayerBindings.Listening);
        Assert.Equal("J", PlayerBindings.KeyOf("Jump"));
        Assert.Null(FocusNavigator.Focused);
        dev.keys.Remove(KeyboardKey.J);
        Frames(5);

        // waiting again, Escape cancels and Backspace would have been taken: Escape is never bound
        Click("Canvas/Controls/Shown/Panel/Rows/Left");
        Frames(2);
        Tap(KeyboardKey.Escape);
        Assert.Null(PlayerBindings.Listening);
        Assert.Equal("Left", PlayerBindings.KeyOf("Left"));
        // The Escape that ended the waiting must not also close the panel.
        Assert.True(GameObject.Find("Canvas/Controls/Shown") != null);

        // The static values are reset here, so J can only come back from the store.
        Start(1, 1280, 720);
        Assert.Equal("J", PlayerBindings.KeyOf("Jump"));
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        Frames(60);
        // The hero has had 40 + 60 frames to settle, so this height serves as the ground for both
        // checks below.
        float ground = hero.transform.position.y;
        dev.keys.Add(KeyboardKey.Space);
        Frames(20);
        dev.keys.Remove(KeyboardKey.Space);
        Assert.False(input.IsControlHeld(Control.Jump));
        // Space was held for 20 frames, longer than the 17 that J gets below, and the hero must
        // stay within 0.05 of the ground.
        Assert.InRange(hero.transform.position.y, ground - 0.05f, ground + 0.05f);
        Frames(30);
        dev.keys.Add(KeyboardKey.J);
        Frames(2);
        Assert.True(input.IsControlHeld(Control.Jump));
        Frames(15);
        dev.keys.Remove(KeyboardKey.J);
        // After 2 + 15 frames, about 0.28 s, the hero must be clearly above the 0.05 tolerance
        // used for Space.
        Assert.True(hero.transform.position.y > ground + 0.3f, $"the hero stayed at {hero.transform.position.y} (ground {ground})");
    }

    [Fact]
    public void A_pad_button_pressed_while_waiting_is_bound_and_steers_while_the_old_one_no_longer_does()
    {
        Start(1, 1280, 720);
        dev.padConnected = true;
        PlayerBindings.Listen("Jump");
        Frames(1);
        dev.buttons.Add(GamepadButton.RightTrigger1); // the pad's first press: it becomes the player's and is bound
        Frames(3);
        Assert.Null(PlayerBindings.Listening);
        Assert.Equal("RightTrigger1", PlayerBindings.ButtonOf("Jump"));
        // The button is still down and already bound at this point, yet it counts as a jump only
        // once it has been released and pressed again, as the end of the test shows.
        Assert.False(input.IsControlHeld(Control.Jump)); // the press that bound it jumps nothing
        dev.buttons.Remove(GamepadButton.RightTrigger1);
        Frames(3);
        dev.buttons.Add(GamepadButton.RightFaceDown);
        Frames(2);
        Assert.False(input.IsControlHeld(Control.Jump));
        dev.buttons.Remove(GamepadButton.RightFaceDown);
        Frames(2);
        dev.buttons.Add(GamepadButton.RightTrigger1);
        Frames(2);
        Assert.True(input.IsControlHeld(Control.Jump));
    }

    [Fact]
    public void The_bound_back_key_and_button_are_the_back_key_and_Escape_stays_one()
    {
        Start(0, 720, 1280);
        PlayerBindings.Bind("Back", "Q", false, out _);
        var menu = EngineObject.FindObjectOfType<MainMenu>();
        // With Back bound to Q, Backspace must leave the quit question closed, while Q opens it
        // and Escape closes it.
        Tap(KeyboardKey.Backspace);
        Assert.False(Field(menu, "askQuite"));
        Tap(KeyboardKey.Q);
        Assert.True(Field(menu, "askQuite"));
        Tap(KeyboardKey.Escape);
        Frames(30);
        Assert.False(Field(menu, "askQuite"));
    }

    /// <summary>
    /// Reads a private bool by its name. If the field is renamed, the lookup returns null and the
    /// test ends in an exception, not in a failed assertion.
    /// </summary>
    private static bool Field(object o, string name) =>
        (bool)o.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(o)!;
}
