/*
 * Supplies the geometry for the four collider kinds: box, circle, polygon and edge line. Their
 * setters call ShapeChanged in the base class, which on a built collider either moves the shapes
 * through UpdateShapes or remakes them through CreateShapes. Box and circle can be moved in place;
 * polygon and edge do not override UpdateShapes, so their changes are remade. GetBounds takes the
 * world matrix instead of the body frame, with ShapeMath doing the shared corner and normal work.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, turned and scaled with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.one;

    public Vector2 size
    {
        get => _size;
        set { if (_size.Equals(value)) return; _size = value; ShapeChanged(); }
    }

    private void Corners(in Matrix2D m, Span<AVec> c)
    {
        // The unlettered order is lower left, lower right, upper right, upper left. If the matrix
        // mirrors, as with scale (-1, 1), the area product turns negative and the corners are
        // written in reverse; SetPolygon needs that winding for its normals to point outwards.
        float hx = _size.x * 0.5f, hy = _size.y * 0.5f, ox = offset.x, oy = offset.y;
        Vector2 a = m.MultiplyPoint(new Vector2(ox - hx, oy - hy));
        Vector2 b = m.MultiplyPoint(new Vector2(ox + hx, oy - hy));
        Vector2 d = m.MultiplyPoint(new Vector2(ox + hx, oy + hy));
        Vector2 e = m.MultiplyPoint(new Vector2(ox - hx, oy + hy));
        // counter-clockwise in body space, whatever the mirroring
        if (m.determinant * _size.x * _size.y >= 0)
        { c[0] = new AVec(a.x, a.y); c[1] = new AVec(b.x, b.y); c[2] = new AVec(d.x, d.y); c[3] = new AVec(e.x, e.y); }
        else
        { c[0] = new AVec(e.x, e.y); c[1] = new AVec(d.x, d.y); c[2] = new AVec(b.x, b.y); c[3] = new AVec(a.x, a.y); }
    }

    /// <summary>
    /// Measures the area after the transform: size (1, 1) under scale (0, 1) gives 0, so
    /// CreateShapes adds nothing and UpdateShapes refuses.
    /// </summary>
    private bool Degenerate(in Matrix2D m) => MathF.Abs(m.determinant * _size.x * _size.y) < 1e-8f;

    internal override void CreateShapes(in Matrix2D m, float density, List<Shape> output)
    {
        if (Degenerate(m)) return;
        Span<AVec> c = stackalloc AVec[4];
        Corners(m, c);
        var v = new Vertices(4) { c[0], c[1], c[2], c[3] };
        output.Add(new PolygonShape(v, density));
    }

    internal override bool UpdateShapes(in Matrix2D m)
    {
        if (fixtureCount != 1 || Degenerate(m) || fixtures[0].Shape is not PolygonShape poly || poly.Vertices.Count != 4) return false;
        Span<AVec> c = stackalloc AVec[4];
        Corners(m, c);
        ShapeMath.SetPolygon(poly, c);
        return true;
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max)
    {
        // All four corners are needed because the box may be turned: a unit square at 45 degrees
        // reaches about 0.707 each way from its centre.
        float hx = _size.x * 0.5f, hy = _size.y * 0.5f, ox = offset.x, oy = offset.y;
        min = max = world.MultiplyPoint(new Vector2(ox - hx, oy - hy));
        ShapeMath.Grow(ref min, ref max, world.MultiplyPoint(new Vector2(ox + hx, oy - hy)));
        ShapeMath.Grow(ref min, ref max, world.MultiplyPoint(new Vector2(ox + hx, oy + hy)));
        ShapeMath.Grow(ref min, ref max, world.MultiplyPoint(new Vector2(ox - hx, oy + hy)));
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; the larger of the two scale axes sizes it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    private void Place(in Matrix2D m, out AVec centre, out float r)
    {
        Vector2 c = m.MultiplyPoint(offset);
        centre = new AVec(c.x, c.y);
        // A circle cannot become an ellipse, so the larger axis scale is used: radius 0.5 under
        // scale (2, 3) gives 1.5.
        r = MathF.Abs(_radius) * ScaleOf(m);
    }

    internal override void CreateShapes(in Matrix2D m, float density, List<Shape> output)
    {
        Place(m, out var c, out float r);
        if (r < 1e-4f) return;
        output.Add(new CircleShape(r, density) { Position = c });
    }

    internal override bool UpdateShapes(in Matrix2D m)
    {
        if (fixtureCount != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        Place(m, out var c, out float r);
        // A circle this small is not kept: false triggers a rebuild, in which CreateShapes adds no
        // shape.
        if (r < 1e-4f) return false;
        circle.Radius = r;
        circle.Position = c;
        return true;
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max)
    {
        Vector2 c = world.MultiplyPoint(offset);
        float r = MathF.Abs(_radius) * ScaleOf(world);
        min = new Vector2(c.x - r, c.y - r);
        max = new Vector2(c.x + r, c.y + r);
    }
}

/// <summary>
/// A closed polygon through <see cref="points"/> (local space, plus the offset). A convex outline of up to 8
/// points is one shape; others are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline; assign a new array to change it.</summary>
    public Vector2[] points
    {
        get => _points;
        // The array is held by reference, so writing to one of its elements does not reach
        // ShapeChanged and leaves existing fixtures as they are. Null becomes an empty outline,
        // which makes no shape.
        set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    public int pathCount => 1;
    public Vector2[] GetPath(int index) => index == 0 ? (Vector2[])_points.Clone() : Array.Empty<Vector2>();
    /// <summary>
    /// Path 0 is the only one, and other indexes are ignored. The copy keeps later edits to the
    /// caller's array out of the collider; a null path ends as an empty outline.
    /// </summary>
    public void SetPath(int index, Vector2[] path) { if (index == 0) points = (Vector2[])path?.Clone(); }

    internal override void CreateShapes(in Matrix2D m, float density, List<Shape> output)
    {
        if (_points == null || _points.Length < 3) return;
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            // The offset is added before the matrix, so it is turned and scaled together with the
            // points.
            Vector2 w = m.MultiplyPoint(p + offset);
            v.Add(new AVec(w.x, w.y));
        }
        // Points on one line enclose no area and give no shape.
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        // Fixes the winding of outlines authored clockwise or mirrored by the matrix, before the
        // convexity test and the split.
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            output.Add(new PolygonShape(v, density));
            return;
        }
        try
        {
            // Pieces with fewer than three points or almost no area are dropped, so one outline
            // can yield several fixtures or none.
            foreach (var part in nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                         v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit))
                if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-8f) output.Add(new PolygonShape(part, density));
        }
        catch (Exception e)
        {
            // Handling the failure here keeps pieces already added to the output, whereas the
            // handler in MakeFixtures would clear the list.
            Debug.LogError($"PolygonCollider2D on \"{transform.GetPath()}\": the outline cannot be split into convex pieces ({e.Message})");
        }
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max) =>
        ShapeMath.PointBounds(world, _points, offset, out min, out max);
}

/// <summary>An open line through <see cref="points"/> (local space, plus the offset), for thin ground such as a sloped girder's top.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };
    private float _edgeRadius;

    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    /// <summary>Rounds the line into a capsule-like band of this radius.</summary>
    public float edgeRadius
    {
        get => _edgeRadius;
        // Negative values are stored as 0.
        set { if (_edgeRadius == value) return; _edgeRadius = Math.Max(0, value); ShapeChanged(); }
    }

    public int pointCount => _points?.Length ?? 0;
    public int edgeCount => Math.Max(0, pointCount - 1);

    internal override void CreateShapes(in Matrix2D m, float density, List<Shape> output)
    {
        if (_points == null || _points.Length < 2) return;
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            Vector2 w = m.MultiplyPoint(p + offset);
            var a = new AVec(w.x, w.y);
            // The limit is a squared distance, so a point within 0.00001 units of the last kept
            // one is skipped and repeated points make no zero-length segment.
            if (v.Count > 0 && (v[v.Count - 1] - a).LengthSquared() < 1e-10f) continue;
            v.Add(a);
        }
        if (v.Count < 2) return;
        // The library's polygon radius is the lower limit, so an edge radius of 0 still gives the
        // shape that thickness.
        float r = Math.Max(nkast.Aether.Physics2D.Settings.PolygonRadius, _edgeRadius * ScaleOf(m));
        // Counts the points left after skipping: two make a single edge, more make a chain of
        // joined segments.
        Shape s = v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v);
        s.Radius = r;
        output.Add(s);
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max)
    {
        ShapeMath.PointBounds(world, _points, offset, out min, out max);
        // The band reaches this far beyond the line, so the box around the points is widened on
        // all sides.
        float r = _edgeRadius * ScaleOf(world);
        min -= new Vector2(r, r);
        max += new Vector2(r, r);
    }
}

/// <summary>
/// Shared helpers for extents and for reshaping a polygon in place.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Both corners must already hold a real point; starting from zero would pull the origin into
    /// the box.
    /// </summary>
    internal static void Grow(ref Vector2 min, ref Vector2 max, Vector2 p)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>World-space extent of local points moved by an offset (the offset alone when there are none).</summary>
    internal static void PointBounds(in Matrix2D world, Vector2[] points, Vector2 offset, out Vector2 min, out Vector2 max)
    {
        if (points == null || points.Length == 0) { min = max = world.MultiplyPoint(offset); return; }
        min = max = world.MultiplyPoint(points[0] + offset);
        for (int i = 1; i < points.Length; i++) Grow(ref min, ref max, world.MultiplyPoint(points[i] + offset));
    }

    /// <summary>Overwrites a polygon's vertices (counter-clockwise, same count) and normals in place.</summary>
    internal static void SetPolygon(PolygonShape poly, ReadOnlySpan<AVec> v)
    {
        var verts = poly.Vertices;
        var normals = poly.Normals;
        for (int i = 0; i < v.Length; i++) verts[i] = v[i];
        for (int i = 0; i < v.Length; i++)
        {
            // The last vertex joins back to the first, which closes the outline.
            AVec e = v[i + 1 < v.Length ? i + 1 : 0] - v[i];
            // Turns the edge a quarter turn clockwise, which points outwards for counter-clockwise
            // vertices: a bottom edge (1, 0) gives (0, -1). Edges must have some length to be
            // normalized, which the box ensures by refusing degenerate sizes first.
            var n = new AVec(e.Y, -e.X);
            n.Normalize();
            normals[i] = n;
        }
        // Must come after the vertex loop, so that the mass values are worked out from the new
        // corners.
        poly.Density = poly.Density; // recomputes area, centroid and inertia
    }
}
