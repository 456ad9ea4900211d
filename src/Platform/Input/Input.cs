namespace GirderHero.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum KeyCode { None, Escape, Backspace, Space, Return, Left, Right, Up, Down, A, D, S, W, Z, K, F3, F11, F12 }

/// <summary>One finger on the screen, in screen pixels with (0, 0) at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Touches and keys as the game sees them. A host feeds finger states and key presses through
/// <see cref="InputFeed"/>; at the start of each frame the engine turns them into touch phases:
/// Began the frame a finger lands, Moved or Stationary while it is held, Ended (or Canceled) for the one
/// frame after it lifts. A finger that lands and lifts between two frames still shows Began, then Ended.
/// </summary>
public static partial class Input
{
    internal static readonly List<Touch> touches = new(10);
    internal static readonly HashSet<KeyCode> keysDown = new(), keysHeld = new(), keysUp = new();

    public static int touchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static IReadOnlyList<Touch> Touches => touches;
    public static bool touchSupported => true;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => keysDown.Contains(key);
    public static bool GetKey(KeyCode key) => keysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => keysUp.Contains(key);
}

/// <summary>What a host (input script, window devices, tests) tells the input layer between frames.</summary>
public static class InputFeed
{
    private struct Finger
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

    private static readonly List<Finger> fingers = new(10);
    private static readonly List<KeyCode> pressed = new(8), released = new(8);

    /// <summary>A finger lands (or, if already down, moves) at a screen position.</summary>
    public static void FingerDown(int id, Vector2 position)
    {
        int i = Find(id);
        if (i < 0) { fingers.Add(new Finger { id = id, down = true, landed = true, position = position, reportedPosition = position }); return; }
        var f = fingers[i];
        if (!f.down) { f.down = true; f.landed = true; f.lifted = false; f.reportedPosition = position; }
        f.position = position;
        fingers[i] = f;
    }

    public static void FingerMove(int id, Vector2 position)
    {
        int i = Find(id);
        if (i < 0 || !fingers[i].down) return;
        var f = fingers[i]; f.position = position; fingers[i] = f;
    }

    public static void FingerUp(int id, Vector2? position = null, bool canceled = false)
    {
        int i = Find(id);
        if (i < 0 || !fingers[i].down) return;
        var f = fingers[i];
        f.down = false; f.lifted = true; f.canceled = canceled;
        if (position.HasValue) f.position = position.Value;
        fingers[i] = f;
    }

    public static bool IsFingerDown(int id) { int i = Find(id); return i >= 0 && fingers[i].down; }

    public static void KeyDown(KeyCode key) => pressed.Add(key);
    public static void KeyUp(KeyCode key) => released.Add(key);

    private static int Find(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].id == id) return i;
        return -1;
    }

    /// <summary>Frame start: builds this frame's touch list and key sets.</summary>
    internal static void BeginFrame()
    {
        Input.touches.Clear();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            TouchPhase phase;
            if (f.landed) phase = TouchPhase.Began;
            else if (f.lifted || !f.down) phase = f.canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            else phase = f.position == f.reportedPosition ? TouchPhase.Stationary : TouchPhase.Moved;

            Input.touches.Add(new Touch { fingerId = f.id, position = f.position, deltaPosition = f.position - f.reportedPosition, phase = phase });
            f.reportedPosition = f.position;
            f.wasReported = true;
            if (f.landed && f.lifted)
            {
                // landed and lifted within one frame: Began now, Ended next frame
                f.landed = false;
                fingers[i] = f;
                continue;
            }
            f.landed = false;
            if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled) { fingers.RemoveAt(i); i--; continue; }
            fingers[i] = f;
        }

        Input.keysDown.Clear();
        Input.keysUp.Clear();
        foreach (var k in pressed) { if (Input.keysHeld.Add(k)) Input.keysDown.Add(k); }
        foreach (var k in released) { if (Input.keysHeld.Remove(k)) Input.keysUp.Add(k); }
        pressed.Clear();
        released.Clear();
    }

    internal static void Reset()
    {
        fingers.Clear(); pressed.Clear(); released.Clear();
        Input.touches.Clear(); Input.keysDown.Clear(); Input.keysHeld.Clear(); Input.keysUp.Clear();
    }
}
