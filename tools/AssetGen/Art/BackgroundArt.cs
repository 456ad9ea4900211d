/*
 * Paints the game's level backdrops in code and registers them as sprites. Build runs through the
 * theme table and calls Paint twice for each entry, once for landscape and once for portrait.
 * Paint works strictly from back to front: sky, far layer, middle layer, ground with its fence,
 * then weather, so each step covers part of what came before it. The theme's name chooses which
 * private helpers run, and they all draw on the same canvas. One random generator, seeded from the
 * theme, is handed through them in turn, so adding, removing or reordering a random draw changes
 * everything painted after it.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// One backdrop per level, each with its own mood, painted at 640×360 (20 × 11.25 units) and again at
/// 360×640 for portrait. Layers go from the sky to near silhouettes; everything is darker and less
/// saturated than the actors so girders, hero and hazards stay in front.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// Name is more than a label: Paint branches on it and Moods exposes it. A theme with a name
    /// Paint does not know would still be painted, but only with sky, a lit far skyline, ground and
    /// fence, without a middle layer or weather.
    /// </summary>
    private sealed record Theme(string Name, Col SkyTop, Col SkyBottom, Col Far, Col Mid, Col Near, ulong Seed);

    /// <summary>
    /// The order decides the sprite numbers: index 0, dusk, becomes background_1 and index 4,
    /// storm, becomes background_5. Moving a row therefore moves its mood to another background.
    /// </summary>
    private static readonly Theme[] Themes =
    {
        new("dusk", Col.Hex(0x2A1E4E), Col.Hex(0xF08A4A), Col.Hex(0x6A3E6E), Col.Hex(0x45285A), Col.Hex(0x2A1A3E), 11),
        new("factory", Col.Hex(0x0C1030), Col.Hex(0x2A3A6A), Col.Hex(0x232C52), Col.Hex(0x1A2040), Col.Hex(0x10142C), 22),
        new("ice", Col.Hex(0x4A7AB8), Col.Hex(0xC8ECF8), Col.Hex(0x8AB4DA), Col.Hex(0x5A86B4), Col.Hex(0x36587E), 33),
        new("volcano", Col.Hex(0x1A0A14), Col.Hex(0x8A2A1A), Col.Hex(0x4A1A1E), Col.Hex(0x301216), Col.Hex(0x1C0A0E), 44),
        new("storm", Col.Hex(0x1A2228), Col.Hex(0x4E6470), Col.Hex(0x34444E), Col.Hex(0x26323A), Col.Hex(0x182026), 55),
    };

    /// <summary>
    /// The theme argument is a zero-based index into Themes, 0 to 4 at present; anything outside
    /// the table throws. Positions are mostly fractions of w and h, which is what lets one recipe
    /// serve both orientations, while small details keep fixed pixel sizes.
    /// </summary>
    public static Canvas Paint(int theme, int w, int h)
    {
        var t = Themes[theme];
        var c = new Canvas(w, h);
        var rng = new Rng(t.Seed);
        c.Gradient(0, 0, w, h, t.SkyTop, t.SkyBottom, 10);
        // The base line that the far and middle layers and the ground are placed from: 259.2 at a
        // height of 360, and 460.8 at 640.
        double horizon = h * 0.72;

        switch (t.Name)
        {
            case "dusk":
                // The sun's centre is 0.08 h above the horizon and its radius is 0.12 h, so its
                // lowest part dips 0.04 h below the horizon, where the skyline painted later can
                // hide it. The smaller, paler disc on the same centre leaves the first one showing
                // as a rim.
                c.Disc(w * 0.72, horizon - h * 0.08, h * 0.12, Col.Hex(0xFFC86A));
                c.Disc(w * 0.72, horizon - h * 0.08, h * 0.095, Col.Hex(0xFFE09A));
                Clouds(c, rng, w, h * 0.35, 5, Col.Hex(0xE06A5A).WithA(150));
                break;
            case "factory":
                // Stars go in before the moon so that the moon covers those behind it.
                Stars(c, rng, w, (int)(horizon * 0.8), 90);
                c.Disc(w * 0.2, h * 0.16, h * 0.06, Col.Hex(0xE8ECFF));
                // A second disc, moved right and up and close to the sky's colour, bites into the
                // moon and leaves a crescent. It is SkyTop slightly lightened because the gradient
                // has already moved a little way from its top colour at this height.
                c.Disc(w * 0.2 + h * 0.025, h * 0.16 - h * 0.015, h * 0.05, t.SkyTop.Lighter(0.1));
                break;
            case "ice":
                Aurora(c, w, h);
                break;
            case "volcano":
                Stars(c, rng, w, (int)(horizon * 0.5), 30);
                break;
            case "storm":
                Clouds(c, rng, w, h * 0.25, 9, Col.Hex(0x2A343C).WithA(220));
                Bolt(c, rng, w * 0.78, 0, horizon * 0.85);
                break;
        }

        // far layer
        if (t.Name is "ice")
        {
            Mountains(c, rng, w, horizon, h * 0.32, t.Far, snow: true);
        }
        else if (t.Name is "volcano")
        {
            // The cone is centred on vx, with a flat crater 0.12 w wide and a foot 0.9 w wide. The
            // rivulets, glow and smoke below are all placed from vx and top, so they move with it.
            double vx = w * 0.62, top = horizon - h * 0.42;
            c.Polygon(t.Far, (vx - w * 0.45, horizon), (vx - w * 0.06, top), (vx + w * 0.06, top), (vx + w * 0.45, horizon));
            // lava runs down from the crater in glowing rivulets
            foreach (double side in new[] { -1.0, -0.35, 0.5 })
            {
                // Each rivulet starts within 0.04 w of the centre, inside the crater's half width
                // of 0.06 w, and leans further to its own side as it falls.
                double lx = vx + side * w * 0.04, ly = top + 1;
                for (int k = 0; k < 7; k++)
                {
                    // Seven steps of 0.045 h descend 0.315 h in all, less than the cone's 0.42 h,
                    // so the lava stops before the horizon. Its width shrinks from 3.5 to 1.4 on
                    // the way.
                    double nx = lx + side * w * 0.03 + rng.Range(-4, 4), ny = ly + h * 0.045;
                    c.ThickLine(lx, ly, nx, ny, 3.5 - k * 0.35, Palette.Lava);
                    c.Line((int)lx, (int)ly, (int)nx, (int)ny, Palette.FireHot);
                    lx = nx; ly = ny;
                }
            }
            // Painted after the rivulets so that the crater's glow covers their starting points.
            c.Ellipse(vx, top, w * 0.065, h * 0.02, Palette.FireHot);
            c.Ellipse(vx, top - h * 0.03, w * 0.1, h * 0.05, Palette.FireMid.WithA(70));
            for (int k = 0; k < 5; k++) c.Disc(vx + rng.Range(-w * 0.1, w * 0.1), top - h * 0.06 - k * h * 0.04, h * 0.035 + k * 3, Col.Hex(0x3A2224).WithA(200));
            // This is the volcano's middle layer, already in t.Mid, which is why the switch below
            // has no case for it. It has to follow the cone in order to stand in front of its
            // foot.
            Mountains(c, rng, w, horizon, h * 0.18, t.Mid, snow: false);
        }
        else
        {
            // Dusk, factory and storm share this branch. Dusk passes false for the windows and
            // keeps plain silhouettes against the sunset.
            Skyline(c, rng, w, horizon, h * 0.22, t.Far, litWindows: t.Name != "dusk", windowCol: Col.Hex(0xFFD27A).WithA(170));
        }

        // mid layer
        switch (t.Name)
        {
            case "dusk":
                Crane(c, w * 0.18, horizon, h * 0.5, t.Mid);
                Crane(c, w * 0.86, horizon, h * 0.38, t.Mid);
                break;
            case "factory":
                Factory(c, rng, w, horizon, h, t.Mid);
                break;
            case "ice":
                Pines(c, rng, w, horizon + h * 0.04, h * 0.12, t.Mid);
                break;
            case "storm":
                Skyline(c, rng, w, horizon + h * 0.03, h * 0.3, t.Mid, litWindows: true, windowCol: Col.Hex(0x9AC8D8).WithA(120));
                break;
        }

        // near ground and scaffolding
        c.Rect(0, (int)(horizon + h * 0.05), w, h, t.Near);
        // The ground starts 0.05 h below the horizon and covers the lower ends of the buildings
        // and crane masts, which are drawn too long on purpose. Scaffold gets the same height, so
        // its fence stands exactly on this edge.
        c.Gradient(0, (int)(horizon + h * 0.05), w, (int)(h - horizon), t.Near, t.Near.Darker(0.35), 4);
        Scaffold(c, w, horizon + h * 0.05, h, t.Near.Lighter(0.08));

        // weather
        switch (t.Name)
        {
            // Weather comes last so that it falls in front of every layer. The counts are plain
            // numbers, yet both orientations look equally dense because 640×360 and 360×640 have
            // the same area.
            case "ice": Snow(c, rng, w, h, 160); break;
            case "volcano": Embers(c, rng, w, h, 90); break;
            case "storm": Rain(c, rng, w, h, 260); break;
        }
        return c;
    }

    /// <summary>
    /// Scatters n stars over the rows above maxY. The Math.Max keeps the row range from being empty
    /// if maxY is zero or less, and about one star in eight gets four faint arms.
    /// </summary>
    private static void Stars(Canvas c, Rng rng, int w, int maxY, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int x = rng.Next(0, w), y = rng.Next(0, Math.Max(1, maxY));
            var col = Palette.White.WithA((byte)rng.Next(90, 230));
            c.Plot(x, y, col);
            if (rng.Chance(0.12)) { c.Plot(x + 1, y, col.WithA(80)); c.Plot(x - 1, y, col.WithA(80)); c.Plot(x, y + 1, col.WithA(80)); c.Plot(x, y - 1, col.WithA(80)); }
        }
    }

    /// <summary>
    /// Here y is a middle height rather than a top: centres fall between 0.5 y and 1.3 y, so y =
    /// 126 gives 63 to 163.8. Each cloud is six puffs spaced len / 6 apart with a half width of at
    /// least len / 5, which makes neighbours overlap into one shape.
    /// </summary>
    private static void Clouds(Canvas c, Rng rng, int w, double y, int n, Col col)
    {
        for (int i = 0; i < n; i++)
        {
            double cx = rng.Range(0, w), cy = y + rng.Range(-y * 0.5, y * 0.3), len = rng.Range(40, 110);
            for (int k = 0; k < 6; k++)
                c.Ellipse(cx + (k - 2.5) * len / 6, cy + Math.Sin(k * 1.7) * 4, len / 5 + rng.Range(0, 8), 8 + rng.Range(0, 7), col);
        }
    }

    /// <summary>
    /// Hangs a curtain of 26 rows from a wavy upper edge made of two sines, which stays between
    /// 0.10 h and 0.26 h. It takes no random numbers.
    /// </summary>
    private static void Aurora(Canvas c, int w, int h)
    {
        for (int x = 0; x < w; x++)
        {
            double y0 = h * 0.18 + Math.Sin(x * 0.018) * h * 0.06 + Math.Sin(x * 0.047) * h * 0.02;
            for (int k = 0; k < 26; k++)
            {
                // Opacity fades from 70 at the upper edge to 2 in the last row, and the Bayer test
                // below leaves out pixels in a regular pattern, so the curtain looks dithered.
                byte a = (byte)(70 * (1 - k / 26.0));
                if (Canvas.Bayer(x, (int)y0 + k) > 0.6) continue;
                c.Plot(x, (int)y0 + k, Col.Hex(0x8AFFC8).WithA(a));
            }
        }
    }

    /// <summary>
    /// Walks down from y0 in random jagged steps until it reaches y1. The last step is not
    /// shortened, so the bolt can end up to 22 pixels below y1.
    /// </summary>
    private static void Bolt(Canvas c, Rng rng, double x, double y0, double y1)
    {
        double y = y0;
        while (y < y1)
        {
            double nx = x + rng.Range(-12, 12), ny = y + rng.Range(10, 22);
            c.ThickLine(x, y, nx, ny, 3, Palette.BoltGlow.WithA(120));
            c.Line((int)x, (int)y, (int)nx, (int)ny, Palette.Bolt);
            x = nx; y = ny;
        }
    }

    private static void Mountains(Canvas c, Rng rng, int w, double baseY, double height, Col col, bool snow)
    {
        // Starting left of the canvas and running past its right side avoids bare edges, so the
        // drawing calls must cope with coordinates outside the canvas.
        double x = -40;
        while (x < w + 40)
        {
            double pw = rng.Range(90, 170), ph = height * rng.Range(0.6, 1.0);
            c.Polygon(col, (x, baseY + 2), (x + pw / 2, baseY - ph), (x + pw, baseY + 2));
            // The cap's outer corners lie on the slopes: 0.24 of the height below the peak, a side
            // has moved out by 0.24 × pw / 2 = 0.12 pw. Its fourth point hangs lower, at 0.7, and
            // gives the snow a pointed lower edge.
            if (snow) c.Polygon(Palette.White.WithA(230), (x + pw / 2 - pw * 0.12, baseY - ph * 0.76), (x + pw / 2, baseY - ph), (x + pw / 2 + pw * 0.12, baseY - ph * 0.76), (x + pw / 2, baseY - ph * 0.7));
            // Advancing by only 0.6 of the width makes each peak overlap the next, so the range
            // has no gaps at its foot.
            x += pw * 0.6;
        }
    }

    private static void Skyline(Canvas c, Rng rng, int w, double baseY, double maxH, Col col, bool litWindows, Col windowCol)
    {
        double x = 0;
        while (x < w)
        {
            double bw = rng.Range(18, 46), bh = maxH * rng.Range(0.35, 1.0);
            // The extra 40 pixels carry the building below baseY, so no sky shows between it and
            // the ground painted later.
            c.Rect((int)x, (int)(baseY - bh), (int)bw, (int)bh + 40, col);
            if (rng.Chance(0.3)) c.Rect((int)(x + bw / 2 - 1), (int)(baseY - bh - 8), 2, 8, col);
            // With litWindows false no chance is drawn for windows, so switching it also shifts
            // the random sequence for the following buildings.
            if (litWindows)
                for (double wy = baseY - bh + 5; wy < baseY - 3; wy += 6)
                    for (double wx = x + 3; wx < x + bw - 3; wx += 5)
                        if (rng.Chance(0.28)) c.Rect((int)wx, (int)wy, 2, 2, windowCol);
            x += bw + rng.Range(1, 6);
        }
    }

    /// <summary>
    /// Only the mast and the hook's rope follow height; the jib, counterweight and cap have fixed
    /// pixel sizes. The jib is lopsided, reaching 60 pixels left and 90 right of x.
    /// </summary>
    private static void Crane(Canvas c, double x, double baseY, double height, Col col)
    {
        double top = baseY - height;
        c.Rect((int)(x - 4), (int)top, 8, (int)height + 60, col);
        for (double y = top; y < baseY; y += 8) { c.Line((int)(x - 4), (int)y, (int)(x + 4), (int)(y + 8), col.Lighter(0.12)); }
        c.Rect((int)(x - 60), (int)(top - 4), 150, 5, col);
        c.Polygon(col, (x - 3, top - 4), (x + 3, top - 4), (x, top - 22));
        c.Line((int)x, (int)(top - 22), (int)(x + 85), (int)(top - 4), col);
        c.Line((int)x, (int)(top - 22), (int)(x - 55), (int)(top - 4), col);
        c.Rect((int)(x - 58), (int)(top + 1), 14, 10, col);
        c.VLine((int)(x + 60), (int)top, (int)(top + height * 0.35), col);
        c.Rect((int)(x + 54), (int)(top + height * 0.35), 12, 6, col);
        c.Disc(x, top - 23, 1.5, Palette.HeartRed);
    }

    private static void Factory(Canvas c, Rng rng, int w, double baseY, int h, Col col)
    {
        double x = 0;
        while (x < w)
        {
            double bw = rng.Range(60, 110), bh = h * rng.Range(0.12, 0.2);
            c.Rect((int)x, (int)(baseY - bh), (int)bw, (int)bh + 60, col);
            // saw-tooth roof
            for (double rx = x; rx < x + bw - 12; rx += 14) c.Polygon(col, (rx, baseY - bh), (rx + 14, baseY - bh), (rx + 14, baseY - bh - 8));
            if (rng.Chance(0.7))
            {
                // The 10-pixel margins keep the chimney on its building; they need bw above 20,
                // and bw is at least 60.
                double cx = x + rng.Range(10, bw - 10), ch = h * rng.Range(0.15, 0.28);
                c.Rect((int)cx, (int)(baseY - bh - ch), 7, (int)ch, col);
                c.HLine((int)cx, (int)cx + 6, (int)(baseY - bh - ch + 4), Palette.HeartRed.WithA(180));
                // Six puffs drift right and upwards, growing from radius 4 to 11.5 while their
                // opacity falls from 140 to 40, which stays within a byte.
                for (int k = 0; k < 6; k++)
                    c.Disc(cx + 3 + k * 6, baseY - bh - ch - 6 - k * 7, 4 + k * 1.5, Col.Hex(0x3A4468).WithA((byte)(140 - k * 20)));
            }
            for (double wx = x + 5; wx < x + bw - 6; wx += 9)
                c.Rect((int)wx, (int)(baseY - bh * 0.6), 5, 4, Col.Hex(0xFFB84A).WithA((byte)(rng.Chance(0.6) ? 200 : 60)));
            x += bw + rng.Range(4, 20);
        }
    }

    private static void Pines(Canvas c, Rng rng, int w, double baseY, double height, Col col)
    {
        double x = -10;
        while (x < w + 10)
        {
            double th = height * rng.Range(0.6, 1.2), tw = th * 0.45;
            for (int k = 0; k < 3; k++)
            {
                // Tiers run from the top down, each 0.4 th tall but only 0.28 th below the last,
                // so they overlap while their half width grows from 0.5 to 1.0 tw.
                double ty = baseY - th + k * th * 0.28;
                c.Polygon(col, (x - tw * (0.5 + k * 0.25), ty + th * 0.4), (x, ty), (x + tw * (0.5 + k * 0.25), ty + th * 0.4));
                c.HLine((int)(x - tw * 0.2), (int)(x + tw * 0.2), (int)(ty + 2), Palette.White.WithA(160));
            }
            x += rng.Range(10, 26);
        }
    }

    /// <summary>A site fence along the top of the ground: posts and two rails, with a lighter ground edge.</summary>
    private static void Scaffold(Canvas c, int w, double y, int h, Col col)
    {
        int top = (int)y;
        c.HLine(0, w, top, col.Lighter(0.15));
        for (int x = 6; x < w; x += 40) c.Rect(x, top - 18, 3, 18, col);
        c.Rect(0, top - 15, w, 2, col);
        c.Rect(0, top - 8, w, 2, col);
        // Stepping by 14 raises yy / 14 by one per row, so the offset alternates between 0 and 24
        // and staggers the dashes like brickwork. With top = 277 the first rows are 283 (20,
        // offset 0) and 297 (21, offset 24).
        for (int yy = top + 6; yy < h; yy += 14)
            for (int x = (yy / 14 % 2) * 24; x < w; x += 48) c.HLine(x, x + 10, yy, col);
    }

    private static void Snow(Canvas c, Rng rng, int w, int h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int x = rng.Next(0, w), y = rng.Next(0, h);
            c.Plot(x, y, Palette.White.WithA(200));
            if (rng.Chance(0.3)) { c.Plot(x + 1, y, Palette.White.WithA(140)); c.Plot(x, y + 1, Palette.White.WithA(140)); }
        }
    }

    private static void Embers(Canvas c, Rng rng, int w, int h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int x = rng.Next(0, w), y = rng.Next(0, h);
            c.Plot(x, y, (rng.Chance(0.5) ? Palette.FireHot : Palette.FireMid).WithA(210));
        }
    }

    private static void Rain(Canvas c, Rng rng, int w, int h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int x = rng.Next(0, w), y = rng.Next(0, h);
            c.Line(x, y, x - 2, y + 6, Col.Hex(0xA8C8D8).WithA(90));
        }
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Themes
    /// or it would read a null array.
    /// </summary>
    public static readonly string[] Moods = Themes.Select(t => t.Name).ToArray();

    public static void Build(AssetSet set)
    {
        for (int i = 0; i < Themes.Length; i++)
        {
            set.AddSingle($"sprites/background_{i + 1}", Paint(i, 640, 360));
            // Portrait is painted afresh rather than cropped, so its horizon and scenery fit the
            // tall shape.
            set.AddSingle($"sprites/background_{i + 1}_portrait", Paint(i, 360, 640));
        }
    }
}
