using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// The level's structure: girder tiles (one unit long, half a unit thick, seamless end to end so a
/// rotated row of them makes a slope) with end caps in three finishes, ladders and broken ladders
/// (one-unit segments that stack), and the conveyor belt's roller, links and gear ends.
/// </summary>
public static class LevelArt
{
    private sealed record Finish(string Name, Col Base, Col Shade, Col Light, Col Rivet);

    private static readonly Finish[] Finishes =
    {
        new("girder", Palette.Girder, Palette.GirderShade, Palette.GirderLight, Palette.Rivet),
        new("girder_steel", Palette.Steel, Palette.SteelShade, Palette.SteelLight, Palette.Silver),
        new("girder_ice", Palette.IceShade, Palette.IceDeep, Palette.Ice, Palette.White),
    };

    /// <summary>One girder unit drawn three times side by side, outlined, and the middle one kept: it tiles without seams.</summary>
    private static Canvas Girder(Finish f, bool ice)
    {
        var wide = new Canvas(96, 16);
        for (int t = 0; t < 3; t++)
        {
            int ox = t * 32;
            wide.Rect(ox, 1, 32, 3, f.Base); wide.HLine(ox, ox + 31, 1, f.Light);
            wide.Rect(ox, 12, 32, 3, f.Base); wide.HLine(ox, ox + 31, 14, f.Shade);
            // truss web: a W of braces
            for (int k = 0; k < 2; k++)
            {
                int bx = ox + k * 16;
                wide.ThickLine(bx + 0.5, 4, bx + 8.5, 11.5, 2.6, f.Base);
                wide.ThickLine(bx + 8.5, 11.5, bx + 16.5, 4, 2.6, f.Shade);
            }
            foreach (int rx in new[] { 4, 12, 20, 28 }) { wide.Plot(ox + rx, 2, f.Rivet); wide.Plot(ox + rx, 13, f.Rivet); }
            if (ice)
            {
                for (int x = 0; x < 32; x++) wide.Plot(ox + x, 0, Palette.White);
                foreach (int ix in new[] { 6, 19, 27 }) { wide.VLine(ox + ix, 15, 15, Palette.Ice); }
            }
        }
        wide.Outline(Palette.Outline);
        var tile = new Canvas(32, 16);
        for (int y = 0; y < 16; y++) for (int x = 0; x < 32; x++) tile.Set(x, y, wide.Get(x + 32, y));
        return tile;
    }

    private static Canvas Cap(Finish f, bool left)
    {
        var c = new Canvas(16, 16);
        c.Rect(0, 1, 16, 3, f.Base); c.HLine(0, 15, 1, f.Light);
        c.Rect(0, 12, 16, 3, f.Base); c.HLine(0, 15, 14, f.Shade);
        c.ThickLine(0.5, 4, 8.5, 11.5, 2.6, f.Base);
        // end plate with a big bolt
        c.Rect(10, 0, 5, 16, f.Shade); c.Rect(10, 0, 4, 15, f.Base); c.VLine(10, 0, 15, f.Light);
        c.Disc(12.5, 8, 1.8, f.Rivet); c.Plot(12, 7, Palette.White);
        c.Outline(Palette.Outline);
        // the joint side must meet the next tile flush: clear the outline there
        for (int y = 0; y < 16; y++) if (c.Get(0, y) == Palette.Outline && c.Get(1, y).A != 0 && c.Get(1, y) != Palette.Outline) c.Set(0, y, c.Get(1, y));
        return left ? c.FlippedX() : c;
    }

