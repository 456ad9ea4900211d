/*
 * Drives the level select and the menu with fake keys, pad buttons and mouse instead of a real
 * window. The constructor resets the static engine state, loads the settings and types, hooks a
 * DesktopInput into the engine's polling and only then loads the last scene of the build list.
 * Each test changes the shared fake device, runs frames so that the poll sees the change, and
 * reads the page, the active scene or the focused button. Dispose resets the static state again so
 * that nothing leaks into the next test.
 */
using GirderHero.Desktop;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using Raylib_cs;

namespace GirderHero.Tests.Desktop;

/// <summary>The desktop's keys and gamepad work the real level select and menu through their buttons' bindings.</summary>
public class LevelSelectKeysTests : IDisposable
{
    private readonly FakeDevices dev = new();

    public LevelSelectKeysTests()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        StaticStrings.ResetRunValues();
        ProjectSettings.Load(Assets.FullPath("settings", ".json"));
        TypeRegistry.Register(typeof(LevelSelect).Assembly);
        Screen.SetSize(720, 1280);
        var input = new DesktopInput(dev, ScreenLocator.Control) { letterbox = Letterbox.Fit(720, 1280, 9, 16) };
        Engine.Device.PollInput = input.Poll;
        // The level select is the last scene in the build list and the menu is scene 0, so the
        // tests tell them apart by build index.
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
        Frames(40);
    }

    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1.0 / 60);
    }

    private static int Page => EngineObject.FindObjectOfType<SnapPageView>().CurrentPage;

    /// <summary>
    /// The key stays down for 3 frames so that a poll sees it, then 40 frames pass with it up. A
    /// tap therefore takes 43 frames, about 0.7 s of game time, before the caller checks the
    /// result.
    /// </summary>
    private void Tap(Action press, Action release)
    {
        press();
        Frames(3);
        release();
        Frames(40);
    }

    [Fact]
    public void Right_and_Left_keys_and_the_D_pad_page_and_stop_at_the_ends()
    {
        Assert.Equal(0, Page);
        Tap(() => dev.keys.Add(KeyboardKey.Right), () => dev.keys.Remove(KeyboardKey.Right));
        Assert.Equal(1, Page);
        Tap(() => dev.keys.Add(KeyboardKey.D), () => dev.keys.Remove(KeyboardKey.D));
        Assert.Equal(2, Page);
        dev.padConnected = true;
        Tap(() => dev.buttons.Add(GamepadButton.LeftFaceRight), () => dev.buttons.Remove(GamepadButton.LeftFaceRight));
        Assert.Equal(3, Page);
        Tap(() => dev.buttons.Add(GamepadButton.LeftFaceLeft), () => dev.buttons.Remove(GamepadButton.LeftFaceLeft));
        Assert.Equal(2, Page);
        // From page 2 the first two presses reach page 0, and the other two must leave it there.
        for (int i = 0; i < 4; i++) Tap(() => dev.keys.Add(KeyboardKey.Left), () => dev.keys.Remove(KeyboardKey.Left));
        Assert.Equal(0, Page);
        Assert.Equal("LEVEL 1", GameObject.Find("Canvas/LevelName").GetComponent<Text>().text);
    }

    [Theory]
    [InlineData(KeyboardKey.Space)]
    [InlineData(KeyboardKey.Enter)]
    public void Space_or_Enter_plays_only_an_open_page_and_Escape_goes_back_to_the_menu(KeyboardKey key)
    {
        Tap(() => dev.keys.Add(key), () => dev.keys.Remove(key));
        Assert.Equal(SceneManager.sceneCountInBuildSettings - 1, SceneManager.GetActiveScene().buildIndex); // every page locked
        Tap(() => dev.keys.Add(KeyboardKey.Escape), () => dev.keys.Remove(KeyboardKey.Escape));
        // Changing scene takes longer than a tap's own 40 frames allow for, so another second
        // passes before the index is read.
        Frames(60);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        // Enter in the menu: endless mode, straight into level 1 on a fresh start
        Tap(() => dev.keys.Add(KeyboardKey.Enter), () => dev.keys.Remove(KeyboardKey.Enter));
        Frames(60);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void In_the_menu_Escape_asks_to_quit_and_Enter_says_yes()
    {
        // This first Escape only leaves the level select; the second one, pressed in the menu,
        // opens the dialog.
        Tap(() => dev.keys.Add(KeyboardKey.Escape), () => dev.keys.Remove(KeyboardKey.Escape));
        Frames(60);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Tap(() => dev.keys.Add(KeyboardKey.Escape), () => dev.keys.Remove(KeyboardKey.Escape));
        Assert.True(GameObject.Find("Canvas/QuitDialog") != null);
        Assert.False(Engine.quitRequested);
        Tap(() => dev.keys.Add(KeyboardKey.Enter), () => dev.keys.Remove(KeyboardKey.Enter));
        Assert.True(Engine.quitRequested); // not endless mode behind the dialog
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    private void Key(KeyboardKey k) => Tap(() => dev.keys.Add(k), () => dev.keys.Remove(k));

    [Fact]
    public void Once_a_focus_is_shown_the_arrows_move_it_and_Enter_presses_the_focused_button_not_the_bound_one()
    {
        // The first arrow shows the focus, here on Play. Only after that does Right move the focus
        // instead of turning the page.
        Key(KeyboardKey.Down);
        Assert.Equal("Canvas/Play", FocusNavigator.Focused?.transform.GetPath());
        Key(KeyboardKey.Right);
        Assert.Equal("Canvas/Next", FocusNavigator.Focused?.transform.GetPath());
        Assert.Equal(0, Page); // the arrow moved the focus, not the page
        Key(KeyboardKey.Enter);
        Assert.Equal(1, Page); // Enter pressed Next, not Play
        Assert.Equal(SceneManager.sceneCountInBuildSettings - 1, SceneManager.GetActiveScene().buildIndex);
        dev.padConnected = true;
        // The focus is still on Next after the page turned, so the pad's press goes from page 1 to
        // 2.
        Tap(() => dev.buttons.Add(GamepadButton.RightFaceDown), () => dev.buttons.Remove(GamepadButton.RightFaceDown));
        Assert.Equal(2, Page); // the pad's A presses it too

        // a click hides the focus: the arrows page again
        dev.mouse = new System.Numerics.Vector2(5, 5);
        Tap(() => dev.mouseDown = true, () => dev.mouseDown = false);
        Assert.Null(FocusNavigator.Focused);
        Key(KeyboardKey.Left);
        Assert.Equal(1, Page);
    }
}
