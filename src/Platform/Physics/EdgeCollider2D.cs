/*
 * Turns a local polyline into a single physics shape. The setters call ShapeChanged, CreateShapes
 * transforms the offset points and builds an edge or chain from them, and GetBounds boxes the same
 * points widened by the scaled radius.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>An open line through <see cref="points"/> (local space, plus the offset), for thin ground such as a sloped girder's top.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };
    private float _edgeRadius;

    public Vector2[] points
    {
        get => _points;
        // Null becomes an empty array, which yields no shape. The array is kept uncopied, so
        // editing an element in place does not call ShapeChanged; assigning does.
        set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    /// <summary>Rounds the line into a capsule-like band of this radius.</summary>
    public float edgeRadius
    {
        get => _edgeRadius;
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
            // Skips a point closer than 1e-5 to the last one kept (1e-10 squared), so no near-zero
            // segment reaches the shape; three points with two adjacent ones coinciding give one
            // EdgeShape.
            if (v.Count > 0 && (v[v.Count - 1] - a).LengthSquared() < 1e-10f) continue;
            v.Add(a);
        }
        if (v.Count < 2) return;
        // A zero edgeRadius still gets the library's PolygonRadius.
        float r = Math.Max(nkast.Aether.Physics2D.Settings.PolygonRadius, _edgeRadius * ScaleOf(m));
        Shape s = v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v);
        s.Radius = r;
        output.Add(s);
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max)
    {
        ShapeMath.PointBounds(world, _points, offset, out min, out max);
        float r = _edgeRadius * ScaleOf(world);
        min -= new Vector2(r, r);
        max += new Vector2(r, r);
    }
}
