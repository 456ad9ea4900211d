namespace GirderHero.Platform;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An image in memory: RGBA, 4 bytes a pixel, top row first (as a backend uploads it). A texture loaded
/// from "PATH" reads PATH.png under the assets folder; the file is checked when it is read and its pixels
/// decoded when they are first asked for (a run that draws nothing never decodes them). Backends key their
/// uploaded copies by <see cref="id"/> and upload again when <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private static int nextId = 1;

    public string name { get; set; }
    /// <summary>The asset path it was loaded from, or null for a texture made at run time.</summary>
    public string? path { get; internal set; }
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Point;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Stable identity for backend caches.</summary>
    public int id { get; } = Interlocked.Increment(ref nextId);
    /// <summary>Grows with every <see cref="Apply"/>: a backend re-uploads when it changed.</summary>
    public int version { get; private set; }

    // null until first asked for when the texture was read from a file, whose picture decodes them
    private byte[]? _pixels;
    private Picture? picture;
    // pixels decoded from a file are shared with every texture read from it: copied before the first change
    private bool sharedPixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"bad texture size {width}x{height}");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
        name = "";
    }

    internal Texture2D(int width, int height, byte[] rgba, string name, string? path)
    {
        this.width = width;
        this.height = height;
        _pixels = rgba;
        this.name = name;
        this.path = path;
    }

    /// <summary>The pixel bytes, RGBA, top row first. Read-only for backends; use SetPixel and Apply to change them.</summary>
    public ReadOnlySpan<byte> pixels => Pixels();

    private byte[] Pixels() => _pixels ??= picture!.Pixels(path ?? name);

    /// <summary>A pixel with y counted from the bottom row, as texture coordinates are.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = Pixels();
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = ((height - 1 - y) * width + x) * 4;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>Normalised sampling (nearest pixel), u to the right and v up.</summary>
    public Color GetPixelBilinear(float u, float v) => GetPixel((int)MathF.Floor(u * width), (int)MathF.Floor(v * height));

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        if (sharedPixels) { _pixels = (byte[])Pixels().Clone(); sharedPixels = false; }
        var p = Pixels();
        int i = ((height - 1 - y) * width + x) * 4;
        p[i] = ToByte(c.r); p[i + 1] = ToByte(c.g); p[i + 2] = ToByte(c.b); p[i + 3] = ToByte(c.a);
    }

    /// <summary>Makes pixel changes visible to the backend.</summary>
    public void Apply() => version++;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>
    /// Reads and checks a PNG file; throws with a message naming the file when it cannot. Damage inside the
    /// compressed pixel data is found when they are decoded: reported in the log then, and the texture is blank.
    /// </summary>
    public static Texture2D FromPngFile(string file, string assetPath)
    {
        Picture picture;
        try { picture = DecodedFiles.Get(file, bytes => new Picture(file, bytes)); }
        catch (Png.FormatException e) { throw new InvalidDataException($"{file}: {e.Message}", e); }
        // an engine that draws will want the pixels soon: decoded meanwhile on another thread
        if (Engine.State.drawing.buildList) picture.DecodeSoon();
        return new Texture2D(picture.width, picture.height, null!, System.IO.Path.GetFileNameWithoutExtension(file), assetPath)
        {
            picture = picture,
            sharedPixels = true,
        };
    }

    /// <summary>
    /// A PNG file as read: checked and sized at once, its pixels decoded at the first texture's first ask (or
    /// ahead of it on the thread pool) and then kept. Shared by the engines of every thread
    /// (<see cref="DecodedFiles"/>), hence the lock.
    /// </summary>
    private sealed class Picture
    {
        public readonly int width, height;
        private readonly string file;
        private byte[]? bytes; // the file's bytes until they are decoded
        private byte[]? rgba;
        private string? problem;

        public Picture(string file, byte[] bytes)
        {
            Png.ReadHeader(bytes, out width, out height);
            this.file = file;
            this.bytes = bytes;
        }

        /// <summary>Decodes the pixels on the thread pool; the first ask waits for it if it comes first.</summary>
        public void DecodeSoon()
        {
            if (Volatile.Read(ref bytes) != null) ThreadPool.UnsafeQueueUserWorkItem(static p => p.Decode(), this, preferLocal: false);
        }

        private void Decode()
        {
            lock (this)
            {
                if (bytes == null) return;
                try { rgba = Png.Decode(bytes, out _, out _); }
                catch (Png.FormatException e) { problem = e.Message; }
                bytes = null;
            }
        }

        /// <summary>The decoded pixels, or blank ones (the damage reported in the log) when they cannot be.</summary>
        public byte[] Pixels(string texture)
        {
            Decode();
            if (rgba != null) return rgba;
            Debug.LogError($"{file}: {problem}; the texture {texture} is drawn blank");
            return new byte[width * height * 4];
        }
    }

    public static Texture2D FromPngBytes(byte[] bytes, string name)
    {
        var rgba = Png.Decode(bytes, out int w, out int h);
        return new Texture2D(w, h, rgba, name, null);
    }

    /// <summary>One white pixel: what an image without a sprite is drawn with.</summary>
    public static Texture2D whiteTexture { get; } = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 }, "White", null);
        return t;
    }

    public override string ToString() => name;
}
