/*
 * Paints the hazards shape by shape and registers them as atlas sprites, clips and controllers.
 * Build drives the work: it calls a painter for each frame, keeps the names that atlas.Add
 * returns, and passes those lists to the clips that the controllers play. Each painter starts on a
 * fresh canvas and lays later shapes over earlier ones, so the order of its calls decides what
 * stays visible. The painters share no state; what changes between frames comes in as a frame
 * number or pose value, and random shapes use seeds worked out from fixed numbers.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// Everything that hurts: the destroy zone's drum and fire, smoke puffs, flames, icicles, lightning,
/// key switches, traps, biting plants and deadly ground.
/// </summary>
public static class HazardArt
{
    /// <summary>
    /// Stacks four shrinking flames, the deepest colour first and the core last, so the hotter
    /// colours end up inside. The generator is seeded from both arguments, so frames flicker
    /// differently and the two sets built here don't share numbers: seeds 31 to 34 for the fire, 62
    /// to 65 for the flame.
    /// </summary>
    public static Canvas Flame(int w, int h, int frame, int seed)
    {
        var c = new Canvas(w, h);
        var rng = new Rng((ulong)(seed * 31 + frame));
        double cx = w / 2.0, baseY = h - 1;
        // One tongue for each 6 pixels of width, but at least 3: width 32 gives 5, width 16 gives
        // 3 instead of 2.
        int tongues = Math.Max(3, w / 6);
        (Col col, double scale)[] layers = { (Palette.FireDeep, 1.0), (Palette.FireMid, 0.78), (Palette.FireHot, 0.55), (Palette.FireCore, 0.3) };
        foreach (var (col, scale) in layers)
        {
            double bw = w * 0.42 * scale;
            c.Ellipse(cx, baseY - bw * 0.6, bw, bw * 0.75, col);
            for (int k = 0; k < tongues; k++)
            {
                double t = tongues == 1 ? 0 : (double)k / (tongues - 1) - 0.5;
                // Tongues get shorter toward the sides. With t from -0.5 to 0.5, the middle one
                // has a factor of 1 and the outer ones 0.55 + 0.45 * 0.2 = 0.64, before the random
                // part is applied.
                double tip = (h - 2) * scale * (0.55 + 0.45 * (1 - Math.Abs(t) * 1.6)) * (0.85 + rng.NextDouble() * 0.3);
                // The sway depends on frame and tongue but not on the layer's scale, so the tips
                // of one tongue lean by the same distance in the four colours.
                double sway = Math.Sin(frame * 1.6 + k * 1.3) * w * 0.08;
                double x = cx + t * w * 0.7 * scale;
                c.Polygon(col, (x - bw * 0.45, baseY - bw * 0.5), (x + bw * 0.45, baseY - bw * 0.5), (x + sway, baseY - tip));
            }
        }
        c.Outline(Palette.FireDeep.Darker(0.5));
        return c;
    }

    private static Canvas Drum()
    {
        var c = new Canvas(32, 40);
        c.Rect(3, 6, 26, 33, Palette.SteelShade);
        c.Rect(4, 6, 20, 33, Palette.Steel);
        c.VLine(6, 6, 38, Palette.SteelLight);
        foreach (int by in new[] { 10, 30 }) { c.Rect(3, by, 26, 2, Palette.Band); c.HLine(3, 28, by, Palette.Grey); }
        // hazard stripes and a flame mark
        c.Rect(3, 16, 26, 10, Palette.HatYellow);
        for (int x = 0; x < 30; x += 6) c.Polygon(Palette.Ink, (3 + x, 26), (6 + x, 26), (9 + x, 16), (6 + x, 16));
        // Covers the middle of the stripes, so the flame mark stands on a plain ground.
        c.Rect(10, 17, 12, 8, Palette.HatYellow);
        c.Polygon(Palette.FireDeep, (12, 24), (20, 24), (16, 17));
        c.Disc(16, 22, 2, Palette.FireMid);
        // open top full of glowing oil
        c.Ellipse(16, 6, 13.5, 4, Palette.SteelShade);
        c.Ellipse(16, 6.3, 11.5, 2.8, Palette.FireDeep);
        c.Ellipse(16, 6.6, 8, 1.6, Palette.FireMid);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// One step of a puff that spreads, rises, swells and fades as t goes from 0 to 1 over frames 0
    /// to 4. The seed is the same for each frame on purpose: the five blobs keep their relative
    /// sizes, and a seed that changed with i would make them jump.
    /// </summary>
    private static Canvas Smoke(int i)
    {
        var c = new Canvas(24, 24);
        double t = i / 4.0;
        var rng = new Rng(5);
        for (int k = 0; k < 5; k++)
        {
            double a = k * 1.25 + 0.3, d = 3 + t * 6;
            double x = 12 + Math.Cos(a) * d, y = 13 + Math.Sin(a) * d * 0.8 - t * 3;
            double r = (2.5 + rng.NextDouble() * 1.5) * (0.8 + t * 0.9);
            // Fades from 255 in the first frame to 63 in the last, so the puff is still faintly
            // visible when the clip ends.
            byte alpha = (byte)(255 * (1 - t * 0.75));
            c.Disc(x, y, r, Palette.SmokeShade.WithA(alpha));
            c.Disc(x - r * 0.25, y - r * 0.25, r * 0.75, Palette.Smoke.WithA(alpha));
            c.Disc(x - r * 0.4, y - r * 0.45, r * 0.3, Palette.White.WithA(alpha));
        }
        return c;
    }

    private static Canvas Icicle()
    {
        var c = new Canvas(10, 24);
        c.Polygon(Palette.IceShade, (0, 0), (10, 0), (5.5, 24));
        c.Polygon(Palette.Ice, (1.5, 0), (6, 0), (4.5, 19));
        c.VLine(3, 1, 10, Palette.White);
        c.HLine(0, 9, 0, Palette.White);
        c.Outline(Palette.IceDeep.Darker(0.4));
        return c;
    }

    /// <summary>
    /// A jagged path with a point every 8 rows, 13 in all, whose sideways offsets come from a seed
    /// that differs for each frame.
    /// </summary>
    private static Canvas Lightning(int frame)
    {
        var c = new Canvas(24, 96);
        var rng = new Rng((ulong)(900 + frame));
        var pts = new List<(double X, double Y)>();
        double x = 12;
        for (int y = 0; y <= 96; y += 8) { pts.Add((x, y)); x = 12 + rng.Range(-6, 6); }
        // The path also starts at x 12, so pinning the last point there keeps both ends centred,
        // whatever the random offsets between them.
        pts[^1] = (12, 96);
        // Each width runs down the whole path before the next narrower one starts. In a single
        // loop, the glow of one segment would be painted over the bright core of the segment
        // before it.
        for (int i = 0; i + 1 < pts.Count; i++) c.ThickLine(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 7, Palette.BoltDeep.WithA(90));
        for (int i = 0; i + 1 < pts.Count; i++) c.ThickLine(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 4, Palette.BoltGlow);
        for (int i = 0; i + 1 < pts.Count; i++) c.ThickLine(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 1.6, Palette.Bolt);
        // a side fork
        int f = 2 + frame % 3 * 3;
        // The fork leaves from point 2, 5 or 8, and from 2 again in frame 3, so the index stays
        // inside the 13 points. Even frames fork right, odd ones left.
        var (fx, fy) = pts[f];
        c.Line((int)fx, (int)fy, (int)fx + (frame % 2 == 0 ? 6 : -6), (int)fy + 7, Palette.BoltGlow);
        return c;
    }

    private static Canvas Node()
    {
        var c = new Canvas(20, 12);
        c.Rect(2, 2, 16, 8, Palette.SteelShade); c.Rect(3, 3, 14, 5, Palette.Steel);
        for (int x = 5; x < 16; x += 3) c.VLine(x, 3, 8, Palette.Band);
        c.Rect(8, 0, 4, 12, Palette.HatYellow); c.HLine(8, 11, 0, Palette.HatLight);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Both states share the plate, lamp position and dark lock disc, so swapping the sprites
    /// changes just the lamp's colour and the key.
    /// </summary>
    private static Canvas Switch(bool spent)
    {
        var c = new Canvas(16, 24);
        c.Rect(1, 4, 14, 19, Palette.SteelShade); c.Rect(2, 5, 12, 16, Palette.Steel); c.HLine(2, 13, 5, Palette.SteelLight);
        foreach (var (x, y) in new[] { (3, 6), (12, 6), (3, 20), (12, 20) }) c.Plot(x, y, Palette.Silver);
        var lamp = spent ? Palette.Leaf : Palette.HeartRed;
        c.Disc(8, 2.5, 2.6, lamp.Darker(0.3)); c.Disc(7.6, 2.2, 1.7, lamp); c.Plot(7, 1, Palette.White);
        c.Disc(8, 13, 3.8, Palette.Ink);
        if (spent)
        {
            // the key is in and turned
            c.Rect(4, 12, 9, 2, Palette.Gold); c.Disc(4, 13, 2.4, Palette.Gold); c.Plot(3, 12, Palette.HatLight);
        }
        else
        {
            c.Disc(8, 12, 1.3, Palette.Gold); c.Rect(7, 12, 2, 4, Palette.Gold);
        }
        c.Outline(Palette.Outline);
        return c;
    }

    private static Canvas Trap(bool closed)
    {
        var c = new Canvas(32, 16);
        c.Rect(2, 13, 28, 3, Palette.SteelShade); c.HLine(2, 29, 13, Palette.Steel);
        c.Rect(13, 10, 6, 4, Palette.Band); c.Disc(16, 11, 2, Palette.HatYellow);
        if (!closed)
        {
            // jaws laid open flat, teeth up
            foreach (int side in new[] { -1, 1 })
            {
                int x0 = side < 0 ? 1 : 18, x1 = side < 0 ? 14 : 31;
                c.Rect(x0, 11, x1 - x0, 2, Palette.Steel);
                // The step of 3 puts four teeth on each jaw, at x 2, 5, 8, 11 and 19, 22, 25, 28,
                // and the last one still ends within its jaw.
                for (int x = x0 + 1; x < x1; x += 3) c.Polygon(Palette.SteelLight, (x, 11), (x + 2, 11), (x + 1, 8));
            }
        }
        else
        {
            // jaws snapped shut, teeth meeting in the middle
            foreach (int side in new[] { -1, 1 })
            {
                // The jaws lean inward from x 7 and 25 at the bottom to 13 and 19 at the top.
                // Teeth from both sides have their tips at x 16, which is where they meet.
                double x = 16 + side * 3;
                c.ThickLine(16 + side * 9, 12, x, 2, 2.4, Palette.Steel);
                for (int k = 0; k < 3; k++) c.Polygon(Palette.SteelLight, (x + side * 0.5, 3 + k * 3), (x + side * 0.5, 5 + k * 3), (16, 4 + k * 3));
            }
        }
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Here sway moves the stem's top and the whole head by the same number of pixels, while the
    /// root stays at x 16. A change to one without the other would part the head from the stem.
    /// </summary>
    private static Canvas Plant(double open, double sway)
    {
        var c = new Canvas(32, 40);
        // stem and leaves
        c.ThickLine(16, 40, 16 + sway, 18, 3, Palette.LeafShade);
        c.ThickLine(15.5, 40, 15.5 + sway, 18, 1.5, Palette.Leaf);
        c.Ellipse(10, 31, 6, 2.5, Palette.LeafShade); c.Ellipse(10, 30.5, 5, 1.8, Palette.Leaf);
        c.Ellipse(22, 27, 6, 2.5, Palette.LeafShade); c.Ellipse(22, 26.5, 5, 1.8, Palette.LeafLight);
        // head: two spotted jaws that open by `open` (0 shut, 1 wide)
        double hx = 16 + sway, hy = 12;
        double gap = open * 6;
        foreach (int side in new[] { -1, 1 })
        {
            // The jaws move apart evenly around hy: shut they are centred at 8.5 and 15.5, wide
            // open at 5.5 and 18.5.
            double jy = hy + side * (gap / 2 + 3.5);
            c.Ellipse(hx, jy, 10, 5, Palette.PlantRed.Darker(0.3));
            c.Ellipse(hx - 0.6, jy - 0.6, 9, 4, Palette.PlantRed);
            c.Disc(hx - 4, jy - side * 1, 1.3, Palette.White);
            c.Disc(hx + 4, jy - side * 0.5, 1.1, Palette.White);
            for (int k = -3; k <= 3; k++)
            {
                double tx = hx + k * 2.6, ty = hy + side * gap / 2;
                // Each tooth starts at its own jaw's edge and points across the gap. With the
                // mouth shut the tips pass hy by 2.2 pixels, so the two rows overlap.
                c.Polygon(Palette.White, (tx - 1, ty + side * 0.5), (tx + 1, ty + side * 0.5), (tx, ty - side * 2.2));
            }
        }
        // The limit leaves out the throat for a mouth that is nearly shut: plant_idle_1 passes
        // exactly 0.1 and gets none, while the bite frames at 0.5, 0.6 and 1 do.
        if (open > 0.1) c.Ellipse(hx, hy, 7.5, gap / 2, Palette.HeartShade.Darker(0.4));
        c.Outline(Palette.Outline);
        return c;
    }

    private static Canvas Spikes()
    {
        var c = new Canvas(32, 16);
        c.Rect(0, 12, 32, 4, Palette.SteelShade); c.HLine(0, 31, 12, Palette.Steel);
        for (int k = 0; k < 4; k++)
        {
            int x = k * 8;
            c.Polygon(Palette.SteelShade, (x, 12), (x + 8, 12), (x + 4, 1));
            c.Polygon(Palette.SteelLight, (x + 1.5, 12), (x + 4, 12), (x + 4, 2));
            c.Plot(x + 4, 1, Palette.White);
        }
        // The tile is repeated three times, outlined as one strip, and the middle copy cut out.
        // Outlining a single tile would treat its left and right sides as edges and could leave
        // dark seams between neighbours.
        var wide = new Canvas(96, 16);
        for (int t = 0; t < 3; t++) wide.Blit(c, t * 32, 0);
        wide.Outline(Palette.Outline);
        var r = new Canvas(32, 16);
        for (int y = 0; y < 16; y++) for (int x = 0; x < 32; x++) r.Set(x, y, wide.Get(x + 32, y));
        return r;
    }

    private static Canvas Lava(int frame)
    {
        var c = new Canvas(32, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
            {
                // Both sines repeat after 32 pixels, the width of the tile, so the surface joins
                // up when tiles stand side by side. They drift in opposite directions by 4 pixels
                // a frame, and together move the surface by at most 2.5 pixels.
                double wave = Math.Sin((x + frame * 4) * Math.PI / 16) * 1.5 + Math.Sin((x * 2 - frame * 8) * Math.PI / 32);
                double t = (y - 2 - wave) / 12.0;
                if (y < 2 + wave) continue;
                // Colour follows depth below the moving surface. Where the wave is 0, rows 2 and 3
                // are FireCore, 4 to 6 FireHot, 7 to 9 Lava, and the rows from 10 down LavaDark.
                var col = t < 0.15 ? Palette.FireCore : t < 0.35 ? Palette.FireHot : t < 0.6 ? Palette.Lava : Palette.LavaDark;
                // Scatters brighter pixels around the change from Lava to LavaDark at 0.6, so the
                // border isn't a hard line.
                if (Canvas.Bayer(x, y) < 0.25 && t > 0.45 && t < 0.65) col = Palette.FireMid;
                c.Set(x, y, col);
            }
        // The bubble sits at x 2, 13 and 24 in the three frames. The remainder keeps it between 2
        // and 29, so its radius of 1.5 never crosses the tile's side.
        int bx = (frame * 11) % 28 + 2;
        c.Disc(bx, 5, 1.5, Palette.FireCore);
        return c;
    }

    /// <summary>The steel pipe a biting plant hides in: a rim at the top, the body running down through the girder.</summary>
    private static Canvas Pipe()
    {
        var c = new Canvas(40, 48);
        c.Rect(5, 8, 30, 40, Palette.SteelShade);
        c.Rect(7, 8, 20, 40, Palette.Steel);
        c.VLine(10, 8, 47, Palette.SteelLight);
        for (int y = 18; y < 48; y += 12) c.HLine(5, 34, y, Palette.Band);
        c.Rect(0, 0, 40, 9, Palette.SteelShade);
        c.Rect(1, 1, 34, 6, Palette.Steel);
        c.HLine(2, 33, 1, Palette.SteelLight);
        foreach (int x in new[] { 4, 35 }) c.Plot(x, 4, Palette.Silver);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Pivots follow how a thing is placed: 0.5, 0 for what stands on the ground, 0.5, 1 for the
    /// icicle and pipe, which go down from their top edge. Smoke, lightning and its node use the
    /// atlas default.
    /// </summary>
    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("hazards", 512);
        atlas.Add("drum", Drum(), 0.5, 0);
        var fire = new List<string>();
        for (int i = 0; i < 4; i++) fire.Add(atlas.Add($"fire_{i}", Flame(32, 28, i, 1), 0.5, 0));
        var smoke = new List<string>();
        for (int i = 0; i < 5; i++) smoke.Add(atlas.Add($"smoke_{i}", Smoke(i)));
        var flame = new List<string>();
        for (int i = 0; i < 4; i++) flame.Add(atlas.Add($"flame_{i}", Flame(16, 26, i, 2), 0.5, 0));
        atlas.Add("icicle", Icicle(), 0.5, 1);
        var bolt = new List<string>();
        for (int i = 0; i < 4; i++) bolt.Add(atlas.Add($"lightning_{i}", Lightning(i)));
        atlas.Add("lightning_node", Node());
        atlas.Add("key_switch_locked", Switch(false), 0.5, 0);
        atlas.Add("key_switch_spent", Switch(true), 0.5, 0);
        atlas.Add("trap_open", Trap(false), 0.5, 0);
        atlas.Add("trap_closed", Trap(true), 0.5, 0);
        var plantIdle = new List<string> { atlas.Add("plant_idle_0", Plant(0, 0), 0.5, 0), atlas.Add("plant_idle_1", Plant(0.1, 1), 0.5, 0) };
        var plantBite = new List<string>();
        // The bite ends shut, which leads back into the shut first idle frame when the clip
        // repeats.
        double[] opens = { 0.5, 1, 0.6, 0 };
        for (int i = 0; i < 4; i++) plantBite.Add(atlas.Add($"plant_bite_{i}", Plant(opens[i], i % 2 == 0 ? 0.5 : -0.5), 0.5, 0));
        atlas.Add("spikes", Spikes(), 0.5, 0);
        var lava = new List<string>();
        for (int i = 0; i < 3; i++) lava.Add(atlas.Add($"lava_{i}", Lava(i), 0.5, 0));
        atlas.Add("pipe", Pipe(), 0.5, 1);
        set.AddAtlas(atlas);

        // The controllers below pick clips by index, so a new clip belongs at the end, or the
        // indexes must change with it. The plant clip plays its two idle frames twice before the
        // four bite frames, 8 in all.
        var clips = new[]
        {
            new Clip("destroy_fire", 10, true, fire), new Clip("smoke", 10, false, smoke),
            new Clip("flame", 10, true, flame), new Clip("lightning", 15, true, bolt),
            new Clip("plant", 6, true, plantIdle.Concat(plantIdle).Concat(plantBite)), new Clip("lava", 6, true, lava),
        };
        foreach (var clip in clips) set.AddClip(clip);
        set.AddController(new Controller("destroy_fire").State("Burn", clips[0]));
        set.AddController(new Controller("smoke").State("Puff", clips[1]));
        set.AddController(new Controller("flame").State("Burn", clips[2]));
        set.AddController(new Controller("lightning").State("Crackle", clips[3]));
        set.AddController(new Controller("plant").State("Bite", clips[4]));
        set.AddController(new Controller("lava").State("Flow", clips[5]));
    }
}
