using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// Barrels, half a unit across: the side view (round end, for rolling) turns through four frames; the
/// front view (the staves, held by the ape and falling down a ladder) has two. Normal and blue.
/// </summary>
public static class BarrelArt
{
    private static (Col Base, Col Shade, Col Light) Colours(bool blue) =>
        blue ? (Palette.BlueBarrel, Palette.BlueBarrelShade, Palette.BlueBarrelLight) : (Palette.Wood, Palette.WoodShade, Palette.WoodLight);

    public static Canvas Side(bool blue, int frame)
    {
        var (b, s, l) = Colours(blue);
        var c = new Canvas(16, 16);
        // a bright iron hoop round the end so the barrel reads against dark and warm backdrops alike
        c.Disc(8, 8, 7.6, Palette.SteelLight);
        c.Disc(8.4, 8.4, 7.0, Palette.Steel);
        c.Disc(8, 8, 6.2, s);
        c.Disc(7.6, 7.6, 5.4, b);
        c.EllipseRing(8, 8, 3.6, 3.6, 1, s);
        double a = frame * Math.PI / 8;
        for (int k = 0; k < 2; k++)
        {
            double aa = a + k * Math.PI / 2;
            c.Line((int)Math.Round(8 + Math.Cos(aa) * 5), (int)Math.Round(8 + Math.Sin(aa) * 5),
                   (int)Math.Round(8 - Math.Cos(aa) * 5), (int)Math.Round(8 - Math.Sin(aa) * 5), s);
        }
        c.Rect(7, 7, 2, 2, Palette.Band);
        c.Plot(4, 4, l); c.Plot(5, 3, l); c.Plot(3, 5, l); c.Plot(6, 3, l);
        // a bung that goes round with the barrel
        c.Plot((int)Math.Round(8 + Math.Cos(a + 0.8) * 6.6), (int)Math.Round(8 + Math.Sin(a + 0.8) * 6.6), Palette.SteelLight);
        c.Outline(Palette.Outline);
        return c;
    }

    public static Canvas Front(bool blue, int frame)
    {
        var (b, s, l) = Colours(blue);
        var c = new Canvas(16, 14);
        c.Rect(1, 1, 14, 12, b);
        c.Rect(0, 3, 16, 8, b);
        c.HLine(2, 13, 1, l); c.HLine(1, 14, 2, l);
        c.HLine(2, 13, 12, s); c.HLine(1, 14, 11, s);
        for (int x = 2 + frame; x < 15; x += 3) c.VLine(x, 3, 10, s);
        foreach (int hx in new[] { 3, 12 }) { c.VLine(hx, 1, 12, Palette.SteelLight); c.VLine(hx + 1, 1, 12, Palette.Steel); }
        c.Plot(0, 3, Col.Clear); c.Plot(15, 3, Col.Clear); c.Plot(0, 10, Col.Clear); c.Plot(15, 10, Col.Clear);
        c.Outline(Palette.Outline);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("barrels", 256);
        foreach (bool blue in new[] { false, true })
        {
            string name = blue ? "blue" : "barrel";
            var side = new List<string>();
            for (int i = 0; i < 4; i++) side.Add(atlas.Add($"{name}_side_{i}", Side(blue, i)));
            var front = new List<string>();
            for (int i = 0; i < 2; i++) front.Add(atlas.Add($"{name}_front_{i}", Front(blue, i)));
            set.AddClip(new Clip($"{name}_roll", 12, true, side));
            set.AddClip(new Clip($"{name}_fall", 8, true, front));
        }
        set.AddAtlas(atlas);
    }
}
