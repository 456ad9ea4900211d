using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Keeps a box of the world, <see cref="width"/> × <see cref="height"/> units around the camera, in view
/// whatever the screen's shape: a wide screen shows the box's full height, a tall one its full width. A level
/// made for 20 × 11.25 units shows at 5.625 units up and down on a 16:9 screen and whole, with room above and
/// below, when the screen stands upright.
/// </summary>
public class CameraFit : Behaviour
{
    public float width = 20f;
    public float height = 11.25f;

    [NonSerialized] private Camera cam;
    [NonSerialized] private float fittedAspect = -1f;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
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
        if (aspect == fittedAspect) return;
        fittedAspect = aspect;
        cam.orthographicSize = Mathf.Max(height * 0.5f, width * 0.5f / aspect);
    }
}
