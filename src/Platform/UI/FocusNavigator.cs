namespace GirderHero.Platform;

/// <summary>
/// Buttons by keys: a focus (one selectable) that the direction keys move to the nearest reachable button in
/// that direction, and that Return or Space presses by holding a touch of its own on the button's centre, so
/// the button sees an ordinary finger (same sound, same operation as a click). A button is reachable when a
/// touch on its centre would reach it: shown, interactable and not under a dialog or any other raycast target,
/// so each screen and each dialog offers exactly the buttons a finger could press. The focus stays off while
/// the on-screen Jump control is reachable (the level is being played: the keys steer the hero), shows itself
/// at the first key and hides at the first real touch or mouse press. Buttons with control bindings of their
/// own (a screen's main button on Enter, the level select's arrows on Left and Right) answer their keys while
/// no focus is shown; while it is shown, the keys move and press the focus instead. The main button is
/// where the focus starts. Its highlight is drawn over the UI.
/// </summary>
public static class FocusNavigator
{
    /// <summary>Finger id of the focus's presses (the desktop's fingers are 0 and 100 and up, the script's up to 99).</summary>
    public const int FocusFinger = 199;
    /// <summary>Fingers below this are real touches or the mouse: their landing hides the focus.</summary>
    private const int FirstKeyFinger = 100;

    /// <summary>The colour of the highlight's bright frame (gold, as the game's titles).</summary>
    public static Color highlightColor = new(1f, 0.83f, 0.18f, 1f);
    public static Color highlightShadow = new(0.16f, 0.08f, 0.02f, 0.85f);

    /// <summary>The focused button, when the focus is shown; else null.</summary>
    public static Selectable? Focused => FocusedIn(Engine.State.ui);

    private static Selectable? FocusedIn(UIState ui)
    {
        var f = ui.focused;
        return ui.focusVisible && f != null && !f.markedForDestroy ? f : null;
    }

    /// <summary>Whether the focus highlight is shown.</summary>
    public static bool Visible => Focused != null;

    /// <summary>Puts the focus on a button and shows it (a screen may choose its first button).</summary>
    public static void Focus(Selectable? s)
    {
        var ui = Engine.State.ui;
        ui.focused = s;
        ui.focusVisible = s != null;
    }

