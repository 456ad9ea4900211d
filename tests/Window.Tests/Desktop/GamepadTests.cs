using GirderHero.Desktop;
using GirderHero.Platform;
using Raylib_cs;

namespace GirderHero.Tests.Desktop;

/// <summary>Which pad plays: none until one presses, then only that one until it is unplugged.</summary>
public class GamepadTests : IDisposable
{
    private readonly FakeDevices dev = new();
    private readonly DesktopInput input;
    private readonly Dictionary<string, Vector2> buttons = new()
    {
        ["Left"] = new Vector2(100, 80), ["Right"] = new Vector2(220, 80), ["Jump"] = new Vector2(1180, 80),
    };

    public GamepadTests()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        input = new DesktopInput(dev, name => buttons.TryGetValue(name, out var p) ? p : null) { letterbox = Letterbox.Fit(1280, 720, 16, 9) };
        Engine.Device.PollInput = input.Poll;
    }

    public void Dispose() => Engine.Reset();

    private static void Frame() => Engine.Frame(1.0 / 60);

    private Touch? TouchOn(string control)
    {
        foreach (var t in Input.Touches) if (t.position == buttons[control]) return t;
        return null;
    }

    [Theory]
    [InlineData(GamepadButton.LeftFaceRight, 0f, true)]
    [InlineData(GamepadButton.RightFaceDown, 0f, true)]   // A
    [InlineData(GamepadButton.MiddleRight, 0f, true)]     // Start
    [InlineData(GamepadButton.Middle, 0f, true)]          // the guide button
    [InlineData(GamepadButton.LeftThumb, 0f, true)]       // a stick pressed in
    [InlineData(GamepadButton.Unknown, 0.6f, true)]       // the stick leaned
    [InlineData(GamepadButton.Unknown, 0.3f, false)]      // the stick resting a little off the middle
    public void A_pad_becomes_the_players_with_any_button_or_a_leaned_stick(GamepadButton button, float lean, bool claims)
    {
        dev.pads[2].connected = true;
        Frame();
        Assert.False(input.Gamepad.Present);
        dev.pads[2].buttons.Add(button);
        dev.pads[2].leftY = lean;
        Frame();
        Assert.Equal(claims ? 2 : -1, input.Gamepad.Index);
    }

    [Fact]
    public void A_pad_plugged_in_mid_run_plays_and_another_pads_presses_are_ignored_meanwhile()
    {
        dev.pads[0].connected = true; // plugged in from the start, never pressed
        for (int i = 0; i < 10; i++) Frame();
        Assert.False(input.Gamepad.Present);

        dev.pads[1].connected = true;
        Frame();
        Assert.Equal(0, Input.touchCount);
        dev.pads[1].buttons.Add(GamepadButton.LeftFaceRight); // its first press already counts
        Frame();
        Assert.Equal(1, input.Gamepad.Index);
        Assert.Equal(TouchPhase.Began, TouchOn("Right")?.phase);

        // the other pad steers, jumps and asks for the back key: none of it reaches the game
        dev.pads[0].buttons.UnionWith(new[] { GamepadButton.LeftFaceLeft, GamepadButton.RightFaceDown, GamepadButton.MiddleRight });
        dev.pads[0].leftX = -1;
        Frame(); Frame();
        Assert.Equal(1, input.Gamepad.Index);
        var only = Assert.Single(Input.Touches);
        Assert.Equal(buttons["Right"], only.position);
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Left));
    }

    [Fact]
    public void Unplugging_the_players_pad_lets_go_of_everything_it_held_in_that_frame_and_the_next_pad_to_press_takes_over()
    {
        dev.pads[1].connected = true;
        dev.pads[1].buttons.UnionWith(new[] { GamepadButton.LeftFaceRight, GamepadButton.RightFaceDown, GamepadButton.MiddleRight });
        Frame();
        Assert.Equal(2, Input.touchCount);
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Right)); // the focus's key too

        dev.pads[1].connected = false; // its buttons were still held as it went
        Frame();
        Assert.False(input.Gamepad.Present);
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.phase));
        Assert.Equal(2, Input.touchCount);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Right));
        Frame();
        Assert.Equal(0, Input.touchCount);

        // a pad that was there all along takes over with its first press
        dev.pads[3].connected = true;
        Frame();
        Assert.False(input.Gamepad.Present);
        dev.pads[3].leftX = -0.8f;
        Frame();
        Assert.Equal(3, input.Gamepad.Index);
        Assert.Equal(TouchPhase.Began, TouchOn("Left")?.phase);

        // the first pad comes back still pressed: ignored while the other plays, then it takes over when that one goes
        dev.pads[1].connected = true;
        Frame();
        Assert.Equal(3, input.Gamepad.Index);
        Assert.Null(TouchOn("Right"));
        dev.pads[3].connected = false;
        Frame();
        Assert.Equal(1, input.Gamepad.Index);
        Assert.Equal(TouchPhase.Ended, TouchOn("Left")?.phase);
        Assert.Equal(TouchPhase.Began, TouchOn("Right")?.phase);
    }

    [Fact]
    public void The_keyboard_plays_beside_the_players_pad()
    {
        dev.pads[0].connected = true;
        dev.pads[0].buttons.Add(GamepadButton.LeftFaceLeft);
        dev.keys.Add(KeyboardKey.Space);
        Frame();
        Assert.Equal(2, Input.touchCount);
        Assert.NotNull(TouchOn("Jump"));
        Assert.NotNull(TouchOn("Left"));
    }
}
