/*
 * Delivers a UI event to the components of an object that implement the handler interface for it.
 * Each static delegate ties one interface to the method it calls, so the generic methods need only
 * T and a delegate. ExecuteHierarchy climbs with GetEventHandler to find a receiver, then passes
 * it to Execute; both rest on Takes, so the search and the delivery judge a component by the same
 * test.
 */
namespace GirderHero.Platform;

/// <summary>Sends UI events to the components of an object that take them.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, e) => h.OnEndDrag(e);

    /// <summary>
    /// A Behaviour must also be active and enabled; any other component only has to be of type T
    /// and not marked for destruction.
    /// </summary>
    private static bool Takes<T>(Component c) where T : class, IEventSystemHandler =>
        c is T && !c.markedForDestroy && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>
    /// An inactive object takes nothing, whatever its components, so GetEventHandler passes over it
    /// and goes on to its parent.
    /// </summary>
    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || !go.activeInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) if (Takes<T>(list[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with a live component that takes T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every live component of the object that takes T; false when none does.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        bool any = false;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Takes<T>(c)) continue;
            // Set before the call, so a handler that throws still counts as having taken the
            // event.
            any = true;
            // An exception is logged and goes no further, so the remaining components still get
            // the event.
            try { function((T)(object)c, data); }
            catch (Exception e) { Debug.LogError($"{c.GetType().Name} on \"{target.transform.GetPath()}\" failed in a UI event: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            // The handler just called may have destroyed or deactivated the target; its other
            // components then get nothing.
            if (target == null || !target.activeInHierarchy) break;
        }
        return any;
    }

    /// <summary>Sends to the nearest object up the tree that takes T; returns that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        // The result is not looked at: the target is returned even if its handlers threw.
        Execute(target, data, function);
        return target;
    }
}
