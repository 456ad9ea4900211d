using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>Bitmap fonts from the game's typeface: "main" (16 px) for the interface and "title" (32 px).</summary>
public static class FontArt
{
    private static void BuildFont(AssetSet set, string name, int scale)
    {
        var chars = Enumerable.Range(32, 95).Select(i => (char)i).ToList();
        int cellH = Glyphs.Rows * scale, perRow = 16, pad = scale;
        int cellW = 5 * scale + pad;
        var sheet = new Canvas(perRow * cellW + pad, (chars.Count + perRow - 1) / perRow * (cellH + pad) + pad);
        var glyphs = new JObj();
        for (int i = 0; i < chars.Count; i++)
        {
            char ch = chars[i];
            int gx = pad + i % perRow * cellW, gy = pad + i / perRow * (cellH + pad);
            int w = Glyphs.Width(ch) * scale;
            PixelText.Draw(sheet, ch.ToString(), gx, gy, scale, Palette.White);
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
        BuildFont(set, "title", 4);
    }
}
