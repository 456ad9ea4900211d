/*
 * Keeps the engine's lists of renderers, cameras and image effects up to date, and once a frame
 * turns them into visibility flags and a draw list. DrawFrame lays out the UI, tests renderers
 * against the camera views and queues the seen ones with packed sort keys. EmitQuads then adds
 * world canvases, sorts through SortWorld and lets items write their quads, with overlay canvases
 * last. Image effects run after the list has ended. Apart from the serial counter, the state lives
 * in the current engine's DrawState, whose sort buffers and draw list are reused between frames.
 */
namespace GirderHero.Platform;

/// <summary>The drawing stage: which renderers are seen, and the frame's draw list.</summary>
internal static class Drawing
{
    // creation order, process-wide: it only orders, so engines side by side may share the count
    private static int serialCounter;

    internal static int NextSerial() => Interlocked.Increment(ref serialCounter);

    internal static void AddRenderer(Renderer r) => Engine.State.drawing.renderers.Add(r);
    internal static void RemoveRenderer(Renderer r) => Engine.State.drawing.renderers.Remove(r);

    internal static void AddEffect(ImageEffect e)
    {
        var effects = Engine.State.drawing.effects;
        if (effects.Contains(e)) return;
        // Walks back from the end so the list stays in ascending serial order, whatever order
        // effects are enabled in. With serials 3, 7, 9, a new 5 stops at index 1 and gives 3, 5,
        // 7, 9.
        int i = effects.Count;
        while (i > 0 && effects[i - 1].serial > e.serial) i--;
        effects.Insert(i, e);
    }

    internal static void RemoveEffect(ImageEffect e) => Engine.State.drawing.effects.Remove(e);

    internal static Camera? MainCamera() => MainCamera(Engine.State.drawing.cameras);

