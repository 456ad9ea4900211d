namespace GirderHero.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// Something drawn on a canvas inside its rectangle, tinted by <see cref="color"/>, the transition tint of
/// a button and the alpha of the canvas groups above it. With <see cref="raycastTarget"/> it can be touched.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public Material material;

    /// <summary>The tint a button's transition lays over the colour.</summary>
    [NonSerialized] internal Color transitionTint = Color.white;
    [NonSerialized] internal float fadeAlpha = 1;

    public RectTransform rectTransform => transform as RectTransform;
    public Canvas canvas => owner?.GetComponentInParent<Canvas>();

    /// <summary>Lays a tint over the colour (at once: the engine has no timed colour fades).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var c = targetColor;
        if (!useAlpha) c.a = transitionTint.a;
        transitionTint = c;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => fadeAlpha = Mathf.Clamp01(alpha);

    public virtual void SetNativeSize() { }

    /// <summary>Whether a point of the rectangle's local space counts as a touch of this graphic.</summary>
    internal virtual bool HitLocal(Vector2 local) => rectTransform != null && rectTransform.rect.Contains(local);

    /// <summary>Adds the graphic's quads; <paramref name="m"/> maps its local space to the list's space.</summary>
    internal abstract void Emit(DrawList list, in Matrix2D m, Rect r, Color c, float referencePixelsPerUnit);

    internal override void OnAwakeInternal()
    {
        UISystem.EnsureRect(owner);
        base.OnAwakeInternal();
    }
}

/// <summary>A sprite (or a plain rectangle without one) filling the element's rectangle.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    public Sprite sprite;
    public Type type;
    public bool preserveAspect;
    public bool fillCenter = true;
    /// <summary>Horizontal and vertical fills are drawn; a radial fill draws the whole picture.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1;
    public bool fillClockwise = true;
    public int fillOrigin;
    public float pixelsPerUnitMultiplier = 1;

    public Sprite overrideSprite { get => sprite; set => sprite = value; }
    public string spriteName => sprite?.name;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float refPpu = canvas != null ? canvas.referencePixelsPerUnit : 100;
            float spritePpu = sprite != null ? sprite.pixelsPerUnit : 100;
            return spritePpu / refPpu * (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1);
        }
    }

    /// <summary>Makes the rectangle the sprite's own size (anchors drawn together).</summary>
    public override void SetNativeSize()
    {
        var rt = rectTransform;
        if (sprite == null || rt == null) return;
        float ppu = pixelsPerUnit;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width / ppu, sprite.rect.height / ppu);
    }

    internal override void Emit(DrawList list, in Matrix2D m, Rect r, Color c, float refPpu)
    {
        var s = sprite;
        if (s == null)
        {
            list.Quad(null, default, m, r.xMin, r.yMin, r.xMax, r.yMax, c, this);
            return;
        }
        float unitsPerPixel = refPpu / s.pixelsPerUnit / (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1);
        switch (type)
        {
            case Type.Sliced when s.hasBorder:
                list.Sliced(s, m, r.xMin, r.yMin, r.xMax, r.yMax, unitsPerPixel, c, this);
                return;
            case Type.Tiled:
                Tiled(list, m, r, c, s, unitsPerPixel);
                return;
            case Type.Filled when fillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                if (preserveAspect) r = Fit(r, s);
                Filled(list, m, r, c, s);
                return;
        }
        if (preserveAspect && type is Type.Simple or Type.Filled) r = Fit(r, s);
        list.Quad(s.texture, s.rect, m, r.xMin, r.yMin, r.xMax, r.yMax, c, this);
    }

    private Rect Fit(Rect r, Sprite s)
    {
        if (s.rect.height <= 0 || r.height <= 0) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var p = rectTransform != null ? rectTransform.pivot : new Vector2(0.5f, 0.5f);
        if (rectRatio > spriteRatio)
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * p.x;
            r.width = w;
        }
        else
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * p.y;
            r.height = h;
        }
        return r;
    }

    private void Filled(DrawList list, in Matrix2D m, Rect r, Color c, Sprite s)
    {
        float f = Mathf.Clamp01(fillAmount);
        if (f <= 0) return;
        var src = s.rect;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f, sw = src.width * f;
            if (fillOrigin == (int)OriginHorizontal.Right)
                list.Quad(s.texture, new Rect(src.xMax - sw, src.y, sw, src.height), m, r.xMax - w, r.yMin, r.xMax, r.yMax, c, this);
            else
                list.Quad(s.texture, new Rect(src.x, src.y, sw, src.height), m, r.xMin, r.yMin, r.xMin + w, r.yMax, c, this);
        }
        else
        {
            float h = r.height * f, sh = src.height * f;
            // source rows count from the top: the bottom part of the picture is the end of the rows
            if (fillOrigin == (int)OriginVertical.Top)
                list.Quad(s.texture, new Rect(src.x, src.y, src.width, sh), m, r.xMin, r.yMax - h, r.xMax, r.yMax, c, this);
            else
                list.Quad(s.texture, new Rect(src.x, src.yMax - sh, src.width, sh), m, r.xMin, r.yMin, r.xMax, r.yMin + h, c, this);
        }
    }

    private void Tiled(DrawList list, in Matrix2D m, Rect r, Color c, Sprite s, float unitsPerPixel)
    {
        float tw = s.rect.width * unitsPerPixel, th = s.rect.height * unitsPerPixel;
        if (tw <= 0 || th <= 0) return;
        int nx = Math.Min(64, (int)MathF.Ceiling(r.width / tw)), ny = Math.Min(64, (int)MathF.Ceiling(r.height / th));
        for (int j = 0; j < ny; j++)
        {
            float y0 = r.yMin + j * th, y1 = MathF.Min(y0 + th, r.yMax);
            float partH = (y1 - y0) / th;
            for (int i = 0; i < nx; i++)
            {
                float x0 = r.xMin + i * tw, x1 = MathF.Min(x0 + tw, r.xMax);
                float partW = (x1 - x0) / tw;
                // a cut tile shows the picture's left and bottom part
                var src = new Rect(s.rect.x, s.rect.y + s.rect.height * (1 - partH), s.rect.width * partW, s.rect.height * partH);
                list.Quad(s.texture, src, m, x0, y0, x1, y1, c, this);
            }
        }
    }
}

