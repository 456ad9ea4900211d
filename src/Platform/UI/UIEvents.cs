/*
 * Turns touches into handler calls on UI objects. Process passes each touch by its phase to Press,
 * Move or Release, which share one PointerEventData per finger through ui.pointers: Press adds one
 * when the finger has none, and Release removes it. Move and Release ignore a finger without an
 * entry. All three raycast for what is under the finger and let Enter bring the hover state in
 * line with it.
 */
namespace GirderHero.Platform;

/// <summary>
/// The UI's pointer events, once a frame before the behaviours' updates: the keyboard focus first, then each of
/// this frame's touches as a press, a move or drag, or a release (and a click) on the topmost raycast target
/// under it. The rules are <see cref="EventSystem"/>'s.
/// </summary>
internal static class UIEvents
{
    internal static void Process()
    {
        var engine = Engine.State;
        UIState ui = engine.ui;
        InputState input = engine.input;
        FocusNavigator.Process(ui, input);
        // Pointers still held keep the loop running after the last canvas is gone, so their
        // release is still handled.
        if (ui.canvases.Count == 0 && ui.pointers.Count == 0) return;
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began: Press(ui, touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(ui, touch); break;
                // Any other phase, such as Canceled, ends the press without a click.
                default: Release(ui, touch, touch.phase == TouchPhase.Ended); break;
            }
        }
    }

    private static void Press(UIState ui, Touch touch)
    {
        if (!ui.pointers.TryGetValue(touch.fingerId, out var data)) ui.pointers[touch.fingerId] = data = new PointerEventData();
        else if (data.pointerPress != null || data.pointerDrag != null) Release(ui, touch, false);
        data.Begin(touch.fingerId, touch.position);
        var hit = UISystem.Raycast(ui, touch.position);
        data.pointerCurrentRaycast = data.pointerPressRaycast = new RaycastResult { gameObject = hit, screenPosition = touch.position };
        Enter(data, hit);
        data.eligibleForClick = true;
        data.clickTime = Time.unscaledTime;
        // The nearest object up the tree that handles pointer down becomes the press target. If
        // there is none, the click handler does, so an object that only handles clicks can still
        // be clicked.
        var press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.pointerPress = press;
        data.rawPointerPress = hit;
        // The drag target is chosen at the press and kept; dragging itself starts only in Move.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Move(UIState ui, Touch touch)
    {
        if (!ui.pointers.TryGetValue(touch.fingerId, out var data)) return;
        data.delta = touch.position - data.position;
        data.position = touch.position;
        // A still finger with nothing to drag skips the raycast, so its hover state isn't renewed
        // until it moves.
        if (touch.phase == TouchPhase.Stationary && data.delta == Vector2.zero && !data.dragging && data.pointerDrag == null) return;
        var hit = UISystem.Raycast(ui, touch.position);
        data.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = touch.position };
        Enter(data, hit);
        if (data.pointerDrag == null) return;
        if (!data.dragging)
        {
            float threshold = EventSystem.DragThreshold;
            // Distance is taken from the press position and compared squared: with a threshold of
            // 10, a move of (6, 8) gives 100, which is enough to start.
            if (!data.IsPointerMoving() || (data.useDragThreshold && (data.position - data.pressPosition).sqrMagnitude < threshold * threshold)) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // An object that is both press and drag target keeps its press, and gets its pointer
            // up in Release.
            if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
            {
                // the drag takes over: the press ends without a click
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.dragging && data.IsPointerMoving() && data.pointerDrag != null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(UIState ui, Touch touch, bool ended)
    {
        if (!ui.pointers.TryGetValue(touch.fingerId, out var data)) return;
        data.delta = touch.position - data.position;
        data.position = touch.position;
        var hit = UISystem.Raycast(ui, touch.position);
        data.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = touch.position };
        if (data.pointerPress != null)
        {
            // Pointer up goes to the pressed object wherever the finger is now.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            // A click needs the object under the finger to lead to the same handler as the press.
            // Pressing a button's label and releasing on its icon therefore still clicks the
            // button.
            if (ended && data.eligibleForClick && clickHandler != null && clickHandler == data.pointerPress)
            {
                data.clickCount++;
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            }
        }
        if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.eligibleForClick = false;
        // Cleared only now, because the handlers above receive this data and the calls read their
        // targets from it.
        data.pointerPress = data.rawPointerPress = data.pointerDrag = null;
        Enter(data, null);
        ui.pointers.Remove(touch.fingerId);
    }

    /// <summary>Sends exit to what the finger left and enter to what it is over now (up the trees to their common part).</summary>
    private static void Enter(PointerEventData data, GameObject? now)
    {
        var was = data.pointerEnter;
        if (was == now) return;
        Transform? common = null;
        // Finds the nearest ancestor of the new object that also holds the old one. Going from
        // Panel/A to Panel/B, only A gets exit and only B gets enter. If either side is null there
        // is no common part, and the calls run up to the root.
        if (was != null && now != null)
            for (var t = now.transform; t != null && common == null; t = t.parent)
                if (was.transform.IsChildOf(t)) common = t;
        if (was != null)
            for (var t = was.transform; t != null && t != common; t = t.parent)
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
        // Changed between the two loops, so exit handlers still see the old object and enter
        // handlers the new one.
        data.pointerEnter = now;
        if (now != null)
            for (var t = now.transform; t != null && t != common; t = t.parent)
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
    }
}
