/*
 * Turns a sprite and its object's transform into quads in a draw list, redoing work only when
 * something changed. Place compares the transform's version and the fields it depends on with the
 * last ones seen, and on a difference rebuilds the matrix, box and bounds and raises a stamp. Emit
 * replays its kept quads while that stamp and the colour still match, and otherwise draws and
 * keeps them anew. Both bounds and Emit call Place, so either may come first. A new field that
 * affects placement must be both compared and copied in Place.
 */
namespace GirderHero.Platform;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws one sprite at its object's transform, tinted, optionally mirrored about its pivot.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;
    /// <summary>Size in units when <see cref="drawMode"/> is Sliced or Tiled.</summary>
    public Vector2 size = Vector2.one;

    /// <summary>The sprite's name, for reports.</summary>
    public string? spriteName => sprite?.name;

    /// <summary>
    /// Looks at the sprite alone; a fully transparent one still counts as content and is dropped in
    /// Emit.
    /// </summary>
    internal override bool HasContent => sprite != null;

    // the placement worked out from the transform's version and the fields it depends on, and the quads of
    // the last Emit under that placement and colour
    [NonSerialized] private Transform? placedTransform;
    [NonSerialized] private int placedVersion, placedStamp;
    [NonSerialized] private Sprite? placedSprite;
    [NonSerialized] private bool placedFlipX, placedFlipY;
    [NonSerialized] private SpriteDrawMode placedMode;
    [NonSerialized] private Vector2 placedSize;
    [NonSerialized] private Matrix2D placedMatrix;
    [NonSerialized] private float placedX0, placedY0, placedX1, placedY1;
    [NonSerialized] private Bounds placedBounds;
    [NonSerialized] private QuadRun keptQuads;
    /// <summary>
    /// placedStamp counts up from 0, so -1 cannot match before the first Emit has kept something.
    /// </summary>
    [NonSerialized] private int keptStamp = -1;
    [NonSerialized] private Color keptColor;

    private void LocalBox(out float x0, out float y0, out float x1, out float y1)
    {
        if (drawMode == SpriteDrawMode.Simple || sprite == null)
        {
            var b = sprite != null ? sprite.bounds : default;
            x0 = b.center.x - b.extents.x; x1 = b.center.x + b.extents.x;
            y0 = b.center.y - b.extents.y; y1 = b.center.y + b.extents.y;
        }
        else
        {
            var p = sprite.pivot;
            // The box is laid out so the pivot falls on the local origin: pivot 0.25 with size 4
            // runs from -1 to 3.
            x0 = -p.x * size.x; x1 = (1 - p.x) * size.x;
            y0 = -p.y * size.y; y1 = (1 - p.y) * size.y;
        }
    }

    private Matrix2D FlippedWorld()
    {
        var m = transform.localToWorldMatrix;
        // Negating a column mirrors that local axis before the rest of the transform applies. The
        // translation is untouched, so the pivot stays where it was.
        if (flipX) { m.m00 = -m.m00; m.m10 = -m.m10; }
        if (flipY) { m.m01 = -m.m01; m.m11 = -m.m11; }
        return m;
    }

    /// <summary>Works the matrix, local box and bounds out again when the transform or a field they read changed.</summary>
    private void Place()
    {
        var t = transform;
        if (ReferenceEquals(placedTransform, t) && placedVersion == t.version && ReferenceEquals(placedSprite, sprite) &&
            placedFlipX == flipX && placedFlipY == flipY && placedMode == drawMode && QuadRun.Same(placedSize, size))
            return;
        placedTransform = t; placedVersion = t.version; placedSprite = sprite;
        placedFlipX = flipX; placedFlipY = flipY; placedMode = drawMode; placedSize = size;
        // The bounds getter may have refreshed the placement before Emit runs, so Emit cannot tell
        // from Place that its quads are stale; the raised stamp tells it.
        placedStamp++;
        placedMatrix = FlippedWorld();
        LocalBox(out placedX0, out placedY0, out placedX1, out placedY1);
        placedBounds = Drawing.WorldBox(placedMatrix, placedX0, placedY0, placedX1, placedY1, t.position.z);
    }

    public override Bounds bounds
    {
        get
        {
            // Without an owner the bounds are empty, returned before Place reads the transform.
            if (owner == null) return default;
            Place();
            return placedBounds;
        }
    }

    internal override void Emit(DrawList list)
    {
        var s = sprite;
        if (s == null || color.a <= 0) return;
        Place();
        // Colour is checked apart from the stamp because a new tint alters the quads but not the
        // placement.
        if (keptStamp == placedStamp && QuadRun.Same(keptColor, color))
        {
            keptQuads.CopyTo(list);
            return;
        }
        // Taken before anything is added, so Keep knows where this sprite's quads begin in the
        // list.
        int mark = list.Mark;
        ref readonly var m = ref placedMatrix;
        float x0 = placedX0, y0 = placedY0, x1 = placedX1, y1 = placedY1;
        // A Sliced sprite without a border falls through to one quad stretched over the box. The
        // factor passed on is units per pixel: 1/32 at 32 pixels per unit.
        if (drawMode == SpriteDrawMode.Tiled)
            list.Tiled(s, m, x0, y0, x1, y1, 1f / s.pixelsPerUnit, color, this);
        else if (drawMode == SpriteDrawMode.Sliced && s.hasBorder)
            list.Sliced(s, m, x0, y0, x1, y1, 1f / s.pixelsPerUnit, color, this);
        else
            list.Quad(s.texture, s.rect, m, x0, y0, x1, y1, color, this);
        keptQuads.Keep(list, mark);
        keptStamp = placedStamp;
        keptColor = color;
    }
}
