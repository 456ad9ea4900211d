using GirderHero.Platform;

namespace GirderHero.Game;

public enum ControlType
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    Jump = 4,
}

/// <summary>
/// One on-screen control button: every physics step it tests the touches against its own collider and turns
/// them into press, hold and release for the level controller's relays. A touch counts for this button when the
/// collider under it belongs to an object with this button's name.
/// </summary>
/// <remarks>
/// The game runs 60 frames and 50 physics steps a second, so some frames have no physics step. A touch that
/// begins or ends in such a frame would be missed by a test that only looks at the frame's own touches, and its
/// press (a jump) or release would be lost. So each step reads the touch phases of every frame since the
/// previous step: frames without a step are kept in <see cref="pending"/> until the next step.
/// </remarks>
public class Controller : Behaviour
{
    public ControlType typeControl;
    public LayerMask layerControl;
    private bool pressing;

    /// <summary>Whether a touch holds this button now (the button's look follows it).</summary>
    internal bool isPressed => pressing;

    private readonly StepTouches pending = new();
    private int lastSeenFrame = -1;

    /// <summary>Events sent so far, for the state report and tests.</summary>
    [NonSerialized] internal int presses, holds, releases;

    protected override void FixedUpdate()
    {
        // A frame's touches are read by its first physics step; a second step in the same frame only sees the
        // fingers still down.
        if (lastSeenFrame != Time.frameCount)
        {
            pending.AddFrame(Input.Touches);
            lastSeenFrame = Time.frameCount;
        }
        else
        {
            pending.AddHeld(Input.Touches);
        }

        var touches = pending.list;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                if (HitsThisButton(touch.position))
                {
                    if (touch.phase == TouchPhase.Began) Press();
                    else Hold();
                }
            }
            if (touch.phase == TouchPhase.Ended && pressing) Release();
        }
        pending.Clear();
    }

    protected override void Update()
    {
        // This frame had no physics step: keep its touches for the next one. While game time stands still
        // (pause, dialogs) only ends are kept, so a held button is still released but nothing tapped on a
        // dialog presses a control when play resumes.
        if (lastSeenFrame == Time.frameCount) return;
        if (Time.timeScale > 0f) pending.AddFrame(Input.Touches);
        else pending.AddEnds(Input.Touches);
        lastSeenFrame = Time.frameCount;
    }

    private bool HitsThisButton(Vector2 screenPosition)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        Ray ray = cam.ScreenPointToRay(new Vector3(screenPosition.x, screenPosition.y, 0f));
        var direction = new Vector2(ray.direction.x, ray.direction.y);
        // the camera looks straight along z, so the ray is a point in the plane: what contains it is hit
        float length = direction.sqrMagnitude > 1e-12f ? Mathf.Infinity : 0f;
        var hit = Physics2D.Raycast(new Vector2(ray.origin.x, ray.origin.y), direction, length, layerControl);
        return hit.collider != null && hit.collider.gameObject.name == gameObject.name;
    }

    private void Press()
    {
        pressing = true;
        presses++;
        var gm = GameManager.instance;
        if (gm == null) return;
        switch (typeControl)
        {
            case ControlType.Jump: gm.JumpControl(); break;
            case ControlType.Left: gm.LeftControl(); break;
            case ControlType.Right: gm.RightControl(); break;
            case ControlType.Up: gm.UpControl(); break;
            case ControlType.Down: gm.DownControl(); break;
        }
    }

    private void Hold()
    {
        pressing = true;
        holds++;
        var gm = GameManager.instance;
        if (gm == null) return;
        switch (typeControl)
        {
            case ControlType.Left: gm.LeftControl(); break;
            case ControlType.Right: gm.RightControl(); break;
            case ControlType.Up: gm.UpControl(); break;
            case ControlType.Down: gm.DownControl(); break;
        }
    }

    private void Release()
    {
        pressing = false;
        releases++;
        var gm = GameManager.instance;
        if (gm == null) return;
        switch (typeControl)
        {
            case ControlType.Jump: gm.CancelJump(); break;
            case ControlType.Left: gm.CancelMoveLeft(); break;
            case ControlType.Right: gm.CancelMoveRight(); break;
            case ControlType.Up: gm.CancelClimbUp(); break;
            case ControlType.Down: gm.CancelClimbDown(); break;
        }
    }
}

/// <summary>
/// The touch phases a physics step reads: everything since the previous step, per finger in time order. A
/// finger's moves and rests between its begin and its end fold into its latest one; begins and ends are never
/// dropped, so a tap that lasts one frame between two steps still presses and releases.
/// </summary>
internal sealed class StepTouches
{
    /// <summary>Enough for ten fingers tapping between two steps; beyond it the oldest entries go.</summary>
    private const int Capacity = 64;

    public readonly List<Touch> list = new(16);

    public void AddFrame(IReadOnlyList<Touch> touches)
    {
        for (int i = 0; i < touches.Count; i++) Add(touches[i]);
    }

    /// <summary>The fingers that are still down, as resting touches (their begin was read already).</summary>
    public void AddHeld(IReadOnlyList<Touch> touches)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.phase = TouchPhase.Stationary;
            Add(t);
        }
    }

    public void AddEnds(IReadOnlyList<Touch> touches)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].phase == TouchPhase.Ended) Add(touches[i]);
    }

    public void Clear() => list.Clear();

    private void Add(Touch touch)
    {
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            int last = LastOf(touch.fingerId);
            if (last >= 0)
            {
                var prev = list[last];
                // the begin is still to be read: it presses at the place the finger went down
                if (prev.phase == TouchPhase.Began) return;
                if (prev.phase is TouchPhase.Moved or TouchPhase.Stationary)
                {
                    if (prev.phase == TouchPhase.Moved && touch.phase == TouchPhase.Stationary) touch.phase = TouchPhase.Moved;
                    list[last] = touch;
                    return;
                }
            }
        }
        if (list.Count >= Capacity) list.RemoveAt(0);
        list.Add(touch);
    }

    private int LastOf(int fingerId)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].fingerId == fingerId) return i;
        return -1;
    }
}
