/*
 * Supplies the shapes the interface art is assembled from, as static methods without shared state.
 * Round, Pill and Panel create and return a new canvas, whereas the remaining methods paint onto
 * the canvas they are given. Round and Pill accept an icon callback and work out its centre, so an
 * icon method can be plugged in without knowing the button's size. Glyph sizes are proportions of
 * s, partly in whole-number division, so check the small sizes after changing a factor.
 */
using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Art;

/// <summary>Building blocks of the interface: round and rectangular buttons, framed panels, icon glyphs.</summary>
public static class UiKit
{
    /// <summary>A round button with a bevel; pressed ones sit 2 px lower, darker, without the drop shadow.</summary>
    public static Canvas Round(int size, Col face, Col shade, bool pressed, Action<Canvas, int, int> icon)
    {
        var c = new Canvas(size, size);
        // The radius and raised centre leave room for the 2 pixel press. At size 72 the radius is
        // 34 and the centre y 35, so the pressed disc and the shadow both end at 71.
        double r = size / 2.0 - 2, cx = size / 2.0, cy = size / 2.0 - 1;
        int dy = pressed ? 2 : 0;
        if (!pressed) c.Disc(cx, cy + 2, r, Palette.Outline.WithA(160));
        c.Disc(cx, cy + dy, r, Palette.Outline);
        c.Disc(cx, cy + dy, r - 1.5, pressed ? shade.Darker(0.2) : shade);
        // When raised, the face sits 1.5 pixels higher than its shade, which shows as a lip below;
        // pressing removes that offset.
        c.Disc(cx, cy + dy - (pressed ? 0 : 1.5), r - 2.5, pressed ? face.Darker(0.25) : face);
        if (!pressed) c.Ellipse(cx - r * 0.3, cy - r * 0.45, r * 0.35, r * 0.18, face.Lighter(0.45));
        // Follows the face: at size 72 the icon centre is y = 34 when raised and 37 when pressed.
        icon(c, (int)Math.Round(cx), (int)Math.Round(cy + dy - (pressed ? 0 : 1)));
        return c;
    }

    /// <summary>A rounded rectangle button with a label; nine-slice friendly when no label is given.</summary>
    public static Canvas Pill(int w, int h, Col face, Col shade, string label = null, int textScale = 2, bool pressed = false, Action<Canvas, int, int> icon = null)
    {
        var c = new Canvas(w, h);
        int dy = pressed ? 2 : 0;
        // The shadow fills the place the body takes when pressed, so a pressed pill covers it
        // exactly.
        RoundRect(c, 0, 2, w, h - 2, 6, Palette.Outline.WithA(150));
        RoundRect(c, 0, dy, w, h - 2, 6, Palette.Outline);
        RoundRect(c, 1, dy + 1, w - 2, h - 4, 5, shade);
        // The face is 4 pixels shorter than the shade under it, which leaves the lip at the
        // bottom.
        RoundRect(c, 2, dy + 1, w - 4, h - 8, 4, pressed ? face.Darker(0.2) : face);
        c.HLine(6, w - 7, dy + 2, face.Lighter(0.4));
        int textX = 0;
        // The icon is centred in a square of side h - 8 starting at x = 10, and the label moves
        // right by half that side. At height 44 the icon centre is (28, 20) and the label moves by
        // 18.
        if (icon != null) { icon(c, 10 + (h - 8) / 2, dy + (h - 4) / 2); textX = h - 8; }
        if (label != null)
        {
            int tw = PixelText.Measure(label, textScale);
            int tx = (w - tw) / 2 + textX / 2, ty = dy + (h - 4 - PixelText.Height(textScale)) / 2;
            // A dark copy one text pixel lower is drawn first, so the white text lies over its own
            // shadow.
            PixelText.Draw(c, label, tx, ty + textScale, textScale, shade.Darker(0.5));
            PixelText.Draw(c, label, tx, ty, textScale, Palette.White);
        }
        return c;
    }

    public static void ClearRect(Canvas c, int x, int y, int w, int h)
    {
        // The right and bottom edges are exclusive, so a width or height of zero or less clears
        // nothing.
        for (int yy = y; yy < y + h; yy++) for (int xx = x; xx < x + w; xx++) c.Set(xx, yy, Col.Clear);
    }

    /// <summary>
    /// Joins two crossing bars with a disc in each corner. Keep 2 * r within both w and h, or a bar
    /// gets a negative size.
    /// </summary>
    public static void RoundRect(Canvas c, int x, int y, int w, int h, int r, Col col)
    {
        c.Rect(x + r, y, w - 2 * r, h, col);
        c.Rect(x, y + r, w, h - 2 * r, col);
        c.Disc(x + r, y + r, r, col); c.Disc(x + w - r, y + r, r, col);
        c.Disc(x + r, y + h - r, r, col); c.Disc(x + w - r, y + h - r, r, col);
    }

