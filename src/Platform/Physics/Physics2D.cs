using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace GirderHero.Platform;

/// <summary>
/// The 2D physics world: gravity, the layer collision matrix, pairs of colliders kept apart, and queries.
/// Queries see the world as the last step left it, plus transforms moved by code since (they are synced first),
/// hit triggers unless <see cref="queriesHitTriggers"/> is off, and hit a collider that contains their start
/// point at distance 0. Single-hit queries allocate nothing. Everything here is the current engine's; each
/// query runs on a query object of its own, so a query made from a contact callback, or while another query
/// runs, leaves the other's results alone.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    internal static readonly Vector2 defaultGravity = new(0, -9.81f);

    /// <summary>Whether ray, line and overlap queries report triggers.</summary>
    public static bool queriesHitTriggers { get => Engine.State.physics.queriesHitTriggers; set => Engine.State.physics.queriesHitTriggers = value; }
    /// <summary>Whether a cast that starts inside a collider reports it (at distance 0).</summary>
    public static bool queriesStartInColliders { get => Engine.State.physics.queriesStartInColliders; set => Engine.State.physics.queriesStartInColliders = value; }
    /// <summary>Whether queries first move bodies and colliders to transforms changed by code.</summary>
    public static bool autoSyncTransforms { get => Engine.State.physics.autoSyncTransforms; set => Engine.State.physics.autoSyncTransforms = value; }

    public static Vector2 gravity
    {
        get { var g = Engine.State.physics.W.Gravity; return new Vector2(g.X, g.Y); }
        set
        {
            var physics = Engine.State.physics;
            physics.W.Gravity = new AVec(value.x, value.y);
            foreach (var rb in physics.bodies) rb.WakeUp();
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
        Engine.State.physics.filter.SetLayerPair(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (Matrix()[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers that collide with a layer, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? Matrix()[layer] : 0;

    public static void SetLayerCollisionMask(int layer, int layerMask)
    {
        if ((uint)layer > 31) return;
        var filter = Engine.State.physics.filter;
        for (int other = 0; other < 32; other++)
            filter.SetLayerPair(layer, other, (layerMask & (1 << other)) != 0);
    }

    private static int[] Matrix()
    {
        var filter = Engine.State.physics.filter;
        filter.EnsureMatrix();
        return filter.masks;
    }

    /// <summary>Keeps two colliders from touching (or lets them touch again) from the next step; a current contact ends with an exit.</summary>
    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null || collider1.destroyed || collider2.destroyed)
        {
            Debug.LogError("IgnoreCollision: both colliders must exist");
            return;
        }
        Engine.State.physics.filter.SetIgnore(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) =>
        collider1 is not null && collider2 is not null && Engine.State.physics.filter.IsIgnored(collider1, collider2);

    /// <summary>Moves bodies and colliders to the transforms that code changed since the last step.</summary>
    public static void SyncTransforms() => Engine.State.physics.SyncTransforms();

    /// <summary>Runs one physics step of the given length with its contact callbacks (the frame loop does this by itself).</summary>
    public static bool Simulate(float step)
    {
        if (step <= 0) return false;
        Engine.State.physics.Step(step);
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
        return CastAll(origin, direction.normalized, len, layerMask);
    }

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        Segment(start, end, out var dir, out float len);
        return CastAll(start, dir, len, layerMask);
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

    private static RaycastHit2D CastNearest(Vector2 origin, Vector2 dir, float len, int mask)
    {
        var physics = Engine.State.physics;
        var q = physics.RentQuery();
        var hit = q.CastNearest(origin, dir, len, mask);
        physics.ReturnQuery(q);
        return hit;
    }

    private static RaycastHit2D[] CastAll(Vector2 origin, Vector2 dir, float len, int mask)
    {
        var list = new List<RaycastHit2D>();
        var physics = Engine.State.physics;
        var q = physics.RentQuery();
        q.CastAll(origin, dir, len, mask, list);
        physics.ReturnQuery(q);
        return list.ToArray();
    }

    private static int CastInto(Vector2 origin, Vector2 dir, float len, int mask, RaycastHit2D[] results)
    {
        var physics = Engine.State.physics;
        var q = physics.RentQuery();
        int n = q.CastInto(origin, dir, len, mask, results);
        physics.ReturnQuery(q);
        return n;
    }

    // ---- overlaps ----

    /// <summary>A collider on the mask's layers that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => Containing(point, layerMask, null);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        Containing(point, layerMask, list);
        return list.ToArray();
    }

    /// <summary>A collider on the mask's layers that overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        Overlapping(point, true, radius, default, 0, layerMask, null, null, out _);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        Overlapping(point, true, radius, default, 0, layerMask, list, null, out _);
        return list.ToArray();
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        Overlapping(point, true, radius, default, 0, layerMask, null, results, out int count);
        return count;
    }

    /// <summary>A collider on the mask's layers that overlaps the box (centre, size, angle in degrees), or null.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        Overlapping(point, false, 0, size, angle, layerMask, null, null, out _);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        Overlapping(point, false, 0, size, angle, layerMask, list, null, out _);
        return list.ToArray();
    }

    private static Collider2D? Containing(Vector2 point, int mask, List<Collider2D>? all)
    {
        var physics = Engine.State.physics;
        physics.SyncIfNeeded();
        var q = physics.RentQuery();
        var found = q.FirstContaining(point, mask, all);
        physics.ReturnQuery(q);
        return found;
    }

    /// <summary>An overlap with a circle of <paramref name="radius"/>, or a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    private static Collider2D? Overlapping(Vector2 point, bool circle, float radius, Vector2 size, float angle, int mask, List<Collider2D>? all, Collider2D[]? buffer, out int count)
    {
        var physics = Engine.State.physics;
        physics.SyncIfNeeded();
        var q = physics.RentQuery();
        Shape shape = circle ? q.Circle(radius) : q.Box(size);
        var found = q.OverlapShape(shape, new ATransform(new AVec(point.x, point.y), angle * Mathf.Deg2Rad), mask, all, buffer);
        count = q.OverlapCount;
        physics.ReturnQuery(q);
        return found;
    }
}
