/*
 * Drives the controls panel through the real menu and checks its captions, its prompt and the
 * saved preferences. OpenPanel clicks through the settings to the panel; a test then picks a row,
 * which sets PlayerBindings.Listening, and ends that wait with an offered key, Back or a scene
 * change. The captions are read from the scene's Text components, so a binding that changes
 * without its row being redrawn fails here.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Frontend;

/// <summary>The settings' controls panel on the real menu: picking a row waits for a key, Escape cancels, swaps and reset show.</summary>
public class ControlsPanelTests : FrontendTest
{
    private const string Rows = "Canvas/Controls/Shown/Panel/Rows/";

    private void OpenPanel()
    {
        Open(Menu);
        Click("Canvas/Settings/Options/Settings");
        Frames(60);
        Click("Canvas/Settings/Options/Group/List/Controls");
        Frames(2);
        Assert.True(Shown("Canvas/Controls/Shown"));
    }

    private static string Caption(string control, string part) => GameObject.Find(Rows + control + "/" + part).GetComponent<Text>().text;
    private static string Prompt() => GameObject.Find("Canvas/Controls/Shown/Panel/Prompt").GetComponent<Text>().text;

    /// <summary>
    /// The key is down for one frame, then 20 frames pass before the caller looks at the result or
    /// sends another key.
    /// </summary>
    private static void Key(KeyCode k)
    {
        InputFeed.KeyDown(k);
        Frames(1);
        InputFeed.KeyUp(k);
        Frames(20);
    }

    [Fact]
    public void The_rows_show_each_controls_key_and_pad_button()
    {
        OpenPanel();
        // The expected captions follow the order of PlayerBindings.Controls, so reordering that
        // list breaks both lines.
        Assert.Equal(new[] { "LEFT", "RIGHT", "UP", "DOWN", "SPACE", "BKSP" }, PlayerBindings.Controls.Select(c => Caption(c, "Key")));
        Assert.Equal(new[] { "D-LEFT", "D-RIGHT", "D-UP", "D-DOWN", "A", "B" }, PlayerBindings.Controls.Select(c => Caption(c, "Pad")));
    }

    [Fact]
    public void Enter_on_a_focused_row_waits_for_its_key_as_a_click_does_and_a_swapped_key_moves_to_the_other_control()
    {
        OpenPanel();
        // The first Down only shows the focus, on Close; the next five pass Left, Right, Up and
        // Down and reach Jump.
        for (int i = 0; i < 6; i++) Key(KeyCode.Down);
        Assert.Equal(Rows + "Jump", FocusNavigator.Focused?.transform.GetPath());
        Key(KeyCode.Return);
        Assert.Equal("Jump", PlayerBindings.Listening);
        Assert.Equal("?", Caption("Jump", "Key"));
        Assert.Contains("FOR JUMP", Prompt());

        // the desktop offers the next key pressed: Left, which Left held, so Left takes Space
        Assert.True(PlayerBindings.Offer("Left", pad: false));
        Frames(2);
        Assert.Equal("LEFT", Caption("Jump", "Key"));
        Assert.Equal("SPACE", Caption("Left", "Key"));
        Assert.Equal("JUMP NOW ON LEFT\nLEFT TOOK SPACE", Prompt());
        // Both sides of the swap are saved: Jump's entry now holds the number for Left, and Left's
        // the number for Space.
        Assert.Equal(263, PlayerPrefs.GetInt("controls.Jump.key"));
        Assert.Equal(32, PlayerPrefs.GetInt("controls.Left.key"));

        // a click on a row does the same as Enter
        Click(Rows + "Back");
        Assert.Equal("Back", PlayerBindings.Listening);
    }

    [Fact]
    public void Escape_while_waiting_cancels_and_keeps_the_panel_then_closes_it_and_leaves_the_settings_open()
    {
        OpenPanel();
        Click(Rows + "Up");
        Assert.Equal("Up", PlayerBindings.Listening);
        // The first Back only ends the wait, so the Up row keeps its key; the second, with nothing
        // waiting, closes the panel.
        Back();
        Frames(2);
        Assert.Null(PlayerBindings.Listening);
        Assert.True(Shown("Canvas/Controls/Shown"));
        Assert.Equal("UP", Caption("Up", "Key"));
        Back();
        Frames(2);
        Assert.False(Shown("Canvas/Controls/Shown"));
        Assert.True(Field<bool>(EngineObject.FindObjectOfType<MainMenu>(), "isSettings"));
        Assert.Equal(Menu, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_wait_ends_with_the_menu_so_the_next_scene_gets_its_keys()
    {
        OpenPanel();
        Click(Rows + "Down");
        Assert.Equal("Down", PlayerBindings.Listening);
        SceneManager.LoadScene(1);
        Frames(2);
        Assert.Null(PlayerBindings.Listening);
    }

    [Fact]
    public void Reset_to_defaults_puts_the_rows_back_and_says_so()
    {
        OpenPanel();
        // Bound directly, without the panel, one key and one pad button, so the reset has to
        // restore both columns.
        PlayerBindings.Bind("Jump", "K", false, out _);
        PlayerBindings.Bind("Down", "RightFaceUp", true, out _);
        Frames(2);
        Assert.Equal("K", Caption("Jump", "Key"));
        Click("Canvas/Controls/Shown/Panel/Reset");
        Frames(2);
        Assert.Equal("SPACE", Caption("Jump", "Key"));
        Assert.Equal("D-DOWN", Caption("Down", "Pad"));
        Assert.Contains("STANDARD", Prompt());
        // Reset removes the saved entry instead of storing the default in it.
        Assert.False(PlayerPrefs.HasKey("controls.Jump.key"));
    }
}
