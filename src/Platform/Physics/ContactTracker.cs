using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace GirderHero.Platform;

/// <summary>
/// What touched in one engine's world and who hears of it: after each step the touching solid pairs and the
/// overlapping trigger pairs become contact records, each record's Enter / Stay / Exit is worked out, and the
/// callbacks go to the behaviours of both sides. Records and the callbacks' data are pooled; a collider's records
/// link to one another, so its first contact makes no list.
/// </summary>
internal sealed class ContactTracker
{
    private const byte Enter = 0, Stay = 1, Exit = 2;

    private readonly CollisionFilter filter;
    private readonly ShapeOverlap overlap = new();

    private readonly List<ContactRecord> active = new(256);
    private readonly Stack<ContactRecord> pool = new(64);
    /// <summary>
    /// Records a new world starts with: level 1's steady play has up to 26 pairs under way at once, and a hero
    /// who stands still while the barrels come has twice that.
    /// </summary>
    private const int PooledAtStart = 64;
    private readonly List<ContactRecord> exited = new(32);
    private readonly List<(ContactRecord rec, byte kind)> events = new(256);
    /// <summary>Counts the steps: a record seen in this one is touching now.</summary>
    private int stamp;
    /// <summary>Callbacks are running (a step asked for from one of them is refused).</summary>
    internal bool delivering;

    internal ContactTracker(CollisionFilter filter) => this.filter = filter;

