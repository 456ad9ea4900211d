using System.Diagnostics;
using System.Runtime.InteropServices;

namespace GirderHero.Desktop;

/// <summary>
/// Keeps the display from dimming while the game asks it to ("screen stays on"), with what each system offers:
/// Windows' execution state for the display, macOS's <c>caffeinate -d</c> tied to this process, and on X11 a
/// reset of the server's screen-saver clock every 30 seconds (how games there keep the screen lit). Where none
/// of these is to be had, it does nothing and says nothing, as a phone without the setting would.
/// </summary>
public sealed class DisplayAwake : IDisposable
{
    public const double ResetSeconds = 30;

    private bool on;
    private Process? caffeinate;
    private IntPtr x11;
    private bool x11Failed;
    private double lastReset = double.NegativeInfinity;

    public bool On => on;

    /// <summary>On: the display stays lit from now on; off: the system's own setting again.</summary>
    public void Set(bool keepOn)
    {
        if (keepOn == on) return;
        on = keepOn;
        try
        {
            if (OperatingSystem.IsWindows()) SetThreadExecutionState(keepOn ? EsContinuous | EsDisplayRequired : EsContinuous);
            else if (OperatingSystem.IsMacOS()) { if (keepOn) StartCaffeinate(); else StopCaffeinate(); }
            else if (keepOn) lastReset = double.NegativeInfinity;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // the system offers no way: the setting changes nothing here
        }
    }

    /// <summary>Once a frame with the real clock: on X11, pushes the screen saver back while the setting is on.</summary>
    public void Tick(double realSeconds)
    {
        if (!on || x11Failed || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (realSeconds - lastReset < ResetSeconds) return;
        lastReset = realSeconds;
        try
        {
            if (x11 == IntPtr.Zero) x11 = XOpenDisplay(IntPtr.Zero);
            if (x11 == IntPtr.Zero) { x11Failed = true; return; }
            XResetScreenSaver(x11);
            XFlush(x11);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            x11Failed = true;
        }
    }

    private void StartCaffeinate()
    {
        var psi = new ProcessStartInfo("caffeinate") { UseShellExecute = false };
        psi.ArgumentList.Add("-d");
        psi.ArgumentList.Add("-w");
        psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        caffeinate = Process.Start(psi);
    }

    private void StopCaffeinate()
    {
        if (caffeinate == null) return;
        try { if (!caffeinate.HasExited) caffeinate.Kill(); } catch (InvalidOperationException) { }
        caffeinate.Dispose();
        caffeinate = null;
    }

    public void Dispose()
    {
        Set(false);
        StopCaffeinate();
        if (x11 != IntPtr.Zero) { try { XCloseDisplay(x11); } catch (DllNotFoundException) { } x11 = IntPtr.Zero; }
    }

    private const uint EsContinuous = 0x80000000, EsDisplayRequired = 0x00000002;
    [DllImport("kernel32.dll")] private static extern uint SetThreadExecutionState(uint flags);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
}
