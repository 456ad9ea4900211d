using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace GirderHero.Platform;

/// <summary>One touching (solid) or overlapping (trigger) pair of colliders, from its first step to its exit.</summary>
internal sealed class ContactRecord
{
    internal const int MaxPoints = 8;
    internal Collider2D a, b;
    internal Rigidbody2D rbA, rbB;
    internal bool trigger;
    /// <summary>Step in which the pair was last found touching.</summary>
    internal int seen;
    internal bool isNew, entered, broken, wantsPoints;
    /// <summary>Whether each side had a behaviour to hear the pair when it was last seen.</summary>
    internal bool listenA, listenB;
    /// <summary>Normal from a toward b, and the world points, of the last step.</summary>
    internal Vector2 normal;
    internal readonly Vector2[] points = new Vector2[MaxPoints];
    internal int pointCount;
    /// <summary>Velocity of b's body relative to a's at the start of the step.</summary>
    internal Vector2 relativeVelocity;
    internal readonly Collision2D forA = new(), forB = new();

    internal Collider2D Other(Collider2D c) => ReferenceEquals(c, a) ? b : a;

    internal void Clear()
    {
        a = b = null; rbA = rbB = null;
        isNew = entered = broken = false;
        pointCount = 0;
        ClearCollision(forA); ClearCollision(forB);
    }

    private static void ClearCollision(Collision2D c)
    {
        c._collider = c._otherCollider = null;
        c._rigidbody = c._otherRigidbody = null;
        for (int i = 0; i < c.pointCount; i++) c.points[i] = default;
        c.pointCount = 0;
    }
}

/// <summary>
/// Whether an object has a behaviour that overrides a contact callback, kept until its component list changes
/// (a component added is always last, so the count and the last one tell any change).
/// </summary>
internal struct ListenerCache
{
    private int count;
    private Component last;
    private bool value;

    public bool Check(GameObject go)
    {
        var comps = go.components;
        int n = comps.Count;
        var l = n > 0 ? comps[n - 1] : null;
        if (n == count && ReferenceEquals(l, last)) return value;
        count = n;
        last = l;
        value = false;
        for (int i = 0; i < n; i++)
            if (comps[i] is Behaviour b and not Collider2D && Listens(b.GetType())) { value = true; break; }
        return value;
    }

    private static readonly Dictionary<Type, bool> byType = new();

    private static bool Listens(Type type)
    {
        if (byType.TryGetValue(type, out bool v)) return v;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        v = false;
        foreach (var (name, arg) in new[]
                 {
                     ("OnCollisionEnter2D", typeof(Collision2D)), ("OnCollisionStay2D", typeof(Collision2D)), ("OnCollisionExit2D", typeof(Collision2D)),
                     ("OnTriggerEnter2D", typeof(Collider2D)), ("OnTriggerStay2D", typeof(Collider2D)), ("OnTriggerExit2D", typeof(Collider2D)),
                 })
        {
            var m = type.GetMethod(name, flags, null, new[] { arg }, null);
            if (m != null && m.DeclaringType != typeof(Behaviour)) { v = true; break; }
        }
        byType[type] = v;
        return v;
    }
}

/// <summary>
/// The simulation behind <see cref="Physics2D"/>: one Aether world, the bodies and colliders in it, and the
/// contact bookkeeping that turns each step's touching pairs into Enter / Stay / Exit callbacks.
/// </summary>
internal static class PhysicsWorld
{
    private static World world;
    internal static World W => world ??= CreateWorld();

    internal static readonly LiveList<Rigidbody2D> bodies = new(256);
    internal static readonly List<Collider2D> colliders = new(512);
    internal static readonly List<Shape> shapeScratch = new(4);
    internal static readonly List<Collider2D> colliderScratch = new(8);

    /// <summary>Something moved or changed type since the last step: find new pairs before stepping.</summary>
    internal static bool pairsDirty;

    // layer matrix: bit b of masks[a] set = layers a and b collide
    internal static readonly int[] masks = NewMasks();
    private static readonly HashSet<long> ignoredPairs = new();

