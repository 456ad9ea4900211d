using Raylib_cs;

namespace GirderHero.Desktop;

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
