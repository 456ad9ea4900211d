using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>The standard on-screen controls, by the names their bindings and the input script use.</summary>
public enum Control { Left, Right, Up, Down, Jump }

/// <summary>
/// Turns the desktop's devices into what the game understands: touches and the back key.
/// The left mouse button is touch 0. Keyboard keys and gamepad buttons press the on-screen control
/// buttons: while any key of a control is held, a touch of its own rests on the centre of the button
/// bound to that control (<see cref="ControlBinding"/>), so the game sees an ordinary finger on the button.
/// A binding may name its own keys and gamepad buttons (raylib's names: "Space", "J", "RightFaceDown");
/// otherwise a control has its standard ones, and the left stick leans to the four directions.
/// Only the player's gamepad plays (<see cref="PlayerGamepad"/>: the first to press, until it is unplugged).
/// Escape and the gamepad's Start are the back key (Escape to the game), and so are the key and button bound to
/// "Back" (Backspace and B unless the player chose others, <see cref="PlayerBindings"/>). While a control waits
/// for its new key, the next key or button pressed goes to it and nowhere else. The arrows, WASD, Enter,
/// Space, the D-pad, the stick and the pad's A also reach the game as keys, for the UI's focus (<see cref="FocusNavigator"/>).
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Finger id of the mouse.</summary>
    public const int MouseFinger = 0;
    /// <summary>Finger id of the first standard control (the input script's press uses the same); Jump is 104.</summary>
    public const int ControlFingerBase = 100;
    /// <summary>Fingers of controls other than the standard five, in the order they are first seen.</summary>
    public const int OtherControlFingerBase = 120;
    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;
    public const int Gamepads = PlayerGamepad.Slots;

    private sealed class ControlState
    {
        public required string name;
        public int finger;
        public bool held;
        public Vector2 at;
    }

    private readonly List<ControlState> controls = new();
    private readonly Dictionary<string, KeyboardKey> keyNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, GamepadButton> buttonNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> unknownNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly IInputDevices devices;
    private readonly PlayerGamepad gamepad = new();
    private bool mouseHeld, backHeld, listening, quietUntilReleased;
    private readonly bool[] captureKeyHeld = new bool[InputNames.Keys.Count];
    private readonly bool[] captureButtonHeld = new bool[InputNames.Buttons.Count];
    private Vector2 mouseAt;
    // the recorder of the poll under way, when it records
    private InputRecorder? recorder;

    /// <summary>Where the button bound to a control is, in game screen pixels; null when none is shown.</summary>
    public Func<string, Vector2?>? bindingResolver;

    /// <summary>Where the picture sits in the window (set by the window each frame).</summary>
    public Letterbox letterbox = Letterbox.Fit(1280, 720, 16, 9);

    public DesktopInput(IInputDevices devices, Func<string, Vector2?>? bindingResolver = null)
    {
        this.devices = devices;
        this.bindingResolver = bindingResolver;
        foreach (var c in Enum.GetValues<Control>())
            controls.Add(new ControlState { name = c.ToString(), finger = ControlFingerBase + (int)c });
        foreach (var k in Enum.GetValues<KeyboardKey>()) keyNames.TryAdd(k.ToString(), k);
        foreach (var b in Enum.GetValues<GamepadButton>()) buttonNames.TryAdd(b.ToString(), b);
    }

    public bool IsControlHeld(Control c) => controls[(int)c].held;

    /// <summary>The player's gamepad: only its presses reach the game.</summary>
    public PlayerGamepad Gamepad => gamepad;

    /// <summary>Reads the devices and tells the input layer (and the recorder, if any) what changed since the last poll.</summary>
    public void Poll(InputRecorder? recorder)
    {
        this.recorder = recorder is { Enabled: true } ? recorder : null;
        gamepad.Update(devices);
        PollMouse();
        if (Rebinding())
        {
            LetGoOfKeys();
            PollBack(fixedOnly: true);
            this.recorder = null;
            return;
        }
        AddBoundControls();
        for (int i = 0; i < controls.Count; i++) PollControl(i);
        PollNavigation();
        PollBack();
        this.recorder = null;
    }

    public void Poll() => Poll(null);

    private void PollMouse()
    {
        bool down = devices.IsMouseLeftDown();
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

    /// <summary>Controls that bindings name besides the standard five get a finger of their own.</summary>
    private void AddBoundControls()
    {
        var all = ControlBinding.All;
        for (int i = 0; i < all.Count; i++)
        {
            string? name = all[i]?.control;
            if (string.IsNullOrEmpty(name) || IndexOf(name) >= 0) continue;
            controls.Add(new ControlState { name = name, finger = OtherControlFingerBase + controls.Count - 5 });
        }
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < controls.Count; i++) if (string.Equals(controls[i].name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Alt is held: Enter then toggles full screen and reaches nothing in the game.</summary>
    public bool AltHeld => devices.IsKeyDown(KeyboardKey.LeftAlt) || devices.IsKeyDown(KeyboardKey.RightAlt);

    private static bool IsEnter(KeyboardKey k) => k is KeyboardKey.Enter or KeyboardKey.KpEnter;

    private bool KeyDown(string name)
    {
        if (keyNames.TryGetValue(name, out var k)) return devices.IsKeyDown(k) && !(IsEnter(k) && AltHeld);
        Unknown("key", name);
        return false;
    }

    private bool ButtonDown(string name)
    {
        if (!buttonNames.TryGetValue(name, out var b)) { Unknown("gamepad button", name); return false; }
        return gamepad.ButtonDown(devices, b);
    }

    private void Unknown(string kind, string name)
    {
        if (unknownNames.Add(kind + ":" + name)) Debug.LogWarning($"A control binding names the {kind} \"{name}\", which this desktop does not know; it is ignored");
    }

    private bool ControlDown(int index)
    {
        var c = controls[index];
        var binding = ControlBinding.Find(c.name);
        // bound buttons give way to the UI's focus while it is shown: the keys move and press the focus
        if (binding != null && FocusNavigator.Visible && binding.GetComponent<Selectable>() != null) return false;
        var keys = binding != null ? binding.EffectiveKeys() : ControlBinding.StandardKeys(c.name);
        for (int k = 0; k < keys.Count; k++) if (KeyDown(keys[k])) return true;
        var buttons = binding != null ? binding.EffectiveGamepadButtons() : ControlBinding.StandardGamepadButtons(c.name);
        for (int b = 0; b < buttons.Count; b++) if (ButtonDown(buttons[b])) return true;
        if (index < 4 && gamepad.Present)
        {
            float ax = gamepad.Axis(devices, GamepadAxis.LeftX), ay = gamepad.Axis(devices, GamepadAxis.LeftY);
            if (index == (int)Control.Left && ax <= -StickThreshold) return true;
            if (index == (int)Control.Right && ax >= StickThreshold) return true;
            if (index == (int)Control.Up && ay <= -StickThreshold) return true;   // the stick's y grows downwards
            if (index == (int)Control.Down && ay >= StickThreshold) return true;
        }
        return false;
    }

    private void PollControl(int index)
    {
        var c = controls[index];
        if (ControlDown(index))
        {
            Vector2? at = bindingResolver?.Invoke(c.name);
            if (at is Vector2 p)
            {
                if (!c.held) { InputFeed.FingerDown(c.finger, p); recorder?.Press(c.name); }
                else if (p != c.at) InputFeed.FingerMove(c.finger, p);
                c.held = true;
                c.at = p;
                return;
            }
            // the button went away while held: the finger lifts
        }
        if (c.held)
        {
            c.held = false;
            InputFeed.FingerUp(c.finger, c.at);
            recorder?.Release(c.name);
        }
    }

    /// <summary>A key the UI's focus reads, with the keyboard keys, the gamepad button and the stick lean that give it.</summary>
    private readonly record struct NavigationKey(KeyCode code, KeyboardKey key, KeyboardKey alsoKey, GamepadButton button, int stickX, int stickY);

    private static readonly NavigationKey[] navigationKeys =
    {
        new(KeyCode.Up, KeyboardKey.Up, KeyboardKey.Null, GamepadButton.LeftFaceUp, 0, -1),
        new(KeyCode.Down, KeyboardKey.Down, KeyboardKey.Null, GamepadButton.LeftFaceDown, 0, 1),
        new(KeyCode.Left, KeyboardKey.Left, KeyboardKey.Null, GamepadButton.LeftFaceLeft, -1, 0),
        new(KeyCode.Right, KeyboardKey.Right, KeyboardKey.Null, GamepadButton.LeftFaceRight, 1, 0),
        new(KeyCode.W, KeyboardKey.W, KeyboardKey.Null, GamepadButton.Unknown, 0, 0),
        new(KeyCode.S, KeyboardKey.S, KeyboardKey.Null, GamepadButton.Unknown, 0, 0),
        new(KeyCode.A, KeyboardKey.A, KeyboardKey.Null, GamepadButton.Unknown, 0, 0),
        new(KeyCode.D, KeyboardKey.D, KeyboardKey.Null, GamepadButton.Unknown, 0, 0),
        new(KeyCode.Return, KeyboardKey.Enter, KeyboardKey.KpEnter, GamepadButton.RightFaceDown, 0, 0),
        new(KeyCode.Space, KeyboardKey.Space, KeyboardKey.Null, GamepadButton.Unknown, 0, 0),
    };

    private readonly bool[] navigationHeld = new bool[navigationKeys.Length];

    /// <summary>
    /// The keys the UI's focus moves and presses with, told to the input layer as keys (the focus stays off
    /// while a control can be pressed, so in play these only steer the hero).
    /// </summary>
    private void PollNavigation()
    {
        for (int i = 0; i < navigationKeys.Length; i++)
        {
            var n = navigationKeys[i];
            bool down = (devices.IsKeyDown(n.key) || (n.alsoKey != KeyboardKey.Null && devices.IsKeyDown(n.alsoKey))) && !(IsEnter(n.key) && AltHeld);
            if (!down && gamepad.Present)
                down = gamepad.ButtonDown(devices, n.button) ||
                       (n.stickX != 0 && gamepad.Axis(devices, GamepadAxis.LeftX) * n.stickX >= StickThreshold) ||
                       (n.stickY != 0 && gamepad.Axis(devices, GamepadAxis.LeftY) * n.stickY >= StickThreshold);
            if (down && !navigationHeld[i]) { InputFeed.KeyDown(n.code); recorder?.Key(n.code); }
            else if (!down && navigationHeld[i]) InputFeed.KeyUp(n.code);
            navigationHeld[i] = down;
        }
    }

    /// <summary>Escape and Start always; the key and button bound to "Back" too, unless only the fixed ones count (a rebinding).</summary>
    private void PollBack(bool fixedOnly = false)
    {
        // "Back" is a bindable control: it always has a key and a button
        bool down = devices.IsKeyDown(KeyboardKey.Escape) || gamepad.ButtonDown(devices, GamepadButton.MiddleRight) ||
                    (!fixedOnly && (KeyDown(PlayerBindings.KeyOf("Back")!) || ButtonDown(PlayerBindings.ButtonOf("Back")!)));
        if (down && !backHeld) { InputFeed.KeyDown(KeyCode.Escape); recorder?.Key(KeyCode.Escape); }
        else if (!down && backHeld) InputFeed.KeyUp(KeyCode.Escape);
        backHeld = down;
    }

    /// <summary>
    /// While a control waits for its new key (<see cref="PlayerBindings.Listening"/>): the first key or gamepad
    /// button pressed after the wait began is offered to it, and nothing reaches the game but Escape and Start
    /// (which cancel). Once it is bound, the game hears no key until every key and button is let go, so the key
    /// just bound does not also press what it lands on. True while either holds.
    /// </summary>
    private bool Rebinding()
    {
        bool nowListening = PlayerBindings.Listening != null;
        bool starting = nowListening && !listening;
        listening = nowListening;
        if (!listening && !quietUntilReleased) return false;
        bool anyDown = false;
        var keys = InputNames.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            bool down = keyNames.TryGetValue(keys[i].name, out var k) && devices.IsKeyDown(k);
            bool pressed = down && !captureKeyHeld[i] && !starting;
            captureKeyHeld[i] = down;
            anyDown |= down;
            if (pressed && listening && PlayerBindings.Offer(keys[i].name, false)) { listening = false; quietUntilReleased = true; }
        }
        var buttons = InputNames.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool down = false;
            if (buttonNames.TryGetValue(buttons[i].name, out var b)) down = gamepad.ButtonDown(devices, b);
            bool pressed = down && !captureButtonHeld[i] && !starting;
            captureButtonHeld[i] = down;
            anyDown |= down;
            if (pressed && listening && PlayerBindings.Offer(buttons[i].name, true)) { listening = false; quietUntilReleased = true; }
        }
        if (!anyDown && !listening) quietUntilReleased = false;
        return true;
    }

    /// <summary>Lifts the controls' fingers and the UI's keys (a rebinding began), leaving the mouse and the back key.</summary>
    private void LetGoOfKeys()
    {
        foreach (var c in controls)
            if (c.held) { c.held = false; InputFeed.FingerUp(c.finger, c.at); }
        for (int i = 0; i < navigationKeys.Length; i++)
            if (navigationHeld[i]) { navigationHeld[i] = false; InputFeed.KeyUp(navigationKeys[i].code); }
    }

    /// <summary>Lifts every finger this class holds (the window lost focus or closes).</summary>
    public void ReleaseAll()
    {
        if (mouseHeld) { mouseHeld = false; InputFeed.FingerUp(MouseFinger, null, canceled: true); }
        foreach (var c in controls)
            if (c.held) { c.held = false; InputFeed.FingerUp(c.finger, c.at); }
        if (backHeld) { backHeld = false; InputFeed.KeyUp(KeyCode.Escape); }
        for (int i = 0; i < navigationKeys.Length; i++)
            if (navigationHeld[i]) { navigationHeld[i] = false; InputFeed.KeyUp(navigationKeys[i].code); }
    }
}