    private static readonly List<ContactRecord> active = new(256);
    private static readonly Stack<ContactRecord> pool = new(64);
    private static readonly List<ContactRecord> exited = new(32);
    private static readonly List<(ContactRecord rec, byte kind)> events = new(256);
    private static int stamp;
    private static bool delivering;

    private const byte Enter = 0, Stay = 1, Exit = 2;

    private static int[] NewMasks()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    private static World CreateWorld()
    {
        ReadSettingsMatrix();
        var w = new World(new AVec(Physics2D.defaultGravity.x, Physics2D.defaultGravity.y));
        // the layer rules and ignored pairs decide when Aether makes a pair, so a pair that may not touch never
        // becomes a contact; a rule that changes refilters the fixtures it concerns (below). Trigger pairs go to a
        // list of their own (below).
        w.ContactManager.ContactFilter = static (fa, fb) =>
            !fa.IsSensor && !fb.IsSensor && Allowed((Collider2D)fa.Tag, (Collider2D)fb.Tag);
        pairBroadPhase = w.ContactManager.BroadPhase;
        addSolidPair = w.ContactManager.OnBroadphaseCollision;
        w.ContactManager.OnBroadphaseCollision = onBroadPhasePair;
        triggerPairs.Clear(); triggerPairSet.Clear();
        w.ContactManager.PreSolve = preSolve;
        anchor = w.CreateBody(AVec.Zero, 0, BodyType.Static);
        return w;
    }

    /// <summary>An empty body; "moving" it makes the world look for the new pairs of everything that moved.</summary>
    private static Body anchor;

    private static readonly PreSolveDelegate preSolve = PreSolve;
    private static readonly BroadphaseDelegate onBroadPhasePair = OnBroadPhasePair;

    private static void PreSolve(Contact c, ref Manifold old)
    {
        if (!Allowed((Collider2D)c.FixtureA.Tag, (Collider2D)c.FixtureB.Tag)) c.Enabled = false;
    }

    internal static void Reset()
    {
        world = null;
        bodies.Clear(); colliders.Clear();
        triggerPairs.Clear(); triggerPairSet.Clear();
        ClearMoved();
        syncAll = true;
        active.Clear(); exited.Clear(); events.Clear();
        ignoredPairs.Clear();
        ReadSettingsMatrix();
        pairsDirty = false;
        stamp = 0;
        delivering = false;
        Physics2D.ResetSettings();
    }

    // ---- registry ----

    internal static void Register(Rigidbody2D rb)
    {
        bodies.Add(rb);
        syncAll = true;
    }

    internal static void Unregister(Rigidbody2D rb) => bodies.Remove(rb);

    internal static void Register(Collider2D c)
    {
        // colliders on a body's own object move with it and are checked by the body's sync
        if (c.colliderIndex < 0 && !c.onBodyObject) { c.colliderIndex = colliders.Count; colliders.Add(c); }
        syncAll = true;
    }

    internal static void Unregister(Collider2D c)
    {
        RemoveAt(colliders, ref c.colliderIndex, c, static (x, i) => x.colliderIndex = i);
    }

    private static void RemoveAt(List<Collider2D> list, ref int index, Collider2D c, Action<Collider2D, int> setIndex)
    {
        int i = index;
        if (i >= 0 && i < list.Count && ReferenceEquals(list[i], c))
        {
            int last = list.Count - 1;
            list[i] = list[last];
            setIndex(list[i], i);
            list.RemoveAt(last);
        }
        index = -1;
    }

    // ---- filtering ----

