using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AColl = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// Whether two shapes overlap, by the same narrow-phase tests the solver uses (no allocation). A chain's piece is
/// tested as an edge kept here, so each user (the contact tracker, each query) has its own.
/// </summary>
internal sealed class ShapeOverlap
{
    private readonly EdgeShape edgeA = new(default, new nkast.Aether.Physics2D.Common.Vector2(1, 0));
    private readonly EdgeShape edgeB = new(default, new nkast.Aether.Physics2D.Common.Vector2(1, 0));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Test(Shape a, int childA, ref ATransform xa, Shape b, int childB, ref ATransform xb)
    {
        int quick = Quick(a, ref xa, b, ref xb);
        if (quick != Unsure) return quick == Apart ? false : true;
        if (a is ChainShape ca) a = ChildEdge(ca, childA, edgeA);
        if (b is ChainShape cb) b = ChildEdge(cb, childB, edgeB);
        var m = new Manifold();
        switch (a)
        {
            case CircleShape ac when b is CircleShape bc: AColl.CollideCircles(ref m, ac, ref xa, bc, ref xb); break;
            case CircleShape ac when b is PolygonShape bp: AColl.CollidePolygonAndCircle(ref m, bp, ref xb, ac, ref xa); break;
            case CircleShape ac when b is EdgeShape be: AColl.CollideEdgeAndCircle(ref m, be, ref xb, ac, ref xa); break;
            case PolygonShape ap when b is CircleShape bc: AColl.CollidePolygonAndCircle(ref m, ap, ref xa, bc, ref xb); break;
            case PolygonShape ap when b is PolygonShape bp: AColl.CollidePolygons(ref m, ap, ref xa, bp, ref xb); break;
            case PolygonShape ap when b is EdgeShape be: AColl.CollideEdgeAndPolygon(ref m, be, ref xb, ap, ref xa); break;
            case EdgeShape ae when b is CircleShape bc: AColl.CollideEdgeAndCircle(ref m, ae, ref xa, bc, ref xb); break;
            case EdgeShape ae when b is PolygonShape bp: AColl.CollideEdgeAndPolygon(ref m, ae, ref xa, bp, ref xb); break;
            default: return false; // two lines have no area to overlap
        }
        return m.PointCount > 0;
    }

    // ---- the quick answer ----
    // Most trigger pairs are a box lying square in the world against something near it (a barrel's score zone
    // over its girder). Against such a box the narrow phase's first test, each face's separation, is the gap
    // between world boxes (a circle's box being its centre, its radius counted as skin), so a gap wider than the
    // two skins is "apart" without it. Two square boxes that overlap on both axes, or a circle's centre inside a
    // square box, are a hit: Aether's clipping then always keeps a point. Whatever comes within a slack of
    // either line goes to the full test, so rounding cannot turn an answer.

    private const int Unsure = 0, Apart = 1, Hit = 2;
    /// <summary>Metres a quick answer keeps from its line near the origin, far above the rounding there.</summary>
    private const float Slack = 1e-3f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Quick(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        bool squareA = SquareBounds(a, ref xa, out var loA, out var hiA);
        bool squareB = SquareBounds(b, ref xb, out var loB, out var hiB);
        if (!squareA && !squareB) return Unsure;
        if ((!squareA && !WorldBounds(a, ref xa, out loA, out hiA)) || (!squareB && !WorldBounds(b, ref xb, out loB, out hiB))) return Unsure;
        float gap = MathF.Max(MathF.Max(loB.X - hiA.X, loA.X - hiB.X), MathF.Max(loB.Y - hiA.Y, loA.Y - hiB.Y));
        // rounding grows with the coordinates
        float slack = Slack * (1f + MathF.Abs(loA.X) + MathF.Abs(loA.Y) + MathF.Abs(loB.X) + MathF.Abs(loB.Y));
        if (gap > a.Radius + b.Radius + slack) return Apart;
        if (gap < -slack && ((squareA && squareB) || (squareA && b is CircleShape) || (squareB && a is CircleShape))) return Hit;
        return Unsure;
    }

    /// <summary>
    /// The world box of a four-cornered polygon whose sides lie along the world's axes (its body not turned at
    /// all), from two opposite corners; false for any other shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SquareBounds(Shape s, ref ATransform x, out AVec lo, out AVec hi)
    {
        lo = hi = default;
        if (x.q.R != 1f || x.q.i != 0f || s is not PolygonShape p) return false;
        var v = p.Vertices;
        if (v.Count != 4) return false;
        AVec v0 = v[0], v1 = v[1], v2 = v[2], v3 = v[3];
        bool square = (v0.X == v1.X && v1.Y == v2.Y && v2.X == v3.X && v3.Y == v0.Y)
                   || (v0.Y == v1.Y && v1.X == v2.X && v2.Y == v3.Y && v3.X == v0.X);
        if (!square) return false;
        // an unturned transform only moves the corners (as Aether's own product does, exactly)
        lo = new AVec(MathF.Min(v0.X, v2.X) + x.p.X, MathF.Min(v0.Y, v2.Y) + x.p.Y);
        hi = new AVec(MathF.Max(v0.X, v2.X) + x.p.X, MathF.Max(v0.Y, v2.Y) + x.p.Y);
        return true;
    }

    /// <summary>The world box of a polygon's corners, or a circle's centre; false for lines.</summary>
    private static bool WorldBounds(Shape s, ref ATransform x, out AVec lo, out AVec hi)
    {
        if (s is CircleShape c)
        {
            lo = hi = ATransform.Multiply(c.Position, ref x);
            return true;
        }
        if (s is PolygonShape poly)
        {
            var v = poly.Vertices;
            lo = hi = ATransform.Multiply(v[0], ref x);
            for (int i = 1; i < v.Count; i++)
            {
                var p = ATransform.Multiply(v[i], ref x);
                lo.X = MathF.Min(lo.X, p.X); lo.Y = MathF.Min(lo.Y, p.Y);
                hi.X = MathF.Max(hi.X, p.X); hi.Y = MathF.Max(hi.Y, p.Y);
            }
            return true;
        }
        lo = hi = default;
        return false;
    }

    private static EdgeShape ChildEdge(ChainShape chain, int index, EdgeShape edge)
    {
        var v = chain.Vertices;
        edge.Set(v[index], v[index + 1]);
        edge.Radius = chain.Radius;
        return edge;
    }
}
