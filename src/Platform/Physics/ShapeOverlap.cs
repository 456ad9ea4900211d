using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AColl = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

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

    private static EdgeShape ChildEdge(ChainShape chain, int index, EdgeShape edge)
    {
        var v = chain.Vertices;
        edge.Set(v[index], v[index + 1]);
        edge.Radius = chain.Radius;
        return edge;
    }
}
