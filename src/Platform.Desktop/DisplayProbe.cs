using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace GirderHero.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's GLFW build for Linux talks to an X server and crashes
/// the process when there is none, so on Linux the X connection is tried first (and closed again).
/// </summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when a window can be tried; else false with the reason in one line.</summary>
    public static bool Available([NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) { reason = "DISPLAY is not set"; return false; }
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { reason = $"the X display \"{display}\" cannot be reached"; return false; }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the X library (libX11) is not installed";
            return false;
        }
    }
}
