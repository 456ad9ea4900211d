using System.Diagnostics.CodeAnalysis;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace GirderHero.Platform;

/// <summary>
/// One query at a time against a world: casts, overlaps and "is it touching", with the state the broad phase's
/// callbacks need and the scratch lists and shapes they fill kept here, so a query allocates nothing. The world
/// lends one out per call (<see cref="PhysicsWorld.RentQuery"/>): a query started while another is running —
/// from a contact callback, or from inside the other query — gets its own and leaves the other's alone.
/// </summary>
internal sealed class PhysicsQuery
{
    private readonly PhysicsWorld physics;
    private readonly ShapeOverlap overlap = new();

    // a query's inputs and results, set while it runs (the broad phase's callbacks read them) and let go after
    private int qMask;
    private bool qHitTriggers;
    private IBroadPhase? qBp;
    private float qBestFraction;
    private Fixture? qBestFixture;
    private AVec qBestNormal;
    private List<RaycastHit2D>? qHits;
    private List<Collider2D>? qColliders;
    private Collider2D[]? qBuffer;
    private int overlapCount;
    private Collider2D? qFirst, qInside;
    private bool qTestInside;
    private AVec qPoint;
    private Vector2 qOrigin, qDelta;
    private Shape? qShape;
    private ATransform qXf;

    // what "is it touching" looks for
    private Collider2D? tnC, tnOther;
    private int tnChild;
    private Fixture? tnFixture;
    private bool tnFound;

    private readonly BroadPhaseRayCastCallback rayNearest, rayAll;
    private readonly BroadPhaseQueryCallback pointQuery, shapeQuery, touchQuery;

    private CircleShape? circleShape;
    private PolygonShape? boxShape;
    private readonly List<RaycastHit2D> castScratch = new(16);
    private readonly List<Collider2D> insideScratch = new(8);

    internal PhysicsQuery(PhysicsWorld physics)
    {
        this.physics = physics;
        rayNearest = RayNearest;
        rayAll = RayAll;
        pointQuery = PointCandidate;
        shapeQuery = ShapeCandidate;
        touchQuery = TouchCandidate;
    }

    internal CircleShape Circle(float radius)
    {
        circleShape ??= new CircleShape(1f, 0f);
        circleShape.Radius = Math.Max(0f, radius);
        return circleShape;
    }

