using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// One engine's simulation behind <see cref="Physics2D"/>: the Aether world, the bodies and colliders in it, the
/// step, and bodies kept where code moved their transforms. Which pairs may touch is its <see cref="filter"/>'s;
/// what touched, and the callbacks, its <see cref="contacts"/>'; queries run on <see cref="PhysicsQuery"/>
/// objects it lends out one per call.
/// </summary>
internal sealed class PhysicsWorld
{
    internal readonly CollisionFilter filter;
    internal readonly ContactTracker contacts;
    /// <summary>The fixtures on a cast's layers, for casts that look for a few among many.</summary>
    internal readonly LayerFixtures layerFixtures = new();

    private World? world;
    /// <summary>An empty body, made with the world; "moving" it makes the world look for the new pairs of everything that moved.</summary>
    private Body anchor = null!;
    /// <summary>The world, made on first use.</summary>
    internal World W => world ?? CreateWorld();

    internal readonly LiveList<Rigidbody2D> bodies = new(256);
    internal readonly List<Collider2D> colliders = new(512);
    internal readonly List<Shape> shapeScratch = new(4);
    internal readonly List<Collider2D> colliderScratch = new(8);

    /// <summary>Something moved or changed type since the last step: find new pairs before stepping.</summary>
    internal bool pairsDirty;

    // what Physics2D's query switches say
    internal bool queriesHitTriggers = true, queriesStartInColliders = true, autoSyncTransforms = true;

    // queries not in use; a query started while others run takes the next one (or a new one)
    private PhysicsQuery[] freeQueries = new PhysicsQuery[4];
    private int freeQueryCount;

    internal PhysicsWorld()
    {
        filter = new CollisionFilter(this);
        contacts = new ContactTracker(filter);
    }

    private World CreateWorld()
    {
        filter.ReadSettingsMatrix();
        var broadPhase = new WorldBroadPhase();
        var w = new World(broadPhase) { Gravity = new AVec(Physics2D.defaultGravity.x, Physics2D.defaultGravity.y) };
        FillContactPool(w);
        broadPhase.EndScratch();
        // the layer rules and ignored pairs decide when Aether makes a pair, so a pair that may not touch never
        // becomes a contact; a rule that changes refilters the fixtures it concerns. Trigger pairs go to the
        // contact tracker's own list.
        w.ContactManager.ContactFilter = filter.SolidPairMayTouch;
        contacts.Watch(w);
        w.ContactManager.PreSolve = filter.PreSolve;
        anchor = w.CreateBody(AVec.Zero, 0, BodyType.Static);
        return world = w;
    }

    /// <summary>
    /// Side of the square of pairs made for Aether's pool of contacts: 6 × 6 = 36 contacts ready. Aether makes a
    /// contact only when more pairs touch at once than ever before; level 1 with the hero standing still reaches
    /// 19 (seed 0, frame 3,032), other levels and the winning plays fewer than 10.
    /// </summary>
    private const int PooledContactsSide = 6;

    /// <summary>
    /// Fills Aether's pool of contacts the only way it takes them: pairs of overlapping shapes on two bodies, made
    /// into contacts and given back when the bodies go. All of it on the world's scratch broad phase, before the
    /// contact callbacks and the pair filter are hooked up, so nothing of the game hears of it.
    /// </summary>
    private static void FillContactPool(World w)
    {
        var a = w.CreateBody(AVec.Zero, 0, BodyType.Dynamic);
        var b = w.CreateBody(AVec.Zero, 0, BodyType.Dynamic);
        for (int i = 0; i < PooledContactsSide; i++)
        {
            a.CreateCircle(1f, 1f);
            b.CreateCircle(1f, 1f);
        }
        var at = AVec.Zero;
        a.SetTransform(ref at, 0); // finds the pairs: a contact for each
        w.Remove(a); // its contacts go to the pool
        w.Remove(b);
    }

    // ---- the frame's stages ----

    /// <summary>The frame's physics step, one fixed step long.</summary>
    internal static void StepFrame()
    {
        var engine = Engine.State;
        engine.physics.Step(engine.time.fixedDeltaTime);
    }

    /// <summary>After the frame is drawn: bodies back at their stepped pose.</summary>
    internal static void RestoreFrame() => Engine.State.physics.RestoreAfterDrawing();

    /// <summary>The settings were applied again: the current engine reads its layer matrix anew.</summary>
    internal static void SettingsApplied() => Engine.State.physics.filter.SettingsApplied();

