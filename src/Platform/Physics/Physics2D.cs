using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace GirderHero.Platform;

/// <summary>
/// The 2D physics world: gravity, the layer collision matrix, pairs of colliders kept apart, and queries.
/// Queries see the world as the last step left it, plus transforms moved by code since (they are synced first),
/// hit triggers unless <see cref="queriesHitTriggers"/> is off, and hit a collider that contains their start
/// point at distance 0. Single-hit queries allocate nothing.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    internal static readonly Vector2 defaultGravity = new(0, -9.81f);

    /// <summary>Whether ray, line and overlap queries report triggers.</summary>
    public static bool queriesHitTriggers = true;
    /// <summary>Whether a cast that starts inside a collider reports it (at distance 0).</summary>
    public static bool queriesStartInColliders = true;
    /// <summary>Whether queries first move bodies and colliders to transforms changed by code.</summary>
    public static bool autoSyncTransforms = true;

    internal static void ResetSettings()
    {
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        autoSyncTransforms = true;
    }

    public static Vector2 gravity
    {
        get { var g = PhysicsWorld.W.Gravity; return new Vector2(g.X, g.Y); }
        set
        {
            PhysicsWorld.W.Gravity = new AVec(value.x, value.y);
            foreach (var rb in PhysicsWorld.bodies) rb.WakeUp();
        }
    }

    // ---- collision matrix and ignored pairs ----

    /// <summary>Stops (or restarts) contacts between two layers from the next step; current contacts end with an exit.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Debug.LogError($"IgnoreLayerCollision: layers must be 0 to 31 (got {layer1}, {layer2})");
            return;
        }
        PhysicsWorld.SetLayerPair(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (PhysicsWorld.masks[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers that collide with a layer, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? PhysicsWorld.masks[layer] : 0;

    public static void SetLayerCollisionMask(int layer, int layerMask)
    {
        if ((uint)layer > 31) return;
        for (int other = 0; other < 32; other++)
            PhysicsWorld.SetLayerPair(layer, other, (layerMask & (1 << other)) != 0);
    }

    /// <summary>Keeps two colliders from touching (or lets them touch again) from the next step; a current contact ends with an exit.</summary>
    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null || collider1.destroyed || collider2.destroyed)
        {
            Debug.LogError("IgnoreCollision: both colliders must exist");
            return;
        }
        PhysicsWorld.SetIgnore(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) =>
        collider1 is not null && collider2 is not null && PhysicsWorld.IsIgnored(collider1, collider2);

    /// <summary>Moves bodies and colliders to the transforms that code changed since the last step.</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncTransforms();

    /// <summary>Runs one physics step of the given length with its contact callbacks (the frame loop does this by itself).</summary>
    public static bool Simulate(float step)
    {
        if (step <= 0) return false;
        PhysicsWorld.Step(step);
        return true;
    }

    // ---- casts ----

    private const float MaxCastDistance = 100000f;

    /// <summary>The nearest collider on the layers of the mask along a ray.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var dir = direction.normalized;
        float len = float.IsFinite(distance) ? Math.Max(0, distance) : MaxCastDistance;
        if (float.IsNaN(distance)) len = 0;
        return CastNearest(origin, dir, len, layerMask);
    }

    /// <summary>The nearest collider on the layers of the mask on the segment from start to end.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        Segment(start, end, out var dir, out float len);
        return CastNearest(start, dir, len, layerMask);
    }

    /// <summary>Every collider along a ray, nearest first (a new array each call).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        float len = float.IsFinite(distance) ? Math.Max(0, distance) : MaxCastDistance;
        var list = new List<RaycastHit2D>();
        CastAll(origin, direction.normalized, len, layerMask, list);
        return list.ToArray();
    }

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        Segment(start, end, out var dir, out float len);
        var list = new List<RaycastHit2D>();
        CastAll(start, dir, len, layerMask, list);
        return list.ToArray();
    }

    /// <summary>Fills a buffer with the colliders along a ray, nearest first; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        float len = float.IsFinite(distance) ? Math.Max(0, distance) : MaxCastDistance;
        return CastInto(origin, direction.normalized, len, layerMask, results);
    }

    public static int LinecastNonAlloc(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = DefaultRaycastLayers)
    {
        Segment(start, end, out var dir, out float len);
        return CastInto(start, dir, len, layerMask, results);
    }

    /// <summary>Direction and length of a line cast; a line too short to have a direction has neither.</summary>
    private static void Segment(Vector2 start, Vector2 end, out Vector2 dir, out float len)
    {
        var d = end - start;
        len = d.magnitude;
        if (len > 1e-7f) dir = d / len;
        else { dir = Vector2.zero; len = 0; }
    }

    // ---- overlaps ----

    /// <summary>A collider on the mask's layers that contains the point, or null.</summary>
    public static Collider2D OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        return FirstContaining(point, layerMask, null);
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        var list = new List<Collider2D>();
        FirstContaining(point, layerMask, list);
        return list.ToArray();
    }

    /// <summary>A collider on the mask's layers that overlaps the circle, or null.</summary>
    public static Collider2D OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        return OverlapShape(Circle(radius), new ATransform(new AVec(point.x, point.y), 0f), layerMask, null, null);
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        var list = new List<Collider2D>();
        OverlapShape(Circle(radius), new ATransform(new AVec(point.x, point.y), 0f), layerMask, list, null);
        return list.ToArray();
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        overlapCount = 0;
        OverlapShape(Circle(radius), new ATransform(new AVec(point.x, point.y), 0f), layerMask, null, results);
        return overlapCount;
    }

    /// <summary>A collider on the mask's layers that overlaps the box (centre, size, angle in degrees), or null.</summary>
    public static Collider2D OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        return OverlapShape(Box(size), new ATransform(new AVec(point.x, point.y), angle * Mathf.Deg2Rad), layerMask, null, null);
    }

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfNeeded();
        var list = new List<Collider2D>();
        OverlapShape(Box(size), new ATransform(new AVec(point.x, point.y), angle * Mathf.Deg2Rad), layerMask, list, null);
        return list.ToArray();
    }

    // ---- query machinery (static state for the broad-phase callbacks, so a query allocates nothing) ----

    private static int qMask;
    private static IBroadPhase qBp;
    private static float qBestFraction;
    private static Fixture qBestFixture;
    private static AVec qBestNormal;
    private static List<RaycastHit2D> qHits;
    private static List<Collider2D> qColliders;
    private static Collider2D[] qBuffer;
    private static int overlapCount;
    private static Collider2D qFirst, qInside;
    private static bool qTestInside;
    private static AVec qPoint;
    private static Vector2 qOrigin, qDelta;
    private static Shape qShape;
    private static ATransform qXf;

    private static readonly BroadPhaseRayCastCallback rayNearest = RayNearest;
    private static readonly BroadPhaseRayCastCallback rayAll = RayAll;
    private static readonly BroadPhaseQueryCallback pointQuery = PointCandidate;
    private static readonly BroadPhaseQueryCallback shapeQuery = ShapeCandidate;

    private static CircleShape circleShape;
    private static PolygonShape boxShape;

    private static CircleShape Circle(float radius)
    {
        circleShape ??= new CircleShape(1f, 0f);
        circleShape.Radius = Math.Max(0f, radius);
        return circleShape;
    }

    private static PolygonShape Box(Vector2 size)
    {
        boxShape ??= new PolygonShape(new Vertices(4) { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) }, 0f);
        float hx = MathF.Max(MathF.Abs(size.x) * 0.5f, 1e-5f), hy = MathF.Max(MathF.Abs(size.y) * 0.5f, 1e-5f);
        Span<AVec> v = stackalloc AVec[4] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        ShapeMath.SetPolygon(boxShape, v);
        return boxShape;
    }

    private static bool Accepts(Fixture f, out Collider2D c)
    {
        c = f.Tag as Collider2D;
        var go = c?.owner;
        if (go is null) return false;
        if ((qMask & (1 << (go.layer & 31))) == 0) return false;
        return queriesHitTriggers || !f.IsSensor;
    }

    private static RaycastHit2D CastNearest(Vector2 origin, Vector2 dir, float len, int mask)
    {
        PhysicsWorld.SyncIfNeeded();
        var hit = default(RaycastHit2D);
        bool alongRay = len > 0 && (dir.x != 0 || dir.y != 0);
        if (queriesStartInColliders && !alongRay)
        {
            var inside = FirstContaining(origin, mask, null);
            if (inside is not null) return InsideHit(inside, origin, dir);
        }
        if (!alongRay) return hit;
        var w = PhysicsWorld.W;
        qMask = mask;
        qBp = w.ContactManager.BroadPhase;
        qBestFraction = 2f;
        qBestFixture = null;
        // the ray's walk of the tree meets every collider holding its start, in the order a point query would,
        // so one walk answers both questions
        qInside = null;
        qTestInside = queriesStartInColliders;
        var p1 = new AVec(origin.x, origin.y);
        qPoint = p1;
        var p2 = new AVec(origin.x + dir.x * len, origin.y + dir.y * len);
        var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = 1f };
        qBp.RayCast(rayNearest, ref input);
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

    private static float RayNearest(ref RayCastInput input, int proxyId)
    {
        var proxy = qBp.GetProxy(proxyId);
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

    private static int CastInto(Vector2 origin, Vector2 dir, float len, int mask, RaycastHit2D[] results)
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

    private static readonly List<RaycastHit2D> castScratch = new(16);
    private static readonly List<Collider2D> insideScratch = new(8);

    private static void CastAll(Vector2 origin, Vector2 dir, float len, int mask, List<RaycastHit2D> output)
    {
        PhysicsWorld.SyncIfNeeded();
        var inside = insideScratch;
        inside.Clear();
        if (queriesStartInColliders)
        {
            FirstContaining(origin, mask, inside);
            foreach (var c in inside)
                output.Add(new RaycastHit2D { collider = c, point = origin, normal = -dir, distance = 0, fraction = 0 });
        }
        if (len > 0)
        {
            var w = PhysicsWorld.W;
            qMask = mask;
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
                var c = output[i].collider;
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

    private static float RayAll(ref RayCastInput input, int proxyId)
    {
        var proxy = qBp.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return -1f;
        if (!f.RayCast(out var output, ref input, proxy.ChildIndex)) return -1f;
        qHits.Add(new RaycastHit2D
        {
            collider = c,
            fraction = output.Fraction,
            point = qOrigin + qDelta * output.Fraction,
            normal = new Vector2(output.Normal.X, output.Normal.Y),
        });
        return -1f; // keep going without clipping the ray
    }

    /// <summary>The first collider containing a point (or all of them, into a list).</summary>
    internal static Collider2D FirstContaining(Vector2 point, int mask, List<Collider2D> all)
    {
        var w = PhysicsWorld.W;
        var saveBp = qBp; int saveMask = qMask;
        qBp = w.ContactManager.BroadPhase;
        qMask = mask;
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

    private static bool PointCandidate(int proxyId)
    {
        var proxy = qBp.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return true;
        if (!f.TestPoint(ref qPoint)) return true;
        if (qColliders == null) { qFirst = c; return false; }
        if (!qColliders.Contains(c)) qColliders.Add(c);
        return true;
    }

    private static Collider2D OverlapShape(Shape shape, ATransform xf, int mask, List<Collider2D> all, Collider2D[] buffer)
    {
        var w = PhysicsWorld.W;
        qBp = w.ContactManager.BroadPhase;
        qMask = mask;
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

    private static bool ShapeCandidate(int proxyId)
    {
        var proxy = qBp.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accepts(f, out var c)) return true;
        f.Body.GetTransform(out var oxf);
        if (!ShapeOverlap.Test(qShape, 0, ref qXf, f.Shape, proxy.ChildIndex, ref oxf)) return true;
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
}