    internal PolygonShape Box(Vector2 size)
    {
        boxShape ??= new PolygonShape(new Vertices(4) { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) }, 0f);
        float hx = MathF.Max(MathF.Abs(size.x) * 0.5f, 1e-5f), hy = MathF.Max(MathF.Abs(size.y) * 0.5f, 1e-5f);
        Span<AVec> v = stackalloc AVec[4] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        ShapeMath.SetPolygon(boxShape, v);
        return boxShape;
    }

    private bool Accepts(Fixture f, [NotNullWhen(true)] out Collider2D? c)
    {
        c = f.Tag as Collider2D;
        var go = c?.owner;
        if (go is null) return false;
        if ((qMask & (1 << (go.layer & 31))) == 0) return false;
        return qHitTriggers || !f.IsSensor;
    }

    // ---- casts ----

    /// <summary>The nearest collider on the mask's layers along a ray of length <paramref name="len"/> (a unit direction).</summary>
    internal RaycastHit2D CastNearest(Vector2 origin, Vector2 dir, float len, int mask)
    {
        physics.SyncIfNeeded();
        var hit = default(RaycastHit2D);
        bool alongRay = len > 0 && (dir.x != 0 || dir.y != 0);
        bool startInside = physics.queriesStartInColliders;
        if (startInside && !alongRay)
        {
            var inside = FirstContaining(origin, mask, null);
            if (inside is not null) return InsideHit(inside, origin, dir);
        }
        if (!alongRay) return hit;
        var w = physics.W;
        qMask = mask;
        qHitTriggers = physics.queriesHitTriggers;
        qBp = w.ContactManager.BroadPhase;
        qBestFraction = 2f;
        qBestFixture = null;
        // the ray's walk of the tree meets every collider holding its start, in the order a point query would,
        // so one walk answers both questions
        qInside = null;
        qTestInside = startInside;
        var p1 = new AVec(origin.x, origin.y);
        qPoint = p1;
        var p2 = new AVec(origin.x + dir.x * len, origin.y + dir.y * len);
        var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = 1f };
        // a ray that can meet at most one proxy on the mask's layers is answered by that one alone, as the walk would
        if (physics.layerFixtures.OnlyCandidate(w, mask, qHitTriggers, p1, p2, out int only))
        {
            if (only >= 0) RayNearest(ref input, only);
        }
        else qBp.RayCast(rayNearest, ref input);
        var start = qInside;
        qInside = null;
        if (start is not null)
        {
            qBestFixture = null;
            qBp = null;
            return InsideHit(start, origin, dir);
        }
        if (qBestFixture != null)
        {
            hit.collider = (Collider2D)qBestFixture.Tag;
            hit.fraction = qBestFraction;
            hit.distance = qBestFraction * len;
            hit.point = origin + dir * hit.distance;
            hit.normal = new Vector2(qBestNormal.X, qBestNormal.Y);
        }
        qBestFixture = null;
        qBp = null;
        return hit;
    }

    private float RayNearest(ref RayCastInput input, int proxyId)
    {
        var proxy = qBp!.GetProxy(proxyId); // called only from the cast that set it
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return -1f;
        if (qTestInside && f.TestPoint(ref qPoint)) { qInside = c; return 0f; } // the first holding the start wins
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return -1f;
        if (output.Fraction < qBestFraction)
        {
            qBestFraction = output.Fraction;
            qBestFixture = f;
            qBestNormal = output.Normal;
        }
        // a hit at the very start must not end the walk before a collider holding the start is met
        return qTestInside ? Math.Max(output.Fraction, float.Epsilon) : output.Fraction;
    }

    private static RaycastHit2D InsideHit(Collider2D inside, Vector2 origin, Vector2 dir) =>
        new() { collider = inside, point = origin, normal = -dir };

    /// <summary>Fills a buffer with the colliders along a ray, nearest first; returns how many were written.</summary>
    internal int CastInto(Vector2 origin, Vector2 dir, float len, int mask, RaycastHit2D[] results)
    {
        if (results == null || results.Length == 0) return 0;
        var list = castScratch;
        list.Clear();
        CastAll(origin, dir, len, mask, list);
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    /// <summary>Every collider along a ray into <paramref name="output"/>, nearest first.</summary>
    internal void CastAll(Vector2 origin, Vector2 dir, float len, int mask, List<RaycastHit2D> output)
    {
        physics.SyncIfNeeded();
        var inside = insideScratch;
        inside.Clear();
        if (physics.queriesStartInColliders)
        {
            FirstContaining(origin, mask, inside);
            foreach (var c in inside)
                output.Add(new RaycastHit2D { collider = c, point = origin, normal = -dir, distance = 0, fraction = 0 });
        }
        if (len > 0)
        {
            var w = physics.W;
            qMask = mask;
            qHitTriggers = physics.queriesHitTriggers;
            qBp = w.ContactManager.BroadPhase;
            qHits = output;
            qOrigin = origin;
            qDelta = dir * len;
            var input = new RayCastInput
            {
                Point1 = new AVec(origin.x, origin.y),
                Point2 = new AVec(origin.x + qDelta.x, origin.y + qDelta.y),
                MaxFraction = 1f,
            };
            int before = output.Count;
            qBp.RayCast(rayAll, ref input);
            qHits = null; qBp = null;
            // one hit per collider (chains report each piece), and none for those the ray starts in
            for (int i = output.Count - 1; i >= before; i--)
            {
                var c = output[i].collider!; // every hit a cast makes names its collider
                bool drop = inside.Contains(c);
                for (int k = before; k < output.Count && !drop; k++)
                    if (k != i && ReferenceEquals(output[k].collider, c) && (output[k].fraction < output[i].fraction || (output[k].fraction == output[i].fraction && k < i)))
                        drop = true;
                if (drop) output.RemoveAt(i);
            }
            for (int i = before; i < output.Count; i++) output[i] = WithDistance(output[i], len);
        }
        output.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        inside.Clear();
    }

    private static RaycastHit2D WithDistance(RaycastHit2D h, float len) { h.distance = h.fraction * len; return h; }

    private float RayAll(ref RayCastInput input, int proxyId)
    {
        var proxy = qBp!.GetProxy(proxyId); // called only from the cast that set it, and qHits
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return -1f;
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return -1f;
        qHits!.Add(new RaycastHit2D
        {
            collider = c,
            fraction = output.Fraction,
            point = qOrigin + qDelta * output.Fraction,
            normal = new Vector2(output.Normal.X, output.Normal.Y),
        });
        return -1f; // keep going without clipping the ray
    }

    // ---- overlaps ----

    /// <summary>The first collider containing a point (or all of them, into a list).</summary>
    internal Collider2D? FirstContaining(Vector2 point, int mask, List<Collider2D>? all)
    {
        var w = physics.W;
        var saveBp = qBp; int saveMask = qMask;
        qBp = w.ContactManager.BroadPhase;
        qMask = mask;
        qHitTriggers = physics.queriesHitTriggers;
        qPoint = new AVec(point.x, point.y);
        qFirst = null;
        qColliders = all;
        var aabb = new AABB { LowerBound = new AVec(point.x - 1e-4f, point.y - 1e-4f), UpperBound = new AVec(point.x + 1e-4f, point.y + 1e-4f) };
        qBp.Query(pointQuery, ref aabb);
        var found = qFirst;
        qFirst = null; qColliders = null;
        qBp = saveBp; qMask = saveMask;
        return found;
    }

    private bool PointCandidate(int proxyId)
    {
        var proxy = qBp!.GetProxy(proxyId); // called only from the overlap that set it
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return true;
        if (!f.TestPoint(ref qPoint)) return true;
        if (qColliders == null) { qFirst = c; return false; }
        if (!qColliders.Contains(c)) qColliders.Add(c);
        return true;
    }

    /// <summary>
    /// The first collider overlapping a shape placed at <paramref name="xf"/>, or all of them into a list, or into
    /// a buffer (then <see cref="OverlapCount"/> says how many).
    /// </summary>
    internal Collider2D? OverlapShape(Shape shape, ATransform xf, int mask, List<Collider2D>? all, Collider2D[]? buffer)
    {
        var w = physics.W;
        qBp = w.ContactManager.BroadPhase;
        qMask = mask;
        qHitTriggers = physics.queriesHitTriggers;
        qShape = shape;
        qXf = xf;
        qFirst = null;
        qColliders = all;
        qBuffer = buffer;
        overlapCount = 0;
        shape.ComputeAABB(out var aabb, ref qXf, 0);
        qBp.Query(shapeQuery, ref aabb);
        var found = qFirst;
        qFirst = null; qColliders = null; qBuffer = null; qShape = null; qBp = null;
        return found;
    }

    /// <summary>How many colliders the last overlap into a buffer wrote.</summary>
    internal int OverlapCount => overlapCount;

    private bool ShapeCandidate(int proxyId)
    {
        var proxy = qBp!.GetProxy(proxyId); // called only from the overlap that set it, and qShape
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return true;
        f.Body.GetTransform(out var oxf);
        if (!overlap.Test(qShape!, 0, ref qXf, f.Shape, proxy.ChildIndex, ref oxf)) return true;
        if (qBuffer != null)
        {
            if (Array.IndexOf(qBuffer, c, 0, overlapCount) >= 0) return true;
            qBuffer[overlapCount++] = c;
            return overlapCount < qBuffer.Length;
        }
        if (qColliders == null) { qFirst = c; return false; }
        if (!qColliders.Contains(c)) qColliders.Add(c);
        return true;
    }

    // ---- touching ----

    /// <summary>
    /// Whether a collider touches (solid) or overlaps (trigger) another collider, or any collider on the layers
    /// of a mask, under the same rules as the callbacks, as the world stands now.
    /// </summary>
    internal bool TouchingNow(Collider2D c, Collider2D? other, int mask)
    {
        if (!c.built || c.fixtureCount == 0 || c.host == null || !c.host.Enabled) return false;
        var filter = physics.filter;
        // solid contacts of the last step
        for (var e = c.host.ContactList; e != null; e = e.Next)
        {
            var k = e.Contact;
            if (!k.IsTouching) continue;
            var ta = (Collider2D)k.FixtureA.Tag; var tb = (Collider2D)k.FixtureB.Tag;
            Collider2D? o = ReferenceEquals(ta, c) ? tb : ReferenceEquals(tb, c) ? ta : null;
            if (o is null || !filter.Allowed(c, o)) continue;
            if (other is not null ? ReferenceEquals(o, other) : o.owner != null && (mask & (1 << o.owner.layer)) != 0) return true;
        }
        // overlaps with or of triggers
        var bp = physics.W.ContactManager.BroadPhase;
        c.host.GetTransform(out var xf);
        for (int f = 0; f < c.fixtureCount; f++)
        {
            var fx = c.fixtures[f];
            for (int child = 0; child < fx.Shape.ChildCount; child++)
            {
                fx.Shape.ComputeAABB(out var aabb, ref xf, child);
                tnC = c; tnOther = other; qMask = mask; tnFixture = fx; tnChild = child; qXf = xf; qBp = bp; tnFound = false;
                bp.Query(touchQuery, ref aabb);
                tnC = null; tnOther = null; tnFixture = null; qBp = null;
                if (tnFound) return true;
            }
        }
        return false;
    }

    private bool TouchCandidate(int proxyId)
    {
        // called only from TouchingNow, which sets these first
        var proxy = qBp!.GetProxy(proxyId);
        var self = tnFixture!;
        var of = proxy.Fixture;
        if (!of.IsSensor && !self.IsSensor) return true;          // solids were answered from the contacts
        if (ReferenceEquals(of.Body, self.Body)) return true;
        var oc = (Collider2D)of.Tag;
        if (tnOther is not null ? !ReferenceEquals(oc, tnOther) : oc.owner == null || (qMask & (1 << oc.owner.layer)) == 0) return true;
        var c = tnC!;
        if (c.IsStaticSide && oc.IsStaticSide) return true;
        if (!physics.filter.Allowed(c, oc)) return true;
        of.Body.GetTransform(out var oxf);
        if (!overlap.Test(self.Shape, tnChild, ref qXf, of.Shape, proxy.ChildIndex, ref oxf)) return true;
        tnFound = true;
        return false;
    }
}
