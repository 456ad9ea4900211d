/*
 * Renders the 95 printable ASCII characters into a white glyph sheet for each font, then stores
 * the PNG together with a JSON table that gives each glyph's rectangle and advance.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// Bitmap fonts from the game's typeface: "main" (16 px) for the interface, "main_bold" (its strokes a pixel
/// wider: a held button's label) and "title" (32 px).
/// </summary>
public static class FontArt
{
    private static void BuildFont(AssetSet set, string name, int scale, bool bold = false)
    {
        var chars = Enumerable.Range(32, 95).Select(i => (char)i).ToList();
        int cellH = Glyphs.Rows * scale, perRow = 16, pad = scale;
        int extra = bold ? scale / 2 : 0;
        // Cells allow for glyphs up to 5 columns wide, plus the bold pixel and padding; a wider
        // one would run into its neighbour. At scale 2 a cell is 12 pixels wide, or 13 in bold.
        int cellW = 5 * scale + extra + pad;
        var sheet = new Canvas(perRow * cellW + pad, (chars.Count + perRow - 1) / perRow * (cellH + pad) + pad);
        var glyphs = new JObj();
        for (int i = 0; i < chars.Count; i++)
        {
            char ch = chars[i];
            int gx = pad + i % perRow * cellW, gy = pad + i / perRow * (cellH + pad);
            // A glyph of zero width stays at zero, with no bold pixel added. A 5-column glyph at
            // scale 2 is 10 wide and advances 12, and in bold 11 and 13.
            int w = Glyphs.Width(ch) * scale + (Glyphs.Width(ch) > 0 ? extra : 0);
            PixelText.Draw(sheet, ch.ToString(), gx, gy, scale, Palette.White);
            if (bold) PixelText.Draw(sheet, ch.ToString(), gx + extra, gy, scale, Palette.White);
            glyphs.Add(ch.ToString(), new JObj()
                .Add("rect", new[] { gx, gy, w, cellH })
                .Add("offset", new[] { 0, 0 })
                .Add("advance", w + scale));
        }
        set.Add($"fonts/{name}.png", PngWriter.Encode(sheet));
        set.Add($"fonts/{name}.font.json", Json.Encode(new JObj()
            .Add("texture", name + ".png")
            .Add("size", 8 * scale)
            .Add("lineHeight", (Glyphs.Rows + 1) * scale)
            .Add("baseline", Glyphs.Baseline * scale)
            .Add("glyphs", glyphs)));
        set.Singles.Add(($"fonts/{name}", sheet));
    }

    public static void Build(AssetSet set)
    {
        BuildFont(set, "main", 2);
        BuildFont(set, "main_bold", 2, bold: true);
        BuildFont(set, "title", 4);
    }
}