    internal static bool Allowed(Collider2D a, Collider2D b)
    {
        var ga = a.owner; var gb = b.owner;
        if (ga is null || gb is null) return false;
        if ((masks[ga.layer & 31] & (1 << (gb.layer & 31))) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal static void SetIgnore(Collider2D a, Collider2D b, bool ignore)
    {
        bool changed = ignore ? ignoredPairs.Add(PairKey(a, b)) : ignoredPairs.Remove(PairKey(a, b));
        if (!changed) return;
        Refilter(a);
        Wake(a); Wake(b);
    }

    internal static bool IsIgnored(Collider2D a, Collider2D b) => ignoredPairs.Contains(PairKey(a, b));

    internal static void ForgetIgnores(Collider2D c)
    {
        if (ignoredPairs.Count == 0) return;
        long id = (uint)c.GetInstanceID();
        // no predicate: a closure per destroyed collider would allocate
        pairScratch.Clear();
        foreach (long k in ignoredPairs)
            if ((k >> 32) == id || (k & 0xffffffffL) == id) pairScratch.Add(k);
        for (int i = 0; i < pairScratch.Count; i++) ignoredPairs.Remove(pairScratch[i]);
        pairScratch.Clear();
    }

    private static readonly List<long> pairScratch = new(8);
    private static readonly Stack<List<ContactRecord>> recordLists = new(32);

    private static List<ContactRecord> RecordList() => recordLists.Count > 0 ? recordLists.Pop() : new List<ContactRecord>(4);

    /// <summary>A destroyed collider's (empty) contact list goes back for the next new collider.</summary>
    internal static void ReleaseRecords(Collider2D c)
    {
        var list = c.records;
        c.records = null;
        if (list != null && list.Count == 0) recordLists.Push(list);
    }

    private static void Wake(Collider2D c)
    {
        var b = c.host;
        if (b != null && b.BodyType != BodyType.Static) b.Awake = true;
    }

    /// <summary>
    /// Changes the rule for a pair of layers. The change applies at the next step, so the work it needs (the
    /// pairs filtered again, the bodies against the other layer woken) is done there, once, however often the
    /// rule flips before it: barrels switch the barrel / girder pair from every barrel's fixed update.
    /// </summary>
    internal static void SetLayerPair(int a, int b, bool collide)
    {
        if (collide) { masks[a] |= 1 << b; masks[b] |= 1 << a; }
        else { masks[a] &= ~(1 << b); masks[b] &= ~(1 << a); }
    }

    // the rules as the last step applied them
    private static readonly int[] stepMasks = NewMasks();

    /// <summary>Applies the pairs of layers whose rule changed since the last step.</summary>
    private static void ApplyLayerRuleChanges()
    {
        for (int a = 0; a < 32; a++)
        {
            int changed = masks[a] ^ stepMasks[a];
            if (changed == 0) continue;
            for (int b = a; b < 32; b++)
                if ((changed & (1 << b)) != 0) ApplyLayerRuleChange(a, b);
        }
        Array.Copy(masks, stepMasks, 32);
    }

    private static void ApplyLayerRuleChange(int a, int b)
    {
        // one side's fixtures are enough: their contacts with the other side are looked at again, and their
        // proxies are touched so pairs that may now touch are made
        int side = CountOnLayer(a) <= CountOnLayer(b) ? a : b;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].owner?.layer == side) Refilter(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].attached;
            for (int k = 0; k < list.Count; k++) if (list[k].onBodyObject && list[k].owner?.layer == side) Refilter(list[k]);
        }
        // bodies resting on (or sleeping against) the other layer must notice
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || rb.body.BodyType == BodyType.Static) continue;
            var list = rb.attached;
            for (int k = 0; k < list.Count; k++)
            {
                int l = list[k].owner.layer;
                if (l == a || l == b) { rb.body.Awake = true; break; }
            }
        }
    }

    /// <summary>An object moved to another layer: its colliders' pairs are filtered again.</summary>
    internal static void LayerChanged(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D c && c.fixtureCount > 0) { Refilter(c); Wake(c); }
    }

    private static int CountOnLayer(int layer)
    {
        int n = 0;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].owner?.layer == layer) n++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].attached;
            for (int k = 0; k < list.Count; k++) if (list[k].onBodyObject && list[k].owner?.layer == layer) n++;
        }
        return n;
    }

    /// <summary>
    /// Makes Aether ask the pair filter again for a collider's fixtures at the next step: their contacts are
    /// flagged and their proxies touched. Aether does that when a fixture's collision group changes, so the group
    /// is changed and put back.
    /// </summary>
    internal static void Refilter(Collider2D c)
    {
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i];
            if (f?.Body?.World == null) continue;
            short g = f.CollisionGroup;
            f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
            f.CollisionGroup = g;
            pairsDirty = true; // the touched proxies' pairs are made before the next step's contacts
        }
    }

    static PhysicsWorld() => ProjectSettings.applied += ReadSettingsMatrix;

    /// <summary>Takes the settings' collision matrix as the one runs start from (run-time changes are dropped).</summary>
    private static void ReadSettingsMatrix()
    {
        for (int i = 0; i < 32; i++) masks[i] = stepMasks[i] = ProjectSettings.GetCollisionMask(i);
        for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        for (int i = 0; i < colliders.Count; i++) Refilter(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            foreach (var c in bodies[i].attached) if (c.onBodyObject) Refilter(c);
    }

    // ---- transform sync ----

    internal static void SyncIfNeeded()
    {
        if (Physics2D.autoSyncTransforms) SyncTransforms();
    }

    /// <summary>Transforms changed since the last sync that a body or collider follows (each once).</summary>
    internal static readonly List<Transform> moved = new(256);
    /// <summary>Set when bodies or colliders join: the next sync looks at all of them, not only the moved list.</summary>
    internal static bool syncAll = true;

    /// <summary>
    /// Bodies and colliders whose transforms were moved by code follow them (a change of scale reshapes). Only
    /// the transforms on the moved list are looked at, so a cast in a scene of a thousand still bodies costs
    /// nothing here.
    /// </summary>
    internal static void SyncTransforms()
    {
        if (syncAll) { SyncEverything(); return; }
        if (moved.Count == 0) return;
        // bodies first, then the colliders of other objects that may hang on them
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            var go = t.owner;
            if (t.destroyed || go is null) continue;
            var list = go.components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Rigidbody2D rb && rb.body != null && ReferenceEquals(rb.tf, t) && t.version != rb.syncedVersion)
                {
                    rb.Teleport();
                    var attached = rb.attached;
                    for (int a = attached.Count - 1; a >= 0; a--)
                        if (a < attached.Count && attached[a].onBodyObject) attached[a].SyncFromTransform();
                }
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            var go = t.owner;
            if (t.destroyed || go is null) continue;
            var list = go.components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider2D c && c.colliderIndex >= 0 && ReferenceEquals(c.tf, t) && t.version != c.syncedVersion)
                    c.SyncFromTransform();
        }
        ClearMoved();
    }

    private static void ClearMoved()
    {
        for (int i = 0; i < moved.Count; i++) moved[i].physicsMoved = false;
        moved.Clear();
    }

    private static void SyncEverything()
    {
        syncAll = false;
        ClearMoved();
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (i >= bodies.Count) continue;
            var rb = bodies[i];
            var t = rb.tf;
            if (t.destroyed) { t = rb.tf = rb.transform; t.physicsWatched = true; } // a specialised transform took its place
            if (t != null && t.version != rb.syncedVersion && rb.body != null)
            {
                rb.Teleport();
                var list = rb.attached;
                for (int k = list.Count - 1; k >= 0; k--)
                    if (k < list.Count && list[k].onBodyObject) list[k].SyncFromTransform();
            }
        }
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (i >= colliders.Count) continue;
            var c = colliders[i];
            var t = c.tf;
            if (t.destroyed) { t = c.tf = c.transform; t.physicsWatched = true; }
            if (t != null && t.version != c.syncedVersion) c.SyncFromTransform();
        }
    }

    // ---- the step ----

    internal static void Step() => Step(Time.fixedDeltaTime);

    // ---- drawn poses ----

    private static readonly List<Rigidbody2D> posed = new(64);

    /// <summary>
    /// Before the frame is drawn: interpolating bodies go to their drawn pose, <paramref name="t"/> of the way from
    /// the step before last to the last step (the time since the last step over a step's length).
    /// </summary>
    internal static void PoseForDrawing(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation != RigidbodyInterpolation2D.Interpolate || !rb.body.Enabled || rb.body.BodyType == BodyType.Static) continue;
            if (rb.PoseForDrawing(t)) posed.Add(rb);
        }
    }

    /// <summary>After the frame is drawn: every posed body is back at its stepped pose.</summary>
    internal static void RestoreAfterDrawing()
    {
        for (int i = 0; i < posed.Count; i++) posed[i].RestoreAfterDrawing();
        posed.Clear();
        // the moves to and from the drawn pose are no moves by code
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            if (t.destroyed || t.owner is null) continue;
            bool stillMoved = false;
            var list = t.owner.components;
            for (int k = 0; k < list.Count && !stillMoved; k++)
            {
                if (list[k] is Rigidbody2D rb && rb.body != null && ReferenceEquals(rb.tf, t)) stillMoved = t.version != rb.syncedVersion;
                else if (list[k] is Collider2D c && c.colliderIndex >= 0 && ReferenceEquals(c.tf, t)) stillMoved = t.version != c.syncedVersion;
            }
            if (!stillMoved) { t.physicsMoved = false; moved.RemoveAt(i); i--; }
        }
    }

    internal static void Step(float dt)
    {
        if (dt <= 0 || delivering) return;
        var w = W;
        ApplyLayerRuleChanges();
        SyncTransforms();
        var g = w.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body.Enabled) rb.PreStep(dt, g);
        }
        if (pairsDirty)
        {
            // a teleport or a change of body type leaves pairs to be found; find them before this step's contacts
            var p = AVec.Zero;
            anchor.SetTransform(ref p, 0);
            pairsDirty = false;
        }
        w.Step(dt);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (!b.Enabled || b.BodyType == BodyType.Static) continue;
            rb.PostStep();
            rb.WriteBack();
            if (rb.interpolation == RigidbodyInterpolation2D.Interpolate) rb.RecordPose();
        }
        stamp++;
        ScanContacts(w);
        ScanTriggers(w);
        CollectEvents();
        Deliver();
    }

    // ---- contacts ----

    private static ContactRecord Touch(Collider2D a, Collider2D b, bool trigger)
    {
        // the older collider is side a: callbacks of a pair go to it first
        if (a.GetInstanceID() > b.GetInstanceID()) (a, b) = (b, a);
        ContactRecord rec = null;
        var list = a.records;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (ReferenceEquals(r.a, b) || ReferenceEquals(r.b, b)) { rec = r; break; }
            }
        if (rec == null)
        {
            // a pair nobody listens to needs no bookkeeping (IsTouching asks the world itself)
            var rbA = a.attachedRb; var rbB = b.attachedRb;
            if (!HasListeners(a, rbA) && !HasListeners(b, rbB)) return null;
            rec = pool.Count > 0 ? pool.Pop() : new ContactRecord();
            rec.a = a; rec.b = b; rec.trigger = trigger;
            rec.isNew = true; rec.seen = -1;
            (a.records ??= RecordList()).Add(rec);
            (b.records ??= RecordList()).Add(rec);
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
            rec.listenA = HasListeners(rec.a, rec.rbA);
            rec.listenB = HasListeners(rec.b, rec.rbB);
            rec.wantsPoints = !trigger && (rec.listenA || rec.listenB);
        }
        return rec;
    }

    private static void ScanContacts(World w)
    {
        var head = w.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var ca = (Collider2D)c.FixtureA.Tag;
            var cb = (Collider2D)c.FixtureB.Tag;
            if (!Allowed(ca, cb)) continue;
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

    /// <summary>Whether the collider's object or its body's object has a behaviour that takes contact callbacks.</summary>
    private static bool HasListeners(Collider2D c, Rigidbody2D rb)
    {
        var go = c.owner;
        if (go is null) return false;
        if (c.listeners.Check(go)) return true;
        var bo = rb?.owner;
        return bo is not null && !ReferenceEquals(bo, go) && rb.listeners.Check(bo);
    }

    // ---- triggers ----
    // Trigger pairs are never Aether contacts (its sensor test allocates): the broad phase reports each pair of
    // proxies, one of them a trigger's, when their fattened boxes begin to overlap (or a refilter touches one),
    // and a step tests only the pairs so reported, in the order they came, until the boxes part.

    /// <summary>Pairs of proxy ids (lower id in the high half), each once.</summary>
    private static readonly List<long> triggerPairs = new(256);
    private static readonly HashSet<long> triggerPairSet = new();
    private static IBroadPhase pairBroadPhase;
    /// <summary>Aether's own pair callback, which makes the contacts of solid pairs.</summary>
    private static BroadphaseDelegate addSolidPair;

    private static void OnBroadPhasePair(int idA, int idB)
    {
        var fa = pairBroadPhase.GetProxy(idA).Fixture;
        var fb = pairBroadPhase.GetProxy(idB).Fixture;
        if (!fa.IsSensor && !fb.IsSensor) { addSolidPair(idA, idB); return; }
        if (ReferenceEquals(fa.Body, fb.Body)) return; // parts of one body never meet
        var ca = (Collider2D)fa.Tag; var cb = (Collider2D)fb.Tag;
        // a pair the rules keep apart now is reported again when they change (a rule change refilters)
        if ((ca.IsStaticSide && cb.IsStaticSide) || !Allowed(ca, cb)) return;
        long key = idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;
        if (triggerPairSet.Add(key)) triggerPairs.Add(key);
    }

    private static void ScanTriggers(World w)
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
    private static bool TestTriggerPair(IBroadPhase bp, int idA, int idB)
    {
        if (!LiveProxy(bp, idA, out var pa) || !LiveProxy(bp, idB, out var pb)) return false;
        var fa = pa.Fixture; var fb = pb.Fixture;
        if (!fa.IsSensor && !fb.IsSensor) return false; // ids taken again by solid fixtures: Aether's pair now
        if (!bp.TestOverlap(idA, idB)) return false;
        var ca = (Collider2D)fa.Tag; var cb = (Collider2D)fb.Tag;
        if ((ca.IsStaticSide && cb.IsStaticSide) || !Allowed(ca, cb)) return false;
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        if (ShapeOverlap.Test(fa.Shape, pa.ChildIndex, ref xa, fb.Shape, pb.ChildIndex, ref xb)) Touch(ca, cb, true);
        return true;
    }

    /// <summary>Whether a proxy id still belongs to a fixture in the world (a freed id keeps its old data).</summary>
    private static bool LiveProxy(IBroadPhase bp, int id, out FixtureProxy proxy)
    {
        proxy = bp.GetProxy(id);
        var f = proxy.Fixture;
        return f?.Body?.World != null && proxy.ChildIndex < f.ProxyCount && f.Proxies[proxy.ChildIndex].ProxyId == id;
    }

    /// <summary>
    /// Whether a collider touches (solid) or overlaps (trigger) another collider, or any collider on the layers
    /// of a mask, under the same rules as the callbacks, as the world stands now.
    /// </summary>
    internal static bool TouchingNow(Collider2D c, Collider2D other, int mask)
    {
        if (!c.built || c.fixtureCount == 0 || c.host == null || !c.host.Enabled) return false;
        // solid contacts of the last step
        for (var e = c.host.ContactList; e != null; e = e.Next)
        {
            var k = e.Contact;
            if (!k.IsTouching) continue;
            var ta = (Collider2D)k.FixtureA.Tag; var tb = (Collider2D)k.FixtureB.Tag;
            Collider2D o = ReferenceEquals(ta, c) ? tb : ReferenceEquals(tb, c) ? ta : null;
            if (o is null || !Allowed(c, o)) continue;
            if (other is not null ? ReferenceEquals(o, other) : o.owner != null && (mask & (1 << o.owner.layer)) != 0) return true;
        }
        // overlaps with or of triggers
        var bp = W.ContactManager.BroadPhase;
        c.host.GetTransform(out var xf);
        for (int f = 0; f < c.fixtureCount; f++)
        {
            var fx = c.fixtures[f];
            for (int child = 0; child < fx.Shape.ChildCount; child++)
            {
                fx.Shape.ComputeAABB(out var aabb, ref xf, child);
                tnC = c; tnOther = other; tnMask = mask; tnFixture = fx; tnChild = child; tnXf = xf; tnBp = bp; tnFound = false;
                bp.Query(touchQuery, ref aabb);
                tnC = null; tnOther = null; tnFixture = null; tnBp = null;
                if (tnFound) return true;
            }
        }
        return false;
    }

    private static Collider2D tnC, tnOther;
    private static int tnMask, tnChild;
    private static Fixture tnFixture;
    private static ATransform tnXf;
    private static IBroadPhase tnBp;
    private static bool tnFound;
    private static readonly BroadPhaseQueryCallback touchQuery = TouchCandidate;

    private static bool TouchCandidate(int proxyId)
    {
        var proxy = tnBp.GetProxy(proxyId);
        var of = proxy.Fixture;
        if (!of.IsSensor && !tnFixture.IsSensor) return true;          // solids were answered from the contacts
        if (ReferenceEquals(of.Body, tnFixture.Body)) return true;
        var oc = (Collider2D)of.Tag;
        if (tnOther is not null ? !ReferenceEquals(oc, tnOther) : oc.owner == null || (tnMask & (1 << oc.owner.layer)) == 0) return true;
        if (tnC.IsStaticSide && oc.IsStaticSide) return true;
        if (!Allowed(tnC, oc)) return true;
        of.Body.GetTransform(out var oxf);
        if (!ShapeOverlap.Test(tnFixture.Shape, tnChild, ref tnXf, of.Shape, proxy.ChildIndex, ref oxf)) return true;
        tnFound = true;
        return false;
    }

    /// <summary>Ends every contact of a collider that is going away (an exit at the next step).</summary>
    internal static void BreakContacts(Collider2D c)
    {
        var list = c.records;
        if (list == null || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            r.broken = true;
            var other = r.Other(c);
            other.records?.Remove(r);
        }
        list.Clear();
    }

    private static void CollectEvents()
    {
        events.Clear();
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.seen == stamp && !r.broken)
            {
                events.Add((r, r.isNew ? Enter : Stay));
                r.isNew = false;
                active[w++] = r;
                continue;
            }
            if (!r.broken)
            {
                r.a.records?.Remove(r);
                r.b.records?.Remove(r);
            }
            r.broken = true;
            r.pointCount = 0;
            if (r.entered) events.Add((r, Exit));
            exited.Add(r);
        }
        active.RemoveRange(w, active.Count - w);
    }

    private static void Deliver()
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
                bool listenA = kind == Exit ? HasListeners(r.a, r.rbA) : r.listenA;
                bool listenB = kind == Exit ? HasListeners(r.b, r.rbB) : r.listenB;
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

    private static void SendCollision(Collider2D self, Rigidbody2D rb, Collision2D c, byte kind)
    {
        var go = self.owner;
        SendTo(go, kind, c, null);
        var bo = rb?.owner;
        if (bo != null && !ReferenceEquals(bo, go)) SendTo(bo, kind, c, null);
    }

    private static void SendTrigger(Collider2D self, Rigidbody2D rb, Collider2D other, byte kind)
    {
        var go = self.owner;
        SendTo(go, kind, null, other);
        var bo = rb?.owner;
        if (bo != null && !ReferenceEquals(bo, go)) SendTo(bo, kind, null, other);
    }

    /// <summary>Calls the contact method on every behaviour of an active object (disabled behaviours included).</summary>
    private static void SendTo(GameObject go, byte kind, Collision2D collision, Collider2D other)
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
                    if (kind == Enter) b.CallTriggerEnter(other);
                    else if (kind == Stay) b.CallTriggerStay(other);
                    else b.CallTriggerExit(other);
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
