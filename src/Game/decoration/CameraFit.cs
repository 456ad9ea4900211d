using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Keeps a box of the world, <see cref="width"/> × <see cref="height"/> units around the camera's authored
/// position, in view whatever the screen's shape, and clear of the on-screen controls and the HUD. On a wide
/// screen a column on each side (<see cref="sideReserve"/>, a part of the view's height) is left to the controls
/// and the HUD above them, and the box fits between the columns. On a tall screen a strip at the bottom
/// (<see cref="bottomReserve"/>) is left to the controls and one at the top (<see cref="topReserve"/>) to the HUD,
/// both parts of the view's width, and the camera moves down so the box sits in the middle of what is left.
/// <see cref="ControlLayout"/> puts the buttons inside those reserves.
/// </summary>
public class CameraFit : Behaviour
{
    public float width = 20f;
    public float height = 11.25f;
    /// <summary>Wide screens: the width of each side column, as a part of the view's height.</summary>
    public float sideReserve;
    /// <summary>Tall screens: the height of the strip under the box, as a part of the view's width.</summary>
    public float bottomReserve;
    /// <summary>Tall screens: the height of the strip over the box, as a part of the view's width.</summary>
    public float topReserve;

    [NonSerialized] private Camera cam;
    [NonSerialized] private float fittedAspect = -1f;
    [NonSerialized] private Vector3 centre;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        centre = transform.position;
        Fit();
    }

    // also before the frame's other behaviours look at the view: the camera comes first in a level, so a
    // screen that turned this frame (the level start's orientation) is fitted before the hero's fall-out test
    protected override void Update() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (cam == null || width <= 0 || height <= 0) return;
        float aspect = cam.aspect;
        if (aspect == fittedAspect || aspect <= 0f) return;
        fittedAspect = aspect;
        var (size, shift) = Solve(aspect);
        cam.orthographicSize = size;
        transform.position = new Vector3(centre.x, centre.y + shift, centre.z);
    }

    /// <summary>The orthographic size that fits the box beside the reserves, and how far the camera moves up.</summary>
    public (float size, float shift) Solve(float aspect)
    {
        if (aspect >= 1f)
        {
            // view height V: the box's height, and its width between two columns of sideReserve × V
            float free = aspect - 2f * Mathf.Max(0f, sideReserve);
            float v = free > 0.01f ? Mathf.Max(height, width / free) : height;
            return (v * 0.5f, 0f);
        }
        // view width U: the box's width, and its height between the strips of bottomReserve × U and topReserve × U
        float bottom = Mathf.Max(0f, bottomReserve), top = Mathf.Max(0f, topReserve);
        float freeTall = 1f / aspect - bottom - top;
        float u = freeTall > 0.01f ? Mathf.Max(width, height / freeTall) : width;
        return (u * 0.5f / aspect, -(bottom - top) * u * 0.5f);
    }
}
