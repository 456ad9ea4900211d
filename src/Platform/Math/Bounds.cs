/*
 * Stores a box as a centre and half-sizes, and works out size, min and max from them on every
 * read. Both Encapsulate overloads end in SetMinMax, which turns a pair of corners back into the
 * stored form. Growth covers x, y and z, while Contains and Intersects compare only x and y.
 */
namespace GirderHero.Platform;

/// <summary>An axis-aligned box by centre and extents, as colliders and renderers report them.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Extents come first because the centre is derived from them: min 1 and max 5 give extents 2,
    /// then centre 3.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }
    public void Encapsulate(Vector3 p)
    {
        Vector3 mn = min, mx = max;
        SetMinMax(new Vector3(MathF.Min(mn.x, p.x), MathF.Min(mn.y, p.y), MathF.Min(mn.z, p.z)),
                  new Vector3(MathF.Max(mx.x, p.x), MathF.Max(mx.y, p.y), MathF.Max(mx.z, p.z)));
    }
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public readonly bool Contains(Vector3 p) =>
        p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y;
    /// <summary>True when the boxes overlap in x and y.</summary>
    public readonly bool Intersects(Bounds o) =>
        min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y;
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
