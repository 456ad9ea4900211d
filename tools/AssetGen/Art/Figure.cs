using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Art;

/// <summary>Shared bits for posed characters: two-segment limbs, small props and sparkles.</summary>
public static class Figure
{
    public readonly record struct P(double X, double Y)
    {
        public static P operator +(P a, P b) => new(a.X + b.X, a.Y + b.Y);
        public static P Mid(P a, P b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);
    }

    /// <summary>The joint between <paramref name="a"/> and <paramref name="b"/>, pushed sideways by <paramref name="bend"/> pixels.</summary>
    public static P Joint(P a, P b, double bend)
    {
        var m = P.Mid(a, b);
        double dx = b.X - a.X, dy = b.Y - a.Y, len = Math.Max(0.001, Math.Sqrt(dx * dx + dy * dy));
        return new P(m.X - dy / len * bend, m.Y + dx / len * bend);
    }

    public static void Limb(Canvas c, P a, P joint, P b, double width, Col upper, Col lower)
    {
        c.ThickLine(a.X, a.Y, joint.X, joint.Y, width, upper);
        c.ThickLine(joint.X, joint.Y, b.X, b.Y, width, lower);
    }

    /// <summary>A hammer held at <paramref name="hand"/>: angle 0 points up, 90 forward (+x), 180 down.</summary>
    public static void Hammer(Canvas c, P hand, double angleDeg, double handle = 11, double headLen = 8, double headW = 4.5)
    {
        double a = angleDeg * Math.PI / 180;
        double ux = Math.Sin(a), uy = -Math.Cos(a);          // along the handle
        double vx = -uy, vy = ux;                             // across it
        var tail = new P(hand.X - ux * 2.5, hand.Y - uy * 2.5);
        var tip = new P(hand.X + ux * handle, hand.Y + uy * handle);
        c.ThickLine(tail.X, tail.Y, tip.X, tip.Y, 2.2, Palette.WoodShade);
        c.ThickLine(tail.X - vx * 0.4, tail.Y - vy * 0.4, tip.X - vx * 0.4, tip.Y - vy * 0.4, 1.1, Palette.Wood);
        // the head: a steel block across the handle end
        double hl = headLen / 2, hw = headW / 2;
        var h0 = new P(tip.X + ux * 1.5, tip.Y + uy * 1.5);
        (double, double) Pt(double along, double across) => (h0.X + vx * along + ux * across, h0.Y + vy * along + uy * across);
        c.Polygon(Palette.SteelShade, Pt(-hl, -hw), Pt(hl, -hw), Pt(hl, hw), Pt(-hl, hw));
        c.Polygon(Palette.Steel, Pt(-hl + 0.6, -hw + 0.2), Pt(hl - 0.6, -hw + 0.2), Pt(hl - 0.6, hw * 0.35), Pt(-hl + 0.6, hw * 0.35));
        c.Polygon(Palette.SteelLight, Pt(-hl + 0.8, hw - 1.4), Pt(hl - 0.8, hw - 1.4), Pt(hl - 0.8, hw - 0.4), Pt(-hl + 0.8, hw - 0.4));
    }

    /// <summary>A four-pointed sparkle of arm length <paramref name="r"/>.</summary>
    public static void Sparkle(Canvas c, int x, int y, int r, Col col, Col core)
    {
        for (int i = 1; i <= r; i++)
        {
            var a = col.WithA((byte)(col.A * (1 - (i - 1) / (double)(r + 1))));
            c.Plot(x + i, y, a); c.Plot(x - i, y, a); c.Plot(x, y + i, a); c.Plot(x, y - i, a);
        }
        c.Plot(x, y, core);
        if (r >= 3)
        {
            var d = col.WithA((byte)(col.A / 2));
            c.Plot(x + 1, y + 1, d); c.Plot(x - 1, y + 1, d); c.Plot(x + 1, y - 1, d); c.Plot(x - 1, y - 1, d);
        }
    }

    /// <summary>Only the part of an ellipse above <paramref name="maxY"/> (a dome, a hat).</summary>
    public static void Dome(Canvas c, double cx, double cy, double rx, double ry, double maxY, Col col)
    {
        var tmp = new Canvas(c.W, c.H);
        tmp.Ellipse(cx, cy, rx, ry, col);
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
                if (y <= maxY && tmp.Get(x, y).A != 0) c.Plot(x, y, col);
    }

    /// <summary>A heart of half-width <paramref name="r"/> centred at (cx, cy).</summary>
    public static void Heart(Canvas c, double cx, double cy, double r, Col fill, Col shade, Col light)
    {
        c.Disc(cx - r * 0.5, cy - r * 0.15, r * 0.58, shade);
        c.Disc(cx + r * 0.5, cy - r * 0.15, r * 0.58, shade);
        c.Polygon(shade, (cx - r * 1.05, cy), (cx + r * 1.05, cy), (cx, cy + r * 1.05));
        c.Disc(cx - r * 0.5, cy - r * 0.2, r * 0.45, fill);
        c.Disc(cx + r * 0.45, cy - r * 0.2, r * 0.42, fill);
        c.Polygon(fill, (cx - r * 0.9, cy - 0.1 * r), (cx + r * 0.8, cy - 0.1 * r), (cx, cy + r * 0.8));
        if (r >= 3) c.Disc(cx - r * 0.55, cy - r * 0.35, Math.Max(0.8, r * 0.18), light);
    }
}
