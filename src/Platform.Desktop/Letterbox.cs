using GirderHero.Platform;

namespace GirderHero.Desktop;

/// <summary>
/// Where the game's picture sits inside the window: the largest rectangle of the game's aspect that fits,
/// centred, with bars on the two other sides. Window coordinates have (0, 0) at the top-left; game screen
/// pixels have (0, 0) at the bottom-left, as touches report them.
/// </summary>
public readonly struct Letterbox
{
    /// <summary>The picture's rectangle in window coordinates (top-left origin).</summary>
    public readonly float x, y, width, height;
    /// <summary>The game's drawable size in pixels (the render texture the frame is drawn into).</summary>
    public readonly int gameWidth, gameHeight;

    public Letterbox(float x, float y, float width, float height, int gameWidth, int gameHeight)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
        this.gameWidth = gameWidth; this.gameHeight = gameHeight;
    }

    /// <summary>
    /// Fits a picture of aspect <paramref name="aspectW"/>:<paramref name="aspectH"/> into a window of
    /// <paramref name="windowW"/>×<paramref name="windowH"/> coordinates whose framebuffer has
    /// <paramref name="pixelScale"/> pixels per coordinate (HiDPI).
    /// </summary>
    public static Letterbox Fit(float windowW, float windowH, float aspectW, float aspectH, float pixelScale = 1f)
    {
        windowW = MathF.Max(1, windowW); windowH = MathF.Max(1, windowH);
        if (aspectW <= 0 || aspectH <= 0) { aspectW = windowW; aspectH = windowH; }
        if (pixelScale <= 0 || float.IsNaN(pixelScale)) pixelScale = 1;
        float aspect = aspectW / aspectH;
        float w = windowW, h = windowW / aspect;
        if (h > windowH) { h = windowH; w = windowH * aspect; }
        // whole coordinates so the bars are clean and the picture does not shimmer
        w = MathF.Max(1, MathF.Floor(w + 0.01f));
        h = MathF.Max(1, MathF.Floor(h + 0.01f));
        float x = MathF.Floor((windowW - w) / 2), y = MathF.Floor((windowH - h) / 2);
        int gw = Math.Max(1, (int)MathF.Round(w * pixelScale)), gh = Math.Max(1, (int)MathF.Round(h * pixelScale));
        return new Letterbox(x, y, w, h, gw, gh);
    }

    /// <summary>
    /// The picture enlarged, keeping its shape, until it covers a window of that size, centred: the backdrop that
    /// fills the bars (its parts beyond the window are cut off).
    /// </summary>
    public (float x, float y, float width, float height) Cover(float windowW, float windowH)
    {
        windowW = MathF.Max(1, windowW); windowH = MathF.Max(1, windowH);
        float scale = MathF.Max(windowW / MathF.Max(1, width), windowH / MathF.Max(1, height));
        float w = width * scale, h = height * scale;
        return ((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    /// <summary>True when a window point lies on the picture (not on a bar).</summary>
    public bool Contains(float wx, float wy) => wx >= x && wx < x + width && wy >= y && wy < y + height;

    /// <summary>A window point as game screen pixels (bottom-left origin), clamped to the picture.</summary>
    public Vector2 WindowToGame(float wx, float wy)
    {
        // the scale first, so a picture of the game's own size maps whole pixels to whole pixels exactly
        float gx = (wx - x) * (gameWidth / width);
        float gy = (y + height - wy) * (gameHeight / height); // up from the picture's bottom edge
        return new Vector2(Math.Clamp(gx, 0f, gameWidth), Math.Clamp(gy, 0f, gameHeight));
    }

    /// <summary>A game screen point (bottom-left origin) as window coordinates.</summary>
    public (float x, float y) GameToWindow(Vector2 p) =>
        (x + p.x / gameWidth * width, y + (1f - p.y / gameHeight) * height);

    public override string ToString() => $"{width}x{height} at ({x}, {y}), game {gameWidth}x{gameHeight}";
}
