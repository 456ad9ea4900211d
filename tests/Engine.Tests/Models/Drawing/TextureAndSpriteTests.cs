/*
 * Tests the way from PNG bytes to textures and sprites. The first tests hand PngWriter's output
 * straight to Png.Decode and compare RGBA bytes, over colour types, row filters and damaged files.
 * The later ones write files into the test's own assets folder and go through Assets.Load, which
 * adds file names to errors, atlas lookup by "path#sprite" and pixels that are asked for after the
 * load. Damage outside the compressed pixels must stop the load, while damage inside them shows
 * only at the first ask, as one logged error and a blank picture.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Drawing;

public class TextureAndSpriteTests : ModelTest
{
    // a 3×2 picture: red, green, blue / white, black, half-transparent grey
    private static readonly byte[] Rgba =
    {
        255, 0, 0, 255,   0, 255, 0, 255,   0, 0, 255, 255,
        255, 255, 255, 255,   0, 0, 0, 255,   128, 128, 128, 100,
    };

    /// <summary>
    /// The filter only changes how rows are stored, so all five must give back the same bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rgba_png_decodes_with_every_row_filter(int filter)
    {
        var png = PngWriter.Encode(3, 2, 6, Rgba, filter: filter);
        var pixels = Png.Decode(png, out int w, out int h);
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(Rgba, pixels);
    }

    // a picture wider than a pixel's bytes in every colour type, so each filter meets its first-pixel and
    // first-row edges as well as a left, an upper and an upper-left neighbour
    [Theory]
    [MemberData(nameof(ColourTypesAndFilters))]
    public void Every_colour_type_decodes_with_every_row_filter(int colorType, int filter)
    {
        // The samples are a pattern cut to a byte: i = 6 gives 222, and i = 7 gives 259 + 101 =
        // 360, which wraps to 104. The extra 101 at every seventh byte keeps the step between
        // neighbours from being constant.
        const int W = 5, H = 4;
        int channels = colorType switch { 0 => 1, 4 => 2, 2 => 3, _ => 4 };
        var samples = new byte[W * H * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (byte)(i * 37 + (i / 7) * 101);
        var expected = new byte[W * H * 4];
        // Works out the RGBA the decoder should give: a grey value is repeated for red, green and
        // blue, and a type without alpha gets 255.
        for (int p = 0; p < W * H; p++)
        {
            var s = samples.AsSpan(p * channels, channels);
            (byte r, byte g, byte b, byte a) = channels switch
            {
                1 => (s[0], s[0], s[0], (byte)255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], (byte)255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            expected[p * 4] = r; expected[p * 4 + 1] = g; expected[p * 4 + 2] = b; expected[p * 4 + 3] = a;
        }
        Assert.Equal(expected, Png.Decode(PngWriter.Encode(W, H, colorType, samples, filter: filter), out _, out _));
    }

    /// <summary>
    /// Four colour types by five filters make 20 cases. Palette pictures, type 3, are left to the
    /// next test because they need a palette chunk.
    /// </summary>
    public static TheoryData<int, int> ColourTypesAndFilters()
    {
        var data = new TheoryData<int, int>();
        foreach (int colorType in new[] { 0, 2, 4, 6 })
            for (int filter = 0; filter <= 4; filter++) data.Add(colorType, filter);
        return data;
    }

    [Fact]
    public void Rgb_grey_and_palette_pngs_decode_to_rgba()
    {
        // With filter 1 each byte is stored less the one a pixel, here 3 bytes, before it: the row
        // 10, 20, 30, 40, 50, 60 is stored as 10, 20, 30, 30, 30, 30.
        var rgb = new byte[] { 10, 20, 30, 40, 50, 60 };
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 }, Png.Decode(PngWriter.Encode(2, 1, 2, rgb, filter: 1), out _, out _));

        var grey = new byte[] { 0, 200 };
        Assert.Equal(new byte[] { 0, 0, 0, 255, 200, 200, 200, 255 }, Png.Decode(PngWriter.Encode(2, 1, 0, grey), out _, out _));

        var palette = new byte[] { 255, 0, 0, 0, 0, 255 };
        var alpha = new byte[] { 0 }; // entry 0 transparent, entry 1 opaque
        var indices = new byte[] { 1, 0 };
        // The indices 1, 0 put blue first. The alpha list is shorter than the palette, so entry 1
        // gets 255, and the transparent entry 0 still keeps its red.
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 0 },
            Png.Decode(PngWriter.Encode(2, 1, 3, indices, palette, alpha), out _, out _));
    }

    [Fact]
    public void Damaged_or_unsupported_pngs_are_refused_with_a_reason()
    {
        var good = PngWriter.Encode(3, 2, 6, Rgba);
        var flipped = (byte[])good.Clone();
        // The signature takes 8 bytes and the header chunk 25, so the data chunk starts at 33 and
        // its type letters are bytes 37 to 40. The checksum covers the type as well as the data,
        // so changing the last letter is caught there.
        flipped[40] ^= 0xFF; // inside the image data chunk
        Assert.Contains("checksum", Assert.Throws<Png.FormatException>(() => Png.Decode(flipped, out _, out _)).Message);
        // The last 12 bytes are the whole IEND chunk: length, type and checksum of 4 bytes each,
        // with no data.
        Assert.Throws<Png.FormatException>(() => Png.Decode(good.AsSpan(0, good.Length - 12), out _, out _));
        Assert.Contains("signature", Assert.Throws<Png.FormatException>(() => Png.Decode(new byte[20], out _, out _)).Message);
    }

    [Fact]
    public void Texture_pixels_are_top_row_first_and_GetPixel_counts_from_the_bottom()
    {
        WriteBytes("sprites/pic.png", PngWriter.Encode(3, 2, 6, Rgba));
        var tex = Assets.Load<Texture2D>("sprites/pic");
        Assert.Equal(3, tex.width);
        Assert.Equal(2, tex.height);
        Assert.Equal(Rgba, tex.pixels.ToArray());
        // Row 0 of GetPixel is the last row of the pixel array, so with a height of 2, y = 1 reads
        // the first row stored.
        Assert.Equal(Color.white, tex.GetPixel(0, 0));   // bottom-left is the second row's first pixel
        Assert.Equal(Color.red, tex.GetPixel(0, 1));
        // A missing file gives null and does not throw.
        Assert.Null(Assets.Load<Texture2D>("sprites/none"));
    }

    /// <summary>A good PNG with one byte of its compressed pixels changed and the chunk's checksum made to match.</summary>
    private static byte[] DamagedPixelData(byte[] png)
    {
        png = (byte[])png.Clone();
        // Starts past the signature and steps from chunk to chunk. Each takes 12 bytes for length,
        // type and checksum besides its data, so the 13-byte header leads from 8 to 33.
        int at = 8;
        while (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) != "IDAT") at += 12 + System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        png[at + 8 + length - 5] ^= 0x01; // the last compressed byte before the zlib trailer
        // The checksum covers type and data but not the length. With it put right the chunk check
        // passes, and the damage can only be found when the pixels are unpacked.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), Png.Crc(png.AsSpan(at + 4, 4 + length)));
        return png;
    }

    /// <summary>An engine that draws has the pixels decoded ahead on another thread; one that does not, at the first ask.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_texture_first_asked_for_its_pixels_later_has_the_picture_read_at_its_load(bool drawing)
    {
        Engine.State.drawing.buildList = drawing;
        WriteBytes("sprites/pic.png", PngWriter.Encode(3, 2, 6, Rgba));
        var tex = Assets.Load<Texture2D>("sprites/pic");
        // the file changes after the load, to another picture of the same size
        WriteBytes("sprites/pic.png", PngWriter.Encode(3, 2, 6, new byte[Rgba.Length]));
        // The pixels are first asked for after the file was overwritten with zeros, so a texture
        // that opened the file again at this point would come out blank and fail.
        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.Equal(Rgba, tex.pixels.ToArray());
        Assert.Equal(Color.red, tex.GetPixel(0, 1));
        Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// The first value picks the damage in the test's switch, the second is a piece of the message
    /// it must give.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "signature", "not a PNG file" },
        { "chunk", "bad checksum" },
        { "end", "no IEND chunk" },
        { "depth", "bit depth 16 is not supported" },
    };

    /// <summary>All but the compressed pixels is checked when the file is read, so a broken file is refused at its load.</summary>
    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_png_is_refused_at_its_load_naming_the_file(string damage, string problem)
    {
        var png = PngWriter.Encode(3, 2, 6, Rgba);
        png = damage switch
        {
            "signature" => System.Text.Encoding.ASCII.GetBytes("not a picture"),
            "chunk" => png.Select((b, i) => i == 40 ? (byte)(b ^ 0xFF) : b).ToArray(),
            "end" => png[..^12],
            _ => WithBitDepth16(png),
        };
        WriteBytes("sprites/pic.png", png);
        // Assert.Throws wants exactly this type, so the decoder's own Png.FormatException must not
        // reach the caller as it is.
        var e = Assert.Throws<InvalidDataException>(() => Assets.Load<Texture2D>("sprites/pic"));
        Assert.Contains("pic.png", e.Message);
        Assert.Contains(problem, e.Message);

        static byte[] WithBitDepth16(byte[] png)
        {
            // Byte 24 is the bit depth: 8 for the signature, 8 for length and type, 8 for width
            // and height. The checksum is at 29 and covers the 17 bytes from 12. Left stale, it
            // would have the file refused for its checksum and not its depth.
            png = (byte[])png.Clone();
            png[8 + 8 + 8] = 16; // the header's bit depth, then its checksum made to match
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8 + 8 + 13), Png.Crc(png.AsSpan(8 + 4, 4 + 13)));
            return png;
        }
    }

    /// <summary>Damage inside the compressed pixels is found when they are first asked for: a line in the log, a blank picture, and the game goes on.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Damaged_pixel_data_is_found_at_the_first_ask_and_the_texture_is_blank(bool drawing)
    {
        Engine.State.drawing.buildList = drawing;
        WriteBytes("sprites/pic.png", DamagedPixelData(PngWriter.Encode(3, 2, 6, Rgba)));
        var tex = Assets.Load<Texture2D>("sprites/pic");
        // The size is known although the pixels cannot be unpacked, and no error may be logged
        // before they are asked for, even when drawing has them decoded ahead.
        Assert.Equal((3, 2), (tex.width, tex.height));
        Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);

        Assert.Equal(new byte[Rgba.Length], tex.pixels.ToArray());
        var error = Assert.Single(Debug.Lines, l => l.level == LogLevel.Error);
        Assert.Contains("pic.png", error.message);
        Assert.Contains("drawn blank", error.message);
        // The blank texture stays usable: it can be read, and a pixel written to it is kept.
        Assert.Equal(new Color(0, 0, 0, 0), tex.GetPixel(1, 1));
        tex.SetPixel(0, 0, Color.white);
        Assert.Equal(Color.white, tex.GetPixel(0, 0));
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Error); // said once for the texture
    }

    /// <summary>
    /// Writes a 64×48 sheet and its atlas. The argument, when given, replaces the whole JSON text
    /// and not just the rects. The standard text holds a comment and trailing commas, so the loader
    /// has to accept both.
    /// </summary>
    private void WriteAtlas(string rects = null)
    {
        WriteBytes("sprites/hero.png", PngWriter.Encode(64, 48, 6, new byte[64 * 48 * 4]));
        WriteText("sprites/hero.atlas.json", rects ?? """
        {
          "texture": "hero.png", // beside this file
          "pixelsPerUnit": 32,
          "sprites": {
            "idle_0": { "rect": [0, 0, 32, 40], "pivot": [0.5, 0.0] },
            "panel":  { "rect": [32, 0, 32, 48], "border": [8, 6, 4, 2] },
          }
        }
        """);
    }

    [Fact]
    public void Atlas_sprites_load_by_name_with_rect_pivot_border_and_bounds()
    {
        WriteAtlas();
        var idle = Assets.Load<Sprite>("sprites/hero#idle_0");
        Assert.Equal("idle_0", idle.name);
        Assert.Equal(new Rect(0, 0, 32, 40), idle.rect);
        Assert.Equal(new Vector2(0.5f, 0f), idle.pivot);
        Assert.Equal(32f, idle.pixelsPerUnit);
        Assert.Equal(64, idle.texture.width);
        // 1 × 1.25 units standing on its pivot
        Assert.Equal(new Vector3(0, 0.625f, 0), idle.bounds.center);
        Assert.Equal(new Vector3(1, 1.25f, 0), idle.bounds.size);

        // "panel" names no pivot and gets the centre. Sprites of one atlas share one texture
        // object, a second load of a name gives the same sprite, and an unknown name gives null.
        var panel = Assets.Load<Sprite>("sprites/hero#panel");
        Assert.Equal(new Vector4(8, 6, 4, 2), panel.border);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.pivot);
        Assert.Same(idle.texture, panel.texture);
        Assert.Same(idle, Assets.Load<Sprite>("sprites/hero#idle_0"));
        Assert.Null(Assets.Load<Sprite>("sprites/hero#nothing"));
    }

    [Fact]
    public void A_png_without_atlas_is_one_centred_sprite()
    {
        // With no atlas to read from, the rect is the whole picture and the scale is 32 pixels per
        // unit.
        WriteBytes("sprites/background_1.png", PngWriter.Encode(3, 2, 6, Rgba));
        var s = Assets.Load<Sprite>("sprites/background_1");
        Assert.Equal(new Rect(0, 0, 3, 2), s.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
        Assert.Equal(32f, s.pixelsPerUnit);
    }

    [Fact]
    public void An_atlas_rect_outside_its_texture_names_the_file_and_sprite()
    {
        // The rect starts at 40 and is 32 wide, so it would end at 72 in a sheet 64 wide.
        WriteAtlas("""{ "texture": "hero.png", "sprites": { "wide": { "rect": [40, 0, 32, 8] } } }""");
        var e = Assert.Throws<InvalidDataException>(() => Assets.Load<Sprite>("sprites/hero#wide"));
        Assert.Contains("hero.atlas.json", e.Message);
        Assert.Contains("wide", e.Message);
    }
}
