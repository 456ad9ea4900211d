/*
 * Turns a size and an offset into one four-cornered Aether polygon in the frame of its body. A new
 * size goes to ShapeChanged in the base class, which on a built collider first tries UpdateShapes
 * and otherwise remakes the fixtures through CreateShapes. Both take their vertices from Corners,
 * while GetBounds works from the world matrix and needs no fixture.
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
        // Corners run a, b, d, e from the lower left. A mirroring matrix, such as scale (-1, 1),
        // makes the product below negative, and the list is then written backwards to keep its
        // winding.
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
    /// The product is the signed area of the transformed box, so a scale of (0, 1) gives 0 and no
    /// polygon is made.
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
        // False makes the base class rebuild the fixtures, which is needed when there is no
        // four-vertex polygon to overwrite.
        if (fixtureCount != 1 || Degenerate(m) || fixtures[0].Shape is not PolygonShape poly || poly.Vertices.Count != 4) return false;
        Span<AVec> c = stackalloc AVec[4];
        Corners(m, c);
        ShapeMath.SetPolygon(poly, c);
        return true;
    }

    internal override void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max)
    {
        float hx = _size.x * 0.5f, hy = _size.y * 0.5f, ox = offset.x, oy = offset.y;
        min = max = world.MultiplyPoint(new Vector2(ox - hx, oy - hy));
        ShapeMath.Grow(ref min, ref max, world.MultiplyPoint(new Vector2(ox + hx, oy - hy)));
        ShapeMath.Grow(ref min, ref max, world.MultiplyPoint(new Vector2(ox + hx, oy + hy)));
        ShapeMath.Grow(ref min, ref max, world.MultiplyPoint(new Vector2(ox - hx, oy + hy)));
    }
}
