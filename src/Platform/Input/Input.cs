namespace GirderHero.Platform;

/// <summary>
/// Touches and keys as the game sees them. A host feeds finger states and key presses through
/// <see cref="InputFeed"/>; at the start of each frame the engine turns them into touch phases:
/// Began the frame a finger lands, Moved or Stationary while it is held, Ended (or Canceled) for the one
/// frame after it lifts. A finger that lands and lifts between two frames still shows Began, then Ended.
/// </summary>
public static class Input
{
    public static int touchCount => Engine.State.input.touches.Count;
    public static Touch GetTouch(int index) => Engine.State.input.touches[index];
    public static IReadOnlyList<Touch> Touches => Engine.State.input.touches;
    public static bool touchSupported => true;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Engine.State.input.keysDown.Contains(key);
    public static bool GetKey(KeyCode key) => Engine.State.input.keysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Engine.State.input.keysUp.Contains(key);

    /// <summary>How the device is held, as the host reports it (Unknown on a desktop without a sensor).</summary>
    public static DeviceOrientation deviceOrientation
    {
        get => Engine.State.input.deviceOrientation;
        set
        {
            var s = Engine.State.input;
            if (s.deviceOrientation == value) return;
            s.deviceOrientation = value;
            Screen.Resolve();
        }
    }
}
