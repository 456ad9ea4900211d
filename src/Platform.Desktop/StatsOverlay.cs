using GirderHero.Platform;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// F3: a small panel in the window's top-left corner with frames per second, frame time, draw calls,
/// physics bodies and live objects. The numbers refresh four times a second and are written into a fixed
/// byte buffer, so showing the panel allocates nothing.
/// </summary>
public sealed unsafe class StatsOverlay
{
    public bool Visible;
    private readonly byte[] text = new byte[160];
    private double sinceRefresh = 1;
    private int framesSince;
    private double timeSince, worstSince;

    /// <summary>Physics bodies in the world, when the physics layer tells; null shows "-".</summary>
    public Func<int>? bodyCount;

    public void Toggle() => Visible = !Visible;

    /// <summary>Accounts for a frame of <paramref name="seconds"/> (call every frame, shown or not).</summary>
    public void Tick(double seconds, int drawCalls)
    {
        framesSince++;
        timeSince += seconds;
        if (seconds > worstSince) worstSince = seconds;
        sinceRefresh += seconds;
        if (!Visible || sinceRefresh < 0.25) return;
        double fps = timeSince > 0 ? framesSince / timeSince : 0;
        double ms = framesSince > 0 ? timeSince / framesSince * 1000 : 0;
        int bodies = bodyCount != null ? bodyCount() : -1;
        Format(fps, ms, worstSince * 1000, drawCalls, bodies, Engine.AllObjects.Count);
        sinceRefresh = 0; framesSince = 0; timeSince = 0; worstSince = 0;
    }

    private void Format(double fps, double ms, double worstMs, int draws, int bodies, int objects)
    {
        Span<char> buf = stackalloc char[text.Length - 1];
        int n = 0;
        Append(buf, ref n, "FPS ");
        Append(buf, ref n, fps, "0");
        Append(buf, ref n, "   frame ");
        Append(buf, ref n, ms, "0.0");
        Append(buf, ref n, " ms (worst ");
        Append(buf, ref n, worstMs, "0.0");
        Append(buf, ref n, ")\ndraw calls ");
        Append(buf, ref n, draws, "0");
        Append(buf, ref n, "   bodies ");
        if (bodies < 0) Append(buf, ref n, "-"); else Append(buf, ref n, bodies, "0");
        Append(buf, ref n, "   objects ");
        Append(buf, ref n, objects, "0");
        for (int i = 0; i < n; i++) text[i] = (byte)buf[i];
        text[n] = 0;
    }

    private static void Append(Span<char> buf, ref int n, string s)
    {
        int len = Math.Min(s.Length, buf.Length - n);
        s.AsSpan(0, len).CopyTo(buf[n..]);
        n += len;
    }

    private static void Append(Span<char> buf, ref int n, double v, string format)
    {
        if (v.TryFormat(buf[n..], out int w, format, System.Globalization.CultureInfo.InvariantCulture)) n += w;
    }

    /// <summary>Draws the panel in window coordinates (inside BeginDrawing).</summary>
    public void Draw()
    {
        if (!Visible || text[0] == 0) return;
        Raylib.DrawRectangle(6, 6, 380, 52, new Raylib_cs.Color(0, 0, 0, 170));
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, 14, 14, 16, new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>The panel's current text (tests).</summary>
    public string Text
    {
        get { int n = Array.IndexOf(text, (byte)0); return System.Text.Encoding.ASCII.GetString(text, 0, n < 0 ? text.Length : n); }
    }
}
