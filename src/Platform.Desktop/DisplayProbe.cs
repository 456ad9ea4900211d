using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace GirderHero.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's GLFW build for Linux talks to an X server and crashes
/// the process when it cannot connect, so on Linux the X connection is tried first.
/// An X server started without -noreset (xvfb-run's default) resets whenever its last client leaves and
/// refuses connections while it does; a probe that connected and left at once could make GLFW's own
/// connection a moment later fail. <see cref="Connect"/> therefore keeps its connection until the window is up.
/// </summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    // a refused connection is tried again: the server may be resetting after another client left
    private const int Tries = 8;
    private const int PauseMs = 50;

    /// <summary>True when a window can be tried; else false with the reason in one line.</summary>
    public static bool Available([NotNullWhen(false)] out string? reason)
    {
        using var held = Connect(out reason);
        return reason == null;
    }

    /// <summary>
    /// A connection to the display, held until disposed (null on systems without X); when no display can be
    /// reached, null with the reason in one line.
    /// </summary>
    public static IDisposable? Connect(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) { reason = "DISPLAY is not set"; return null; }
        try
        {
            for (int i = 0; i < Tries; i++)
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) return new Held(d);
                Thread.Sleep(PauseMs);
            }
            reason = $"the X display \"{display}\" cannot be reached";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the X library (libX11) is not installed";
            return null;
        }
    }

    private sealed class Held(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