    /// <summary>A framed panel for nine-slicing: a golden riveted frame round a navy face.</summary>
    public static Canvas Panel(int size, Col face, Col frame, Col frameShade)
    {
        var c = new Canvas(size, size);
        RoundRect(c, 0, 0, size, size, 8, Palette.Outline);
        RoundRect(c, 1, 1, size - 2, size - 2, 7, frameShade);
        // One pixel smaller than the shade beneath it, which leaves a dark line along the right
        // and bottom edges.
        RoundRect(c, 1, 1, size - 3, size - 3, 7, frame);
        RoundRect(c, 5, 5, size - 10, size - 10, 4, Palette.Outline);
        RoundRect(c, 6, 6, size - 12, size - 12, 3, face);
        c.HLine(8, size - 9, 6, face.Lighter(0.2));
        foreach (var (x, y) in new[] { (3, 3), (size - 4, 3), (3, size - 4), (size - 4, size - 4) }) { c.Plot(x, y, frame.Lighter(0.6)); }
        return c;
    }

    // icon glyphs, drawn centred on (x, y)
    public static void Arrow(Canvas c, int x, int y, int dir, int s, Col col)
    {
        // dir 0 left, 1 right, 2 up, 3 down
        (double, double) R(double u, double v) => dir switch
        {
            0 => (x - u, y + v), 1 => (x + u, y + v), 2 => (x + v, y - u), _ => (x + v, y + u),
        };
        // R takes u along the pointing direction and v across it, so one outline serves all four
        // directions. For dir 2 the tip R(s, 0) becomes (x, y - s), which is up because y grows
        // downwards.
        c.Polygon(col, R(s, 0), R(-s * 0.1, -s), R(-s * 0.1, -s * 0.45), R(-s, -s * 0.45), R(-s, s * 0.45), R(-s * 0.1, s * 0.45), R(-s * 0.1, s));
    }

    /// <summary>
    /// Reaches 0.6 * s to the left but a full s to the right of x, so callers may need to shift it
    /// to look centred.
    /// </summary>
    public static void Triangle(Canvas c, int x, int y, int s, Col col) => c.Polygon(col, (x - s * 0.6, y - s), (x + s, y), (x - s * 0.6, y + s));

    /// <summary>
    /// With s = 9 the bars are 7 wide and cover x - 9 to x - 3 and x + 3 to x + 9.
    /// </summary>
    public static void Pause(Canvas c, int x, int y, int s, Col col) { c.Rect(x - s, y - s, s * 2 / 3 + 1, s * 2, col); c.Rect(x + s / 3, y - s, s * 2 / 3 + 1, s * 2, col); }

    public static void Restart(Canvas c, int x, int y, int s, Col col)
    {
        c.EllipseRing(x, y, s, s, Math.Max(2, s / 3.0), col);
        // open the ring at the top right where the arrow head sits
        ClearRect(c, x, y - s, s + 1, s);
        // Must follow the clearing, which would otherwise cut away part of the arrow head.
        c.Polygon(col, (x, y - s - s * 0.5), (x + s * 0.8, y - s * 0.6), (x, y - s * 0.2));
    }

    public static void Home(Canvas c, int x, int y, int s, Col col)
    {
        c.Polygon(col, (x - s * 1.1, y - s * 0.05), (x, y - s * 1.1), (x + s * 1.1, y - s * 0.05));
        // Multiplies before dividing to keep the precision of whole numbers: s = 11 gives a wall
        // 15 wide from x - 7, even on both sides.
        c.Rect(x - s * 7 / 10, y - s / 10, s * 14 / 10, s, col);
        ClearRect(c, x - s / 4, y + s / 3, s / 2, s * 2 / 3 + 1);
    }

    public static void Trophy(Canvas c, int x, int y, int s, Col col)
    {
        c.Polygon(col, (x - s * 0.8, y - s), (x + s * 0.8, y - s), (x + s * 0.5, y), (x - s * 0.5, y));
        c.Disc(x, y - s * 0.3, s * 0.55, col);
        c.EllipseRing(x - s * 0.85, y - s * 0.55, s * 0.4, s * 0.4, 1.5, col);
        c.EllipseRing(x + s * 0.85, y - s * 0.55, s * 0.4, s * 0.4, 1.5, col);
        c.Rect(x - s / 6, y, s / 3 + 1, s / 2, col);
        c.Rect(x - s / 2, y + s / 2, s + 1, s / 3 + 1, col);
    }

