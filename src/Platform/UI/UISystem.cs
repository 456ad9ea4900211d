namespace GirderHero.Platform;

/// <summary>
/// The UI's frame work: canvases placed on the screen, their graphics walked in drawing order (depth first
/// in child order, canvas groups and masks applied on the way down), touches turned into pointer events.
/// </summary>
internal static class UISystem
{
    internal static readonly List<Canvas> canvases = new(16);
    private static readonly List<Canvas> ordered = new(16);
    private static readonly Dictionary<int, PointerEventData> pointers = new();

    internal static void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }

    /// <summary>UI components live on UI rectangles: an object without one gets one.</summary>
    internal static void EnsureRect(GameObject go)
    {
        if (go != null && go.transform is not RectTransform) go.AddComponent<RectTransform>();
    }

    /// <summary>The live root canvases, back to front: world-space ones first, then screen-space by order and creation.</summary>
    private static List<Canvas> Ordered()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.markedForDestroy || !c.isRootCanvas) continue;
            int at = ordered.Count;
            while (at > 0 && Before(c, ordered[at - 1])) at--;
            ordered.Insert(at, c);
        }
        return ordered;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return !a.IsScreenSpace;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.serial < b.serial;
    }

    internal static void Layout()
    {
        Selectable.RefreshAll();
        var list = Ordered();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsScreenSpace) c.FitToScreen();
            else if (c.transform is RectTransform rt) rt.SyncTree();
        }
    }

    // ---- walking ----

    private struct Walk
    {
        public float alpha;
        public bool blocks;
        public bool clip;
        public Rect clipRect;
    }

    private enum Mode { Draw, Hit }

    private static DrawList drawTo;
    private static Vector2 hitScreen, hitWorld;
    private static GameObject hitResult;
    private static bool worldCanvas;
    private static Camera worldCam;
    private static float refPpu;

    private static void WalkTree(Transform t, Walk w, Mode mode)
    {
        var go = t.owner;
        if (go == null || !go.activeInHierarchy || go.markedForDestroy) return;
        var comps = go.components;
        bool hideOwnGraphic = false, clipsChildren = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && !g.markedForDestroy:
                    w.alpha = (g.ignoreParentGroups ? 1 : w.alpha) * g.alpha;
                    w.blocks = (g.ignoreParentGroups || w.blocks) && g.blocksRaycasts;
                    break;
                case Mask m when m.enabled:
                    clipsChildren = true;
                    hideOwnGraphic = !m.showMaskGraphic;
                    break;
                case RectMask2D r when r.enabled:
                    clipsChildren = true;
                    break;
            }
        }
        if (t is RectTransform rt)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.enabled || g.markedForDestroy) continue;
                if (mode == Mode.Draw)
                {
                    if (hideOwnGraphic) continue;
                    var c = g.color * g.transitionTint;
                    c.a *= w.alpha * g.fadeAlpha;
                    if (c.a <= 0) continue;
                    drawTo.clip = w.clip;
                    drawTo.clipRect = w.clipRect;
                    var m = rt.localToWorldMatrix;
                    g.Emit(drawTo, m, rt.rect, c, refPpu);
                }
                else if (g.raycastTarget && w.blocks && (!w.clip || w.clipRect.Contains(hitScreen)))
                {
                    var m = rt.localToWorldMatrix;
                    if (MathF.Abs(m.determinant) < 1e-12f) continue;
                    if (g.HitLocal(m.inverse.MultiplyPoint(hitWorld))) hitResult = go;
                }
            }
            if (clipsChildren)
            {
                var r = ScreenRect(rt);
                if (w.clip) r = Intersect(r, w.clipRect);
                w.clip = true;
                w.clipRect = r;
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) WalkTree(kids[i], w, mode);
    }

    private static Rect ScreenRect(RectTransform rt)
    {
        var wr = rt.WorldRect();
        if (!worldCanvas) return wr;
        if (worldCam == null) return wr;
        Vector2 a = worldCam.WorldToScreenPoint(wr.min), b = worldCam.WorldToScreenPoint(wr.max);
        return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void WalkCanvas(Canvas c, Mode mode)
    {
        worldCanvas = !c.IsScreenSpace;
        worldCam = worldCanvas ? (c.worldCamera != null ? c.worldCamera : Camera.main) : null;
        refPpu = c.referencePixelsPerUnit > 0 ? c.referencePixelsPerUnit : 100;
        WalkTree(c.transform, new Walk { alpha = 1, blocks = true }, mode);
    }

    internal static void EmitOverlay(DrawList list)
    {
        drawTo = list;
        var cs = Ordered();
        for (int i = 0; i < cs.Count; i++)
        {
            if (!cs[i].IsScreenSpace) continue;
            try { WalkCanvas(cs[i], Mode.Draw); }
            catch (Exception e) { Debug.LogError($"Drawing the canvas \"{cs[i].transform.GetPath()}\" failed: {e.Message}"); }
        }
        list.clip = false;
        FocusNavigator.EmitHighlight(list);
        list.clip = false;
        drawTo = null;
    }

    internal static void CollectWorld(Rect view)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsScreenSpace || c.markedForDestroy || !c.isRootCanvas || c.transform is not RectTransform rt) continue;
            var wr = rt.WorldRect();
            if (wr.xMax < view.xMin || wr.xMin > view.xMax || wr.yMax < view.yMin || wr.yMin > view.yMax)
            {
                // a canvas's children may reach outside its rectangle; draw it anyway when it has any
                if (rt.childCount == 0) continue;
            }
            Drawing.AddSorted(c, SortingLayer.GetLayerValueFromName(c.sortingLayerName), c.sortingOrder, c.serial);
        }
    }

    internal static void EmitWorld(DrawList list, Canvas c)
    {
        drawTo = list;
        try { WalkCanvas(c, Mode.Draw); }
        finally { drawTo = null; list.clip = false; }
    }

    /// <summary>The topmost UI raycast target under a screen point, or null.</summary>
    internal static GameObject Raycast(Vector2 screen)
    {
        Layout();
        hitResult = null;
        hitScreen = screen;
        var cs = Ordered();
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsScreenSpace)
            {
                var cam = c.worldCamera != null ? c.worldCamera : Camera.main;
                if (cam == null) continue;
                hitWorld = cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
            }
            else hitWorld = screen;
            WalkCanvas(c, Mode.Hit);
        }
        var result = hitResult;
        hitResult = null;
        return result;
    }

    internal static bool IsPointerOverUI(int pointerId)
    {
        for (int i = 0; i < Input.touches.Count; i++)
        {
            var t = Input.touches[i];
            if (pointerId >= 0 && t.fingerId != pointerId) continue;
            if (Raycast(t.position) != null) return true;
        }
        return false;
    }

    // ---- events ----

    internal static void ProcessEvents()
    {
        FocusNavigator.Process();
        if (canvases.Count == 0 && pointers.Count == 0) return;
        for (int i = 0; i < Input.touches.Count; i++)
        {
            var touch = Input.touches[i];
            switch (touch.phase)
            {
                case TouchPhase.Began: Press(touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch); break;
                default: Release(touch, touch.phase == TouchPhase.Ended); break;
            }
        }
    }

    private static void Press(Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var data)) pointers[touch.fingerId] = data = new PointerEventData();
        else if (data.pointerPress != null || data.pointerDrag != null) Release(touch, false);
        data.Begin(touch.fingerId, touch.position);
        var hit = Raycast(touch.position);
        data.pointerCurrentRaycast = data.pointerPressRaycast = new RaycastResult { gameObject = hit, screenPosition = touch.position };
        Enter(data, hit);
        data.eligibleForClick = true;
        data.clickTime = Time.unscaledTime;
        var press = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.pointerPress = press;
        data.rawPointerPress = hit;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Move(Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var data)) return;
        data.delta = touch.position - data.position;
        data.position = touch.position;
        if (touch.phase == TouchPhase.Stationary && data.delta == Vector2.zero && !data.dragging && data.pointerDrag == null) return;
        var hit = Raycast(touch.position);
        data.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = touch.position };
        Enter(data, hit);
        if (data.pointerDrag == null) return;
        if (!data.dragging)
        {
            float threshold = EventSystem.DragThreshold;
            if (!data.IsPointerMoving() || (data.useDragThreshold && (data.position - data.pressPosition).sqrMagnitude < threshold * threshold)) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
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

    private static void Release(Touch touch, bool ended)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var data)) return;
        data.delta = touch.position - data.position;
        data.position = touch.position;
        var hit = Raycast(touch.position);
        data.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = touch.position };
        if (data.pointerPress != null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (ended && data.eligibleForClick && clickHandler != null && clickHandler == data.pointerPress)
            {
                data.clickCount++;
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            }
        }
        if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerPress = data.rawPointerPress = data.pointerDrag = null;
        Enter(data, null);
        pointers.Remove(touch.fingerId);
    }

    /// <summary>Sends exit to what the finger left and enter to what it is over now (up the trees to their common part).</summary>
    private static void Enter(PointerEventData data, GameObject now)
    {
        var was = data.pointerEnter;
        if (was == now) return;
        Transform common = null;
        if (was != null && now != null)
            for (var t = now.transform; t != null && common == null; t = t.parent)
                if (was.transform.IsChildOf(t)) common = t;
        if (was != null)
            for (var t = was.transform; t != null && t != common; t = t.parent)
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
        data.pointerEnter = now;
        if (now != null)
            for (var t = now.transform; t != null && t != common; t = t.parent)
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
    }

    internal static void Reset()
    {
        canvases.Clear();
        ordered.Clear();
        pointers.Clear();
        drawTo = null;
        hitResult = null;
        Text.ResetDefaultFont();
        EventSystem.Reset();
        Selectable.live.Clear();
        FocusNavigator.Reset();
    }
}
