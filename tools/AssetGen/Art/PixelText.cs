using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Art;

/// <summary>Draws text with the game's typeface into a canvas: titles, button labels, contact-sheet labels.</summary>
public static class PixelText
{
    public static int Measure(string text, int scale)
    {
        int w = 0;
        foreach (char ch in text) w += (Glyphs.Width(Glyph(ch)) + 1) * scale;
        return Math.Max(0, w - scale);
    }

    public static int Height(int scale) => Glyphs.Baseline * scale;

    private static char Glyph(char ch) => Glyphs.Map.ContainsKey(ch) ? ch : '?';

    /// <summary>Plain text; (x, y) is the top-left of the capital height.</summary>
    public static void Draw(Canvas c, string text, int x, int y, int scale, Col col)
    {
        foreach (char raw in text)
        {
            char ch = Glyph(raw);
            int w = Glyphs.Width(ch);
            for (int gy = 0; gy < Glyphs.Rows; gy++)
                for (int gx = 0; gx < w; gx++)
                    if (Glyphs.Ink(ch, gx, gy)) c.Rect(x + gx * scale, y + gy * scale, scale, scale, col);
            x += (w + 1) * scale;
        }
    }

    /// <summary>
    /// Title text: a vertical two-colour fill, a darker lower third, an outline <paramref name="outline"/> pixels
    /// thick and a drop shadow, centred on <paramref name="cx"/>.
    /// </summary>
    public static void Title(Canvas c, string text, int cx, int y, int scale, Col top, Col bottom, Col outline,
        int outlineWidth = 2, int shadow = 2)
    {
        int w = Measure(text, scale), h = Glyphs.Rows * scale;
        var layer = new Canvas(w + outlineWidth * 2 + shadow + 2, h + outlineWidth * 2 + shadow + 2);
        var ink = new Canvas(layer.W, layer.H);
        Draw(ink, text, outlineWidth, outlineWidth, scale, Palette.White);
        int capH = Glyphs.Baseline * scale;
        ink.Map((px, py, _) =>
        {
            double t = (py - outlineWidth) / (double)Math.Max(1, capH - 1);
            var col = Col.Lerp(top, bottom, t);
            // a bright top edge on each stroke
            if (ink.Get(px, py - 1).A == 0 && t < 0.95) col = col.Lighter(0.45);
            return col;
        });
        var grown = ink.Copy();
        for (int i = 0; i < outlineWidth; i++) grown.Outline(outline, diagonals: true);
        var shadowCol = outline.Darker(0.5).WithA(200);
        for (int yy = 0; yy < layer.H; yy++)
            for (int xx = 0; xx < layer.W; xx++)
                if (grown.Get(xx, yy).A != 0) layer.Set(xx + shadow, yy + shadow, shadowCol);
        for (int yy = 0; yy < layer.H; yy++)
            for (int xx = 0; xx < layer.W; xx++)
                if (grown.Get(xx, yy).A != 0) layer.Set(xx, yy, outline);
        layer.Blit(ink, 0, 0);
        c.Blit(layer, cx - layer.W / 2, y - outlineWidth);
    }

    /// <summary>Small outlined label (white on a dark outline), left-aligned at (x, y).</summary>
    public static void Label(Canvas c, string text, int x, int y, int scale, Col col, Col outline)
    {
        int w = Measure(text, scale) + 2, h = Glyphs.Rows * scale + 2;
        var layer = new Canvas(w, h);
        Draw(layer, text, 1, 1, scale, col);
        layer.Outline(outline, diagonals: true);
        c.Blit(layer, x - 1, y - 1);
    }
}
