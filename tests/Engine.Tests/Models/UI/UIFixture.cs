using GirderHero.Platform;

namespace GirderHero.Tests.Models.UI;

/// <summary>Records the pointer events it receives as "name.Event".</summary>
public class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // one list per thread: test classes run side by side, each on its own thread's engine
    private static readonly ThreadLocal<List<string>> perThread = new(() => new());
    public static List<string> log => perThread.Value;
    public void OnPointerDown(PointerEventData e) => log.Add(name + ".Down");
    public void OnPointerUp(PointerEventData e) => log.Add(name + ".Up");
    public void OnPointerClick(PointerEventData e) => log.Add(name + ".Click");
}

/// <summary>Records drag events into the same list.</summary>
public class DragLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => PointerLog.log.Add(name + ".BeginDrag");
    public void OnDrag(PointerEventData e) => PointerLog.log.Add(name + ".Drag");
    public void OnEndDrag(PointerEventData e) => PointerLog.log.Add(name + ".EndDrag");
}

public abstract class UITest : ModelTest
{
    protected UITest() => PointerLog.log.Clear();

    /// <summary>A screen canvas scaled to a 1280×720 reference (the screen is 1280×720, so 1 unit = 1 pixel).</summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        return canvas;
    }

    /// <summary>An element of the given size with its centre at (x, y) from the canvas's bottom-left.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static Image MakeImage(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = MakeRect(name, parent, x, y, w, h);
        return rt.gameObject.AddComponent<Image>();
    }

    protected static void Touch(int finger, string phase, float x, float y)
    {
        var p = new Vector2(x, y);
        switch (phase)
        {
            case "down": InputFeed.FingerDown(finger, p); break;
            case "move": InputFeed.FingerMove(finger, p); break;
            default: InputFeed.FingerUp(finger, p); break;
        }
        Frames(1);
    }
}