    /// <summary>Frame start, before the touches become pointer events.</summary>
    internal static void Process(UIState ui, InputState input)
    {
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Began && t.fingerId < FirstKeyFinger) { ui.focusVisible = false; break; }
        }

        HashSet<KeyCode> down = input.keysDown, held = input.keysHeld;
        bool submitUp = input.keysUp.Contains(KeyCode.Return) || input.keysUp.Contains(KeyCode.Space);
        if (ui.focusPressing && (submitUp || !(held.Contains(KeyCode.Return) || held.Contains(KeyCode.Space)))) Lift(ui);

        int dx = 0, dy = 0;
        if (down.Count > 0)
        {
            if (down.Contains(KeyCode.Left) || down.Contains(KeyCode.A)) dx = -1;
            else if (down.Contains(KeyCode.Right) || down.Contains(KeyCode.D)) dx = 1;
            else if (down.Contains(KeyCode.Up) || down.Contains(KeyCode.W)) dy = 1;
            else if (down.Contains(KeyCode.Down) || down.Contains(KeyCode.S)) dy = -1;
        }
        bool submit = down.Contains(KeyCode.Return) || down.Contains(KeyCode.Space);
        bool keyUsed = dx != 0 || dy != 0 || submit;
        if (!keyUsed && !ui.focusVisible) return;

        if (ControlReachable(input)) { ui.focusVisible = false; return; }
        var candidates = Collect(ui);
        if (candidates.Count == 0) { ui.focusVisible = false; return; }
        if (!ui.focusVisible)
        {
            // while no focus is shown, a key bound to a button of the screen presses that button, not the focus
            string? control = dx < 0 ? "Left" : dx > 0 ? "Right" : dy > 0 ? "Up" : dy < 0 ? "Down" : null;
            if (control != null ? BoundButton(input, candidates, control) != null : DefaultButton(input, candidates) != null) return;
        }
        if (!ui.focusVisible || !FocusAmong(ui, candidates))
        {
            // the focus shows where it was, or on the first button of a new screen (or a dialog over the
            // old one), without acting on that key
            if (!FocusAmong(ui, candidates)) ui.focused = First(input, candidates);
            ui.focusVisible = true;
            return;
        }
        if (dx != 0 || dy != 0) ui.focused = Nearest(candidates, ui.focused, new Vector2(dx, dy)) ?? ui.focused;
        else if (submit) Press(ui);
    }

    /// <summary>Whether the focus is on one of the buttons a touch could press.</summary>
    private static bool FocusAmong(UIState ui, List<Selectable> candidates) => ui.focused is { } f && candidates.Contains(f);

    /// <summary>The buttons a touch could press now, in no order.</summary>
    public static IReadOnlyList<Selectable> Reachable() => Collect(Engine.State.ui);

    /// <summary>The button the focus goes to from one button in a direction (x right, y up), or null.</summary>
    public static Selectable? Nearest(Selectable? from, Vector2 direction) => Nearest(Engine.State.ui.focusCandidates, from, direction);

    private static Selectable? Nearest(List<Selectable> candidates, Selectable? from, Vector2 direction)
    {
        if (Centre(from) is not Vector2 at) return null;
        Selectable? best = null;
        Vector2 bestAt = default;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from || Centre(c) is not Vector2 p) continue;
            var v = p - at;
            float along = v.x * direction.x + v.y * direction.y;
            if (along <= 1f) continue;
            float across = MathF.Abs(v.x * direction.y - v.y * direction.x);
            // straight ahead first: a button off to the side counts as twice as far
            float score = along + 2f * across;
            // near ties (a button bobbing by a pixel or two) go in reading order, so the order never flickers
            if (score < bestScore - Tie || (score <= bestScore + Tie && best != null && ReadsBefore(p, bestAt)))
            {
                bestScore = MathF.Min(score, bestScore);
                best = c;
                bestAt = p;
            }
        }
        return best;
    }

    /// <summary>A reachable button that keys of its own press (a screen's main button), or null.</summary>
    private static Selectable? DefaultButton(InputState input, List<Selectable> candidates)
    {
        var all = input.bindings;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b == null || !b.isActiveAndEnabled || ControlBinding.IsPlayControl(b.control)) continue;
            var s = b.GetComponent<Selectable>();
            if (s != null && candidates.Contains(s)) return s;
        }
        return null;
    }

    // wider than a bobbing button's swing (the menu's help button rises 8 pixels)
    private const float Tie = 12f;

    /// <summary>Whether a point comes first reading the screen: higher (beyond a tie), else further left.</summary>
    private static bool ReadsBefore(Vector2 a, Vector2 b) => a.y > b.y + Tie || (MathF.Abs(a.y - b.y) <= Tie && a.x < b.x);

    /// <summary>The first button of the screen: its main button, else of the top row the one nearest the middle (the left of two).</summary>
    private static Selectable? First(InputState input, List<Selectable> candidates)
    {
        Selectable? best = DefaultButton(input, candidates);
        if (best != null) return best;
        Vector2 bestAt = default;
        float middle = Screen.width * 0.5f;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (Centre(candidates[i]) is not Vector2 p) continue;
            bool better = best == null || p.y > bestAt.y + Tie
                || (MathF.Abs(p.y - bestAt.y) <= Tie && (MathF.Abs(p.x - middle) < MathF.Abs(bestAt.x - middle) - 1f
                    || (MathF.Abs(MathF.Abs(p.x - middle) - MathF.Abs(bestAt.x - middle)) <= 1f && p.x < bestAt.x)));
            if (better) { best = candidates[i]; bestAt = p; }
        }
        return best;
    }

    private static List<Selectable> Collect(UIState ui)
    {
        var candidates = ui.focusCandidates;
        candidates.Clear();
        var live = ui.selectables;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s != null && IsReachable(s)) candidates.Add(s);
        }
        return candidates;
    }

    /// <summary>Whether a touch on the button's centre would reach it.</summary>
    public static bool IsReachable(Selectable? s)
    {
        if (s == null || s.markedForDestroy || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (Centre(s) is not Vector2 at || at.x < 0 || at.y < 0 || at.x > Screen.width || at.y > Screen.height) return false;
        var hit = UISystem.Raycast(at);
        return hit != null && (ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit)) == s.gameObject;
    }

    /// <summary>
    /// Whether the on-screen Jump control could be pressed now, nothing covering it: the level is being played
    /// (other screens bind buttons to Left and Right, as the level select's arrows, but none to Jump).
    /// </summary>
    private static bool ControlReachable(InputState input)
    {
        var all = input.bindings;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b == null || !b.isActiveAndEnabled || !string.Equals(b.control, "Jump", StringComparison.OrdinalIgnoreCase)) continue;
            if (ControlBinding.ScreenCentre(b.gameObject) is not Vector2 at) continue;
            if (b.transform is not RectTransform) return true;
            var hit = UISystem.Raycast(at);
            if (hit == null || hit.transform.IsChildOf(b.transform)) return true;
        }
        return false;
    }

    /// <summary>A reachable button bound to the control (the level select's arrows to Left and Right), or null.</summary>
    private static Selectable? BoundButton(InputState input, List<Selectable> candidates, string control)
    {
        var all = input.bindings;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b == null || !b.isActiveAndEnabled || !string.Equals(b.control, control, StringComparison.OrdinalIgnoreCase)) continue;
            var s = b.GetComponent<Selectable>();
            if (s != null && candidates.Contains(s)) return s;
        }
        return null;
    }

    private static Vector2? Centre(Selectable? s) => s != null && s.transform is RectTransform rt ? rt.ScreenCentre() : null;

    private static void Press(UIState ui)
    {
        if (Centre(ui.focused) is not Vector2 at) return;
        ui.focusPressAt = at;
        ui.focusPressing = true;
        InputFeed.FingerDown(FocusFinger, at);
    }

    private static void Lift(UIState ui)
    {
        ui.focusPressing = false;
        InputFeed.FingerUp(FocusFinger, ui.focusPressAt);
    }

    /// <summary>
    /// Draws the highlight round the focused button: four gold corner brackets, breathing to white, over dark ones, just outside it
    /// (corners, not a whole frame, so a label under a round button stays readable).
    /// </summary>
    internal static void EmitHighlight(UIState ui, DrawList list)
    {
        var s = FocusedIn(ui);
        if (s == null || !s.isActiveAndEnabled || s.transform is not RectTransform rt) return;
        var canvas = s.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.rootCanvas.IsScreenSpace) return;
        var r = rt.WorldRect();
        float t = MathF.Max(2f, MathF.Round(MathF.Min(Screen.width, Screen.height) / 200f));
        float arm = MathF.Max(3 * t, MathF.Round(MathF.Min(r.width, r.height) * 0.22f));
        // the bright part breathes between gold and white, so it shows on a gold frame too
        float glow = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f);
        var bright = Color.Lerp(highlightColor, Color.white, glow);
        list.clip = false;
        Corners(list, r, t * 1.5f, t * 3f, arm + t, highlightShadow);
        Corners(list, r, t * 0.5f, t * 2f, arm, bright);
    }

    /// <summary>Four L-shaped corners <paramref name="inner"/> to <paramref name="outer"/> pixels outside the rectangle, arms <paramref name="arm"/> long.</summary>
    private static void Corners(DrawList list, Rect r, float inner, float outer, float arm, Color c)
    {
        var m = Matrix2D.identity;
        float x0 = r.xMin - outer, y0 = r.yMin - outer, x1 = r.xMax + outer, y1 = r.yMax + outer;
        float w = outer - inner;
        for (int corner = 0; corner < 4; corner++)
        {
            bool left = corner % 2 == 0, bottom = corner < 2;
            float x = left ? x0 : x1 - arm, y = bottom ? y0 : y1 - w;
            list.Quad(null, default, m, x, y, x + arm, y + w, c, null);                       // along
            float vx = left ? x0 : x1 - w, vy = bottom ? y0 + w : y1 - arm;
            list.Quad(null, default, m, vx, vy, vx + w, vy + arm - w, c, null);               // up or down
        }
    }
}