    private static Canvas Ladder(bool broken)
    {
        var c = new Canvas(16, 32);
        foreach (int rx in new[] { 1, 12 })
        {
            c.Rect(rx, 0, 3, 32, Palette.Ladder);
            c.VLine(rx, 0, 31, Palette.LadderLight);
            c.VLine(rx + 2, 0, 31, Palette.LadderShade);
        }
        foreach (int ry in new[] { 3, 11, 19, 27 })
        {
            if (broken && ry is 11 or 19) continue;
            c.Rect(4, ry, 8, 2, Palette.Ladder); c.HLine(4, 11, ry + 1, Palette.LadderShade);
        }
        if (broken)
        {
            // the rails are snapped in the middle with jagged ends
            for (int y = 13; y <= 18; y++) for (int x = 0; x < 16; x++) c.Set(x, y, Col.Clear);
            c.Plot(1, 13, Palette.Ladder); c.Plot(3, 13, Palette.Ladder); c.Plot(12, 13, Palette.Ladder);
            c.Plot(2, 18, Palette.Ladder); c.Plot(13, 18, Palette.Ladder); c.Plot(14, 18, Palette.Ladder);
            c.Line(5, 19, 9, 21, Palette.LadderShade); c.Line(5, 20, 9, 22, Palette.Ladder);
        }
        // outline on the sides only, so segments stack without a seam
        var o = new Canvas(16, 34);
        o.Blit(c, 0, 1);
        for (int x = 0; x < 16; x++) { o.Set(x, 0, o.Get(x, 32)); o.Set(x, 33, o.Get(x, 1)); }
        o.Outline(Palette.Outline);
        var r = new Canvas(16, 32);
        for (int y = 0; y < 32; y++) for (int x = 0; x < 16; x++) r.Set(x, y, o.Get(x, y + 1));
        return r;
    }

    private static Canvas Gear(int frame)
    {
        var c = new Canvas(16, 16);
        double a0 = frame * Math.PI / 12;
        for (int k = 0; k < 8; k++)
        {
            double a = a0 + k * Math.PI / 4;
            c.ThickLine(8, 8, 8 + Math.Cos(a) * 7, 8 + Math.Sin(a) * 7, 3, Palette.SteelShade);
        }
        c.Disc(8, 8, 5.6, Palette.SteelShade);
        c.Disc(7.6, 7.6, 4.6, Palette.Steel);
        c.Disc(8, 8, 2, Palette.Ink);
        c.Plot(6, 5, Palette.SteelLight); c.Plot(5, 6, Palette.SteelLight);
        c.Outline(Palette.Outline);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("level", 512);
        foreach (var f in Finishes)
        {
            bool ice = f.Name == "girder_ice";
            atlas.Add(f.Name, Girder(f, ice));
            atlas.Add(f.Name + "_cap_left", Cap(f, true));
            atlas.Add(f.Name + "_cap_right", Cap(f, false));
        }
        atlas.Add("ladder", Ladder(false));
        atlas.Add("ladder_broken", Ladder(true));

        // conveyor: the roller the belt clones along its outline, a small link, gear ends and the belt bed
        var ball = new Canvas(8, 8);
        ball.Disc(4, 4, 3.6, Palette.Ink); ball.Disc(3.6, 3.6, 2.6, Palette.Shadow); ball.Plot(2, 2, Palette.LightGrey); ball.Plot(3, 2, Palette.Grey);
        ball.Outline(Palette.Outline);
        atlas.Add("belt_ball", ball);
        var link = new Canvas(4, 4);
        link.Rect(0, 0, 4, 4, Palette.Ink); link.Plot(1, 1, Palette.Grey);
        atlas.Add("belt_link", link);
        var gears = new List<string>();
        for (int i = 0; i < 4; i++) gears.Add(atlas.Add($"belt_end_{i}", Gear(i)));
        var bed = new Canvas(32, 12);
        bed.Rect(0, 0, 32, 12, Palette.SteelShade);
        bed.HLine(0, 31, 0, Palette.Steel); bed.HLine(0, 31, 11, Palette.Ink);
        for (int x = 2; x < 32; x += 8) { bed.Line(x, 3, x + 3, 6, Palette.HatYellow); bed.Line(x + 3, 6, x, 9, Palette.HatYellow); }
        atlas.Add("belt_bed", bed);
        set.AddAtlas(atlas);
        var cGear = new Clip("belt_end_turn", 12, true, gears);
        set.AddClip(cGear);
        set.AddController(new Controller("belt_end").State("Turn", cGear));
    }
}
