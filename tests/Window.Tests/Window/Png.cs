using Raylib_cs;

namespace GirderHero.Tests.Window;

/// <summary>A PNG read into memory for pixel checks (raylib's image loader; no window needed).</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public static unsafe Png Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var img = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(img), $"{path} is not a readable image");
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        var png = new Png(img.Width, img.Height, bytes);
        Raylib.UnloadImage(img);
        return png;
    }

    /// <summary>The pixel at (x, y) from the top-left.</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>The pixel at a game screen point (bottom-left origin), as touches and cameras count.</summary>
    public (byte r, byte g, byte b, byte a) AtScreen(float x, float y) =>
        At(Math.Clamp((int)x, 0, Width - 1), Math.Clamp(Height - 1 - (int)y, 0, Height - 1));

    public static bool Near((byte r, byte g, byte b, byte a) c, int r, int g, int b, int tolerance = 8) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    /// <summary>How many pixels of the picture are within tolerance of a colour.</summary>
    public int Count(int r, int g, int b, int tolerance = 8)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - r) <= tolerance && Math.Abs(rgba[i + 1] - g) <= tolerance && Math.Abs(rgba[i + 2] - b) <= tolerance) n++;
        return n;
    }
}
