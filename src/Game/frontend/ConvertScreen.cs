using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Fits a scene to a reference resolution (<see cref="width"/> × <see cref="hight"/>): either gives the camera
/// that aspect (<see cref="cameraAspect"/>), or widens its own object — a backdrop plane — by the screen's aspect
/// over the reference one and puts it at the origin, so the backdrop fills a screen of any shape. On creation it
/// also mends a screen that started turned the wrong way for the device.
/// </summary>
public class ConvertScreen : Behaviour
{
    private static readonly EngineLocal<ConvertScreen> instanceSlot = new();
    public static ConvertScreen instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    [NonSerialized] private Transform planeObject;
    [SerializeField] private Camera planeCam;
    public bool cameraAspect;
    public float width = 800f;
    public float hight = 1280f;

    protected override void Awake()
    {
        instance = this;
        FixStartOrientation();
        if (planeCam == null) planeCam = Camera.main;
        if (planeCam == null || width <= 0f || hight <= 0f) return;
        float reference = width / hight;
        if (cameraAspect)
        {
            planeCam.aspect = reference;
            return;
        }
        planeObject = transform;
        var s = planeObject.localScale;
        planeObject.localScale = new Vector3(s.x * (planeCam.aspect / reference), s.y, s.z);
        planeObject.position = Vector3.zero;
    }

    /// <summary>
    /// A screen taller than wide on a device held sideways, or wider than tall on one held upright, is logged;
    /// an upright device also turns the screen to its own upright side.
    /// </summary>
    public static void FixStartOrientation()
    {
        var device = Input.deviceOrientation;
        bool deviceLandscape = device is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
        bool devicePortrait = device is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown;
        bool tall = Screen.height > Screen.width, wide = Screen.width > Screen.height;
        if (!(tall && deviceLandscape) && !(wide && devicePortrait)) return;
        Debug.LogWarning("Fixing wrong screen orientation (" + Screen.orientation + ") to right device orientation: " + device);
        if (device == DeviceOrientation.Portrait) Screen.orientation = ScreenOrientation.Portrait;
        else if (device == DeviceOrientation.PortraitUpsideDown) Screen.orientation = ScreenOrientation.PortraitUpsideDown;
    }
}
