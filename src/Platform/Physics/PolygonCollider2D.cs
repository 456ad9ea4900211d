/*
 * Turns an outline of points into convex shapes for the physics engine and reports its extent.
 * Assigning the points calls ShapeChanged. CreateShapes and GetBounds both add the offset before
 * applying their matrix, so the two must stay in step.
 */
using System.Diagnostics.CodeAnalysis;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// A closed polygon through <see cref="points"/> (local space, plus the offset). A convex outline of up to 8
/// points is one shape; others are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline; assign a new array to change it (null makes it empty).</summary>
    [AllowNull]
    public Vector2[] points
    {
        // Hands out the live array: writing to an element changes the outline without calling
        // ShapeChanged.
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    public int pathCount => 1;
    public Vector2[] GetPath(int index) => index == 0 ? (Vector2[])_points.Clone() : Array.Empty<Vector2>();
    /// <summary>
    /// Copies the path, so later edits to the caller's array don't reach the outline; a null path
    /// empties it.
    /// </summary>
    public void SetPath(int index, Vector2[]? path) { if (index == 0) points = (Vector2[]?)path?.Clone(); }

    internal override void CreateShapes(in Matrix2D m, float density, List<Shape> output)
    {
        if (_points == null || _points.Length < 3) return;
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            Vector2 w = m.MultiplyPoint(p + offset);
            v.Add(new AVec(w.x, w.y));
        }
        // The sign only tells the winding, hence Abs; points in a line, such as (0,0), (1,0),
        // (2,0), have area 0 and give no shape.
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        // A mirroring matrix reverses the winding, so this must follow the transform; the
        // partitioner expects counter-clockwise input.
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            output.Add(new PolygonShape(v, density));
            return;
        }
        try
        {
            foreach (var part in nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                         v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit))
                if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-8f) output.Add(new PolygonShape(part, density));
        }
        catch (Exception e)
        {
            // Pieces added before the exception stay in output.
            Debug.LogError($"PolygonCollider2D on \"{transform.GetPath()}\": the outline cannot be split into convex pieces ({e.Message})");
        }
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max) =>
        ShapeMath.PointBounds(world, _points, offset, out min, out max);
}
