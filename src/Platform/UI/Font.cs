/*
 * Holds a bitmap font's glyph table and reads it from a JSON description. Register hands Load to
 * the asset system; Load checks the description, fetches the glyph picture through the same asset
 * system and builds the Font. Text code then asks TryGetGlyph for each character, which answers
 * from an array for codes below 128 and from the dictionary for the rest. The table is filled only
 * during construction.
 */
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// A bitmap font: a white glyph picture and each character's place in it, pen offset and advance, in pixels
/// at <see cref="size"/>. Loaded from "fonts/NAME" (NAME.font.json beside NAME.png).
/// A glyph's offset is from the pen at the top of the line, x to the right and y down.
/// </summary>
public sealed class Font
{
    public struct Glyph
    {
        public Rect rect;        // texture pixels from the top-left
        public Vector2 offset;   // from the pen at the line's top, y down
        public float advance;
    }

    public string name { get; set; }
    public string path { get; internal set; } = "";
    public Texture2D texture { get; }
    public int size { get; }
    public int lineHeight { get; }
    public int baseline { get; }
    private readonly Dictionary<char, Glyph> glyphs;
    /// <summary>
    /// Copies of the glyphs with codes below 128, indexed by the code itself, so common characters
    /// need no hashing. hasAscii tells a missing glyph from one whose fields are all zero.
    /// </summary>
    private readonly Glyph[] ascii = new Glyph[128];
    private readonly bool[] hasAscii = new bool[128];

    internal Font(string name, Texture2D texture, int size, int lineHeight, int baseline, Dictionary<char, Glyph> glyphs)
    {
        this.name = name;
        this.texture = texture;
        // A size of zero or less becomes 16, and a line height of zero or less becomes the
        // corrected size, hence the use of this.size below.
        this.size = size > 0 ? size : 16;
        this.lineHeight = lineHeight > 0 ? lineHeight : this.size;
        this.baseline = baseline;
        this.glyphs = glyphs;
        foreach (var (c, g) in glyphs) if (c < 128) { ascii[c] = g; hasAscii[c] = true; }
    }

    public bool HasCharacter(char c) => c < 128 ? hasAscii[c] : glyphs.ContainsKey(c);

    /// <summary>The glyph of a character, or of "?" when the font lacks it; false when it has neither.</summary>
    public bool TryGetGlyph(char c, out Glyph g)
    {
        if (c < 128 && hasAscii[c]) { g = ascii[c]; return true; }
        if (c >= 128 && glyphs.TryGetValue(c, out g)) return true;
        // Reached by a character of either range that the font lacks.
        if (hasAscii['?']) { g = ascii['?']; return true; }
        g = default;
        return false;
    }

    public override string ToString() => name;

    internal static void Register() => Assets.RegisterLoader<Font>(Load);

    private static Font? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".font.json");
        // A missing description gives null, while one that exists but is malformed throws
        // InvalidDataException.
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadText(file), Assets.JsonDocOptions);
            var root = DataObject.Of(doc.RootElement, "the font", "texture", "size", "lineHeight", "baseline", "glyphs");
            string texName = root.String("texture");
            int size = root.RequiredInt("size", 1, 1000);
            int lh = root.Int("lineHeight", size, 1, 4000);
            int bl = root.Int("baseline", size, 0, 4000);
            // The texture is looked up in the description's own folder and without its extension:
            // for "fonts/title" naming "title.png", dir is "fonts/" and the asset loaded is
            // "fonts/title".
            string dir = assetPath.Contains('/') ? assetPath[..assetPath.LastIndexOf('/')] + "/" : "";
            var tex = Assets.Load<Texture2D>(dir + System.IO.Path.GetFileNameWithoutExtension(texName))
                      ?? throw new InvalidDataException($"texture \"{texName}\" not found");
            var map = new Dictionary<char, Glyph>();
            foreach (var e in root.Members("glyphs", nonEmpty: true))
            {
                // Length counts UTF-16 units, so a character stored as a surrogate pair, such as
                // an emoji, is refused too; the table is keyed by a single char.
                if (e.Name.Length != 1) throw new InvalidDataException($"glyph key \"{e.Name}\" is not one character");
                var ge = DataObject.Of(e.Value, $"glyph \"{e.Name}\"", "rect", "advance", "offset");
                var r = ge.Floats("rect", 4, 0, 65536);
                // Without an advance of its own a glyph moves the pen by its width, r[2]; without
                // an offset it sits at the pen.
                var g = new Glyph
                {
                    rect = new Rect(r[0], r[1], r[2], r[3]),
                    advance = ge.Float("advance", r[2], -4000, 4000),
                };
                if (ge.Has("offset")) { var off = ge.Floats("offset", 2, -4000, 4000); g.offset = new Vector2(off[0], off[1]); }
                // Touching the edge is allowed: in a texture 128 wide, x 120 with width 8 ends at
                // 128 and passes, width 9 does not.
                if (g.rect.xMax > tex.width || g.rect.yMax > tex.height)
                    throw new InvalidDataException($"glyph \"{e.Name}\" lies outside the {tex.width}x{tex.height} texture");
                map[e.Name[0]] = g;
            }
            return new Font(System.IO.Path.GetFileName(assetPath), tex, size, lh, bl, map) { path = assetPath };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException or IOException)
        {
            // Parsing and reading errors become one exception type that names the file, with the
            // cause kept inside.
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(file, StringComparison.Ordinal))
        {
            // The filter lets a message that already starts with this file's path through
            // unchanged, so the path is not put in front twice.
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }
}
