using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// The devices as raylib sees them. A key pressed and let go between two frames (a quick tap, or a slow
/// frame) still counts as down for the frame after it, so no tap is lost: <see cref="NextFrame"/> collects
/// raylib's queue of presses once a frame.
/// </summary>
public sealed class RaylibInputDevices : IInputDevices
{
    private readonly bool[] pressedSinceLastFrame = new bool[512];

    /// <summary>Takes the presses raylib queued since the last frame (call once a frame, before reading keys).</summary>
    public void NextFrame()
    {
        Array.Clear(pressedSinceLastFrame);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key > 0 && key < pressedSinceLastFrame.Length) pressedSinceLastFrame[key] = true;
    }

    /// <summary>Whether the key went down since the last frame (held or already let go).</summary>
    public bool WasPressed(KeyboardKey key) => (int)key > 0 && (int)key < pressedSinceLastFrame.Length && pressedSinceLastFrame[(int)key];

    public bool IsMouseLeftDown() => Raylib.IsMouseButtonDown(MouseButton.Left);
    public System.Numerics.Vector2 MousePosition() => Raylib.GetMousePosition();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || WasPressed(key);
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float GamepadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
