/*
 * Draws the items the hero collects, reads or opens and packs them into the "pickups" atlas. Build
 * calls one helper per item, and each returns its own canvas, so the helpers share no state and
 * can be changed separately. Most shapes are painted in full before Outline runs, because that
 * pass works from what is already on the canvas; anything drawn later stays without an edge. The
 * bonus block is the one animated item: its four frames feed a looping clip and a controller.
 */
using GirderHero.AssetGen.Core;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Art;

/// <summary>
/// What the hero takes or opens: bonus blocks and flowers, hint bubbles, the hammer, shoe, heart and
/// key pickups, locks and the princess's line, the finale gate with its lock, and the exit door.
/// </summary>
public static class PickupArt
{
    /// <summary>
    /// Draws the live block with its star and shine, or the grey crossed-out one. The frame affects
    /// only the shine, so a spent block ignores it.
    /// </summary>
    private static Canvas Bonus(int frame, bool spent)
    {
        var c = new Canvas(16, 16);
        var (b, s, l) = spent ? (Palette.Grey, Palette.Shadow, Palette.LightGrey) : (Palette.Gold, Palette.GoldShade, Palette.HatLight);
        // The shade fills all 16×16 and the base only 15×15, which leaves a dark right column and
        // bottom row as a bevel.
        c.Rect(0, 0, 16, 16, s); c.Rect(0, 0, 15, 15, b); c.HLine(0, 14, 0, l); c.VLine(0, 0, 14, l);
        foreach (var (x, y) in new[] { (2, 2), (13, 2), (2, 13), (13, 13) }) c.Plot(x, y, spent ? Palette.Ink : Palette.White);
        if (!spent)
        {
            // a star emblem, and a shine band sweeping across
            c.Polygon(Palette.GoldShade, (7.5, 3), (9.3, 6.6), (13, 7), (10.2, 9.4), (11, 13), (7.5, 11), (4, 13), (4.8, 9.4), (2, 7), (5.7, 6.6));
            c.Polygon(Palette.White, (7.5, 4), (8.8, 7), (11.5, 7.4), (9.5, 9.2), (10, 11.8), (7.5, 10.3), (5, 11.8), (5.5, 9.2), (3.5, 7.4), (6.2, 7));
            // The band starts at -4, 2, 8 and 14 for frames 0 to 3, so it enters at the upper left
            // and has almost left by the last.
            int sx = frame * 6 - 4;
            for (int y = 1; y < 15; y++)
                for (int k = 0; k < 3; k++)
                {
                    // The offset leans the band: it is 7 at row 1 and 0 at row 14. The bounds
                    // check drops what falls outside the face, so frame 3 lights only pixel (14,
                    // 14).
                    int x = sx + k + (15 - y) / 2;
                    if (x >= 1 && x < 15 && c.Get(x, y).A != 0) c.Set(x, y, Col.Lerp(c.Get(x, y), Palette.White, 0.6));
                }
        }
        else
        {
            c.Line(4, 5, 11, 10, Palette.Shadow); c.Line(4, 10, 11, 5, Palette.Shadow);
        }
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Paints stem, leaves, petals and centre in that order. The six petals stand 60 degrees apart
    /// at distance 4 from (8, 7), and the yellow disc covers the place where they meet.
    /// </summary>
    private static Canvas Flower()
    {
        var c = new Canvas(16, 24);
        c.ThickLine(8, 24, 8, 10, 2, Palette.LeafShade);
        c.Ellipse(4.5, 18, 3.5, 1.6, Palette.Leaf); c.Ellipse(11.5, 15, 3.5, 1.6, Palette.LeafLight);
        for (int k = 0; k < 6; k++)
        {
            double a = k * Math.PI / 3;
            c.Disc(8 + Math.Cos(a) * 4, 7 + Math.Sin(a) * 4, 2.6, Palette.Petal);
        }
        c.Disc(8, 7, 2.6, Palette.HatYellow); c.Plot(7, 6, Palette.White);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Wraps an icon in a speech bubble. The callback draws straight onto the 40×34 canvas in
    /// absolute coordinates, so icons should stay within the body, rows 1 to 24.
    /// </summary>
    private static Canvas Bubble(Action<Canvas> icon)
    {
        var c = new Canvas(40, 34);
        // Two overlapping rectangles leave out the four corner pixels, which rounds the body, and
        // a free pixel remains around it for the outline.
        c.Rect(2, 1, 36, 24, Palette.White); c.Rect(1, 2, 38, 22, Palette.White);
        c.Polygon(Palette.White, (14, 24), (24, 24), (18, 32));
        c.HLine(2, 37, 24, Palette.Silver); c.HLine(3, 36, 23, Palette.Silver);
        icon(c);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Mirrors one arrow vertically through d. Pointing down, the shaft covers y - 4 to y and the
    /// tip is at y + 5; pointing up, the shaft covers y to y + 4 and the tip is at y - 5.
    /// </summary>
    private static void Arrow(Canvas c, int x, int y, bool down, Col col)
    {
        int d = down ? 1 : -1;
        c.Rect(x - 1, down ? y - 4 : y, 3, 5, col);
        c.Polygon(col, (x - 4, y + 0.5 * d), (x + 5, y + 0.5 * d), (x + 0.5, y + 5 * d));
    }

    private static Canvas Hammer()
    {
        var c = new Canvas(24, 24);
        c.EllipseRing(12, 12, 11, 11, 1.2, Palette.HatLight.WithA(140));
        Figure.Hammer(c, new Figure.P(9, 16), 40, 9, 8, 4.5);
        c.Outline(Palette.Outline);
        // The sparkle follows Outline so that it stays a bare glint without a dark edge.
        Figure.Sparkle(c, 18, 4, 2, Palette.White, Palette.White);
        return c;
    }

    private static Canvas Shoe()
    {
        var c = new Canvas(18, 14);
        c.Rect(3, 1, 6, 8, Palette.ButtonBlue); c.VLine(3, 1, 8, Palette.ButtonBlue.Lighter(0.3));
        c.Polygon(Palette.ButtonBlue, (3, 6), (12, 6), (16, 9), (16, 11), (2, 11));
        c.HLine(5, 13, 7, Palette.White);
        c.Rect(1, 11, 16, 2, Palette.Ink);
        // The studs sit in row 13, directly under the sole and the last row of the canvas, at x 2,
        // 5, 8, 11 and 14.
        for (int x = 2; x < 17; x += 3) c.Plot(x, 13, Palette.SteelLight);
        c.Rect(2, 0, 8, 2, Palette.White);
        c.Outline(Palette.Outline);
        return c;
    }

    private static Canvas HeartPickup()
    {
        var c = new Canvas(16, 16);
        Figure.Heart(c, 8, 7.5, 6.5, Palette.HeartRed, Palette.HeartShade, Palette.HeartLight);
        c.Outline(Palette.Outline);
        return c;
    }

    private static Canvas Key(bool received)
    {
        var c = new Canvas(18, 18);
        if (received)
        {
            c.Disc(9, 9, 8.5, Palette.ButtonGreenShade); c.Disc(8.6, 8.6, 7.5, Palette.ButtonGreen);
        }
        // The received key moves one pixel right on its green badge, and every x below has to
        // include this offset to keep the parts together.
        double ox = received ? 1 : 0;
        c.Disc(5 + ox, 9, 3.6, Palette.GoldShade); c.Disc(5 + ox, 9, 2.4, Palette.Gold); c.Disc(5 + ox, 9, 1, received ? Palette.ButtonGreen : Col.Clear);
        c.Rect((int)(8 + ox), 8, 8, 3, Palette.Gold); c.HLine((int)(8 + ox), (int)(15 + ox), 8, Palette.HatLight);
        c.Rect((int)(12 + ox), 11, 2, 3, Palette.Gold); c.Rect((int)(15 + ox - 1), 11, 2, 2, Palette.Gold);
        if (!received) c.Set(5, 9, Col.Clear);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Lays the lock out on a 16-unit grid and scales it, so size 24 gives s = 1.5. Casts truncate:
    /// the body's top of 10.5 becomes row 10. The shackle is drawn first so that the body hides its
    /// lower half.
    /// </summary>
    private static Canvas Padlock(int size, Col body, Col shade)
    {
        var c = new Canvas(size, size);
        double s = size / 16.0;
        c.EllipseRing(8 * s, 6 * s, 4.5 * s, 5 * s, 1.8 * s, Palette.Steel);
        c.Rect((int)(2 * s), (int)(7 * s), (int)(12 * s), (int)(8.5 * s), shade);
        c.Rect((int)(2 * s), (int)(7 * s), (int)(11 * s), (int)(7.5 * s), body);
        c.HLine((int)(2 * s), (int)(12 * s), (int)(7 * s), body.Lighter(0.4));
        // Max keeps the keyhole slot at least one pixel wide for sizes under 16, where the cast
        // gives 0.
        c.Disc(8 * s, 10.5 * s, 1.4 * s, Palette.Ink); c.Rect((int)(7.5 * s), (int)(11 * s), Math.Max(1, (int)s), (int)(2.5 * s), Palette.Ink);
        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>
    /// Makes a rope segment that repeats vertically: the diagonal stripes have a period of 4, which
    /// divides the height of 8. The edges are set by hand on the two sides only, because a full
    /// outline could mark every joint.
    /// </summary>
    private static Canvas Rope()
    {
        var c = new Canvas(6, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 1; x < 5; x++)
                c.Set(x, y, ((x + y) / 2) % 2 == 0 ? Palette.WoodLight : Palette.WoodShade);
        for (int y = 0; y < 8; y++) { c.Set(0, y, Palette.Outline); c.Set(5, y, Palette.Outline); }
        return c;
    }

    private static Canvas Gate()
    {
        var c = new Canvas(32, 64);
        c.Rect(0, 0, 32, 4, Palette.SteelShade); c.HLine(0, 31, 0, Palette.Steel);
        c.Rect(0, 60, 32, 4, Palette.SteelShade);
        c.Rect(0, 30, 32, 3, Palette.SteelShade); c.HLine(0, 31, 30, Palette.Steel);
        // Five bars, 3 wide with gaps of 3, are drawn over the rails, so the middle rail shows
        // only between them.
        for (int x = 2; x < 32; x += 6)
        {
            c.Rect(x, 4, 3, 56, Palette.Steel); c.VLine(x, 4, 59, Palette.SteelLight); c.VLine(x + 2, 4, 59, Palette.SteelShade);
            c.Polygon(Palette.Steel, (x - 0.5, 4), (x + 3.5, 4), (x + 1.5, 1));
        }
        c.Outline(Palette.Outline);
        return c;
    }

    private static Canvas Door()
    {
        var c = new Canvas(36, 52);
        // frame, the dark doorway, a half-open door leaf and a lit EXIT sign
        c.Rect(0, 8, 36, 44, Palette.SteelShade); c.Rect(2, 10, 32, 42, Palette.Steel);
        c.Rect(5, 13, 26, 39, Palette.Ink);
        c.Gradient(6, 14, 24, 38, Palette.Ink, Palette.Shadow, 4);
        // The leaf covers x 5 to 14 of the opening, and its sloping top edge makes it appear to
        // swing open.
        c.Polygon(Palette.ButtonGreenShade, (5, 13), (14, 16), (14, 52), (5, 52));
        c.Polygon(Palette.ButtonGreen, (6, 14), (13, 16.5), (13, 51), (6, 51));
        c.Disc(11.5, 34, 1, Palette.Gold);
        c.Rect(6, 0, 24, 9, Palette.Ink);
        PixelText.Draw(c, "EXIT", 8, 1, 1, Palette.ButtonGreen.Lighter(0.4));
        c.Outline(Palette.Outline);
        return c;
    }

    public static void Build(AssetSet set)
    {
        var atlas = new Atlas("pickups", 512);
        var bonus = new List<string>();
        // Add returns the name that the clip below uses to refer to the frame.
        for (int i = 0; i < 4; i++) bonus.Add(atlas.Add($"bonus_{i}", Bonus(i, false)));
        atlas.Add("bonus_spent", Bonus(0, true));
        // The extra pair sets the anchor as fractions of the sprite. Standing items and bubbles
        // use 0.5, 0, the rope uses 0.5, 1, and the others keep Add's defaults.
        atlas.Add("flower", Flower(), 0.5, 0);
        atlas.Add("hint_switch", Bubble(c =>
        {
            c.Rect(8, 6, 9, 14, Palette.Steel); c.Disc(12.5, 8, 1.6, Palette.HeartRed); c.Disc(12.5, 14, 2, Palette.Ink);
            Arrow(c, 27, 10, true, Palette.ButtonGreen);
        }), 0.5, 0);
        atlas.Add("hint_lightning", Bubble(c =>
        {
            c.Polygon(Palette.BoltGlow, (12, 4), (18, 4), (15, 11), (19, 11), (10, 22), (13, 13), (9, 13));
            c.ThickLine(23, 7, 33, 19, 2.4, Palette.ButtonRed); c.ThickLine(33, 7, 23, 19, 2.4, Palette.ButtonRed);
        }), 0.5, 0);
        // Arrow's own shaft is 3 wide and 5 long, so a 5×10 bar is laid over it for a heavier
        // arrow.
        atlas.Add("hint_up", Bubble(c => { Arrow(c, 20, 10, false, Palette.ButtonBlue); c.Rect(18, 10, 5, 10, Palette.ButtonBlue); }), 0.5, 0);
        atlas.Add("hint_jump", Bubble(c => PixelText.Draw(c, "JUMP", 8, 8, 1, Palette.ButtonRed)), 0.5, 0);
        atlas.Add("hammer", Hammer());
        atlas.Add("shoe", Shoe());
        atlas.Add("heart", HeartPickup());
        atlas.Add("key", Key(false));
        atlas.Add("key_received", Key(true));
        atlas.Add("lock", Padlock(16, Palette.Gold, Palette.GoldShade));
        atlas.Add("line", Rope(), 0.5, 1);
        atlas.Add("gate", Gate(), 0.5, 0);
        atlas.Add("gate_lock", Padlock(24, Palette.ButtonRed, Palette.ButtonRedShade));
        atlas.Add("exit_door", Door(), 0.5, 0);
        set.AddAtlas(atlas);
        // Eight more copies of frame 0 follow the sweep, making 12 frames, so the block rests for
        // a while between shines.
        var cBonus = new Clip("bonus_shine", 8, true, bonus.Concat(Enumerable.Repeat(bonus[0], 8)));
        set.AddClip(cBonus);
        set.AddController(new Controller("bonus").State("Shine", cBonus));
    }
}
