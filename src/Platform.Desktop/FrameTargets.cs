using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// The game's picture off screen: the frame is drawn into a render texture of the game's drawable size,
/// image effects ping-pong between two of them, and the last one is shown letterboxed in the window
/// (and saved for screenshots).
/// </summary>
public sealed class FrameTargets : IDisposable
{
    private RenderTexture2D a, b;
    private bool hasA, hasB;
    private bool currentIsA = true;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The texture that holds the finished frame.</summary>
    public RenderTexture2D Current => currentIsA ? a : b;
    /// <summary>The other texture, the next effect's output.</summary>
    public RenderTexture2D Spare => EnsureSpare();

    /// <summary>(Re)makes the textures when the drawable size changed.</summary>
    public void EnsureSize(int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (hasA && w == Width && h == Height) return;
        Release();
        Width = w; Height = h;
        a = Make(w, h); hasA = true;
        currentIsA = true;
    }

    private RenderTexture2D EnsureSpare()
    {
        if (!hasB) { b = Make(Width, Height); hasB = true; }
        return currentIsA ? b : a;
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    /// <summary>Starts the frame: drawing goes to the first texture.</summary>
    public void BeginFrame() { currentIsA = true; Raylib.BeginTextureMode(a); }

    /// <summary>After an effect drew into <see cref="Spare"/>: that becomes the frame.</summary>
    public void Swap() => currentIsA = !currentIsA;

    /// <summary>The source rectangle that shows a render texture upright (they are stored bottom-up).</summary>
    public Rectangle UprightSource => new(0, 0, Width, -Height);

    /// <summary>How bright the backdrop beside the picture is: a quarter of the picture's own colours.</summary>
    public static readonly Color BackdropTint = new(64, 64, 72, 255);
    /// <summary>The backdrop is the frame shrunk by this much and grown again with smoothing: a soft blur of its colours.</summary>
    public const int BackdropShrink = 24;

    private RenderTexture2D backdrop;
    private bool hasBackdrop;
    private int backdropW, backdropH;

    /// <summary>Whether the picture leaves room in a window of that size (and so a backdrop is drawn).</summary>
    public static bool LeavesRoom(in Letterbox l, float windowW, float windowH) => l.width < windowW - 0.5f || l.height < windowH - 0.5f;

    /// <summary>
    /// Before the window is drawn: when the picture leaves room beside it, shrinks the finished frame into the
    /// small backdrop texture (outside the window's drawing, as render targets must be).
    /// </summary>
    public void PrepareBackdrop(in Letterbox l, float windowW, float windowH)
    {
        if (!LeavesRoom(l, windowW, windowH)) return;
        int w = Math.Max(1, Width / BackdropShrink), h = Math.Max(1, Height / BackdropShrink);
        if (!hasBackdrop || w != backdropW || h != backdropH)
        {
            if (hasBackdrop) Raylib.UnloadRenderTexture(backdrop);
            backdrop = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(backdrop.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(backdrop.Texture, TextureWrap.Clamp);
            backdropW = w; backdropH = h; hasBackdrop = true;
        }
        Raylib.BeginTextureMode(backdrop);
        Raylib.DrawTexturePro(Current.Texture, UprightSource, new Rectangle(0, 0, w, h), default, 0, Color.White);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the finished frame into the window's letterbox. Where the picture leaves the window's sides free (an
    /// upright scene in a wide window, or the reverse) the backdrop fills them: the same frame, blurred, grown to
    /// cover the whole window and dimmed, so the room beside the picture carries the scene's colours, not black.
    /// </summary>
    public void Present(in Letterbox l, float windowW, float windowH)
    {
        if (hasBackdrop && LeavesRoom(l, windowW, windowH))
        {
            var (cx, cy, cw, ch) = l.Cover(windowW, windowH);
            Raylib.DrawTexturePro(backdrop.Texture, new Rectangle(0, 0, backdropW, -backdropH), new Rectangle(cx, cy, cw, ch), default, 0, BackdropTint);
        }
        Raylib.DrawTexturePro(Current.Texture, UprightSource, new Rectangle(l.x, l.y, l.width, l.height), default, 0, Color.White);
    }

    /// <summary>The finished frame as an upright image (the caller unloads it).</summary>
    public Image Capture()
    {
        var img = Raylib.LoadImageFromTexture(Current.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    /// <summary>Saves the finished frame as PNG; false with a reason when it cannot.</summary>
    public bool SavePng(string path, [NotNullWhen(false)] out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Capture();
            // raylib writes alpha as the frame has it; a saved frame is opaque
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) error = "the image could not be written";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    private void Release()
    {
        if (hasBackdrop) Raylib.UnloadRenderTexture(backdrop);
        hasBackdrop = false;
        if (hasA) Raylib.UnloadRenderTexture(a);
        if (hasB) Raylib.UnloadRenderTexture(b);
        hasA = hasB = false;
    }

    public void Dispose() => Release();
}
