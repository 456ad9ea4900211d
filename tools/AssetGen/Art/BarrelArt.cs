using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// Wooden barrels, about half a unit across, normal and blue. Rolling, a barrel shows its round head as it
/// would from the side of its path: boards across it inside an iron hoop, the ends of the staves round the rim
/// and a bung; the game turns the sprite with its speed, so the boards visibly roll, and the four frames turn
/// them a quarter of the way between two of the game's turns for the animated use. Held by the ape and dropping
/// down a ladder it shows its belly: bulging staves held by two iron hoops.
/// </summary>
public static class BarrelArt
{
    private static (Col Base, Col Shade, Col Light) Colours(bool blue) =>
        blue ? (Palette.BlueBarrel, Palette.BlueBarrelShade, Palette.BlueBarrelLight) : (Palette.Wood, Palette.WoodShade, Palette.WoodLight);

    public static Canvas Side(bool blue, int frame)
    {
        var (b, s, l) = Colours(blue);
        var c = new Canvas(16, 16);
        // the iron hoop round the head, then the ring of stave ends inside it
        c.Disc(7.5, 7.5, 7.45, Palette.Steel);
        c.EllipseRing(7.5, 7.5, 7.45, 7.45, 1, Palette.SteelLight);
        c.Disc(7.5, 7.5, 6.1, s);
        for (int k = 0; k < 12; k++)
        {
            double a = k * Math.PI / 6;
            c.Plot((int)Math.Round(7.5 + Math.Cos(a) * 5.6), (int)Math.Round(7.5 + Math.Sin(a) * 5.6), b);
        }
        // the head: three boards, their two seams turned with the frame
        c.Disc(7.5, 7.5, 4.9, b);
        double turn = frame * Math.PI / 8;
        double dx = Math.Cos(turn), dy = Math.Sin(turn);
        foreach (double off in new[] { -1.7, 1.7 })
        {
            double cx = 7.5 - dy * off, cy = 7.5 + dx * off;
            double half = Math.Sqrt(Math.Max(0, 4.9 * 4.9 - off * off)) - 0.4;
            c.Line((int)Math.Round(cx - dx * half), (int)Math.Round(cy - dy * half), (int)Math.Round(cx + dx * half), (int)Math.Round(cy + dy * half), s);
        }
        // the bung, on the middle board, and a glint on the hoop
        c.Plot((int)Math.Round(7.5 + dx * 2.4), (int)Math.Round(7.5 + dy * 2.4), Palette.Outline);
        c.Plot(3, 3, Palette.SteelLight); c.Plot(4, 2, Palette.SteelLight);
        c.Plot(5, 5, l); c.Plot(6, 4, l);
        c.Outline(Palette.Outline);
        return c;
    }

    public static Canvas Front(bool blue, int frame)
    {
        var (b, s, l) = Colours(blue);
        var c = new Canvas(16, 14);
        // the belly, wider in the middle than at the two heads
        c.Rect(2, 1, 12, 12, b);
        c.Rect(1, 2, 14, 10, b);
        c.Rect(0, 4, 16, 6, b);
        c.HLine(3, 12, 1, l); c.HLine(2, 13, 2, l);
        c.HLine(3, 12, 12, s); c.HLine(1, 14, 11, s);
        // stave seams down the belly (the second frame shifts them, as the barrel sways on its way down)
        for (int x = 2 + frame; x < 15; x += 3) c.VLine(x, 3, 10, s);
        // two iron hoops
        foreach (int hy in new[] { 3, 9 }) { c.HLine(1, 14, hy, Palette.Steel); c.HLine(1, 14, hy + 1, Palette.SteelLight); }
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
