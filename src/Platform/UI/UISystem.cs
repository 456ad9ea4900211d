namespace GirderHero.Platform;

/// <summary>
/// The UI's frame work: canvases placed on the screen and their graphics walked in drawing order (see
/// <see cref="UIWalk"/>) to draw them and to find what a point touches. The pointer events are
/// <see cref="UIEvents"/>'.
/// </summary>
internal static class UISystem
{
    internal static void AddCanvas(Canvas c)
    {
        var canvases = Engine.State.ui.canvases;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void RemoveCanvas(Canvas c) => Engine.State.ui.canvases.Remove(c);

    /// <summary>UI components live on UI rectangles: an object without one gets one.</summary>
    internal static void EnsureRect(GameObject? go)
    {
        if (go != null && go.transform is not RectTransform) go.AddComponent<RectTransform>();
    }

    /// <summary>The live root canvases, back to front: world-space ones first, then screen-space by order and creation.</summary>
    private static List<Canvas> Ordered(UIState ui)
    {
        var canvases = ui.canvases;
        var ordered = ui.ordered;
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

    internal static void Layout() => Layout(Engine.State.ui);

    private static void Layout(UIState ui)
    {
        Selectable.RefreshAll(ui);
        var list = Ordered(ui);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsScreenSpace) c.FitToScreen();
            else if (c.transform is RectTransform rt) rt.SyncTree();
        }
    }

    // ---- drawing ----

    /// <summary>The screen-space canvases, back to front, then the focus's highlight.</summary>
    internal static void EmitOverlay(DrawList list)
    {
        var ui = Engine.State.ui;
        var walk = UIWalk.Drawing(list);
        var cs = Ordered(ui);
        for (int i = 0; i < cs.Count; i++)
        {
            if (!cs[i].IsScreenSpace) continue;
            try { walk.WalkCanvas(cs[i]); }
            catch (Exception e) { Debug.LogError($"Drawing the canvas \"{cs[i].transform.GetPath()}\" failed: {e.Message}"); }
        }
        list.clip = false;
        FocusNavigator.EmitHighlight(ui, list);
        list.clip = false;
    }

    /// <summary>Adds the world-space root canvases in view to the frame's sorted drawing.</summary>
    internal static void CollectWorld(Rect view)
    {
        var canvases = Engine.State.ui.canvases;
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
        var walk = UIWalk.Drawing(list);
        try { walk.WalkCanvas(c); }
        finally { list.clip = false; }
    }

    // ---- hits ----

    /// <summary>The topmost UI raycast target under a screen point, or null.</summary>
    internal static GameObject? Raycast(Vector2 screen) => Raycast(Engine.State.ui, screen);

    internal static GameObject? Raycast(UIState ui, Vector2 screen)
    {
        Layout(ui);
        var walk = UIWalk.Hitting(screen);
        var cs = Ordered(ui);
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            Vector2 at;
            if (!c.IsScreenSpace)
            {
                var cam = c.worldCamera != null ? c.worldCamera : Camera.main;
                if (cam == null) continue;
                at = cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
            }
            else at = screen;
            walk.HitCanvas(c, at);
        }
        return walk.Hit;
    }

    internal static bool IsPointerOverUI(int pointerId)
    {
        var engine = Engine.State;
        var touches = engine.input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (pointerId >= 0 && t.fingerId != pointerId) continue;
            if (Raycast(engine.ui, t.position) != null) return true;
        }
        return false;
    }
}
