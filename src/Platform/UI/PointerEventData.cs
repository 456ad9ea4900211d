namespace GirderHero.Platform;

/// <summary>One finger as the UI sees it; the same object is handed to every event of that finger.</summary>
public class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object that took the pointer-down (or, without one, would take the click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object first hit when the finger landed.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that takes the drag events.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object the finger is over.</summary>
    public GameObject? pointerEnter;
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
