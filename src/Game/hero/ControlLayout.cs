using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Keeps the five control buttons (children "Left", "Right", "Up", "Down", "Jump") on the main camera's view:
/// in landscape Left and Right sit in the bottom-left corner and Up, Down and Jump in a row in the bottom-right;
/// in portrait the buttons get smaller, Left and Right stay bottom-left, Down and Jump bottom-right with Up above
/// Down. The buttons are placed again only when the camera moves, zooms or changes its shape.
/// </summary>
public class ControlLayout : Behaviour
{
    /// <summary>Width of a button in world units in landscape.</summary>
    public float buttonSize = 1.3f;
    /// <summary>Space between the buttons and the edges of the view.</summary>
    public float margin = 0.35f;
    /// <summary>Space between two buttons.</summary>
    public float gap = 0.3f;

    private Transform left, right, up, down, jump;
    private Vector3 lastCamera;
    private float lastSize = -1f, lastAspect = -1f;

    /// <summary>True when the last layout was the portrait one.</summary>
    public bool portrait { get; private set; }

    protected override void Awake()
    {
        left = transform.Find("Left");
        right = transform.Find("Right");
        up = transform.Find("Up");
        down = transform.Find("Down");
        jump = transform.Find("Jump");
    }

    protected override void Start() => Place(force: true);

    protected override void LateUpdate() => Place(force: false);

    /// <summary>Lays the buttons out for the camera as it is now.</summary>
    public void Place(bool force)
    {
        var cam = Camera.main;
        if (cam == null) return;
        Vector3 c = cam.transform.position;
        float size = cam.orthographicSize, aspect = cam.aspect;
        if (!force && c == lastCamera && size == lastSize && aspect == lastAspect) return;
        lastCamera = c; lastSize = size; lastAspect = aspect;

        Rect view = cam.viewRect;
        portrait = aspect < 1f;
        float s = buttonSize;
        if (portrait) s = Mathf.Min(buttonSize, (view.width - 2f * margin - 3f * gap) / 4f);
        float scale = s / buttonSize;
        float y = view.yMin + margin + s * 0.5f;
        float xl = view.xMin + margin + s * 0.5f, xr = view.xMax - margin - s * 0.5f;

        Put(left, xl, y, scale);
        Put(right, xl + s + gap, y, scale);
        Put(jump, xr, y, scale);
        Put(down, xr - s - gap, y, scale);
        if (portrait) Put(up, xr - s - gap, y + s + gap, scale);
        else Put(up, xr - 2f * (s + gap), y, scale);
    }

    private static void Put(Transform button, float x, float y, float scale)
    {
        if (button == null) return;
        button.position = new Vector3(x, y, 0f);
        button.localScale = new Vector3(scale, scale, 1f);
    }
}