    // ---- queries ----

    /// <summary>A query for one call; give it back with <see cref="ReturnQuery"/> when its results are read.</summary>
    internal PhysicsQuery RentQuery() => freeQueryCount > 0 ? freeQueries[--freeQueryCount] : new PhysicsQuery(this);

    internal void ReturnQuery(PhysicsQuery q)
    {
        if (freeQueryCount == freeQueries.Length) Array.Resize(ref freeQueries, freeQueryCount * 2);
        freeQueries[freeQueryCount++] = q;
    }

    // ---- registry ----

    internal void Register(Rigidbody2D rb)
    {
        bodies.Add(rb);
        syncAll = true;
    }

    internal void Unregister(Rigidbody2D rb) => bodies.Remove(rb);

    internal void Register(Collider2D c)
    {
        // colliders on a body's own object move with it and are checked by the body's sync
        if (c.colliderIndex < 0 && !c.onBodyObject) { c.colliderIndex = colliders.Count; colliders.Add(c); }
        syncAll = true;
    }

    internal void Unregister(Collider2D c)
    {
        int i = c.colliderIndex;
        if (i >= 0 && i < colliders.Count && ReferenceEquals(colliders[i], c))
        {
            int last = colliders.Count - 1;
            colliders[i] = colliders[last];
            colliders[i].colliderIndex = i;
            colliders.RemoveAt(last);
        }
        c.colliderIndex = -1;
    }

    // ---- transform sync ----

    internal void SyncIfNeeded()
    {
        if (autoSyncTransforms) SyncTransforms();
    }

    /// <summary>Transforms changed since the last sync that a body or collider follows (each once).</summary>
    internal readonly List<Transform> moved = new(256);
    /// <summary>Set when bodies or colliders join: the next sync looks at all of them, not only the moved list.</summary>
    internal bool syncAll = true;

    /// <summary>
    /// Bodies and colliders whose transforms were moved by code follow them (a change of scale reshapes). Only
    /// the transforms on the moved list are looked at, so a cast in a scene of a thousand still bodies costs
    /// nothing here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SyncTransforms()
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

    private void ClearMoved()
    {
        for (int i = 0; i < moved.Count; i++) moved[i].physicsMoved = false;
        moved.Clear();
    }

    private void SyncEverything()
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

    // ---- drawn poses ----

    private readonly List<Rigidbody2D> posed = new(64);

    /// <summary>
    /// Before the frame is drawn: interpolating bodies go to their drawn pose, <paramref name="t"/> of the way from
    /// the step before last to the last step (the time since the last step over a step's length).
    /// </summary>
    internal void PoseForDrawing(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // every registered body has its body
            if (rb.interpolation != RigidbodyInterpolation2D.Interpolate || !rb.body!.Enabled || rb.body.BodyType == BodyType.Static) continue;
            if (rb.PoseForDrawing(t)) posed.Add(rb);
        }
    }

    /// <summary>After the frame is drawn: every posed body is back at its stepped pose.</summary>
    internal void RestoreAfterDrawing()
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

    // ---- the step ----

    /// <summary>One step of <paramref name="dt"/> seconds with its contact callbacks; refused from inside a callback.</summary>
    /// <remarks>
    /// The step's own loops and the per-body, per-contact and per-pair code it and Aether call back are compiled
    /// optimised at their first call (AggressiveOptimization): they run fifty times a second from a level's first
    /// frame, and the runtime's first, unoptimised code made a step of level 1 several times slower until it was
    /// replaced, which in a short run (or a level's first seconds) it never was.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        if (dt <= 0 || contacts.delivering) return;
        var w = W;
        filter.ApplyLayerRuleChanges();
        SyncTransforms();
        var g = w.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!; // every registered body has its body
            if (!b.Enabled) continue;
            rb.PreStep(dt, g);
            rb.awakeInStep = b.Awake;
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
            var b = rb.body!;
            if (!b.Enabled || b.BodyType == BodyType.Static) continue;
            if (!rb.awakeInStep && !b.Awake)
            {
                // asleep through the step (a move wakes a body in its pre-step): it did not move
                if (rb.interpolation == RigidbodyInterpolation2D.Interpolate) rb.RecordPose();
                continue;
            }
            rb.PostStep();
            rb.WriteBack();
            if (rb.interpolation == RigidbodyInterpolation2D.Interpolate) rb.RecordPose();
        }
        contacts.AfterStep(w);
    }
}
