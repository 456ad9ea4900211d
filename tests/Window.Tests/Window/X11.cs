using System.Runtime.InteropServices;

namespace GirderHero.Tests.Window;

/// <summary>Asks a window to close the way a window manager's close button does (a WM_DELETE_WINDOW message).</summary>
public static unsafe class X11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, long mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);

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
}
