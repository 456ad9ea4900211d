using GirderHero.Platform;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// The game's window: titled "Girder Hero", 16:9 fitted to the monitor, resizable, full screen on F11. The
/// picture inside takes the game's orientation (16:9 landscape, 9:16 portrait), fitted and centred, and the
/// window keeps its size when the orientation changes.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Girder Hero";
    /// <summary>Height in pixels of the art at one screen pixel per art pixel (11.25 units at 32 pixels per unit).</summary>
    public const int ArtHeightLandscape = 360;

    private bool portrait;
    private bool fullScreen;
    private int windowedW, windowedH;
    private readonly int? fixedW, fixedH;
    private float aspectW = 16, aspectH = 9;
    private float refLong = 16, refShort = 9;

    public bool IsOpen { get; private set; }
    public bool Portrait => portrait;
    public bool FullScreen => fullScreen;
    public Letterbox Layout { get; private set; }

    /// <param name="width">a fixed window size (GIRDER_HERO_WINDOW), turned to the orientation; null fits the monitor</param>
    public DesktopWindow(int? width = null, int? height = null)
    {
        fixedW = width is > 0 ? width : null;
        fixedH = height is > 0 ? height : null;
    }

    /// <summary>
    /// The windowed size for an orientation on a monitor: the largest 16:9 (9:16) area within 90 % of the
    /// monitor's width and 85 % of its height. A landscape window with room for twice the art's height
    /// or more is snapped down to a whole multiple of it, so every art pixel is the same number of screen
    /// pixels. Monitor sizes are in the window system's coordinates, so a HiDPI monitor gets a window of
    /// the same share of its area.
    /// </summary>
    public static (int w, int h) FitToMonitor(bool portrait, int monitorW, int monitorH)
    {
        if (monitorW <= 0 || monitorH <= 0) { monitorW = 1280; monitorH = 800; }
        float aw = portrait ? 9 : 16, ah = portrait ? 16 : 9;
        float maxW = monitorW * 0.9f, maxH = monitorH * 0.85f;
        float h = MathF.Min(maxH, maxW * ah / aw);
        if (!portrait && h >= 2 * ArtHeightLandscape) h = MathF.Floor(h / ArtHeightLandscape) * ArtHeightLandscape;
        int hi = Math.Max(90, (int)MathF.Floor(h));
        int wi = (int)MathF.Round(hi * aw / ah);
        return (wi, hi);
    }

    /// <summary>Why the last <see cref="Open"/> failed, in one line.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>
    /// Opens the window in the desktop's own shape, wide, whatever the first scene's orientation; the picture
    /// inside takes the game's shape (<paramref name="portrait"/>). False (and nothing opened, the reason in
    /// <see cref="FailureReason"/>) when no display can be had.
    /// </summary>
    public bool Open(bool portrait)
    {
        // held until GLFW has its own connection, so the server cannot reset in between
        using var probe = DisplayProbe.Connect(out var reason);
        if (reason != null) { FailureReason = reason; return false; }
        this.portrait = portrait;
        SetAspect(portrait);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint;
        // macOS gives points for window sizes: ask for the full pixel framebuffer
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        var (w0, h0) = fixedW.HasValue && fixedH.HasValue ? FixedSize() : (720, 405);
        Raylib.InitWindow(w0, h0, Title);
        if (!Raylib.IsWindowReady()) { FailureReason = "the window system refused the window"; return false; }
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(160, 160);
        if (fixedW.HasValue && fixedH.HasValue) PlaceWindowed(fixedW.Value, fixedH.Value);
        else if (remembered is WindowPlacement p) PlaceRemembered(p);
        else { var (w, h) = SizeFor(false); PlaceWindowed(w, h); }
        LoadIcon();
        UpdateLayout();
        return true;
    }

    /// <summary>Where the last run left the window (set before <see cref="Open"/>; a fixed size wins over it).</summary>
    public WindowPlacement? remembered;

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>The remembered size (fitted to the monitor), at its position when that still lies on a monitor, then full screen if it was.</summary>
    private void PlaceRemembered(WindowPlacement p)
    {
        var monitors = Monitors();
        int holding = WindowMemory.MonitorHolding(p, monitors);
        int mon = holding >= 0 ? holding : Raylib.GetCurrentMonitor();
        var area = mon >= 0 && mon < monitors.Count ? monitors[mon] : default;
        var (w, h) = WindowMemory.SizeOn(p, area);
        if (holding >= 0)
        {
            windowedW = w; windowedH = h;
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(p.x, p.y);
        }
        else PlaceWindowed(w, h);
        if (p.fullScreen) ToggleFullScreen();
    }

    private WindowPlacement lastWindowed;

    /// <summary>The placement to remember now: the window's own size and place while windowed, the ones it had before full screen.</summary>
    public WindowPlacement Placement()
    {
        if (!IsOpen) return lastWindowed;
        if (!fullScreen)
        {
            var at = Raylib.GetWindowPosition();
            lastWindowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
        return lastWindowed with { fullScreen = fullScreen };
    }

    /// <summary>The fixed size, as given (a tall one makes a tall window for upright play); asked only when both are given.</summary>
    private (int, int) FixedSize() => (fixedW!.Value, fixedH!.Value);

    private (int, int) SizeFor(bool p)
    {
        int mon = Raylib.GetCurrentMonitor();
        return FitToMonitor(p, Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
    }

    private void PlaceWindowed(int w, int h)
    {
        windowedW = w; windowedH = h;
        Raylib.SetWindowSize(w, h);
        int mon = Raylib.GetCurrentMonitor();
        var mp = Raylib.GetMonitorPosition(mon);
        int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
        if (mw > 0 && mh > 0)
            Raylib.SetWindowPosition((int)mp.X + Math.Max(0, (mw - w) / 2), (int)mp.Y + Math.Max(0, (mh - h) / 2));
    }

    private static void LoadIcon()
    {
        string path = Assets.FullPath("icon", ".png");
        if (!File.Exists(path)) return;
        var img = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(img)) return;
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>The picture's aspect: the reference resolution of the game's canvas, turned to the orientation.</summary>
    public void SetReferenceResolution(float w, float h)
    {
        if (w <= 0 || h <= 0) return;
        float longer = MathF.Max(w, h), shorter = MathF.Min(w, h);
        refLong = longer; refShort = shorter;
        SetAspect(portrait);
    }

    private void SetAspect(bool p)
    {
        aspectW = p ? refShort : refLong;
        aspectH = p ? refLong : refShort;
    }

    /// <summary>
    /// Turns the picture to a new orientation. The window keeps its size and place (a player does not want it
    /// to jump shape at every scene change): the picture takes the new shape inside it, and the sides it leaves
    /// free show the backdrop (<see cref="FrameTargets.Present"/>).
    /// </summary>
    public void SetOrientation(bool toPortrait)
    {
        if (toPortrait == portrait) return;
        portrait = toPortrait;
        SetAspect(portrait);
        if (IsOpen) UpdateLayout();
    }

    /// <summary>Shows the window (it opens hidden, so the first picture is the game's, in its right shape).</summary>
    public void Show()
    {
        if (IsOpen && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>F11: the whole monitor without borders, or back to the window it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsOpen) return;
        if (!fullScreen) { windowedW = Raylib.GetScreenWidth(); windowedH = Raylib.GetScreenHeight(); }
        Raylib.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
        if (!fullScreen) PlaceWindowed(windowedW, windowedH);
        UpdateLayout();
    }

    /// <summary>Recomputes where the picture sits (each frame: a resize is noticed at once).</summary>
    public Letterbox UpdateLayout()
    {
        if (!IsOpen) return Layout;
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // only macOS windows count in points; elsewhere a window coordinate is a framebuffer pixel
        float scale = OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1f;
        return Layout = Letterbox.Fit(sw, sh, aspectW, aspectH, scale);
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }
}