    private static Camera? MainCamera(List<Camera> cameras)
    {
        // List order is the order of adding, so a camera that was removed and added again comes
        // after the others when several carry the tag.
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.markedForDestroy && c.owner != null && c.owner.tag == "MainCamera") return c;
        }
        return null;
    }

    internal static Camera[] LiveCameras() => Engine.State.drawing.cameras.ToArray();

    internal static int CameraCount => Engine.State.drawing.cameras.Count;

    internal static void AddCamera(Camera c)
    {
        var cameras = Engine.State.drawing.cameras;
        // The check keeps a camera in the list once, so a single Remove takes it out fully.
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal static void RemoveCamera(Camera c) => Engine.State.drawing.cameras.Remove(c);

    /// <summary>
    /// Whether any live camera's view meets the renderer: the main one, which draws, or another one a scene keeps
    /// only for this test (a follow camera's level shows part of the level, the whole level counts as in view).
    /// </summary>
    internal static bool SeenByAnyCamera(Renderer r)
    {
        // Tested first, so bounds are not asked of a renderer with nothing to show. The answer is
        // worked out at the call from current positions, not read from the flag DrawFrame stores.
        if (!r.HasContent) return false;
        var b = r.bounds;
        var cameras = Engine.State.drawing.cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (!cameras[i].markedForDestroy && Meets(b, cameras[i].viewRect)) return true;
        return false;
    }

    private static bool SeenByOtherCamera(List<Camera> cameras, in Bounds b, Camera? main)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!ReferenceEquals(c, main) && !c.markedForDestroy && Meets(b, c.viewRect)) return true;
        }
        return false;
    }

    private static bool Meets(in Bounds b, in Rect view)
    {
        var min = b.min; var max = b.max;
        // Boxes that only touch at an edge count as meeting, and z plays no part.
        return max.x >= view.xMin && min.x <= view.xMax && max.y >= view.yMin && min.y <= view.yMax;
    }

    /// <summary>The world box of a local rectangle under a matrix.</summary>
    internal static Bounds WorldBox(in Matrix2D m, float x0, float y0, float x1, float y1, float z)
    {
        // All four corners are transformed because a turned or mirrored matrix can make any of
        // them the extreme one.
        Vector2 a = m.MultiplyPoint(new Vector2(x0, y0)), b = m.MultiplyPoint(new Vector2(x1, y0));
        Vector2 c = m.MultiplyPoint(new Vector2(x1, y1)), d = m.MultiplyPoint(new Vector2(x0, y1));
        float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        var bounds = new Bounds();
        bounds.SetMinMax(new Vector3(minX, minY, z), new Vector3(maxX, maxY, z));
        return bounds;
    }

    /// <summary>Adds something drawn in the world to this frame's sort (renderers, world-space canvases).</summary>
    internal static void AddSorted(object item, int layerValue, int order, int serial) =>
        AddSorted(Engine.State.drawing, item, layerValue, order, serial);

    private static void AddSorted(DrawState d, object item, int layerValue, int order, int serial)
    {
        if (d.sortCount == d.sortItems.Length)
        {
            // Items and keys grow together, since an item and its key share an index.
            Array.Resize(ref d.sortItems, d.sortItems.Length * 2);
            Array.Resize(ref d.sortKeys, d.sortKeys.Length * 2);
        }
        // Clamping and then adding 32768 maps the signed range to 0..65535, so negative values
        // sort first as unsigned bits and cannot spill into the neighbouring field.
        ulong layer = (ulong)(Math.Clamp(layerValue, -32768, 32767) + 32768);
        ulong ord = (ulong)(Math.Clamp(order, -32768, 32767) + 32768);
        // Layer fills the top 16 bits, order the next 16 and serial the low 32, so one comparison
        // ranks by all three in turn. Layer 0, order -1, serial 7 gives 0x80007FFF00000007, which
        // sorts before order 0 in that layer (0x80008000...).
        d.sortKeys[d.sortCount] = (layer << 48) | (ord << 32) | (uint)serial;
        d.sortItems[d.sortCount++] = item;
    }

    internal static void DrawFrame()
    {
        UISystem.Layout();
        var d = Engine.State.drawing;
        var renderers = d.renderers;
        var cameras = d.cameras;
        var cam = MainCamera(cameras);
        var list = d.list;
        list.Begin(Time.frameCount, cam);
        Rect view = cam != null ? cam.viewRect : default;
        list.clip = false;

        d.sortCount = 0;
        bool emit = d.buildList;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool seen = cam != null && r.HasContent && Meets(r.bounds, view);
            // Other cameras are tried only when the main one misses and another exists: with a
            // main camera the count must exceed 1, without one it must exceed 0. A renderer seen
            // only by another camera is marked visible but not queued for drawing.
            r.visible = seen || (cameras.Count > (cam != null ? 1 : 0) && r.HasContent && SeenByOtherCamera(cameras, r.bounds, cam));
            r.visibleKnown = true;
            if (seen && emit) AddSorted(d, r, r.LayerValue, r.sortingOrder, r.serial);
        }
        if (emit) EmitQuads(d, list, cam, view);
        // Needed even when no quads were emitted, because it clears the slots left over from
        // earlier frames.
        list.End();

        var effects = d.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            d.currentEffect = e;
            // A failing effect is logged and the next still runs; the finally keeps later passes
            // from being credited to it.
            try { e.OnRenderImage(RenderTexture.frameSource, RenderTexture.frameDestination); }
            catch (Exception ex) { Debug.LogError($"{e.GetType().Name}.OnRenderImage on \"{e.transform?.GetPath()}\" failed: {ex.Message}"); }
            finally { d.currentEffect = null; }
        }
    }

    /// <summary>Sorts the frame's world items by their keys, or takes the last sort's result when nothing changed.</summary>
    private static void SortWorld(DrawState d, object[] items, int count)
    {
        var keys = d.sortKeys;
        // Compares the unsorted input of both frames, keys first and then items by reference. The
        // count starts at -1, so the first frame cannot match, even with no items.
        if (count == d.lastSortCount &&
            keys.AsSpan(0, count).SequenceEqual(d.lastSortKeys.AsSpan(0, count)) && SameItems(items, d.lastSortInput, count))
        {
            // Only the items are put in order here; the keys stay as they came, which is enough
            // because emission reads items alone and the next frame writes its keys anew.
            Array.Copy(d.lastSorted, items, count);
            return;
        }
        if (d.lastSortInput.Length < count)
        {
            d.lastSortInput = new object[items.Length];
            d.lastSortKeys = new ulong[items.Length];
            d.lastSorted = new object[items.Length];
        }
        else if (d.lastSortCount > count)
        {
            // no references kept to items that left
            Array.Clear(d.lastSortInput, count, d.lastSortCount - count);
            Array.Clear(d.lastSorted, count, d.lastSortCount - count);
        }
        // The input must be saved before the sort, which reorders both arrays in place.
        Array.Copy(items, d.lastSortInput, count);
        Array.Copy(keys, d.lastSortKeys, count);
        // Array.Sort is not stable, so items equal in layer and order rely on the serial in the
        // key for a steady order.
        Array.Sort(keys, items, 0, count);
        Array.Copy(items, d.lastSorted, count);
        d.lastSortCount = count;
    }

    private static bool SameItems(object[] a, object[] b, int count)
    {
        for (int i = 0; i < count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>The world's sorted renderers and canvases, then the screen-space canvases, into the list.</summary>
    private static void EmitQuads(DrawState d, DrawList list, Camera? cam, Rect view)
    {
        if (cam != null) UISystem.CollectWorld(view);
        var sortItems = d.sortItems; // the world canvases above may have grown the buffers
        int sortCount = d.sortCount;
        SortWorld(d, sortItems, sortCount);
        for (int i = 0; i < sortCount; i++)
        {
            var item = sortItems[i];
            try
            {
                if (item is Renderer r) r.Emit(list);
                else UISystem.EmitWorld(list, (Canvas)item);
            }
            catch (Exception e) { Debug.LogError($"Drawing {item} failed: {e.Message}"); }
            // An item may leave clipping switched on, also when it throws, and the next one's
            // quads would inherit it.
            list.clip = false;
        }
        // Drops the buffer's references once drawn; SortWorld already holds its own copies for the
        // next comparison.
        Array.Clear(sortItems, 0, sortCount);

        // Sends new quads to the UI array instead of the world one. The flag outlives the frame,
        // so the finally must reset it or the next frame's world quads would land among the UI's.
        list.buildingUI = true;
        try { UISystem.EmitOverlay(list); }
        finally { list.buildingUI = false; list.clip = false; }
    }
}
