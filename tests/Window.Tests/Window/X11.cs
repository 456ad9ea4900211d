using System.Runtime.InteropServices;

namespace GirderHero.Tests.Window;

/// <summary>
/// What a window manager would do to the game's window: ask it to close (a WM_DELETE_WINDOW message), or take
/// the keyboard focus away from it.
/// </summary>
public static unsafe class X11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, long mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    private const int ClientMessage = 33;

    public static void RequestClose(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            nuint protocols = XInternAtom(d, "WM_PROTOCOLS", 0), delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 192-byte XEvent (64-bit layout)
            byte* ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)(ev + 0) = ClientMessage;
            *(ulong*)(ev + 32) = window;
            *(nuint*)(ev + 40) = protocols;
            *(int*)(ev + 48) = 32;
            *(nuint*)(ev + 56) = delete;
            XSendEvent(d, (nuint)window, 0, 0, ev);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Gives the keyboard focus to no window at all: the window that had it is told it lost it.</summary>
    public static void TakeFocusAway(string display)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            XSetInputFocus(d, 0 /* None */, 0 /* RevertToNone */, 0 /* CurrentTime */);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
