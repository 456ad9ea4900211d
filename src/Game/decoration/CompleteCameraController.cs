using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A camera that follows the object tagged "Player" with smoothing, held inside a box of the world: the view
/// never shows anything beyond <see cref="boxMin"/> .. <see cref="boxMax"/>, and however the smoothing lags,
/// the followed object stays within <see cref="maxLag"/> of the half view from the view's centre, so it never
/// leaves the picture. With <see cref="viewWidth"/> set the camera shows that many units across (an upright
/// screen shows part of a wide level at a readable size), shrunk where the box is too small for it.
/// </summary>
public class CompleteCameraController : Behaviour
{
    /// <summary>What is followed; when none is set, the object tagged "Player".</summary>
    public Transform target;
    /// <summary>Where the view's centre sits relative to the followed object.</summary>
    public Vector2 offset;
    /// <summary>How fast the view closes on its goal: the share of the distance left after a second is e^−smoothSpeed.</summary>
    public float smoothSpeed = 4f;
    /// <summary>The farthest the followed object may be from the view's centre, as a share of the half view (0 to 1).</summary>
    public float maxLag = 0.6f;
    /// <summary>World units shown across; 0 keeps the camera's own size.</summary>
    public float viewWidth;
    public Vector2 boxMin = new(-10f, -5.625f);
    public Vector2 boxMax = new(10f, 5.625f);

    [NonSerialized] private Camera cam;
    [NonSerialized] private float authoredSize;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam != null) authoredSize = cam.orthographicSize;
    }

    protected override void Start() => Follow(snap: true);

    protected override void LateUpdate() => Follow(snap: false);

    /// <summary>Moves the view toward the followed object, within the lag limit and the box.</summary>
    public void Follow(bool snap)
    {
        if (cam == null) return;
        float aspect = cam.aspect;
        float boxW = Mathf.Max(0f, boxMax.x - boxMin.x), boxH = Mathf.Max(0f, boxMax.y - boxMin.y);
        float size = viewWidth > 0f ? viewWidth * 0.5f / aspect : authoredSize;
        size = Mathf.Min(size, Mathf.Min(boxH * 0.5f, boxW * 0.5f / aspect));
        if (size > 0f && cam.orthographicSize != size) cam.orthographicSize = size;
        float halfH = cam.orthographicSize, halfW = halfH * aspect;

        var p = transform.position;
        float x = p.x, y = p.y;
        if (target == null)
        {
            var player = GameObject.FindWithTag("Player");
            if (player != null) target = player.transform;
        }
        if (target != null)
        {
            var t = target.position;
            float goalX = t.x + offset.x, goalY = t.y + offset.y;
            if (snap) { x = goalX; y = goalY; }
            else
            {
                float k = 1f - MathF.Exp(-Mathf.Max(0f, smoothSpeed) * Time.deltaTime);
                x += (goalX - x) * k;
                y += (goalY - y) * k;
            }
            float lag = Mathf.Clamp01(maxLag);
            x = Mathf.Clamp(x, t.x - lag * halfW, t.x + lag * halfW);
            y = Mathf.Clamp(y, t.y - lag * halfH, t.y + lag * halfH);
        }
        x = InBox(x, halfW, boxMin.x, boxMax.x);
        y = InBox(y, halfH, boxMin.y, boxMax.y);
        if (x != p.x || y != p.y) transform.position = new Vector3(x, y, p.z);
    }

    /// <summary>A view centre whose half extent stays inside the box's side; the box's middle when it is narrower.</summary>
    private static float InBox(float c, float half, float min, float max)
    {
        if (max - min <= 2f * half) return (min + max) * 0.5f;
        return Mathf.Clamp(c, min + half, max - half);
    }
}
