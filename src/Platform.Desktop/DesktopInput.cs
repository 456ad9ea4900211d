using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>The on-screen control buttons that keys and gamepads press, by the names their bindings use.</summary>
public enum Control { Left, Right, Up, Down, Jump }

/// <summary>What the input devices read right now; raylib in the window, a fake in tests.</summary>
public interface IInputDevices
{
    bool IsMouseLeftDown();
    /// <summary>The mouse in window coordinates (top-left origin).</summary>
    System.Numerics.Vector2 MousePosition();
    bool IsKeyDown(KeyboardKey key);
    bool IsGamepadAvailable(int pad);
    bool IsGamepadButtonDown(int pad, GamepadButton button);
    float GamepadAxis(int pad, GamepadAxis axis);
}

/// <summary>The devices as raylib sees them.</summary>
public sealed class RaylibInputDevices : IInputDevices
{
    public bool IsMouseLeftDown() => Raylib.IsMouseButtonDown(MouseButton.Left);
    public System.Numerics.Vector2 MousePosition() => Raylib.GetMousePosition();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float GamepadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Turns the desktop's devices into what the game understands: touches and the back key.
/// The left mouse button is touch 0. Keyboard keys and gamepad buttons press the on-screen control
/// buttons: while any of a control's keys is held, a touch of its own rests on the centre of the button
/// bound to that control, so the game sees an ordinary finger on the button. Escape, Backspace and the
/// gamepad's Start are the back key (Escape to the game).
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Finger id of the mouse.</summary>
    public const int MouseFinger = 0;
    /// <summary>Finger id of the first control; control i holds finger ControlFingerBase + i.</summary>
    public const int ControlFingerBase = 100;
    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;
    public const int Gamepads = 4;

    private static readonly KeyboardKey[][] controlKeys =
    {
        new[] { KeyboardKey.Left, KeyboardKey.A },
        new[] { KeyboardKey.Right, KeyboardKey.D },
        new[] { KeyboardKey.Up, KeyboardKey.W },
        new[] { KeyboardKey.Down, KeyboardKey.S },
        new[] { KeyboardKey.Space, KeyboardKey.Z, KeyboardKey.K },
    };
    private static readonly GamepadButton[] controlButtons =
    {
        GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown,
        GamepadButton.RightFaceDown,
    };
    private static readonly string[] controlNames = Enum.GetNames<Control>();
    public const int ControlCount = 5;

    private readonly IInputDevices devices;
    private readonly bool[] controlHeld = new bool[ControlCount];
    private readonly Vector2[] controlAt = new Vector2[ControlCount];
    private bool mouseHeld, backHeld;
    private Vector2 mouseAt;

    /// <summary>Where the button bound to a control is, in game screen pixels; null when none is shown.</summary>
    public Func<string, Vector2?> bindingResolver;

    /// <summary>Where the picture sits in the window (set by the window each frame).</summary>
    public Letterbox letterbox = Letterbox.Fit(1280, 720, 16, 9);

    /// <summary>Set while a screen-space overlay or the window itself wants the mouse (not a touch).</summary>
    public bool mouseBlocked;

    public DesktopInput(IInputDevices devices, Func<string, Vector2?> bindingResolver = null)
    {
        this.devices = devices;
        this.bindingResolver = bindingResolver;
    }

    public static string ControlName(Control c) => controlNames[(int)c];
    public bool IsControlHeld(Control c) => controlHeld[(int)c];

    private InputRecorder recorder;

    /// <summary>Reads the devices and tells the input layer (and the recorder, if any) what changed since the last poll.</summary>
    public void Poll(InputRecorder recorder)
    {
        this.recorder = recorder is { Enabled: true } ? recorder : null;
        PollMouse();
        for (int i = 0; i < ControlCount; i++) PollControl(i);
        PollBack();
        this.recorder = null;
    }

    public void Poll() => Poll(null);

