namespace GirderHero.Platform;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>What a touch hit on the UI.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject != null;
}

/// <summary>One finger as the UI sees it; the same object is handed to every event of that finger.</summary>
public class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object that took the pointer-down (or, without one, would take the click).</summary>
    public GameObject pointerPress;
    /// <summary>The object first hit when the finger landed.</summary>
    public GameObject rawPointerPress;
    /// <summary>The object that takes the drag events.</summary>
    public GameObject pointerDrag;
    /// <summary>The object the finger is over.</summary>
    public GameObject pointerEnter;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public InputButton button;
    public bool used { get; private set; }

    public void Use() => used = true;
    public bool IsPointerMoving() => delta.sqrMagnitude > 0;

    internal void Begin(int id, Vector2 at)
    {
        pointerId = id; position = at; delta = default; pressPosition = at;
        pointerPress = rawPointerPress = pointerDrag = pointerEnter = null;
        pointerCurrentRaycast = pointerPressRaycast = default;
        dragging = false; eligibleForClick = false; useDragThreshold = true; used = false;
        button = InputButton.Left;
    }
}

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

    private static bool Takes<T>(Component c) where T : class, IEventSystemHandler =>
        c is T && !c.markedForDestroy && (c is not Behaviour b || b.isActiveAndEnabled);

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (go == null || !go.activeInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) if (Takes<T>(list[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with a live component that takes T.</summary>
    public static GameObject GetEventHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every live component of the object that takes T; false when none does.</summary>
    public static bool Execute<T>(GameObject target, PointerEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        bool any = false;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Takes<T>(c)) continue;
            any = true;
            try { function((T)(object)c, data); }
            catch (Exception e) { Debug.LogError($"{c.GetType().Name} on \"{target.transform.GetPath()}\" failed in a UI event: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            if (target == null || !target.activeInHierarchy) break;
        }
        return any;
    }

    /// <summary>Sends to the nearest object up the tree that takes T; returns that object or null.</summary>
    public static GameObject ExecuteHierarchy<T>(GameObject root, PointerEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, data, function);
        return target;
    }
}

/// <summary>
/// The UI's event system: each frame, before the behaviours' updates, it turns this frame's touches into
/// pointer events on the topmost UI graphic under each finger (raycast targets of live canvases, the
/// highest-drawn first). A landing finger gives pointer-down to the nearest object up the tree that takes it;
/// the finger's lift gives pointer-up to that same object and, when the finger is still over it (and no drag
/// took over), a click. Moving past <see cref="pixelDragThreshold"/> begins a drag on the nearest object that
/// takes drags; a drag owner other than the pressed object cancels the press (up, no click).
/// An EventSystem component in a scene only carries settings.
/// </summary>
public class EventSystem : Behaviour
{
    public int pixelDragThreshold = 10;

    /// <summary>The scene's event system component (the last one enabled), or null when the scene has none.</summary>
    public static EventSystem current
    {
        get { var e = Engine.State.ui.eventSystem; return e != null && e.isActiveAndEnabled ? e : null; }
        set => Engine.State.ui.eventSystem = value;
    }

    protected override void OnEnable() => Engine.State.ui.eventSystem = this;
    protected override void OnDisable()
    {
        var ui = Engine.State.ui;
        if (ReferenceEquals(ui.eventSystem, this)) ui.eventSystem = null;
    }

    /// <summary>The drag threshold in use: the scene's event system, else 10 pixels.</summary>
    internal static int DragThreshold => current != null ? current.pixelDragThreshold : 10;

    /// <summary>Whether the finger (or any finger, for −1) is over a UI raycast target now.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => UISystem.IsPointerOverUI(pointerId);

    public static bool IsPointerOverUI(int pointerId = -1) => UISystem.IsPointerOverUI(pointerId);

    /// <summary>The topmost UI raycast target under a screen point, or null.</summary>
    public static GameObject RaycastUI(Vector2 screenPoint) => UISystem.Raycast(screenPoint);

    public GameObject currentSelectedGameObject { get; private set; }
    public void SetSelectedGameObject(GameObject go) => currentSelectedGameObject = go;
}
