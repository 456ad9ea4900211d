using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>Geometry the collider shapes share: bounds of points, polygons rewritten in place.</summary>
internal static class ShapeMath
{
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
            AVec e = v[i + 1 < v.Length ? i + 1 : 0] - v[i];
            var n = new AVec(e.Y, -e.X);
            n.Normalize();
            normals[i] = n;
        }
        poly.Density = poly.Density; // recomputes area, centroid and inertia
    }
}
