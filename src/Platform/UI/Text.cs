/*
 * Turns a string into positioned glyph quads and draws them. Layout compares its inputs with those
 * of the last layout and returns early when nothing differs; otherwise it strips tags, breaks
 * lines, settles the size and fills the placed list. Emit runs Layout first, then either replays
 * the quads kept from an earlier draw or builds them from placed. The preferred sizes are measured
 * separately at fontSize, without touching the cached layout or trying best fit.
 */
namespace GirderHero.Platform;

/// <summary>
/// The order matters: Layout takes the row as value / 3 and the column as value % 3, so
/// LowerCenter, 7, gives row 2 and column 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A text drawn with a bitmap font, laid out in the element's rectangle: lines break at "\n" and, when
/// wrapping, between words; the block is aligned by <see cref="alignment"/>. Rich-text tags are left out.
/// Without a font the project's "fonts/main" is used.
/// </summary>
public class Text : Graphic
{
    public const string DefaultFont = "fonts/main";

    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle;
    public float lineSpacing = 1;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>
    /// The source is the glyph's rectangle in the font texture; the corners are in the element's
    /// own space with y upwards, so y1 is the top edge.
    /// </summary>
    internal struct PlacedGlyph { public Rect source; public float x0, y0, x1, y1; }

    [NonSerialized] private readonly List<PlacedGlyph> placed = new();
    [NonSerialized] private string? laidText;
    [NonSerialized] private Font? laidFont;
    /// <summary>
    /// Starting at -1 makes the first Layout run even when a null text matches the null laidText.
    /// </summary>
    [NonSerialized] private int laidSize = -1, laidBestSize;
    [NonSerialized] private Rect laidRect;
    [NonSerialized] private TextAnchor laidAlign;
    [NonSerialized] private HorizontalWrapMode laidH;
    [NonSerialized] private VerticalWrapMode laidV;
    [NonSerialized] private float laidSpacing;
    [NonSerialized] private bool laidBest, laidRich;
    /// <summary>
    /// Ranges index the string Visible returns, not the raw text; end is exclusive.
    /// </summary>
    [NonSerialized] private readonly List<(int start, int end, float width)> lines = new();
    [NonSerialized] private readonly System.Text.StringBuilder stripped = new();
    // counts the layouts; the glyph quads of the last Emit are kept with the layout, matrix and colour they had
    [NonSerialized] private int laidStamp;
    [NonSerialized] private QuadRun keptQuads;
    [NonSerialized] private int keptStamp = -1;
    [NonSerialized] private Texture2D? keptTexture;
    [NonSerialized] private Matrix2D keptMatrix;
    [NonSerialized] private Color keptColor;

    public Font? usedFont => font ?? LoadDefaultFont();

    private static Font? LoadDefaultFont()
    {
        var ui = Engine.State.ui;
        if (ui.defaultFontRoot != Assets.root)
        {
            // Recorded before loading, so a font file that fails with InvalidDataException is
            // logged once and gives null until the asset root changes, instead of being read again
            // on each call.
            ui.defaultFontRoot = Assets.root;
            try { ui.defaultFont = Assets.Load<Font>(DefaultFont); }
            catch (InvalidDataException e) { Debug.LogError(e.Message); ui.defaultFont = null; }
        }
        return ui.defaultFont;
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        // drawing is what reads the default font; without a draw list it is read here, so a broken font file
        // stops a run in the same frame either way
        if (font == null && !Engine.State.drawing.buildList) LoadDefaultFont();
    }

    /// <summary>The font size the text is drawn at (best fit may choose a smaller one).</summary>
    public int drawnFontSize { get { Layout(); return laidBestSize; } }

