/*
 * Feeds hand-set devices through DesktopInput and checks the touches and keys the game would see.
 * A test changes dev, runs Engine.Frame, which polls the input, and reads the result from Input.
 * Keys and pad buttons become touches at the centre of an on-screen button, looked up by control
 * name in the buttons dictionary. A touch's phase depends on the frame before, so the number of
 * frames between a change and its check matters. The fake devices also serve the gamepad tests.
 */
using GirderHero.Desktop;
using GirderHero.Platform;
using Raylib_cs;

namespace GirderHero.Tests.Desktop;

/// <summary>A gamepad slot the test plugs in and out and presses by hand.</summary>
internal sealed class FakePad
{
    public bool connected;
    /// <summary>
    /// The buttons held now; one stays down from frame to frame until it is removed. Stick tests
    /// add Unknown to mean that no real button is pressed.
    /// </summary>
    public readonly HashSet<GamepadButton> buttons = new();
    /// <summary>
    /// Stick position, 0 at rest; a negative leftX leans left and a positive one right.
    /// </summary>
    public float leftX, leftY;
}

/// <summary>Devices the test sets by hand, read by the same mapping the window uses. The pad fields are slot 0's.</summary>
internal sealed class FakeDevices : IInputDevices
{
    public bool mouseDown;
    /// <summary>
    /// In window pixels from the top left, bars included, unlike touch positions.
    /// </summary>
    public System.Numerics.Vector2 mouse;
    public readonly HashSet<KeyboardKey> keys = new();
    /// <summary>
    /// Slots keep their index when unplugged, so a test can pull out pad 2 and plug it back in as
    /// the same pad.
    /// </summary>
    public readonly FakePad[] pads = { new(), new(), new(), new() };
    public bool padConnected { get => pads[0].connected; set => pads[0].connected = value; }
    public HashSet<GamepadButton> buttons => pads[0].buttons;
    public float leftX { get => pads[0].leftX; set => pads[0].leftX = value; }
    public float leftY { get => pads[0].leftY; set => pads[0].leftY = value; }

    public bool IsMouseLeftDown() => mouseDown;
    public System.Numerics.Vector2 MousePosition() => mouse;
    public bool IsKeyDown(KeyboardKey key) => keys.Contains(key);
    /// <summary>
    /// The range check comes first, so a slot number outside the array answers false instead of
    /// throwing. The button and axis reads rely on it.
    /// </summary>
    public bool IsGamepadAvailable(int pad) => pad >= 0 && pad < pads.Length && pads[pad].connected;
    // raylib answers for a slot that is not there too: nothing held
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => IsGamepadAvailable(pad) && pads[pad].buttons.Contains(button);
    /// <summary>
    /// The enum is written with its namespace in the body because this method has the same name and
    /// would hide it there. Axes other than the left stick's read 0.
    /// </summary>
    public float GamepadAxis(int pad, GamepadAxis axis) =>
        !IsGamepadAvailable(pad) ? 0 : axis == Raylib_cs.GamepadAxis.LeftX ? pads[pad].leftX : axis == Raylib_cs.GamepadAxis.LeftY ? pads[pad].leftY : 0;
}

/// <summary>
/// The test framework builds a new instance for each test, so the devices and button positions
/// start fresh; the engine is static and has to be reset.
/// </summary>
public class InputMappingTests : IDisposable
{
    private readonly FakeDevices dev = new();
    private readonly DesktopInput input;
    /// <summary>
    /// Stands in for the screen layout: control name to button centre, in the 1280 by 720 picture
    /// with its origin at the bottom left. Tests add, move or remove entries while a key is held.
    /// </summary>
    private readonly Dictionary<string, Vector2> buttons = new()
    {
        ["Left"] = new Vector2(100, 80), ["Right"] = new Vector2(220, 80), ["Jump"] = new Vector2(1180, 80),
        ["Pause"] = new Vector2(1240, 680),
    };

    /// <summary>
    /// Gives a control its own list of keys in place of the standard ones. The control also needs
    /// an entry in buttons, or its keys have nowhere to touch.
    /// </summary>
    private static ControlBinding Bind(string control, params string[] keys)
    {
        var b = new GameObject(control + "Button").AddComponent<ControlBinding>();
        b.control = control;
        b.keys = keys.ToList();
        return b;
    }

    public InputMappingTests()
    {
        Debug.echoToConsole = false;
        // Clears what an earlier test left in the static engine before this test's input is
        // attached.
        Engine.Reset();
        // The lookup returns null for a name not in the dictionary, which means that no such
        // button is shown.
        input = new DesktopInput(dev, name => buttons.TryGetValue(name, out var p) ? p : null)
        {
            letterbox = Letterbox.Fit(1280, 1024, 16, 9), // picture at window y 152..872
        };
        Engine.Device.PollInput = input.Poll;
    }

