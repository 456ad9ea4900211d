using GirderHero.Platform.Hosting;

namespace GirderHero.Platform;

/// <summary>
/// One engine's input: what the host fed since the last frame (fingers, key presses), this frame's touches and
/// keys as the game reads them, how the device is held, the live control bindings and the player's chosen
/// keys and buttons with the control waiting for one.
/// </summary>
internal sealed class InputState
{
    /// <summary>A finger as the host reported it, until the frame start turns it into a touch.</summary>
    internal struct Finger
    {
        public int id;
        public bool down;          // held now
        public bool landed;        // went down since the last frame
        public bool lifted;        // went up since the last frame
        public bool canceled;
        public Vector2 position;
        public Vector2 reportedPosition;
        public bool wasReported;   // it was in last frame's touch list
    }

    internal readonly List<Finger> fingers = new(10);
    internal readonly List<KeyCode> pressed = new(8), released = new(8);

    /// <summary>This frame's touches and keys.</summary>
    internal readonly List<Touch> touches = new(10);
    internal readonly HashSet<KeyCode> keysDown = new(), keysHeld = new(), keysUp = new();

    internal DeviceOrientation deviceOrientation;

    /// <summary>The enabled control bindings.</summary>
    internal readonly List<ControlBinding> bindings = new(8);

    /// <summary>The player's keys and buttons for <see cref="PlayerBindings.Controls"/>, read from the store at the first use.</summary>
    internal readonly string[] chosenKeys = new string[PlayerBindings.Controls.Length];
    internal readonly string[] chosenButtons = new string[PlayerBindings.Controls.Length];
    internal bool choicesLoaded;
    internal int choicesVersion;
    /// <summary>The control waiting for its next key or button, or null.</summary>
    internal string? listening;
    internal PlayerBindings.Change lastBound;

    /// <summary>Where <see cref="ScreenLocator"/> finds controls and objects on the screen.</summary>
    internal Func<string, Vector2?> locateControl = ControlBinding.ScreenCentreOf;
    internal Func<GameObject, Vector2?> locateObject = ControlBinding.ScreenCentre;
}
