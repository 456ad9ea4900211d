namespace GirderHero.Platform;

public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
    Landscape = LandscapeLeft,
}

/// <summary>Values of <see cref="Screen.sleepTimeout"/>: a number of seconds, or one of these.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The game's screen: its size in pixels (the host sets it; headless 1280×720 unless told otherwise), the
/// orientation the game asks for with the four auto-rotation permissions, whether it may dim, its density.
/// With <see cref="ScreenOrientation.AutoRotation"/> the screen follows the device's orientation where it is
/// allowed. When the orientation in effect changes, hosts hear <see cref="orientationChanged"/>; with
/// <see cref="followOrientation"/> set (headless) the size itself turns to match (landscape wide, portrait tall).
/// </summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    private static ScreenOrientation _orientation = ScreenOrientation.LandscapeLeft;
    private static ScreenOrientation _current = ScreenOrientation.LandscapeLeft;
    private static bool _toPortrait = true, _toPortraitUpsideDown = true, _toLandscapeLeft = true, _toLandscapeRight = true;
    private static int _sleepTimeout = SleepTimeout.SystemSetting;

    /// <summary>Raised with the orientation now in effect whenever it changes (a window reshapes itself).</summary>
    public static event Action<ScreenOrientation> orientationChanged;
    /// <summary>Raised when <see cref="sleepTimeout"/> changes (a host keeps the display awake or lets it dim).</summary>
    public static event Action<int> sleepTimeoutChanged;

    /// <summary>When set, an orientation change turns <see cref="width"/> and <see cref="height"/> to match; a window host clears it and sets the size itself.</summary>
    public static bool followOrientation { get; set; } = true;

    /// <summary>Pixels per inch as the host reports it.</summary>
    public static float dpi { get; private set; } = 96;
    public static bool fullScreen { get; set; }

    /// <summary>The orientation the game asked for (may be AutoRotation).</summary>
    public static ScreenOrientation orientation
    {
        get => _orientation;
        set
        {
            if (value == ScreenOrientation.Unknown) return;
            _orientation = value;
            Resolve();
        }
    }

    /// <summary>The orientation in effect: the one asked for, or under auto-rotation the allowed one the device is held in.</summary>
    public static ScreenOrientation currentOrientation => _current;

    public static bool autorotateToPortrait { get => _toPortrait; set { _toPortrait = value; Resolve(); } }
    public static bool autorotateToPortraitUpsideDown { get => _toPortraitUpsideDown; set { _toPortraitUpsideDown = value; Resolve(); } }
    public static bool autorotateToLandscapeLeft { get => _toLandscapeLeft; set { _toLandscapeLeft = value; Resolve(); } }
    public static bool autorotateToLandscapeRight { get => _toLandscapeRight; set { _toLandscapeRight = value; Resolve(); } }

    /// <summary>Seconds before the display dims, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout
    {
        get => _sleepTimeout;
        set { if (_sleepTimeout == value) return; _sleepTimeout = value; sleepTimeoutChanged?.Invoke(value); }
    }

    public static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Called by hosts when the drawable area changes size.</summary>
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    public static void SetDpi(float value) { if (value > 0 && !float.IsNaN(value)) dpi = value; }

    private static bool Allowed(ScreenOrientation o) => o switch
    {
        ScreenOrientation.Portrait => _toPortrait,
        ScreenOrientation.PortraitUpsideDown => _toPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => _toLandscapeLeft,
        ScreenOrientation.LandscapeRight => _toLandscapeRight,
        _ => false,
    };

    /// <summary>Works out the orientation in effect (after a request, a permission or the device changed).</summary>
    internal static void Resolve()
    {
        var now = _orientation;
        if (now == ScreenOrientation.AutoRotation)
        {
            var device = Input.deviceOrientation switch
            {
                DeviceOrientation.Portrait => ScreenOrientation.Portrait,
                DeviceOrientation.PortraitUpsideDown => ScreenOrientation.PortraitUpsideDown,
                DeviceOrientation.LandscapeLeft => ScreenOrientation.LandscapeLeft,
                DeviceOrientation.LandscapeRight => ScreenOrientation.LandscapeRight,
                _ => ScreenOrientation.Unknown,
            };
            if (Allowed(device)) now = device;
            else if (Allowed(_current)) now = _current;
            else if (_toPortrait) now = ScreenOrientation.Portrait;
            else if (_toLandscapeLeft) now = ScreenOrientation.LandscapeLeft;
            else if (_toLandscapeRight) now = ScreenOrientation.LandscapeRight;
            else if (_toPortraitUpsideDown) now = ScreenOrientation.PortraitUpsideDown;
            else now = _current;
        }
        if (now == _current) return;
        _current = now;
        if (followOrientation && IsLandscape(now) != (width > height) && width != height) SetSize(height, width);
        orientationChanged?.Invoke(now);
    }

    internal static void Reset()
    {
        _orientation = _current = ScreenOrientation.LandscapeLeft;
        _toPortrait = _toPortraitUpsideDown = _toLandscapeLeft = _toLandscapeRight = true;
        _sleepTimeout = SleepTimeout.SystemSetting;
        followOrientation = true;
        width = 1280;
        height = 720;
    }
}
