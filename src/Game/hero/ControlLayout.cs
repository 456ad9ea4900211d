using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Keeps the five control buttons (children "Left", "Right", "Up", "Down", "Jump") on the main camera's view,
/// in the bottom corners: Left and Right side by side bottom-left, Down and Jump bottom-right with Up above
/// Down. Sizes are parts of the view's shorter side, so a button covers as much of the screen whichever way it
/// is held, and the two corners fit in the reserves <see cref="CameraFit"/> leaves beside (wide screen) or under
/// (tall screen) the level: margin + 2 buttons + gap. The buttons are placed again only when the camera moves,
/// zooms or changes its shape. A button no finger holds is drawn see-through (<see cref="releasedAlpha"/>); a
/// held one is opaque. While the keyboard or a gamepad steers (their presses hold fingers numbered from
/// <see cref="FirstKeyFinger"/>), the buttons fade away; the first real touch or mouse click brings them back.
/// Each button's key caption (<see cref="KeyCaption"/>) fades with it.
/// </summary>
public class ControlLayout : Behaviour
{
    /// <summary>Width of a button, as a part of the view's shorter side.</summary>
    public float buttonSize = 0.1f;
    /// <summary>Space between the buttons and the edges of the view, as a part of its shorter side.</summary>
    public float margin = 0.02f;
    /// <summary>Space between two buttons, as a part of the view's shorter side.</summary>
    public float gap = 0.02f;
    /// <summary>The buttons' own width in world units at scale 1.</summary>
    public float nativeSize = 1.3f;
    /// <summary>Opacity of a button while no finger holds it.</summary>
    public float releasedAlpha = 0.7f;
    /// <summary>Seconds the buttons take to fade away or come back.</summary>
    public float fadeSeconds = 0.3f;

    /// <summary>Keys and gamepad buttons press the controls with fingers from this number on; touches and the mouse are below.</summary>
    public const int FirstKeyFinger = 100;

    private Transform left, right, up, down, jump;
    private readonly Controller[] buttons = new Controller[5];
    private readonly Image[] looks = new Image[5];
    private readonly KeyCaption[] captions = new KeyCaption[5];
    private Vector3 lastCamera;
    private float lastSize = -1f, lastAspect = -1f;

    /// <summary>True when the last layout was the portrait one.</summary>
    public bool portrait { get; private set; }

    /// <summary>True while the keyboard or a gamepad steers: the buttons are faded away.</summary>
    public bool keysInUse { get; private set; }

    private float shown = 1f;

    protected override void Awake()
    {
        left = transform.Find("Left");
        right = transform.Find("Right");
        up = transform.Find("Up");
        down = transform.Find("Down");
        jump = transform.Find("Jump");
        int i = 0;
        foreach (var b in new[] { left, right, up, down, jump })
        {
            buttons[i] = b != null ? b.GetComponent<Controller>() : null;
            looks[i] = b != null ? b.GetComponentInChildren<Image>(true) : null;
            captions[i] = b != null ? b.GetComponentInChildren<KeyCaption>(true) : null;
            i++;
        }
    }

    protected override void Start()
    {
        Place(force: true);
        Tint();
    }

    protected override void LateUpdate()
    {
        Place(force: false);
        Tint();
    }

    /// <summary>Which kind of input steers: a key's finger going down hides the buttons, a touch's shows them.</summary>
    private void WatchInput()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Began) continue;
            keysInUse = t.fingerId >= FirstKeyFinger;
        }
        float target = keysInUse ? 0f : 1f;
        float step = fadeSeconds > 0f ? Time.unscaledDeltaTime / fadeSeconds : 1f;
        shown = shown < target ? Mathf.Min(target, shown + step) : Mathf.Max(target, shown - step);
    }

    /// <summary>Held buttons opaque, the others see-through; all of them faded while keys steer.</summary>
    private void Tint()
    {
        WatchInput();
        for (int i = 0; i < looks.Length; i++)
        {
            var image = looks[i];
            if (image == null) continue;
            float a = shown * (buttons[i] != null && buttons[i].isPressed ? 1f : Mathf.Clamp01(releasedAlpha));
            if (captions[i] != null) captions[i].SetAlpha(shown);
            if (image.color.a == a) continue;
            var c = image.color;
            c.a = a;
            image.color = c;
        }
    }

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
        float unit = Mathf.Min(view.width, view.height);
        float m = margin * unit, g = gap * unit;
        float s = Mathf.Min(buttonSize * unit, (view.width - 2f * m - 3f * g) / 4f);
        float scale = nativeSize > 0f ? s / nativeSize : 1f;
        float y = view.yMin + m + s * 0.5f;
        float xl = view.xMin + m + s * 0.5f, xr = view.xMax - m - s * 0.5f;

        Put(left, xl, y, scale);
        Put(right, xl + s + g, y, scale);
        Put(jump, xr, y, scale);
        Put(down, xr - s - g, y, scale);
        Put(up, xr - s - g, y + s + g, scale);
    }

    private static void Put(Transform button, float x, float y, float scale)
    {
        if (button == null) return;
        button.position = new Vector3(x, y, 0f);
        button.localScale = new Vector3(scale, scale, 1f);
    }
}
