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
    private static DeviceState S => Engine.State.deviceState;

    public static int width => S.width;
    public static int height => S.height;

    /// <summary>Raised with the orientation now in effect whenever it changes (a window reshapes itself).</summary>
    public static event Action<ScreenOrientation> orientationChanged { add => S.orientationChanged += value; remove => S.orientationChanged -= value; }
    /// <summary>Raised when <see cref="sleepTimeout"/> changes (a host keeps the display awake or lets it dim).</summary>
    public static event Action<int> sleepTimeoutChanged { add => S.sleepTimeoutChanged += value; remove => S.sleepTimeoutChanged -= value; }

    /// <summary>When set, an orientation change turns <see cref="width"/> and <see cref="height"/> to match; a window host clears it and sets the size itself.</summary>
    public static bool followOrientation { get => S.followOrientation; set => S.followOrientation = value; }

    /// <summary>Pixels per inch as the host reports it.</summary>
    public static float dpi => S.dpi;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }

    /// <summary>The orientation the game asked for (may be AutoRotation).</summary>
    public static ScreenOrientation orientation
    {
        get => S.orientation;
        set
        {
            if (value == ScreenOrientation.Unknown) return;
            S.orientation = value;
            Resolve();
        }
    }

    /// <summary>The orientation in effect: the one asked for, or under auto-rotation the allowed one the device is held in.</summary>
    public static ScreenOrientation currentOrientation => S.current;

    public static bool autorotateToPortrait { get => S.toPortrait; set { S.toPortrait = value; Resolve(); } }
    public static bool autorotateToPortraitUpsideDown { get => S.toPortraitUpsideDown; set { S.toPortraitUpsideDown = value; Resolve(); } }
    public static bool autorotateToLandscapeLeft { get => S.toLandscapeLeft; set { S.toLandscapeLeft = value; Resolve(); } }
    public static bool autorotateToLandscapeRight { get => S.toLandscapeRight; set { S.toLandscapeRight = value; Resolve(); } }

    /// <summary>Seconds before the display dims, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout
    {
        get => S.sleepTimeout;
        set { var s = S; if (s.sleepTimeout == value) return; s.sleepTimeout = value; s.sleepTimeoutChanged?.Invoke(value); }
    }

    public static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Called by hosts when the drawable area changes size.</summary>
    public static void SetSize(int w, int h) { var s = S; s.width = Math.Max(1, w); s.height = Math.Max(1, h); }

    public static void SetDpi(float value) { if (value > 0 && !float.IsNaN(value)) S.dpi = value; }

    private static bool Allowed(DeviceState s, ScreenOrientation o) => o switch
    {
        ScreenOrientation.Portrait => s.toPortrait,
        ScreenOrientation.PortraitUpsideDown => s.toPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => s.toLandscapeLeft,
        ScreenOrientation.LandscapeRight => s.toLandscapeRight,
        _ => false,
    };

    /// <summary>Works out the orientation in effect (after a request, a permission or the device changed).</summary>
    internal static void Resolve()
    {
        var s = S;
        var now = s.orientation;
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
            if (Allowed(s, device)) now = device;
            else if (Allowed(s, s.current)) now = s.current;
            else if (s.toPortrait) now = ScreenOrientation.Portrait;
            else if (s.toLandscapeLeft) now = ScreenOrientation.LandscapeLeft;
            else if (s.toLandscapeRight) now = ScreenOrientation.LandscapeRight;
            else if (s.toPortraitUpsideDown) now = ScreenOrientation.PortraitUpsideDown;
            else now = s.current;
        }
        if (now == s.current) return;
        s.current = now;
        if (s.followOrientation && IsLandscape(now) != (s.width > s.height) && s.width != s.height) SetSize(s.height, s.width);
        s.orientationChanged?.Invoke(now);
    }
}
