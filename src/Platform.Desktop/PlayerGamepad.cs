using GirderHero.Platform;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// Which gamepad is the player's. Pads may be plugged in or out while the game runs (raylib looks for them each
/// time it polls its events, so <see cref="IInputDevices.IsGamepadAvailable"/> follows them frame by frame).
/// No pad is the player's until one presses a button or leans a stick; that pad is then the only one that plays.
/// When it is unplugged none is the player's again (whatever it held lets go in that same frame) and the next pad
/// that presses takes over. The lowest slot wins when two pads press in the same frame.
/// </summary>
public sealed class PlayerGamepad
{
    /// <summary>The pad slots raylib offers.</summary>
    public const int Slots = 4;

    /// <summary>How far a stick must lean to claim the player's pad (the same lean that steers).</summary>
    public const float StickLean = DesktopInput.StickThreshold;

    private static readonly GamepadButton[] buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    /// <summary>The player's pad slot, or -1 while there is none.</summary>
    public int Index { get; private set; } = -1;

    public bool Present => Index >= 0;

    /// <summary>Follows the pads for this frame: lets go of an unplugged player's pad, else claims the first that presses.</summary>
    public void Update(IInputDevices devices)
    {
        if (Index >= 0)
        {
            if (devices.IsGamepadAvailable(Index)) return;
            Debug.Log($"The player's gamepad ({Index}) was unplugged; the next gamepad to press a button takes over");
            Index = -1;
        }
        for (int pad = 0; pad < Slots; pad++)
        {
            if (!devices.IsGamepadAvailable(pad) || !Pressing(devices, pad)) continue;
            Index = pad;
            Debug.Log($"Gamepad {pad} is the player's");
            return;
        }
    }

    private static bool Pressing(IInputDevices devices, int pad)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (devices.IsGamepadButtonDown(pad, buttons[i])) return true;
        // the sticks only: a trigger's axis rests at -1 on some pads
        return Leaning(devices.GamepadAxis(pad, GamepadAxis.LeftX)) || Leaning(devices.GamepadAxis(pad, GamepadAxis.LeftY)) ||
               Leaning(devices.GamepadAxis(pad, GamepadAxis.RightX)) || Leaning(devices.GamepadAxis(pad, GamepadAxis.RightY));
    }

    private static bool Leaning(float axis) => Math.Abs(axis) >= StickLean;

    /// <summary>Whether the player's pad holds the button (false while there is no player's pad).</summary>
    public bool ButtonDown(IInputDevices devices, GamepadButton button) =>
        Index >= 0 && button != GamepadButton.Unknown && devices.IsGamepadButtonDown(Index, button);

    /// <summary>The player's pad's axis (0 while there is no player's pad).</summary>
    public float Axis(IInputDevices devices, GamepadAxis axis) => Index >= 0 ? devices.GamepadAxis(Index, axis) : 0f;
}