    /// <summary>The width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var f = usedFont;
            string s = Visible(text);
            // Advances are in the font's own size, so they are scaled: with a size 16 font at
            // fontSize 32, an advance of 8 adds 16.
            float best = 0, w = 0, scale = f != null ? (float)fontSize / f.size : 1;
            foreach (char ch in s)
            {
                if (ch == '\n') { best = MathF.Max(best, w); w = 0; continue; }
                w += Advance(f, ch) * scale;
            }
            return MathF.Max(best, w);
        }
    }

    /// <summary>The height of the text laid out at the rectangle's width.</summary>
    public float preferredHeight
    {
        get
        {
            var f = usedFont;
            var r = rectTransform != null ? rectTransform.rect : default;
            // BreakLines counts at least one line, so an empty text still has the height of one.
            int n = BreakLines(Visible(text), f, fontSize, horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, null);
            return n * LineHeight(f, fontSize);
        }
    }

    /// <summary>
    /// A font of size 16 with line height 20 gives 30 at size 24, before lineSpacing; without a
    /// font the size itself serves as the height.
    /// </summary>
    private float LineHeight(Font? f, int size) => (f != null ? f.lineHeight * ((float)size / f.size) : size) * lineSpacing;

    /// <summary>
    /// The result is unscaled. A character the font lacks takes half the font's size, both here and
    /// when Layout places glyphs, so measured and drawn widths agree.
    /// </summary>
    private static float Advance(Font? f, char c)
    {
        if (f != null && f.TryGetGlyph(c, out var g)) return g.advance;
        return f != null ? f.size * 0.5f : 7;
    }

    private string Visible(string? s)
    {
        s ??= "";
        if (!supportRichText || s.IndexOf('<') < 0) return s;
        stripped.Clear();
        for (int i = 0; i < s.Length; i++)
        {
            // Only a recognised tag is skipped. Any other "<" is kept and the scan goes on at the
            // next character, so "<<b>" leaves "<" and "a < b" stays whole.
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1))) { i = close; continue; }
            }
            stripped.Append(s[i]);
        }
        return stripped.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> t)
    {
        // Drops a leading slash and everything from "=", so "/b" is matched as "b" and "color=red"
        // as "color". The match is case-sensitive.
        if (t.Length > 0 && t[0] == '/') t = t[1..];
        int eq = t.IndexOf('=');
        var name = eq >= 0 ? t[..eq] : t;
        return name is "b" or "i" or "color" or "size" or "material" or "quad";
    }

    /// <summary>Splits into lines (at "\n", and between words past <paramref name="maxWidth"/>); fills <paramref name="into"/> when given.</summary>
    private int BreakLines(string s, Font? f, int size, float maxWidth, List<(int, int, float)>? into)
    {
        into?.Clear();
        float scale = f != null ? (float)size / f.size : 1;
        int count = 0;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        // The extra pass at s.Length closes the last line, so "" gives one line and "a\n" gives
        // two.
        for (int i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == '\n')
            {
                into?.Add((lineStart, i, width));
                count++;
                lineStart = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            char c = s[i];
            float adv = Advance(f, c) * scale;
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            // A space never starts a new line, and i > lineStart leaves at least one character on
            // each wrapped line, so even a zero width makes progress. The small margin absorbs
            // rounding.
            if (width + adv > maxWidth + 1e-3f && c != ' ' && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Ends the line before the last space, drops that space and measures again
                    // what moves down. With advances of 10 and a width of 50, "abc def" overflows
                    // at "e": the first line is "abc" with width 30, and the next starts with "d"
                    // at width 10.
                    into?.Add((lineStart, lastSpace, widthAtSpace));
                    count++;
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += Advance(f, s[k]) * scale;
                }
                else
                {
                    // No space to break at, so the word itself is split and the current character
                    // opens the next line.
                    into?.Add((lineStart, i, width));
                    count++;
                    lineStart = i; width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        return count;
    }

    private void Layout()
    {
        var rt = rectTransform;
        Layout(rt != null ? rt.rect : default);
    }

    /// <summary>Lays the text out in <paramref name="r"/> (its rectangle, as a walk down the canvas knows it) unless nothing changed.</summary>
    private void Layout(Rect r)
    {
        var f = usedFont;
        // The text is compared by reference, which costs the same for any length; an equal but
        // separate string is simply laid out again.
        if (ReferenceEquals(laidText, text) && laidFont == f && laidSize == fontSize && laidRect == r && laidAlign == alignment &&
            laidH == horizontalOverflow && laidV == verticalOverflow && laidSpacing == lineSpacing && laidBest == resizeTextForBestFit &&
            laidRich == supportRichText)
            return;
        laidText = text; laidFont = f; laidSize = fontSize; laidRect = r; laidAlign = alignment;
        laidH = horizontalOverflow; laidV = verticalOverflow; laidSpacing = lineSpacing; laidBest = resizeTextForBestFit; laidRich = supportRichText;
        // A new stamp makes Emit discard the quads it kept for the previous layout.
        laidStamp++;
        placed.Clear();
        string s = Visible(text);
        float maxW = horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity;
        int size = fontSize;
        if (resizeTextForBestFit)
        {
            // the largest size from max down to min whose lines fit the rectangle
            int hi = Math.Max(resizeTextMinSize, resizeTextMaxSize), lo = Math.Max(1, resizeTextMinSize);
            // Stays the result when no size fits.
            size = lo;
            for (int sz = hi; sz >= lo; sz--)
            {
                int n = BreakLines(s, f, sz, maxW, lines);
                float widest = 0;
                foreach (var l in lines) widest = MathF.Max(widest, l.width);
                // When wrapping, only the height decides, since the lines were already broken to
                // the width. For example, two lines of height 20 fit a rectangle 40 high, two of
                // 21 don't.
                if (n * LineHeight(f, sz) <= r.height + 1e-3f && (horizontalOverflow == HorizontalWrapMode.Overflow ? widest <= r.width + 1e-3f : true)) { size = sz; break; }
            }
        }
        // Set before the return below, so drawnFontSize has a value even without a font; placed
        // then stays empty.
        laidBestSize = size;
        if (f == null) return;
        BreakLines(s, f, size, maxW, lines);
        float scale = (float)size / f.size;
        float lineH = LineHeight(f, size);
        int shown = lines.Count;
        // Only whole lines are shown: a height of 50 with lines of 20 gives 2. The lineH test also
        // keeps the division from a zero height.
        if (verticalOverflow == VerticalWrapMode.Truncate && lineH > 0) shown = Math.Min(shown, (int)MathF.Floor((r.height + 1e-3f) / lineH));
        float blockH = shown * lineH;
        int v = (int)alignment / 3, h = (int)alignment % 3;
        // The block hangs down from top. Its height counts only the shown lines, so truncated text
        // is aligned by what remains visible.
        float top = v == 0 ? r.yMax : v == 1 ? r.center.y + blockH / 2 : r.yMin + blockH;
        for (int li = 0; li < shown; li++)
        {
            var (start, end, width) = lines[li];
            float pen = h == 0 ? r.xMin : h == 1 ? r.center.x - width / 2 : r.xMax - width;
            float lineTop = top - li * lineH;
            for (int i = start; i < end; i++)
            {
                char c = s[i];
                if (!f.TryGetGlyph(c, out var g)) { pen += Advance(f, c) * scale; continue; }
                // Spaces and glyphs without area get no quad, but still move the pen below.
                if (c != ' ' && g.rect.width > 0 && g.rect.height > 0)
                {
                    // The glyph's vertical offset counts down from the line's top, hence the
                    // subtraction.
                    float x0 = pen + g.offset.x * scale, y1 = lineTop - g.offset.y * scale;
                    placed.Add(new PlacedGlyph { source = g.rect, x0 = x0, x1 = x0 + g.rect.width * scale, y1 = y1, y0 = y1 - g.rect.height * scale });
                }
                pen += g.advance * scale;
            }
        }
    }

    /// <summary>The number of lines the text takes now (after wrapping and truncation).</summary>
    public int lineCount { get { Layout(); return lines.Count; } }

    internal override void Emit(DrawList list, in Matrix2D m, Rect r, Color c, float refPpu)
    {
        Layout(r);
        var f = laidFont;
        if (f == null) return;
        var tex = f.texture;
        // The placed corners are in local space, so a moved or recoloured text needs new quads but
        // no new layout. The texture is compared too, as it is read from the font at each draw.
        if (keptStamp == laidStamp && ReferenceEquals(keptTexture, tex) &&
            QuadRun.Same(keptMatrix, m) && QuadRun.Same(keptColor, c))
        {
            keptQuads.CopyTo(list);
            return;
        }
        // The mark notes where this text's quads begin, so that Keep can tell them from those
        // already in the list.
        int mark = list.Mark;
        for (int i = 0; i < placed.Count; i++)
        {
            var g = placed[i];
            list.Quad(tex, g.source, m, g.x0, g.y0, g.x1, g.y1, c, this);
        }
        keptQuads.Keep(list, mark);
        keptStamp = laidStamp; keptTexture = tex; keptMatrix = m; keptColor = c;
    }
}
