using GirderHero.Platform;

namespace GirderHero.Desktop;

/// <summary>Where the window was: its windowed size and position, and whether it was full screen.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullScreen);

/// <summary>A monitor's area in the window system's coordinates.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height);

/// <summary>
/// The window's placement kept in the game's stored preferences across runs, and the rules for using it again:
/// the size no larger than the monitor, the position only where the whole window still lies on one monitor
/// (a monitor unplugged since never leaves the window out of sight).
/// </summary>
public static class WindowMemory
{
    public const string WidthKey = "desktop.window.width", HeightKey = "desktop.window.height";
    public const string XKey = "desktop.window.x", YKey = "desktop.window.y", FullScreenKey = "desktop.window.fullScreen";
    public const int MinSize = 160;

    /// <summary>The stored placement, or null when none was stored (or it is too small to be a window).</summary>
    public static WindowPlacement? Load()
    {
        if (!PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey)) return null;
        int w = PlayerPrefs.GetInt(WidthKey), h = PlayerPrefs.GetInt(HeightKey);
        if (w < MinSize || h < MinSize) return null;
        return new WindowPlacement(PlayerPrefs.GetInt(XKey, int.MinValue), PlayerPrefs.GetInt(YKey, int.MinValue), w, h,
            PlayerPrefs.GetInt(FullScreenKey) != 0);
    }

    public static void Store(WindowPlacement p)
    {
        PlayerPrefs.SetInt(WidthKey, p.width);
        PlayerPrefs.SetInt(HeightKey, p.height);
        PlayerPrefs.SetInt(XKey, p.x);
        PlayerPrefs.SetInt(YKey, p.y);
        PlayerPrefs.SetInt(FullScreenKey, p.fullScreen ? 1 : 0);
    }

    /// <summary>The monitor that holds the whole window at its stored position, or -1.</summary>
    public static int MonitorHolding(WindowPlacement p, IReadOnlyList<MonitorArea> monitors)
    {
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (m.width <= 0 || m.height <= 0) continue;
            if (p.x >= m.x && p.y >= m.y && (long)p.x + p.width <= (long)m.x + m.width && (long)p.y + p.height <= (long)m.y + m.height) return i;
        }
        return -1;
    }

    /// <summary>The stored size made to fit a monitor (never below the window's least size).</summary>
    public static (int w, int h) SizeOn(WindowPlacement p, MonitorArea m) =>
        m.width <= 0 || m.height <= 0
            ? (p.width, p.height)
            : (Math.Clamp(p.width, MinSize, Math.Max(MinSize, m.width)), Math.Clamp(p.height, MinSize, Math.Max(MinSize, m.height)));
}
