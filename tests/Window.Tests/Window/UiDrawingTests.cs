using GirderHero.Platform;

namespace GirderHero.Tests.Window;

[Collection(Serial.Display)]
public class UiDrawingTests
{
    private static Png shot;

    private static Png Shot()
    {
        if (shot != null) return shot;
        var r = Child.Scenario("Ui", null, "3");
        Assert.True(r.exitCode == 0, r.ToString());
        return shot = Png.Load(r.File("shot.png"));
    }

    private static int CountIn(Png png, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b, byte a), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (test(png.At(x, y))) n++;
        return n;
    }

    [WindowTheory]
    [InlineData("1280x720", 1f)]    // the canvas at its reference size: 2 screen pixels per font pixel
    [InlineData("1920x1080", 1.5f)] // a bigger window: the canvas scales by 1.5, so 3 per font pixel
    public void A_text_is_drawn_in_the_games_font_at_a_whole_scale_inside_its_rectangle(string window, float canvasScale)
    {
        Png png;
        if (canvasScale == 1f) png = Shot();
        else
        {
            var r = Child.Scenario("Ui", new Dictionary<string, string> { ["GIRDER_HERO_WINDOW"] = window }, "3");
            Assert.True(r.exitCode == 0, r.ToString());
            png = Png.Load(r.File("shot.png"));
        }
        Assert.Equal((int)(1280 * canvasScale), png.Width);
        int k = (int)(2 * canvasScale);
        // the font's own opaque pixels for the string, each drawn as 2×2 screen pixels (size 32 of a 16 px font)
        Engine.Reset();
        Assets.root = Path.Combine(Child.RepoRoot, "assets");
        var font = Assets.Load<Font>(Text.DefaultFont);
        int fontPixels = 0;
        foreach (char ch in Scenarios.UiText)
        {
            if (!font.TryGetGlyph(ch, out var g)) continue;
            for (int y = (int)g.rect.y; y < g.rect.yMax; y++)
                for (int x = (int)g.rect.x; x < g.rect.xMax; x++)
                    if (font.texture.GetPixel(x, font.texture.height - 1 - y).a > 0.5f) fontPixels++;
        }
        Assert.True(fontPixels > 200, "the font has glyphs for the text");

        static bool White((byte r, byte g, byte b, byte a) c) => c.r > 200 && c.g > 200 && c.b > 200;
        // the text's rectangle: centre (640, 600) from the bottom, 800×80 → rows 80..160 from the top
        int S(float v) => (int)(v * canvasScale);
        int inside = CountIn(png, S(240), S(80), S(1040), S(160), White);
        Assert.Equal(fontPixels * k * k, inside);
        Assert.Equal(inside, png.Count(255, 255, 255, 55)); // no white anywhere else
    }

    [WindowFact]
    public void A_nine_slice_panel_keeps_its_border_and_fills_its_middle()
    {
        var png = Shot();
        // the panel: centre (300, 300) from the bottom, 300×200 → x 150..450, rows 320..520 from the top
        var sprite = PanelColours();
        var middle = png.At(300, 420);
        Assert.True(Png.Near(middle, sprite.middle.r, sprite.middle.g, sprite.middle.b, 3), $"middle {middle}");
        var leftEdge = png.At(155, 420);
        Assert.True(Png.Near(leftEdge, sprite.edge.r, sprite.edge.g, sprite.edge.b, 3), $"left edge {leftEdge}");
        Assert.True(Png.Near(png.At(140, 420), 25, 25, 25, 2), "nothing left of the panel");
        Assert.True(Png.Near(png.At(460, 420), 25, 25, 25, 2), "nothing right of the panel");
    }

    /// <summary>The panel sprite's own colours: its middle pixel and a pixel in its left border.</summary>
    private static ((int r, int g, int b) middle, (int r, int g, int b) edge) PanelColours()
    {
        Engine.Reset();
        Assets.root = Path.Combine(Child.RepoRoot, "assets");
        var s = Assets.Load<Sprite>("sprites/ui#panel");
        var t = s.texture;
        Color At(int x, int yFromTop) => t.GetPixel((int)s.rect.x + x, t.height - 1 - ((int)s.rect.y + yFromTop));
        var m = At((int)s.rect.width / 2, (int)s.rect.height / 2);
        var e = At(2, (int)s.rect.height / 2);
        static int B(float f) => (int)MathF.Round(f * 255);
        return ((B(m.r), B(m.g), B(m.b)), (B(e.r), B(e.g), B(e.b)));
    }

    [WindowFact]
    public void A_clipping_viewport_cuts_its_content_to_its_rectangle()
    {
        var png = Shot();
        // a 600×600 magenta image inside a 200×200 viewport centred at (1000, 300): exactly the viewport shows
        Assert.Equal(200 * 200, png.Count(255, 0, 255, 3));
        Assert.True(Png.Near(png.At(900, 320), 255, 0, 255, 3));
        Assert.True(Png.Near(png.At(1099, 519), 255, 0, 255, 3));
        Assert.True(Png.Near(png.At(899, 420), 25, 25, 25, 2));
        Assert.True(Png.Near(png.At(1000, 521), 25, 25, 25, 2));
    }
}