/// <summary>
/// A text drawn with a bitmap font, laid out in the element's rectangle: lines break at "\n" and, when
/// wrapping, between words; the block is aligned by <see cref="alignment"/>. Rich-text tags are left out.
/// Without a font the project's "fonts/main" is used.
/// </summary>
public class Text : Graphic
{
    public const string DefaultFont = "fonts/main";

    public string text = "";
    public Font font;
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

    internal struct PlacedGlyph { public Rect source; public float x0, y0, x1, y1; }

    [NonSerialized] private readonly List<PlacedGlyph> placed = new();
    [NonSerialized] private string laidText;
    [NonSerialized] private Font laidFont;
    [NonSerialized] private int laidSize = -1, laidBestSize;
    [NonSerialized] private Rect laidRect;
    [NonSerialized] private TextAnchor laidAlign;
    [NonSerialized] private HorizontalWrapMode laidH;
    [NonSerialized] private VerticalWrapMode laidV;
    [NonSerialized] private float laidSpacing;
    [NonSerialized] private bool laidBest, laidRich;
    [NonSerialized] private readonly List<(int start, int end, float width)> lines = new();
    [NonSerialized] private readonly System.Text.StringBuilder stripped = new();

    public Font usedFont => font ?? LoadDefaultFont();

    private static Font LoadDefaultFont()
    {
        var ui = Engine.State.ui;
        if (ui.defaultFontRoot != Assets.root)
        {
            ui.defaultFontRoot = Assets.root;
            try { ui.defaultFont = Assets.Load<Font>(DefaultFont); }
            catch (InvalidDataException e) { Debug.LogError(e.Message); ui.defaultFont = null; }
        }
        return ui.defaultFont;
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
            int n = BreakLines(Visible(text), f, fontSize, horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, null);
            return n * LineHeight(f, fontSize);
        }
    }

    private float LineHeight(Font f, int size) => (f != null ? f.lineHeight * ((float)size / f.size) : size) * lineSpacing;

    private static float Advance(Font f, char c)
    {
        if (f != null && f.TryGetGlyph(c, out var g)) return g.advance;
        return f != null ? f.size * 0.5f : 7;
    }

    private string Visible(string s)
    {
        s ??= "";
        if (!supportRichText || s.IndexOf('<') < 0) return s;
        stripped.Clear();
        for (int i = 0; i < s.Length; i++)
        {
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
        if (t.Length > 0 && t[0] == '/') t = t[1..];
        int eq = t.IndexOf('=');
        var name = eq >= 0 ? t[..eq] : t;
        return name is "b" or "i" or "color" or "size" or "material" or "quad";
    }

    /// <summary>Splits into lines (at "\n", and between words past <paramref name="maxWidth"/>); fills <paramref name="into"/> when given.</summary>
    private int BreakLines(string s, Font f, int size, float maxWidth, List<(int, int, float)> into)
    {
        into?.Clear();
        float scale = f != null ? (float)size / f.size : 1;
        int count = 0;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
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
            if (width + adv > maxWidth + 1e-3f && c != ' ' && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    into?.Add((lineStart, lastSpace, widthAtSpace));
                    count++;
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += Advance(f, s[k]) * scale;
                }
                else
                {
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
        var r = rt != null ? rt.rect : default;
        var f = usedFont;
        if (ReferenceEquals(laidText, text) && laidFont == f && laidSize == fontSize && laidRect == r && laidAlign == alignment &&
            laidH == horizontalOverflow && laidV == verticalOverflow && laidSpacing == lineSpacing && laidBest == resizeTextForBestFit &&
            laidRich == supportRichText)
            return;
        laidText = text; laidFont = f; laidSize = fontSize; laidRect = r; laidAlign = alignment;
        laidH = horizontalOverflow; laidV = verticalOverflow; laidSpacing = lineSpacing; laidBest = resizeTextForBestFit; laidRich = supportRichText;
        placed.Clear();
        string s = Visible(text);
        float maxW = horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity;
        int size = fontSize;
        if (resizeTextForBestFit)
        {
            // the largest size from max down to min whose lines fit the rectangle
            int hi = Math.Max(resizeTextMinSize, resizeTextMaxSize), lo = Math.Max(1, resizeTextMinSize);
            size = lo;
            for (int sz = hi; sz >= lo; sz--)
            {
                int n = BreakLines(s, f, sz, maxW, lines);
                float widest = 0;
                foreach (var l in lines) widest = MathF.Max(widest, l.width);
                if (n * LineHeight(f, sz) <= r.height + 1e-3f && (horizontalOverflow == HorizontalWrapMode.Overflow ? widest <= r.width + 1e-3f : true)) { size = sz; break; }
            }
        }
        laidBestSize = size;
        if (f == null) return;
        BreakLines(s, f, size, maxW, lines);
        float scale = (float)size / f.size;
        float lineH = LineHeight(f, size);
        int shown = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineH > 0) shown = Math.Min(shown, (int)MathF.Floor((r.height + 1e-3f) / lineH));
        float blockH = shown * lineH;
        int v = (int)alignment / 3, h = (int)alignment % 3;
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
                if (c != ' ' && g.rect.width > 0 && g.rect.height > 0)
                {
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
        Layout();
        var f = laidFont;
        if (f == null) return;
        for (int i = 0; i < placed.Count; i++)
        {
            var g = placed[i];
            list.Quad(f.texture, g.source, m, g.x0, g.y0, g.x1, g.y1, c, this);
        }
    }
}
