namespace GirderHero.Platform;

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
    public static EventSystem? current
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
    public static GameObject? RaycastUI(Vector2 screenPoint) => UISystem.Raycast(screenPoint);

    public GameObject? currentSelectedGameObject { get; private set; }
    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;
}
