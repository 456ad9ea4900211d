/*
 * Defines two boxes: Rect, a flat one stored as minimum corner and size, and Bounds, a 3D one
 * stored as centre and half-sizes. Each derives its other corners and measures on read, so
 * changing a field moves them all. Bounds is rebuilt through SetMinMax whenever Encapsulate grows
 * it, and its Contains and Intersects tests ignore z.
 */
namespace GirderHero.Platform;

/// <summary>An axis-aligned rectangle by its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);

    /// <summary>
    /// Edges count as inside here, but Overlaps is strict: rectangles (0,0,1,1) and (1,0,1,1) both
    /// contain the point (1,0.5) yet do not overlap.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Compares exactly, with no tolerance, and both operators rely on it.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}

/// <summary>An axis-aligned box by centre and extents, as colliders and renderers report them.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    /// <summary>
    /// Setting the size keeps the centre, so the box grows on both sides: around 0, going from size
    /// 2 to 4 moves min from -1 to -2.
    /// </summary>
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }
    public void Encapsulate(Vector3 p)
    {
        // Growing a box from (0,0,0) to (2,2,0) by the point (3,1,0) gives corners (0,0,0) and
        // (3,2,0), so centre and extents both become (1.5,1,0).
        Vector3 mn = min, mx = max;
        SetMinMax(new Vector3(MathF.Min(mn.x, p.x), MathF.Min(mn.y, p.y), MathF.Min(mn.z, p.z)),
                  new Vector3(MathF.Max(mx.x, p.x), MathF.Max(mx.y, p.y), MathF.Max(mx.z, p.z)));
    }
    /// <summary>
    /// Two opposite corners are enough because both boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public readonly bool Contains(Vector3 p) =>
        p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y;
    /// <summary>True when the boxes overlap in x and y.</summary>
    public readonly bool Intersects(Bounds o) =>
        min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y;
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
