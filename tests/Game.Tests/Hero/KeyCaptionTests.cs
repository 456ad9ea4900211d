/*
 * Reads the caption under each control button from the scene and checks that it names the bound
 * key, changes within a frame of a rebinding and fades once a key is used to steer.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Tests.Level;

namespace GirderHero.Tests.Hero;

/// <summary>The level's control buttons name their bound keys, follow a rebinding at once and fade with the buttons.</summary>
public class KeyCaptionTests : LevelTest
{
    private static string Caption(string button) =>
        GameObject.Find("Controls/" + button + "/Key/Text").GetComponent<Text>().text;

    [Fact]
    public void Each_button_shows_its_key_and_a_rebinding_or_swap_shows_at_once()
    {
        StartLevel(1);
        Assert.Equal(new[] { "LEFT", "RIGHT", "UP", "DOWN", "SPACE" }, new[] { "Left", "Right", "Up", "Down", "Jump" }.Select(Caption));
        // SPACE and UP change places: binding Jump to the key that Up holds gives Up the old key
        // of Jump.
        PlayerBindings.Bind("Jump", "Up", pad: false, out _);
        Frames(1);
        Assert.Equal("UP", Caption("Jump"));
        Assert.Equal("SPACE", Caption("Up"));
    }

    [Fact]
    public void The_captions_fade_away_with_the_buttons_while_keys_steer()
    {
        StartLevel(1);
        var strip = GameObject.Find("Controls/Jump/Key").GetComponent<Image>();
        float shown = strip.color.a;
        Assert.True(shown > 0.5f);
        // A finger numbered from FirstKeyFinger and placed on the Right button plays the held key;
        // the same number must be lifted at the end.
        InputFeed.FingerDown(ControlLayout.FirstKeyFinger + 1, ControlBinding.ScreenCentreOf("Right").Value);
        Frames(40);
        Assert.Equal(0f, strip.color.a);
        Assert.Equal(0f, GameObject.Find("Controls/Jump/Key/Text").GetComponent<Text>().color.a);
        InputFeed.FingerUp(ControlLayout.FirstKeyFinger + 1);
    }
}
