/*
 * Tests how controls get their keys and pad buttons and how these choices are stored. Each test
 * opens LocalStore on a temporary folder; PlayerBindings writes choices to PlayerPrefs under
 * "controls.<name>.key" or ".pad", and Restart resets the engine and opens the same folder to show
 * what was really stored. Keys and Buttons turn all bindings into one line in the order of
 * PlayerBindings.Controls, so one comparison also shows that no other control changed. The last
 * test covers how ControlBinding joins a choice with its listed keys.
 */
using GirderHero.Platform;
using GirderHero.Tests.Core;
using GirderHero.Tests.Hosting;

namespace GirderHero.Tests.Models.Input;

/// <summary>The player's bindings: stored across a restart, swapped never doubled, reset, and bad stored values refused.</summary>
public class PlayerBindingsTests : EngineTest
{
    private readonly TempFolder dir = new();

    /// <summary>
    /// The store is opened before each test body, since xUnit makes a new instance, and so a new
    /// folder, for each case.
    /// </summary>
    public PlayerBindingsTests() => LocalStore.Open(dir.path);

    public override void Dispose()
    {
        // The engine is shut down first, so the folder is deleted only after the base class has
        // finished with it.
        base.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Resetting drops what is held in memory. The store must then be opened again on the same
    /// folder, or the bindings would have nothing to be read from.
    /// </summary>
    private void Restart()
    {
        Engine.Reset();
        LocalStore.Open(dir.path);
    }

    /// <summary>
    /// The order is Left, Right, Up, Down, Jump, Back, so the fifth name in an expected text is the
    /// key of Jump.
    /// </summary>
    private static string Keys() => string.Join(",", PlayerBindings.Controls.Select(PlayerBindings.KeyOf));
    private static string Buttons() => string.Join(",", PlayerBindings.Controls.Select(PlayerBindings.ButtonOf));

    [Fact]
    public void A_binding_is_stored_at_once_under_a_clear_name_and_read_again_after_a_restart()
    {
        Assert.Equal("Left,Right,Up,Down,Space,Backspace", Keys());
        Assert.True(PlayerBindings.Bind("Jump", "J", pad: false, out var swapped));
        Assert.Null(swapped);
        Assert.True(PlayerBindings.Bind("Back", "RightTrigger1", pad: true, out _));
        // Stored as a number and not as the name: 74 is the key J, 11 the button RightTrigger1.
        Assert.Equal(74, PlayerPrefs.GetInt("controls.Jump.key"));
        Assert.Equal(11, PlayerPrefs.GetInt("controls.Back.pad"));
        Restart();
        Assert.Equal("Left,Right,Up,Down,J,Backspace", Keys());
        Assert.Equal("LeftFaceLeft,LeftFaceRight,LeftFaceUp,LeftFaceDown,RightFaceDown,RightTrigger1", Buttons());
    }

    /// <summary>
    /// In the first case Jump takes the key Left, so the control Left gets Jump's old key Space.
    /// The pad case does the same with buttons and leaves the keys alone.
    /// </summary>
    [Theory]
    [InlineData("Jump", "Left", false, "Left", "Space,Right,Up,Down,Left,Backspace")]
    [InlineData("Back", "Up", false, "Up", "Left,Right,Backspace,Down,Space,Up")]
    [InlineData("Left", "RightFaceDown", true, "Jump", "RightFaceDown,LeftFaceRight,LeftFaceUp,LeftFaceDown,LeftFaceLeft,RightFaceRight")]
    public void A_key_another_control_holds_is_swapped_never_bound_twice(string control, string name, bool pad, string other, string after)
    {
        Assert.True(PlayerBindings.Bind(control, name, pad, out var swapped));
        Assert.Equal(other, swapped);
        Assert.Equal(after, pad ? Buttons() : Keys());
        Restart(); // both ends of the swap were stored
        Assert.Equal(after, pad ? Buttons() : Keys());
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("F11")]
    [InlineData("LeftAlt")]
    [InlineData("NoSuchKey")]
    public void Escape_the_windows_own_keys_and_unknown_names_cannot_be_bound(string name)
    {
        // Listen names the control that waits. A refused Offer returns false and leaves it
        // waiting; an accepted one binds, ends the wait and sets LastBound, whose last value is
        // null as nothing was swapped.
        PlayerBindings.Listen("Jump");
        Assert.False(PlayerBindings.Offer(name, pad: false));
        Assert.Equal("Jump", PlayerBindings.Listening); // still waiting
        Assert.False(PlayerBindings.Offer("MiddleRight", pad: true)); // Start stays the back key
        Assert.True(PlayerBindings.Offer("K", pad: false));
        Assert.Null(PlayerBindings.Listening);
        Assert.Equal(new PlayerBindings.Change("Jump", "K", false, null), PlayerBindings.LastBound);
    }

    [Fact]
    public void Reset_puts_every_control_back_and_removes_the_stored_choices()
    {
        // This swap changes two controls, Jump and Left, so the reset has to remove more than the
        // entries of the controls named in the calls.
        PlayerBindings.Bind("Jump", "Left", false, out _);
        PlayerBindings.Bind("Up", "RightFaceUp", true, out _);
        PlayerBindings.ResetToDefaults();
        Assert.Equal("Left,Right,Up,Down,Space,Backspace", Keys());
        Assert.Equal("LeftFaceLeft,LeftFaceRight,LeftFaceUp,LeftFaceDown,RightFaceDown,RightFaceRight", Buttons());
        Assert.DoesNotContain(PlayerPrefs.Entries(), e => e.Key.StartsWith("controls.", StringComparison.Ordinal));
        Restart();
        Assert.Equal("Left,Right,Up,Down,Space,Backspace", Keys());
    }

    [Fact]
    public void Garbled_stored_bindings_are_ignored_with_a_line_and_the_standard_ones_kept()
    {
        // Written straight to PlayerPrefs, past the checks in Bind: an unknown code, a fraction
        // and a negative number. The restart makes the bindings read them.
        PlayerPrefs.SetInt("controls.Jump.key", 99999);
        PlayerPrefs.SetFloat("controls.Left.key", 1.5f);
        PlayerPrefs.SetInt("controls.Up.pad", -3);
        PlayerPrefs.SetInt("controls.Down.key", 74); // J: a good one stays
        Restart();
        Assert.Equal("Left,Right,Up,J,Space,Backspace", Keys());
        Assert.Equal("LeftFaceUp", PlayerBindings.ButtonOf("Up"));
        var warnings = Debug.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
        // A warning gives the entry, the value found and what the control keeps, in its shown
        // form, SPACE and not Space.
        Assert.Contains(warnings, m => m.Contains("\"controls.Jump.key\" holds 99999") && m.Contains("Jump keeps SPACE"));
        Assert.Contains(warnings, m => m.Contains("\"controls.Left.key\" holds a value that is no whole number"));
        Assert.Contains(warnings, m => m.Contains("\"controls.Up.pad\" holds -3") && m.Contains("Up keeps D-UP"));
        Assert.Equal(99999, PlayerPrefs.GetInt("controls.Jump.key")); // nothing stored is lost by reading it
    }

    [Fact]
    public void Stored_values_that_give_one_key_to_two_controls_fall_back_to_the_standard_keys()
    {
        // Both entries are valid alone; only together do they break the rule of one key for one
        // control, so neither is taken.
        PlayerPrefs.SetInt("controls.Left.key", 74);
        PlayerPrefs.SetInt("controls.Right.key", 74);
        Restart();
        Assert.Equal("Left,Right,Up,Down,Space,Backspace", Keys());
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Warning && l.message.Contains("to both Left and Right"));
    }

    [Fact]
    public void A_play_controls_keys_are_the_choice_then_the_listed_second_keys_nobody_else_holds()
    {
        var b = new GameObject("Left").AddComponent<ControlBinding>();
        b.control = "Left";
        b.keys = new List<string> { "Left", "A" };
        Assert.Equal(new[] { "Left", "A" }, b.EffectiveKeys());
        // The choice replaces the standard key, so Left goes although no control holds it now,
        // while A stays as second key. Once Jump takes A, only J remains.
        PlayerBindings.Bind("Left", "J", false, out _);
        Assert.Equal(new[] { "J", "A" }, b.EffectiveKeys());
        PlayerBindings.Bind("Jump", "A", false, out _);
        Assert.Equal(new[] { "J" }, b.EffectiveKeys());
        var other = new GameObject("Endless").AddComponent<ControlBinding>();
        other.control = "Endless";
        other.keys = new List<string> { "Enter" };
        Assert.Equal(new[] { "Enter" }, other.EffectiveKeys()); // a screen's own button keeps its keys
    }
}
