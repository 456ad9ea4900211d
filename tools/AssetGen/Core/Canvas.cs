/*
 * Keeps an image as one array of Col and draws into it. Shapes and blits come down to Plot, which
 * clips at the edges and blends, so callers may draw partly outside the canvas and later calls
 * cover earlier ones. Set, Fill, Outline, Map, Replace and Fade write pixels directly and don't
 * blend. Copy, FlippedX and Rotated leave this canvas alone and return a new one of the same size.
 */
namespace GirderHero.AssetGen.Core;

/// <summary>
/// An RGBA pixel buffer with the drawing primitives the art is built from. Origin top-left, y down,
/// the same way round as the PNG it becomes.
/// </summary>
public sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Stored row by row: (x, y) is at y * W + x, so with W = 16 the pixel (3, 2) is entry 35.
    /// </summary>
    private readonly Col[] _px;

    public Canvas(int w, int h)
    {
        W = w; H = h;
        _px = new Col[w * h];
    }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < W && y < H;

    public Col Get(int x, int y) => Inside(x, y) ? _px[y * W + x] : Col.Clear;

    /// <summary>
    /// Overwrites the pixel even with a transparent colour, so it can erase, which Plot can't.
    /// </summary>
    public void Set(int x, int y, Col c)
    {
        if (Inside(x, y)) _px[y * W + x] = c;
    }

    /// <summary>Paints with alpha compositing (an opaque colour simply replaces).</summary>
    public void Plot(int x, int y, Col c)
    {
        if (!Inside(x, y) || c.A == 0) return;
        int i = y * W + x;
        _px[i] = c.A == 255 ? c : _px[i].Under(c);
    }

    public void Fill(Col c) => Array.Fill(_px, c);

    public void Rect(int x, int y, int w, int h, Col c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Plot(i, j, c);
    }

    public void Frame(int x, int y, int w, int h, Col c)
    {
        HLine(x, x + w - 1, y, c); HLine(x, x + w - 1, y + h - 1, c);
        VLine(x, y, y + h - 1, c); VLine(x + w - 1, y, y + h - 1, c);
    }

    public void HLine(int x0, int x1, int y, Col c)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        for (int x = x0; x <= x1; x++) Plot(x, y, c);
    }

    public void VLine(int x, int y0, int y1, Col c)
    {
        if (y1 < y0) (y0, y1) = (y1, y0);
        for (int y = y0; y <= y1; y++) Plot(x, y, c);
    }

    /// <summary>A one-pixel Bresenham line.</summary>
    public void Line(int x0, int y0, int x1, int y1, Col c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        // dy is kept negative so that one err serves both axes, and both tests use the e2 read
        // before either step. From (0, 0) to (3, 1) err starts at 2 and the pixels are (0, 0), (1,
        // 0), (2, 1), (3, 1).
        int err = dx + dy;
        while (true)
        {
            Plot(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A line of the given width, made of filled discs along the way (a limb, a rope, a bolt).</summary>
    public void ThickLine(double x0, double y0, double x1, double y1, double width, Col c)
    {
        double len = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        // Two steps per pixel of length: a length of 10 gives 21 discs. The minimum of 1 keeps s /
        // steps from dividing by zero when both ends meet.
        int steps = Math.Max(1, (int)Math.Ceiling(len * 2));
        for (int s = 0; s <= steps; s++)
        {
            double t = (double)s / steps;
            Disc(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width / 2, c);
        }
    }

    /// <summary>Filled disc of radius r centred on (cx, cy) in pixel-centre coordinates.</summary>
    public void Disc(double cx, double cy, double r, Col c) => Ellipse(cx, cy, r, r, c);

    public void Ellipse(double cx, double cy, double rx, double ry, Col c)
    {
        if (rx <= 0 || ry <= 0) return;
        int x0 = (int)Math.Floor(cx - rx), x1 = (int)Math.Ceiling(cx + rx);
        int y0 = (int)Math.Floor(cy - ry), y1 = (int)Math.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Tests the pixel's centre, so a whole-number cx lies on the border between two
                // pixels: radius 1 at (2, 2) fills a 2×2 block, at (2.5, 2.5) a plus of five.
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1.0) Plot(x, y, c);
            }
    }

    /// <summary>A disc shaded as a sphere lit from the upper left: base, a shade crescent and a highlight.</summary>
    public void ShadedEllipse(double cx, double cy, double rx, double ry, Col baseCol, Col shade, Col light)
    {
        Ellipse(cx, cy, rx, ry, shade);
        // Painted over the full-size shade, smaller and shifted up and left. With a radius of 10
        // the shade shows about 0.2 pixels wide on the left and 2.6 on the right, which makes the
        // crescent.
        Ellipse(cx - rx * 0.12, cy - ry * 0.12, rx * 0.86, ry * 0.86, baseCol);
        if (rx > 2.5 && ry > 2.5) Ellipse(cx - rx * 0.38, cy - ry * 0.4, Math.Max(1, rx * 0.28), Math.Max(1, ry * 0.24), light);
    }

    public void EllipseRing(double cx, double cy, double rx, double ry, double thickness, Col c)
    {
        int x0 = (int)Math.Floor(cx - rx), x1 = (int)Math.Ceiling(cx + rx);
        int y0 = (int)Math.Floor(cy - ry), y1 = (int)Math.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                double d = dx * dx + dy * dy;
                // The inner radii stop at 0.1, so a thickness at or above the radius gives an
                // almost solid ellipse instead of a division by zero.
                double ix = (x + 0.5 - cx) / Math.Max(0.1, rx - thickness), iy = (y + 0.5 - cy) / Math.Max(0.1, ry - thickness);
                if (d <= 1.0 && ix * ix + iy * iy > 1.0) Plot(x, y, c);
            }
    }

    /// <summary>Filled polygon (even-odd rule), points in pixel coordinates.</summary>
    public void Polygon(Col c, params (double X, double Y)[] pts)
    {
        double minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                // An edge includes its smaller Y but not its larger one. So a corner where the
                // outline passes through counts once, crossings come in pairs, and a level edge
                // never reaches the division.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Fills the pixels whose centres lie between paired crossings: 2.0 and 5.0 give x = 2,
            // 3 and 4.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++) Plot(x, y, c);
        }
    }

    /// <summary>Vertical gradient between two colours, ordered-dithered into <paramref name="bands"/> steps.</summary>
    public void Gradient(int x, int y, int w, int h, Col top, Col bottom, int bands = 8)
    {
        for (int j = 0; j < h; j++)
        {
            double t = h <= 1 ? 0 : (double)j / (h - 1);
            for (int i = 0; i < w; i++)
            {
                // The Bayer term moves q by at most about 0.42, so t = 0 and t = 1 stay pure. With
                // 8 bands, t = 0.5 gives 3.5 and pixels split between bands 3 and 4. bands must be
                // at least 2, as bands - 1 is a divisor.
                double q = t * (bands - 1) + (Bayer(x + i, y + j) - 0.5) * 0.9;
                int band = Math.Clamp((int)Math.Round(q), 0, bands - 1);
                Plot(x + i, y + j, Col.Lerp(top, bottom, (double)band / (bands - 1)));
            }
        }
    }

    private static readonly int[] BayerMatrix = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    /// <summary>4×4 ordered-dither threshold in [0, 1).</summary>
    public static double Bayer(int x, int y) => (BayerMatrix[(y & 3) * 4 + (x & 3)] + 0.5) / 16.0;

    /// <summary>Adds a one-pixel outline of <paramref name="c"/> around every opaque pixel (4-neighbours).</summary>
    public void Outline(Col c, bool diagonals = false)
    {
        // Collects first and paints afterwards; painting during the scan would make new outline
        // pixels count as neighbours and let the outline spread.
        var add = new List<int>();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (_px[y * W + x].A != 0) continue;
                bool near = Opaque(x - 1, y) || Opaque(x + 1, y) || Opaque(x, y - 1) || Opaque(x, y + 1);
                if (!near && diagonals)
                    near = Opaque(x - 1, y - 1) || Opaque(x + 1, y - 1) || Opaque(x - 1, y + 1) || Opaque(x + 1, y + 1);
                if (near) add.Add(y * W + x);
            }
        foreach (int i in add) _px[i] = c;
    }

    /// <summary>
    /// A pixel with alpha 1 to 127 draws no outline around it and, not being clear, isn't covered
    /// by one either.
    /// </summary>
    private bool Opaque(int x, int y) => Inside(x, y) && _px[y * W + x].A > 127;

    public void Blit(Canvas src, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
                Plot(dx + x, dy + y, src.Get(flipX ? src.W - 1 - x : x, y));
    }

    /// <summary>Draws <paramref name="src"/> scaled by an integer factor (nearest neighbour).</summary>
    public void BlitScaled(Canvas src, int dx, int dy, int scale)
    {
        for (int y = 0; y < src.H * scale; y++)
            for (int x = 0; x < src.W * scale; x++)
                Plot(dx + x, dy + y, src.Get(x / scale, y / scale));
    }

    /// <summary>Draws <paramref name="src"/> shrunk to fit w×h (box sampled), for previews.</summary>
    public void BlitFit(Canvas src, int dx, int dy, int w, int h)
    {
        // Whole-number division picks one source pixel per target pixel: 64 columns into 16 read
        // 0, 4, 8 and so on. Width and height scale separately, so proportions can change.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Plot(dx + x, dy + y, src.Get(x * src.W / w, y * src.H / h));
    }

    public Canvas Copy()
    {
        var c = new Canvas(W, H);
        Array.Copy(_px, c._px, _px.Length);
        return c;
    }

    public Canvas FlippedX()
    {
        var c = new Canvas(W, H);
        c.Blit(this, 0, 0, flipX: true);
        return c;
    }

    /// <summary>Every pixel rotated about the canvas centre (nearest neighbour, turned clockwise on screen).</summary>
    public Canvas Rotated(double degrees)
    {
        var c = new Canvas(W, H);
        double a = -degrees * Math.PI / 180, cs = Math.Cos(a), sn = Math.Sin(a);
        double cx = W / 2.0, cy = H / 2.0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Walks the target and looks back to the source, hence the negated angle, so no
                // target pixel is missed. At 90 degrees a pixel right of centre reads the one as
                // far above it. Parts turned past the edges are lost, and spots with no source
                // come out clear.
                double px = x + 0.5 - cx, py = y + 0.5 - cy;
                double sx = px * cs - py * sn + cx, sy = px * sn + py * cs + cy;
                c.Set(x, y, Get((int)Math.Floor(sx), (int)Math.Floor(sy)));
            }
        return c;
    }

    /// <summary>Multiplies the alpha of every pixel.</summary>
    public void Fade(double alpha)
    {
        for (int i = 0; i < _px.Length; i++)
            _px[i] = _px[i].WithA((byte)Math.Round(_px[i].A * Math.Clamp(alpha, 0, 1)));
    }

    public void Replace(Col from, Col to)
    {
        // Matches on alpha too, so a faded version of from is left as it is.
        for (int i = 0; i < _px.Length; i++) if (_px[i] == from) _px[i] = to;
    }

    /// <summary>Applies <paramref name="f"/> to every opaque pixel.</summary>
    public void Map(Func<int, int, Col, Col> f)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = y * W + x;
                // Results go in at once, row by row, so an f that reads neighbours from this
                // canvas sees those above and to the left already changed.
                if (_px[i].A != 0) _px[i] = f(x, y, _px[i]);
            }
    }

    /// <summary>
    /// A live view of the array, not a copy: later drawing shows through it.
    /// </summary>
    public ReadOnlySpan<Col> Pixels => _px;
}