    private void PollMouse()
    {
        bool down = devices.IsMouseLeftDown() && !mouseBlocked;
        var m = devices.MousePosition();
        if (down && !mouseHeld)
        {
            // a press on a bar is not a touch of the picture
            if (!letterbox.Contains(m.X, m.Y)) return;
            mouseHeld = true;
            mouseAt = letterbox.WindowToGame(m.X, m.Y);
            InputFeed.FingerDown(MouseFinger, mouseAt);
            recorder?.Touch(MouseFinger, TouchPhase.Began, mouseAt);
        }
        else if (down)
        {
            var p = letterbox.WindowToGame(m.X, m.Y);
            if (p == mouseAt) return;
            mouseAt = p;
            InputFeed.FingerMove(MouseFinger, p);
            recorder?.Touch(MouseFinger, TouchPhase.Moved, p);
        }
        else if (mouseHeld)
        {
            mouseHeld = false;
            mouseAt = letterbox.WindowToGame(m.X, m.Y);
            InputFeed.FingerUp(MouseFinger, mouseAt);
            recorder?.Touch(MouseFinger, TouchPhase.Ended, mouseAt);
        }
    }

    private bool ControlDown(int c)
    {
        var keys = controlKeys[c];
        for (int k = 0; k < keys.Length; k++) if (devices.IsKeyDown(keys[k])) return true;
        for (int pad = 0; pad < Gamepads; pad++)
        {
            if (!devices.IsGamepadAvailable(pad)) continue;
            if (devices.IsGamepadButtonDown(pad, controlButtons[c])) return true;
            if (c < 4)
            {
                float ax = devices.GamepadAxis(pad, GamepadAxis.LeftX), ay = devices.GamepadAxis(pad, GamepadAxis.LeftY);
                if (c == (int)Control.Left && ax <= -StickThreshold) return true;
                if (c == (int)Control.Right && ax >= StickThreshold) return true;
                if (c == (int)Control.Up && ay <= -StickThreshold) return true;   // the stick's y grows downwards
                if (c == (int)Control.Down && ay >= StickThreshold) return true;
            }
        }
        return false;
    }

    private void PollControl(int c)
    {
        bool down = ControlDown(c);
        int finger = ControlFingerBase + c;
        if (down)
        {
            Vector2? at = bindingResolver?.Invoke(controlNames[c]);
            if (at is Vector2 p)
            {
                if (!controlHeld[c]) { InputFeed.FingerDown(finger, p); recorder?.Press(controlNames[c]); }
                else if (p != controlAt[c]) InputFeed.FingerMove(finger, p);
                controlHeld[c] = true;
                controlAt[c] = p;
                return;
            }
            // the button went away while held: the finger lifts
        }
        if (controlHeld[c])
        {
            controlHeld[c] = false;
            InputFeed.FingerUp(finger, controlAt[c]);
            recorder?.Release(controlNames[c]);
        }
    }

    private void PollBack()
    {
        bool down = devices.IsKeyDown(KeyboardKey.Escape) || devices.IsKeyDown(KeyboardKey.Backspace);
        for (int pad = 0; !down && pad < Gamepads; pad++)
            down = devices.IsGamepadAvailable(pad) && devices.IsGamepadButtonDown(pad, GamepadButton.MiddleRight);
        if (down && !backHeld) { InputFeed.KeyDown(KeyCode.Escape); recorder?.Key(KeyCode.Escape); }
        else if (!down && backHeld) InputFeed.KeyUp(KeyCode.Escape);
        backHeld = down;
    }

    /// <summary>Lifts every finger this class holds (the window lost focus or closes).</summary>
    public void ReleaseAll()
    {
        if (mouseHeld) { mouseHeld = false; InputFeed.FingerUp(MouseFinger, null, canceled: true); }
        for (int c = 0; c < ControlCount; c++)
            if (controlHeld[c]) { controlHeld[c] = false; InputFeed.FingerUp(ControlFingerBase + c, controlAt[c]); }
        if (backHeld) { backHeld = false; InputFeed.KeyUp(KeyCode.Escape); }
    }
}