    public static void Check(Canvas c, int x, int y, int s, Col col)
    {
        // Both strokes share the point (x - 0.3 * s, y + 0.7 * s); move it in both calls or the
        // tick breaks apart.
        c.ThickLine(x - s, y, x - s * 0.3, y + s * 0.7, Math.Max(2, s / 2.5), col);
        c.ThickLine(x - s * 0.3, y + s * 0.7, x + s, y - s * 0.8, Math.Max(2, s / 2.5), col);
    }

    public static void Cross(Canvas c, int x, int y, int s, Col col)
    {
        c.ThickLine(x - s * 0.8, y - s * 0.8, x + s * 0.8, y + s * 0.8, Math.Max(2, s / 2.5), col);
        c.ThickLine(x + s * 0.8, y - s * 0.8, x - s * 0.8, y + s * 0.8, Math.Max(2, s / 2.5), col);
    }

    /// <summary>
    /// The waves are rows of small discs over 0.9 radians either side of the horizontal. When off,
    /// the cross is red whatever col is.
    /// </summary>
    public static void Speaker(Canvas c, int x, int y, int s, Col col, bool on)
    {
        c.Rect(x - s, y - s / 3, s / 2 + 1, s * 2 / 3 + 1, col);
        c.Polygon(col, (x - s * 0.6, y - s * 0.35), (x, y - s), (x, y + s), (x - s * 0.6, y + s * 0.35));
        if (on)
        {
            // two sound waves: arcs on the open side only
            foreach (double r in new[] { s * 0.55, s * 0.95 })
                for (double a = -0.9; a <= 0.9; a += 0.05)
                    c.Disc(x + 2 + Math.Cos(a) * r, y + Math.Sin(a) * r, 1.1, col);
        }
        else Cross(c, x + s * 2 / 3, y, s / 2, Palette.ButtonRed);
    }

    public static void Note(Canvas c, int x, int y, int s, Col col)
    {
        c.Disc(x - s * 0.5, y + s * 0.6, s * 0.38, col);
        c.Disc(x + s * 0.6, y + s * 0.4, s * 0.38, col);
        c.Rect(x - s / 6, y - s, 2, (int)(s * 1.6), col);
        c.Rect(x + s * 9 / 10, y - s * 6 / 5, 2, (int)(s * 1.6), col);
        c.Polygon(col, (x - s * 0.15, y - s), (x + s, y - s * 1.25), (x + s, y - s * 0.8), (x - s * 0.15, y - s * 0.55));
    }

    public static void Star(Canvas c, double x, double y, double r, Col col)
    {
        var pts = new (double, double)[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, alternating the full radius with 0.45 of
            // it, so even points are tips and odd ones the notches.
            double a = -Math.PI / 2 + i * Math.PI / 5, rr = i % 2 == 0 ? r : r * 0.45;
            pts[i] = (x + Math.Cos(a) * rr, y + Math.Sin(a) * rr);
        }
        c.Polygon(col, pts);
    }

    public static void Phone(Canvas c, int x, int y, int w, int h, Col col)
    {
        RoundRect(c, x - w / 2, y - h / 2, w, h, 2, col);
        c.Rect(x - w / 2 + 2, y - h / 2 + 3, w - 4, h - 6, Palette.PanelShade);
        // Lands in the middle of the 3 pixel strip left below the screen when h is even.
        c.Plot(x, y + h / 2 - 2, Palette.PanelShade);
    }

    public static void Gear(Canvas c, int x, int y, int s, Col col, Col hole)
    {
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4;
            c.ThickLine(x, y, x + Math.Cos(a) * s, y + Math.Sin(a) * s, s * 0.45, col);
        }
        // Covers the inner part of the eight spokes so that only their ends stand out as teeth.
        // The hole is painted, not cut, so pass the backdrop's colour.
        c.Disc(x, y, s * 0.75, col);
        c.Disc(x, y, s * 0.32, hole);
    }

    public static void Lock(Canvas c, int x, int y, int s, Col body, Col shackle)
    {
        c.EllipseRing(x, y - s * 0.45, s * 0.55, s * 0.65, Math.Max(2, s / 4.0), shackle);
        // Drawn after the shackle to hide the lower part of its ring.
        c.Rect(x - s * 8 / 10, y - s / 5, s * 16 / 10 + 1, s + 1, body);
        c.HLine(x - s * 8 / 10, x + s * 8 / 10, y - s / 5, body.Lighter(0.4));
        c.Disc(x, y + s * 0.25, s * 0.18, Palette.Ink);
    }
}
