/*
 * Gives model tests a private assets folder, small fixtures to put in it and a PNG encoder.
 * ModelTest points Assets.root at a new temporary folder and puts the old root back on Dispose;
 * its helpers write files, a two-part skeleton, a camera and blank sprites. PngWriter builds PNG
 * bytes by hand, choosing colour type and row filter, so that tests can reach each path of the
 * decoder. Assets.root and the screen size are shared by the whole process, so a test that changes
 * them must leave through Dispose.
 */
using System.IO.Compression;
using System.Text;
using GirderHero.Platform;
using GirderHero.Tests.Core;

namespace GirderHero.Tests.Models;

/// <summary>An engine test with its own temporary assets folder for small fixture files.</summary>
public abstract class ModelTest : EngineTest
{
    private readonly string savedRoot;
    protected readonly string assetsDir;

    protected ModelTest()
    {
        // Must be read before the root is replaced below: it is both the source of the settings
        // file and the value Dispose puts back.
        savedRoot = Assets.root;
        assetsDir = Path.Combine(Path.GetTempPath(), "gh-models-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assetsDir);
        // the project's own settings (tags, layers, sorting layers) with fixture files beside them
        var settings = Path.Combine(savedRoot, "settings.json");
        if (File.Exists(settings)) File.Copy(settings, Path.Combine(assetsDir, "settings.json"));
        Assets.root = assetsDir;
        Screen.SetSize(1280, 720);
    }

    public override void Dispose()
    {
        // The engine is shut down before the root changes back and the folder goes. A folder that
        // cannot be deleted because of an IOException is left behind and does not fail the test.
        base.Dispose();
        Assets.root = savedRoot;
        try { Directory.Delete(assetsDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The path is relative to the test's assets folder, and missing folders on the way are made.
    /// An existing file is overwritten.
    /// </summary>
    protected void WriteText(string relative, string text)
    {
        var file = Path.Combine(assetsDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllText(file, text);
    }

    protected void WriteBytes(string relative, byte[] bytes)
    {
        var file = Path.Combine(assetsDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Writes the rig "skeletons/hero", an arm on a body, and loads it: "run" moves the body, swaps its sprite at
    /// 0.25, turns and fades the arm and calls ActiveHammerCollier at 0.2; "die" turns the body.
    /// </summary>
    protected SkeletonData WriteTwoPartRig()
    {
        // The sheet and its atlas are written before the load at the end, because the parts name
        // their sprites as "sprites/s#body". The picture is blank, so the arm's rect may overlap
        // the body's.
        WriteBytes("sprites/s.png", PngWriter.Encode(64, 32, 6, new byte[64 * 32 * 4]));
        WriteText("sprites/s.atlas.json", """
        { "texture": "s.png", "pixelsPerUnit": 32, "sprites": {
            "body": { "rect": [0, 0, 32, 32], "pivot": [0.5, 0] }, "run_1": { "rect": [32, 0, 32, 32], "pivot": [0.5, 0] },
            "arm": { "rect": [0, 0, 16, 8], "pivot": [0, 0.5] } } }
        """);
        // The arm gives no rotation and the "die" animation no events, so the loader must do
        // without them.
        WriteText("skeletons/hero.skeleton.json", """
        {
          "parts": [
            { "name": "body", "parent": null, "sprite": "sprites/s#body", "position": [0, 0], "rotation": 0, "order": 0 },
            { "name": "arm", "parent": "body", "sprite": "sprites/s#arm", "position": [0.25, 0.5], "order": 1 },
          ],
          "animations": {
            "run": {
              "duration": 0.5,
              "timelines": [
                { "part": "body", "keys": [ { "time": 0, "position": [0, 0] }, { "time": 0.25, "sprite": "sprites/s#run_1", "position": [0, 0.5] } ] },
                { "part": "arm", "keys": [ { "time": 0.1, "rotation": 0, "alpha": 1 }, { "time": 0.3, "rotation": 90, "alpha": 0 } ] },
              ],
              "events": [ { "time": 0.2, "function": "ActiveHammerCollier" } ],
            },
            "die": { "duration": 0.4, "timelines": [ { "part": "body", "keys": [ { "time": 0, "rotation": 0 }, { "time": 0.4, "rotation": 90 } ] } ] },
          }
        }
        """);
        return Assets.Load<SkeletonData>("skeletons/hero");
    }

    /// <summary>A main camera at the origin showing 5 units above and below (1280×720: 8.89 across).</summary>
    protected static Camera MakeCamera(float size = 5f, float x = 0, float y = 0)
    {
        // The size is half the height seen, so 5 shows 10 units over 720 pixels, 72 pixels a unit.
        // The camera stands at z -10, in front of sprites at z 0.
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(x, y, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>A sprite of a blank texture, w×h pixels at 32 per unit with a centred pivot.</summary>
    protected static Sprite BlankSprite(int w = 32, int h = 32, float pivotX = 0.5f, float pivotY = 0.5f, string name = "blank")
    {
        var tex = new Texture2D(w, h) { name = name };
        return new Sprite(tex, new Rect(0, 0, w, h), new Vector2(pivotX, pivotY), 32, default, name);
    }
}

/// <summary>Writes PNG files for fixtures (the decoder under test must read them back).</summary>
public static class PngWriter
{
    /// <summary>colorType 6 RGBA (4 bytes a pixel), 2 RGB (3), 0 grey (1), 3 palette (1 index a pixel).</summary>
    public static byte[] Encode(int w, int h, int colorType, byte[] samples, byte[] palette = null, byte[] trns = null, int filter = 0)
    {
        // Bytes per pixel, which is also how far back the left neighbour lies. Types 0 and 3 both
        // take the last arm.
        int ch = colorType switch { 6 => 4, 2 => 3, 4 => 2, _ => 1 };
        int stride = w * ch;
        // Each row is stored with one byte in front that names its filter, so a row of 3 RGBA
        // pixels takes 13 bytes.
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (stride + 1)] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are taken from the samples and not from the filtered row, as the
                // decoder has the restored bytes when it undoes the filter. Outside the picture
                // they count as 0.
                byte v = samples[y * stride + i];
                byte left = i >= ch ? samples[y * stride + i - ch] : (byte)0;
                byte up = y > 0 ? samples[(y - 1) * stride + i] : (byte)0;
                byte ul = y > 0 && i >= ch ? samples[(y - 1) * stride + i - ch] : (byte)0;
                byte pred = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (byte)((left + up) >> 1),
                    4 => Paeth(left, up, ul),
                    _ => 0,
                };
                // The difference wraps modulo 256: 10 less a predicted 200 is stored as 66, and
                // the decoder's addition wraps back to 10.
                raw[y * (stride + 1) + 1 + i] = (byte)(v - pred);
            }
        }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        // Width and height, then a bit depth of 8 and the colour type. The last three bytes stay
        // 0.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = (byte)colorType;
        Chunk(ms, "IHDR", ihdr);
        // The PNG standard wants the palette before its alpha list, and both before the image
        // data.
        if (palette != null) Chunk(ms, "PLTE", palette);
        if (trns != null) Chunk(ms, "tRNS", trns);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before the bytes are taken, since only then are its
            // last block and trailer written. The true keeps the memory stream open.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, and on a tie a before b before c. For 10, 20, 15
    /// the estimate is 15, so c wins. The sums are done in int, so they do not wrap as bytes would.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// Writes the highest byte first, as PNG wants its numbers: 1280 becomes 0, 0, 5, 0.
    /// </summary>
    private static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The length counts the data alone, while the checksum runs over type and data, which is why
    /// the two are joined in one array first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        var crc = new byte[4]; BE(crc, 0, (int)Png.Crc(typed));
        s.Write(crc);
    }
}