    /// <summary>After a step: the step's pairs to records, then the callbacks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AfterStep(World w)
    {
        stamp++;
        ScanContacts(w);
        ScanTriggers(w);
        CollectEvents();
        Deliver();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ContactRecord? Touch(Collider2D a, Collider2D b, bool trigger)
    {
        // the older collider is side a: callbacks of a pair go to it first
        if (a.GetInstanceID() > b.GetInstanceID()) (a, b) = (b, a);
        var rec = FindRecord(a, b);
        if (rec == null)
        {
            // a pair nobody listens to needs no bookkeeping (IsTouching asks the world itself)
            if (ListenMask(a, a.attachedRb) == 0 && ListenMask(b, b.attachedRb) == 0) return null;
            rec = pool.Count > 0 ? pool.Pop() : new ContactRecord();
            rec.a = a; rec.b = b; rec.trigger = trigger;
            rec.isNew = true; rec.seen = -1;
            rec.Link();
            active.Add(rec);
        }
        if (rec.seen != stamp)
        {
            rec.seen = stamp;
            rec.pointCount = 0;
            rec.rbA = rec.a.attachedRb;
            rec.rbB = rec.b.attachedRb;
            Vector2 va = rec.rbA is not null ? rec.rbA.preStepVelocity : default;
            Vector2 vb = rec.rbB is not null ? rec.rbB.preStepVelocity : default;
            rec.relativeVelocity = vb - va;
            rec.listenA = ListenMask(rec.a, rec.rbA);
            rec.listenB = ListenMask(rec.b, rec.rbB);
            // points only for a step whose callback someone takes: the enter, or a stay
            rec.wantsPoints = !trigger && ((rec.listenA | rec.listenB) & (rec.isNew ? ListenerCache.CollisionEnter : ListenerCache.CollisionStay)) != 0;
        }
        return rec;
    }

    /// <summary>
    /// The record of a pair, if it has one. A record is on both colliders' lists, so the two are walked side by
    /// side and the walk ends with the shorter: a girder under a thousand barrels has a record for each, a
    /// barrel a handful.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ContactRecord? FindRecord(Collider2D a, Collider2D b)
    {
        var ra = a.firstRecord; var rb = b.firstRecord;
        while (ra != null && rb != null)
        {
            if (ReferenceEquals(ra.Other(a), b)) return ra;
            if (ReferenceEquals(rb.Other(b), a)) return rb;
            ra = ra.Next(a); rb = rb.Next(b);
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScanContacts(World w)
    {
        var head = w.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var ca = (Collider2D)c.FixtureA.Tag;
            var cb = (Collider2D)c.FixtureB.Tag;
            if (!filter.Allowed(ca, cb)) continue;
            var rec = Touch(ca, cb, false);
            // contact points only for pairs someone will hear about
            if (rec == null || !rec.wantsPoints) continue;
            int n = c.Manifold.PointCount;
            if (n == 0 || rec.pointCount >= ContactRecord.MaxPoints) continue;
            c.GetWorldManifold(out var normal, out var pts);
            var nn = new Vector2(normal.X, normal.Y);
            rec.normal = ReferenceEquals(rec.a, ca) ? nn : -nn;
            for (int i = 0; i < n && rec.pointCount < ContactRecord.MaxPoints; i++)
                rec.points[rec.pointCount++] = new Vector2(pts[i].X, pts[i].Y);
        }
    }

    /// <summary>The contact callbacks (<see cref="ListenerCache"/> bits) taken by behaviours on the collider's object or its body's object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ListenMask(Collider2D c, Rigidbody2D? rb)
    {
        var go = c.owner;
        if (go is null) return 0;
        int mask = c.listeners.Check(go);
        var bo = rb?.owner;
        if (bo is not null && !ReferenceEquals(bo, go)) mask |= rb!.listeners.Check(bo);
        return mask;
    }

    /// <summary>The <see cref="ListenerCache"/> bit of one callback.</summary>
    private static int CallbackBit(bool trigger, byte kind) => (trigger ? ListenerCache.TriggerEnter : ListenerCache.CollisionEnter) << kind;

    // ---- triggers ----
    // Trigger pairs are never Aether contacts (its sensor test allocates): the broad phase reports each pair of
    // proxies, one of them a trigger's, when their fattened boxes begin to overlap (or a refilter touches one),
    // and a step tests only the pairs so reported, in the order they came, until the boxes part.

    /// <summary>Pairs of proxy ids (lower id in the high half), each once.</summary>
    private readonly List<long> triggerPairs = new(256);
    private readonly HashSet<long> triggerPairSet = new();
    // both taken in Watch, before the world's broad phase reports a pair
    private IBroadPhase pairBroadPhase = null!;
    /// <summary>Aether's own pair callback, which makes the contacts of solid pairs.</summary>
    private BroadphaseDelegate addSolidPair = null!;

    /// <summary>Takes the pair reports of a new world's broad phase: solid pairs go on to Aether, trigger pairs come here.</summary>
    internal void Watch(World w)
    {
        pairBroadPhase = w.ContactManager.BroadPhase;
        addSolidPair = w.ContactManager.OnBroadphaseCollision;
        w.ContactManager.OnBroadphaseCollision = OnBroadPhasePair;
        triggerPairs.Clear(); triggerPairSet.Clear();
        // made now rather than when play first reaches so many pairs at once, which would be mid-frame
        while (pool.Count < PooledAtStart) pool.Push(new ContactRecord());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OnBroadPhasePair(int idA, int idB)
    {
        var fa = pairBroadPhase.GetProxy(idA).Fixture;
        var fb = pairBroadPhase.GetProxy(idB).Fixture;
        // layers that can never touch, as Aether would find after walking the bodies' contacts (collision groups
        // are only ever changed and put back between steps, so the categories decide alone)
        if (!CollisionFilter.CategoriesMeet(fa, fb)) return;
        if (!fa.IsSensor && !fb.IsSensor) { addSolidPair(idA, idB); return; }
        if (ReferenceEquals(fa.Body, fb.Body)) return; // parts of one body never meet
        var ca = (Collider2D)fa.Tag; var cb = (Collider2D)fb.Tag;
        // a pair the rules keep apart now is reported again when they change (a rule change refilters)
        if ((ca.IsStaticSide && cb.IsStaticSide) || !filter.Allowed(ca, cb)) return;
        long key = idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;
        if (triggerPairSet.Add(key)) triggerPairs.Add(key);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScanTriggers(World w)
    {
        if (triggerPairs.Count == 0) return;
        var bp = w.ContactManager.BroadPhase;
        int keep = 0;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            long key = triggerPairs[i];
            if (TestTriggerPair(bp, (int)(key >> 32), (int)key)) triggerPairs[keep++] = key;
            else triggerPairSet.Remove(key);
        }
        triggerPairs.RemoveRange(keep, triggerPairs.Count - keep);
    }

    /// <summary>Touches the pair if its shapes overlap; false once the pair is over (a proxy gone, the boxes apart, a rule between them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TestTriggerPair(IBroadPhase bp, int idA, int idB)
    {
        if (!LiveProxy(bp, idA, out var pa) || !LiveProxy(bp, idB, out var pb)) return false;
        var fa = pa.Fixture; var fb = pb.Fixture;
        if (!fa.IsSensor && !fb.IsSensor) return false; // ids taken again by solid fixtures: Aether's pair now
        if (!bp.TestOverlap(idA, idB)) return false;
        var ca = (Collider2D)fa.Tag; var cb = (Collider2D)fb.Tag;
        if ((ca.IsStaticSide && cb.IsStaticSide) || !filter.Allowed(ca, cb)) return false;
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        if (overlap.Test(fa.Shape, pa.ChildIndex, ref xa, fb.Shape, pb.ChildIndex, ref xb)) Touch(ca, cb, true);
        return true;
    }

    /// <summary>Whether a proxy id still belongs to a fixture in the world (a freed id keeps its old data).</summary>
    private static bool LiveProxy(IBroadPhase bp, int id, out FixtureProxy proxy)
    {
        proxy = bp.GetProxy(id);
        var f = proxy.Fixture;
        return f?.Body?.World != null && proxy.ChildIndex < f.ProxyCount && f.Proxies[proxy.ChildIndex].ProxyId == id;
    }

    // ---- enter, stay, exit ----

    /// <summary>Ends every contact of a collider that is going away (an exit at the next step).</summary>
    internal void BreakContacts(Collider2D c)
    {
        for (var r = c.firstRecord; r != null;)
        {
            var next = r.Next(c);
            r.broken = true;
            r.Unlink(r.Other(c));
            r.Unlink(c);
            r = next;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectEvents()
    {
        events.Clear();
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.seen == stamp && !r.broken)
            {
                // a stay neither side takes would send nothing (an enter still marks the record entered)
                if (r.isNew || ((r.listenA | r.listenB) & CallbackBit(r.trigger, Stay)) != 0) events.Add((r, r.isNew ? Enter : Stay));
                r.isNew = false;
                active[w++] = r;
                continue;
            }
            if (!r.broken)
            {
                r.Unlink(r.a);
                r.Unlink(r.b);
            }
            r.broken = true;
            r.pointCount = 0;
            if (r.entered) events.Add((r, Exit));
            exited.Add(r);
        }
        active.RemoveRange(w, active.Count - w);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deliver()
    {
        delivering = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var (r, kind) = events[i];
                if (kind != Exit)
                {
                    // a callback earlier in this pass may have switched one of the two off
                    if (r.broken || !r.a.IsLive || !r.b.IsLive) continue;
                    if (kind == Enter) r.entered = true;
                }
                // a side hears only the callbacks its behaviours take (a barrel takes no stays, so it is sent none)
                int bit = CallbackBit(r.trigger, kind);
                bool listenA = ((kind == Exit ? ListenMask(r.a, r.rbA) : r.listenA) & bit) != 0;
                bool listenB = ((kind == Exit ? ListenMask(r.b, r.rbB) : r.listenB) & bit) != 0;
                if (r.trigger)
                {
                    if (listenA) SendTrigger(r.a, r.rbA, r.b, kind);
                    if (listenB && (kind == Exit || (!r.broken && r.b.IsLive && r.a.IsLive))) SendTrigger(r.b, r.rbB, r.a, kind);
                }
                else
                {
                    if (listenA)
                    {
                        Fill(r.forA, r, true, kind);
                        SendCollision(r.a, r.rbA, r.forA, kind);
                    }
                    if (listenB && (kind == Exit || (!r.broken && r.b.IsLive && r.a.IsLive)))
                    {
                        Fill(r.forB, r, false, kind);
                        SendCollision(r.b, r.rbB, r.forB, kind);
                    }
                }
            }
        }
        finally
        {
            delivering = false;
            events.Clear();
            foreach (var r in exited) { r.Clear(); pool.Push(r); }
            exited.Clear();
        }
    }

    private static void Fill(Collision2D c, ContactRecord r, bool sideA, byte kind)
    {
        var self = sideA ? r.a : r.b;
        var other = sideA ? r.b : r.a;
        c._otherCollider = self;
        c._collider = other;
        c._otherRigidbody = sideA ? r.rbA : r.rbB;
        c._rigidbody = sideA ? r.rbB : r.rbA;
        c._relativeVelocity = sideA ? r.relativeVelocity : -r.relativeVelocity;
        int n = kind == Exit ? 0 : r.pointCount;
        // the normal points from the other collider toward the receiving one
        Vector2 normal = sideA ? -r.normal : r.normal;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref c.points[i];
            p.point = r.points[i];
            p.normal = normal;
            p.collider = other;
            p.otherCollider = self;
            p.rigidbody = c._rigidbody;
            p.otherRigidbody = c._otherRigidbody;
            p.relativeVelocity = c._relativeVelocity;
        }
        for (int i = n; i < c.pointCount; i++) c.points[i] = default;
        c.pointCount = n;
    }

    private static void SendCollision(Collider2D self, Rigidbody2D? rb, Collision2D c, byte kind)
    {
        var go = self.owner;
        SendTo(go, kind, c, null);
        var bo = rb?.owner;
        if (bo != null && !ReferenceEquals(bo, go)) SendTo(bo, kind, c, null);
    }

    private static void SendTrigger(Collider2D self, Rigidbody2D? rb, Collider2D other, byte kind)
    {
        var go = self.owner;
        SendTo(go, kind, null, other);
        var bo = rb?.owner;
        if (bo != null && !ReferenceEquals(bo, go)) SendTo(bo, kind, null, other);
    }

    /// <summary>Calls the contact method on every behaviour of an active object (disabled behaviours included).</summary>
    private static void SendTo(GameObject? go, byte kind, Collision2D? collision, Collider2D? other)
    {
        if (go is null || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is Collider2D || b.destroyed || !b.awakeCalled) continue;
            try
            {
                if (collision != null)
                {
                    if (kind == Enter) b.CallCollisionEnter(collision);
                    else if (kind == Stay) b.CallCollisionStay(collision);
                    else b.CallCollisionExit(collision);
                }
                else
                {
                    // without a collision it is a trigger callback, and SendTrigger names the other collider
                    if (kind == Enter) b.CallTriggerEnter(other!);
                    else if (kind == Stay) b.CallTriggerStay(other!);
                    else b.CallTriggerExit(other!);
                }
            }
            catch (Exception e)
            {
                string what = (collision != null ? "OnCollision" : "OnTrigger") + (kind == Enter ? "Enter2D" : kind == Stay ? "Stay2D" : "Exit2D");
                Debug.LogError($"{b.GetType().Name}.{what} on \"{go.transform.GetPath()}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            if (!go.activeInHierarchy) return;
        }
    }
}
