/*
 * Collects finger and key reports in Engine.State.input until BeginFrame turns them into the
 * touches and key sets that Input reads. Finger calls edit one record per id, where landed and
 * lifted mark what changed since the last frame, while key calls only queue. BeginFrame has to run
 * once per frame, because it consumes those marks and queues and moves each reportedPosition
 * forward.
 */
namespace GirderHero.Platform;

/// <summary>What a host (input script, window devices, tests) tells the input layer between frames.</summary>
public static class InputFeed
{
    /// <summary>A finger lands (or, if already down, moves) at a screen position.</summary>
    public static void FingerDown(int id, Vector2 position)
    {
        var fingers = Engine.State.input.fingers;
        int i = Find(fingers, id);
        if (i < 0) { fingers.Add(new InputState.Finger { id = id, down = true, landed = true, position = position, reportedPosition = position }); return; }
        var f = fingers[i];
        // A record still waiting to report its lift is reused when its id lands again; resetting
        // reportedPosition keeps the jump between the two spots out of deltaPosition.
        if (!f.down) { f.down = true; f.landed = true; f.lifted = false; f.reportedPosition = position; }
        f.position = position;
        fingers[i] = f;
    }

    public static void FingerMove(int id, Vector2 position)
    {
        var fingers = Engine.State.input.fingers;
        int i = Find(fingers, id);
        if (i < 0 || !fingers[i].down) return;
        var f = fingers[i]; f.position = position; fingers[i] = f;
    }

    public static void FingerUp(int id, Vector2? position = null, bool canceled = false)
    {
        var fingers = Engine.State.input.fingers;
        int i = Find(fingers, id);
        if (i < 0 || !fingers[i].down) return;
        var f = fingers[i];
        // The record stays in the list after the lift so that BeginFrame can still report the end
        // of the touch.
        f.down = false; f.lifted = true; f.canceled = canceled;
        if (position.HasValue) f.position = position.Value;
        fingers[i] = f;
    }

    public static bool IsFingerDown(int id)
    {
        var fingers = Engine.State.input.fingers;
        int i = Find(fingers, id);
        return i >= 0 && fingers[i].down;
    }

    public static void KeyDown(KeyCode key) => Engine.State.input.pressed.Add(key);
    public static void KeyUp(KeyCode key) => Engine.State.input.released.Add(key);

    private static int Find(List<InputState.Finger> fingers, int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].id == id) return i;
        return -1;
    }

    /// <summary>Frame start: builds this frame's touch list and key sets.</summary>
    internal static void BeginFrame()
    {
        var s = Engine.State.input;
        var fingers = s.fingers;
        var touches = s.touches;
        touches.Clear();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            TouchPhase phase;
            if (f.landed) phase = TouchPhase.Began;
            else if (f.lifted || !f.down) phase = f.canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            else phase = f.position == f.reportedPosition ? TouchPhase.Stationary : TouchPhase.Moved;

            // The delta is taken before reportedPosition catches up: a finger last reported at x =
            // 100 and now at 130 gives 30 and Moved, then 0 and Stationary if it rests.
            touches.Add(new Touch { fingerId = f.id, position = f.position, deltaPosition = f.position - f.reportedPosition, phase = phase });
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
            // Stepping i back keeps the finger that slides into this slot from being skipped.
            if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled) { fingers.RemoveAt(i); i--; continue; }
            fingers[i] = f;
        }

        s.keysDown.Clear();
        s.keysUp.Clear();
        if (s.pressed.Count > 0)
        {
            // Add returns false for a key already held, so a repeated press is not a new key down.
            // Presses go before releases, so a tap within one frame lands in both keysDown and
            // keysUp.
            foreach (var k in s.pressed) { if (s.keysHeld.Add(k)) s.keysDown.Add(k); }
            s.pressed.Clear();
        }
        if (s.released.Count > 0)
        {
            foreach (var k in s.released) { if (s.keysHeld.Remove(k)) s.keysUp.Add(k); }
            s.released.Clear();
        }
    }
}
