namespace GirderHero.Platform;

/// <summary>The game's screen in pixels; the host sets its size (headless: 1280×720 unless told otherwise).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    /// <summary>Called by hosts when the drawable area changes size.</summary>
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }
}
