/*
 * Draws a sprite, or a plain rectangle, into a draw list according to the image type. Emit is the
 * entry: it sends pictures of one quad straight to Build, but for tiled and bordered sliced ones
 * it replays the quads kept from the last build while their inputs are unchanged. Build chooses
 * between a single quad, the list's own slicing, Tiled and Filled, and Fit narrows the rectangle
 * first where the aspect is to be preserved. A new field that changes how a tiled or sliced
 * picture is drawn must also go into Drawn, or stale quads are replayed.
 */
namespace GirderHero.Platform;

/// <summary>A sprite (or a plain rectangle without one) filling the element's rectangle.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    public Sprite? sprite;
    public Type type;
    public bool preserveAspect;
    public bool fillCenter = true;
    /// <summary>Horizontal and vertical fills are drawn; a radial fill draws the whole picture.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1;
    public bool fillClockwise = true;
    /// <summary>
    /// Read as OriginHorizontal or OriginVertical depending on fillMethod: 1 means Right or Top,
    /// and any other value fills from the left or the bottom.
    /// </summary>
    public int fillOrigin;
    /// <summary>
    /// Above 1 it makes tiles, borders and the native size smaller; zero or less counts as 1.
    /// </summary>
    public float pixelsPerUnitMultiplier = 1;

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }
    public string? spriteName => sprite?.name;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // Without a canvas the reference is 100, as is the sprite's value without a sprite. A
            // sprite of 200 on a reference of 100 with multiplier 1 gives 2, so 64 pixels become
            // 32 units in SetNativeSize.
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
        // With both anchors at one point the parent's size adds nothing, so sizeDelta is the whole
        // size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width / ppu, sprite.rect.height / ppu);
    }

    /// <summary>What the quads of the last <see cref="Emit"/> were made from, compared to the bit (no padding: all four-byte fields).</summary>
    private struct Drawn
    {
        public Matrix2D matrix;
        public Rect rect;
        public Color color;
        public Vector2 pivot;
        public float refPpu, fillAmount, ppuMultiplier;
        public Type type;
        public FillMethod fillMethod;
        /// <summary>
        /// preserveAspect is held as an int because a one-byte bool would bring in padding, whose
        /// bits could differ between equal values.
        /// </summary>
        public int fillOrigin, preserveAspect;
    }

    [NonSerialized] private QuadRun keptQuads;
    [NonSerialized] private bool hasKept;
    [NonSerialized] private Drawn kept;
    /// <summary>
    /// Kept outside Drawn, which holds plain values only, and compared by reference.
    /// </summary>
    [NonSerialized] private Sprite? keptSprite;

    internal override void Emit(DrawList list, in Matrix2D m, Rect r, Color c, float refPpu)
    {
        // one quad is made faster than the comparison to keep it; a sliced or tiled picture is kept
        var s = sprite;
        if (s == null || !(type == Type.Tiled || (type == Type.Sliced && s.hasBorder)))
        {
            Build(list, m, r, c, refPpu);
            return;
        }
        var now = new Drawn
        {
            matrix = m, rect = r, color = c, pivot = rectTransform != null ? rectTransform.pivot : default, refPpu = refPpu,
            fillAmount = fillAmount, ppuMultiplier = pixelsPerUnitMultiplier, type = type, fillMethod = fillMethod,
            fillOrigin = fillOrigin, preserveAspect = preserveAspect ? 1 : 0,
        };
        if (hasKept && ReferenceEquals(keptSprite, s) && QuadRun.Same(kept, now))
        {
            keptQuads.CopyTo(list);
            return;
        }
        // The mark must be taken before Build, so that Keep can tell this image's quads from those
        // already in the list.
        int mark = list.Mark;
        Build(list, m, r, c, refPpu);
        keptQuads.Keep(list, mark);
        kept = now; keptSprite = s; hasKept = true;
    }

    private void Build(DrawList list, in Matrix2D m, Rect r, Color c, float refPpu)
    {
        var s = sprite;
        if (s == null)
        {
            list.Quad(null, default, m, r.xMin, r.yMin, r.xMax, r.yMax, c, this);
            return;
        }
        // The inverse of pixelsPerUnit, but from the reference value passed in: reference 100,
        // sprite 50 and multiplier 1 give 2 units for each sprite pixel.
        float unitsPerPixel = refPpu / s.pixelsPerUnit / (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1);
        switch (type)
        {
            // A sliced sprite without borders matches no case and is drawn as one stretched quad
            // after the switch, as is a radial fill.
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
        // The "or" belongs to the pattern, so preserveAspect governs both types.
        if (preserveAspect && type is Type.Simple or Type.Filled) r = Fit(r, s);
        list.Quad(s.texture, s.rect, m, r.xMin, r.yMin, r.xMax, r.yMax, c, this);
    }

    /// <summary>
    /// Shrinks the rectangle to the sprite's proportions, never enlarging it, and shares out the
    /// spare room by the pivot. A 200x100 rectangle with a square sprite and pivot 0.5 becomes 100
    /// wide and starts 50 further right. A height of zero or less returns the rectangle as it came,
    /// since the ratios divide by it.
    /// </summary>
    private Rect Fit(Rect r, Sprite s)
    {
        if (s.rect.height <= 0 || r.height <= 0) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var p = rectTransform != null ? rectTransform.pivot : new Vector2(0.5f, 0.5f);
        if (rectRatio > spriteRatio)
        {
            float w = r.height * spriteRatio;
            // The shift needs the old width, so it comes before the new one is set. Pivot 0 keeps
            // the left edge in place, 1 the right.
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

    /// <summary>
    /// Cuts the rectangle and the sprite's source by the same fraction, so the picture is
    /// uncovered, not squeezed: at 0.25, a 200-wide rectangle and a 64-pixel sprite use 50 units
    /// and 16 pixels.
    /// </summary>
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
        // Guards the divisions by tile size that follow.
        if (tw <= 0 || th <= 0) return;
        // Rounded up so that a cut tile fills the remainder: width 100 with tiles of 40 gives 3.
        // The cap of 64 each way limits one image to 4096 quads, and tiling stops there.
        int nx = Math.Min(64, (int)MathF.Ceiling(r.width / tw)), ny = Math.Min(64, (int)MathF.Ceiling(r.height / th));
        for (int j = 0; j < ny; j++)
        {
            // Rows go up from the bottom edge; the last one is cut at the top of the rectangle,
            // and partH is the share of it that remains.
            float y0 = r.yMin + j * th, y1 = MathF.Min(y0 + th, r.yMax);
            float partH = (y1 - y0) / th;
            for (int i = 0; i < nx; i++)
            {
                float x0 = r.xMin + i * tw, x1 = MathF.Min(x0 + tw, r.xMax);
                // In the example of width 100 and tiles of 40, the third tile runs from 80 to 100,
                // so partW is 0.5 and half the source width is used.
                float partW = (x1 - x0) / tw;
                // a cut tile shows the picture's left and bottom part
                var src = new Rect(s.rect.x, s.rect.y + s.rect.height * (1 - partH), s.rect.width * partW, s.rect.height * partH);
                list.Quad(s.texture, src, m, x0, y0, x1, y1, c, this);
            }
        }
    }
}