    public void Dispose() => Engine.Reset();

    private static void Frame() => Engine.Frame(1.0 / 60);

    /// <summary>
    /// Returns null when the finger is not down, so that a missing touch cannot be mistaken for a
    /// default one with finger 0.
    /// </summary>
    private static Touch? TouchOf(int finger)
    {
        foreach (var t in Input.Touches) if (t.fingerId == finger) return t;
        return null;
    }

    [Fact]
    public void Left_mouse_button_is_touch_zero_through_its_phases()
    {
        dev.mouse = new(100, 200); dev.mouseDown = true;
        Frame();
        var t = TouchOf(0);
        Assert.Equal(TouchPhase.Began, t?.phase);
        // Window y 200 less the 152 of the upper bar is 48 from the top of the picture, and 720 -
        // 48 = 672 from its bottom.
        Assert.Equal(new Vector2(100, 672), t.Value.position); // bottom-left origin, bar removed
        Frame();
        Assert.Equal(TouchPhase.Stationary, TouchOf(0)?.phase);
        dev.mouse = new(140, 200);
        Frame();
        Assert.Equal(TouchPhase.Moved, TouchOf(0)?.phase);
        Assert.Equal(new Vector2(140, 672), TouchOf(0).Value.position);
        dev.mouseDown = false;
        // A lifted touch stays listed for one frame as Ended, and is gone in the frame after.
        Frame();
        Assert.Equal(TouchPhase.Ended, TouchOf(0)?.phase);
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(KeyboardKey.LeftAlt)]
    [InlineData(KeyboardKey.RightAlt)]
    public void Enter_with_Alt_held_is_the_full_screen_key_and_reaches_neither_a_bound_button_nor_the_focus(KeyboardKey alt)
    {
        // A control outside the standard ones, bound to Enter, so that a leak of Alt+Enter would
        // show as a touch as well as a key.
        buttons["Endless"] = new Vector2(640, 400);
        Bind("Endless", "Enter", "KpEnter");
        dev.keys.Add(alt);
        dev.keys.Add(KeyboardKey.Enter);
        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetKey(KeyCode.Return));
        // Enter has been down all along; letting go of Alt is enough for it to count as a press.
        dev.keys.Remove(alt);
        Frame();
        Assert.Equal(1, Input.touchCount); // Enter alone presses its button again
        Assert.True(Input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void A_press_on_the_letterbox_bar_is_no_touch()
    {
        // The picture starts at window y 152, so y 60 lies in the upper bar. The second frame
        // shows that holding the button there starts no touch either.
        dev.mouse = new(100, 60); dev.mouseDown = true;
        Frame(); Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(KeyboardKey.Space, "Jump")]
    [InlineData(KeyboardKey.Z, "Jump")]
    [InlineData(KeyboardKey.K, "Jump")]
    [InlineData(KeyboardKey.Left, "Left")]
    [InlineData(KeyboardKey.A, "Left")]
    [InlineData(KeyboardKey.D, "Right")]
    public void A_held_key_holds_a_touch_on_its_buttons_centre(KeyboardKey key, string control)
    {
        dev.keys.Add(key);
        Frame();
        Assert.Equal(1, Input.touchCount);
        var t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, t.phase);
        Assert.Equal(buttons[control], t.position);
        // Key touches take finger ids from this base up, while the mouse has finger 0.
        Assert.True(t.fingerId >= DesktopInput.ControlFingerBase);
        Frame(); Frame();
        // Two frames on, the key is still down and the button has not moved, so the touch is
        // neither begun again nor moved.
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        dev.keys.Remove(key);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Two_keys_are_two_touches_and_two_keys_of_one_control_are_one()
    {
        dev.keys.Add(KeyboardKey.Left); dev.keys.Add(KeyboardKey.Space);
        Frame();
        Assert.Equal(2, Input.touchCount);
        Assert.Contains(Input.Touches, t => t.position == buttons["Left"]);
        Assert.Contains(Input.Touches, t => t.position == buttons["Jump"]);
        // Separate fingers let the game follow running and jumping at the same time.
        Assert.NotEqual(Input.GetTouch(0).fingerId, Input.GetTouch(1).fingerId);

        dev.keys.Add(KeyboardKey.A); // a second key of the Left control
        Frame();
        Assert.Equal(2, Input.touchCount);
        // The touch belongs to the control, not to the key. Swapping keys without a gap must not
        // lift it, or the hero would stop for a frame.
        dev.keys.Remove(KeyboardKey.Left); // A still holds it
        Frame();
        Assert.Equal(TouchPhase.Stationary, Input.Touches.First(t => t.position == buttons["Left"]).phase);
    }

    [Fact]
    public void A_key_of_a_control_without_a_shown_button_touches_nothing()
    {
        dev.keys.Add(KeyboardKey.Up); // no "Up" button in this layout
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void The_touch_lifts_when_the_button_goes_away_and_follows_it_when_it_moves()
    {
        dev.keys.Add(KeyboardKey.Right);
        Frame();
        // The key stays down while the button's centre shifts from (220, 80), so the held touch
        // has to move with it.
        buttons["Right"] = new Vector2(300, 90);
        Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(300, 90), Input.GetTouch(0).position);
        // With no button left to touch, the touch ends although the key is still held.
        buttons.Remove("Right");
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
    }

    /// <summary>
    /// One frame is enough here: the same press claims the pad and works the control. Leans of 0.7
    /// and 0.9 press, while 0.3 does not in the test below, so the limit lies between.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.LeftFaceLeft, 0f, 0f, "Left")]
    [InlineData(GamepadButton.LeftFaceRight, 0f, 0f, "Right")]
    [InlineData(GamepadButton.RightFaceDown, 0f, 0f, "Jump")]   // A
    [InlineData(GamepadButton.Unknown, -0.9f, 0f, "Left")]      // left stick
    [InlineData(GamepadButton.Unknown, 0.7f, 0.1f, "Right")]
    public void The_gamepad_presses_the_controls(GamepadButton button, float x, float y, string control)
    {
        dev.padConnected = true;
        dev.buttons.Add(button); dev.leftX = x; dev.leftY = y;
        Frame();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(buttons[control], Input.GetTouch(0).position);
    }

    [Fact]
    public void A_stick_resting_near_the_middle_presses_nothing()
    {
        dev.padConnected = true; dev.leftX = 0.3f; dev.leftY = -0.3f;
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(KeyboardKey.Escape)]
    [InlineData(KeyboardKey.Backspace)]
    [InlineData(KeyboardKey.Null)] // the gamepad's Start
    public void Escape_Backspace_and_Start_are_the_back_key(KeyboardKey key)
    {
        // No keyboard key serves as the third row, so Null selects the gamepad branch, which also
        // has to plug the pad in.
        if (key == KeyboardKey.Null) { dev.padConnected = true; dev.buttons.Add(GamepadButton.MiddleRight); }
        else dev.keys.Add(key);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        // Down is true in the first frame of a press, held for as long as it lasts, and up in the
        // frame of the release.
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Escape)); // down once per press
        Assert.True(Input.GetKey(KeyCode.Escape));
        // Clears both sets, so that the release works for the keyboard rows and the gamepad row
        // alike.
        dev.keys.Clear(); dev.buttons.Clear();
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void A_binding_that_names_its_own_keys_is_pressed_by_those_and_not_the_standard_ones()
    {
        // Space is a standard Jump key, yet it does nothing once the binding lists J and Up; the
        // lists are not merged.
        Bind("Jump", "J", "Up");
        dev.keys.Add(KeyboardKey.Space);
        Frame();
        Assert.Equal(0, Input.touchCount);
        dev.keys.Add(KeyboardKey.J);
        Frame();
        var t = Assert.Single(Input.Touches);
        // A standard control's finger is the base plus its enum value, so Jump keeps its id even
        // when other keys press it.
        Assert.Equal((DesktopInput.ControlFingerBase + (int)Control.Jump, buttons["Jump"]), (t.fingerId, t.position));
    }

    [Fact]
    public void A_bound_control_outside_the_standard_five_gets_a_finger_of_its_own()
    {
        Bind("Pause", "P");
        // Space is held as well, to show that the extra control does not share a finger with a
        // standard one.
        dev.keys.Add(KeyboardKey.P); dev.keys.Add(KeyboardKey.Space);
        Frame();
        Assert.Equal(2, Input.touchCount);
        // Found by position, so the test does not depend on the order of the touches.
        var pause = Assert.Single(Input.Touches, t => t.position == buttons["Pause"]);
        // The first control outside the standard set gets the first id of a second range.
        Assert.Equal(DesktopInput.OtherControlFingerBase, pause.fingerId);
    }

    [Fact]
    public void A_key_name_the_desktop_does_not_know_is_reported_once_and_ignored()
    {
        // One unknown name must not spoil the rest of the list: K still presses Jump.
        Bind("Jump", "Spacebar", "K");
        dev.keys.Add(KeyboardKey.K);
        Frame(); Frame(); Frame();
        Assert.Equal(1, Input.touchCount);
        // Three frames poll the binding three times, and Single fails on a second warning, so the
        // report must not repeat with each poll.
        var warning = Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning);
        Assert.Contains("\"Spacebar\"", warning.message);
    }
}
