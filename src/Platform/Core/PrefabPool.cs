namespace GirderHero.Platform;

/// <summary>
/// Instances of one prefab made once and handed out again, for things a level makes and drops every few seconds
/// (thrown barrels, puffs, score labels). <see cref="Take"/> gives a parked instance, or a new one the first
/// times; <see cref="Give"/> takes it back. One pool per prefab and engine: <see cref="Of"/> finds or makes it.
/// <para>
/// A given-back instance is parked where a destroyed one would be gone, at the end of the frame (or, with a delay,
/// when the delay runs out, in the stage of delayed destroys): its tree is deactivated (OnDisable, sequences
/// stopped, colliders' contacts ended, the body out of the world), its delayed calls, tweens, pending timed
/// destroys and give-backs dropped, its colliders' ignored pairs forgotten; it leaves its parent and the object
/// list, so no search finds it. OnDestroy is not called.
/// </para>
/// <para>
/// A taken instance looks to its behaviours like a copy that has already woken and started: it is a root of the
/// active scene again at the asked place, back on the object list, with every object's active flag, every local
/// placement and every behaviour's enabled flag as the prefab has them, new instance numbers (in the order a copy
/// takes them, so pairs of colliders are ordered as with a copy), its bodies at rest with the prefab's body type
/// and interpolation, its animators back to their default state from its start, and it is activated: OnEnable
/// runs, Awake and Start do not run again (a preloaded one gets its Start after its first take). One parked with
/// contacts is not handed out before the next physics step, which tells their ends. A behaviour's own fields keep
/// what its last use left, so a pooled behaviour puts them back itself (in OnEnable), and whoever takes an instance
/// sets what it means to change.
/// </para>
/// An instance destroyed with <see cref="EngineObject.Destroy"/> is gone for good and never handed out again; a
/// scene unload destroys the parked instances that belong to it.
/// </summary>
public sealed class PrefabPool
{
    private readonly GameObject prefab;
    private readonly Stack<Parked> parked = new();

    private readonly struct Parked(GameObject go, double at)
    {
        public readonly GameObject go = go;
        /// <summary>The fixed time when it was parked with contacts: their ends are told at the next physics step, not to a reused one.</summary>
        public readonly double at = at;
    }

    private PrefabPool(GameObject prefab) => this.prefab = prefab;

    /// <summary>The current engine's pool of a prefab (made on first use).</summary>
    public static PrefabPool Of(GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var pools = Engine.State.objects.pools;
        for (int i = 0; i < pools.Count; i++)
            if (ReferenceEquals(pools[i].prefab, prefab)) return pools[i];
        var pool = new PrefabPool(prefab);
        pools.Add(pool);
        return pool;
    }

    public GameObject Prefab => prefab;

    /// <summary>Instances waiting to be taken.</summary>
    public int ParkedCount => parked.Count;

    /// <summary>
    /// Makes instances until <paramref name="count"/> wait parked (a level start, so that play makes none). Each
    /// is made as a copy is, at the prefab's place (Awake and OnEnable run, bodies and shapes are made); then all
    /// are parked (OnDisable), so the engine's lists have grown to hold them all at once. Their Start runs after
    /// they are first taken. Instances that will be hung under a transform when taken (<paramref name="under"/>)
    /// find room in its list of children made now as well.
    /// </summary>
    public void Preload(int count, Transform? under = null)
    {
        if (under != null) under.children.EnsureCapacity(under.children.Count + count);
        var made = new List<GameObject>(Math.Max(0, count - parked.Count));
        while (parked.Count + made.Count < count)
        {
            var go = Make(prefab.transform.position, prefab.transform.rotation);
            if (go == null) break;
            made.Add(go);
        }
        for (int i = made.Count - 1; i >= 0; i--) Park(made[i], double.NegativeInfinity);
    }

    /// <summary>An instance active at <paramref name="position"/> and <paramref name="rotation"/>, a root of the active scene.</summary>
    public GameObject? Take(Vector3 position, Quaternion rotation)
    {
        double now = Engine.State.time.fixedTimeD;
        while (parked.Count > 0)
        {
            var top = parked.Peek();
            var go = top.go;
            if (go.destroyed || go.markedForDestroy || go.pool != this) { parked.Pop(); continue; }
            // one parked since the last physics step would still hear that its old contacts ended
            if (top.at >= now) break;
            parked.Pop();
            Revive(go, position, rotation);
            return go;
        }
        return Make(position, rotation);
    }

    /// <summary>
    /// Takes an instance back at the end of this frame, or after <paramref name="delay"/> game seconds (then it
    /// stays in play until the delay has run out). Anything not taken from this pool is destroyed instead.
    /// </summary>
    public void Give(GameObject? go, float delay = 0f)
    {
        if (go is null || go.destroyed || go.markedForDestroy) return;
        if (go.pool != this)
        {
            EngineObject.Destroy(go, delay);
            return;
        }
        if (go.parked) return;
        var r = Engine.State.objects;
        if (delay > 0) { r.delayedDestroys.Add(new DelayedDestroy(go, Engine.State.time.timeD + delay, giveBack: true)); return; }
        GiveAtFrameEnd(go);
    }

    /// <summary>Gives an instance back to the pool it was taken from; destroys anything that came from no pool.</summary>
    public static void Release(GameObject? go, float delay = 0f)
    {
        if (go is null) return;
        if (go.pool != null) go.pool.Give(go, delay);
        else EngineObject.Destroy(go, delay);
    }

    internal static void GiveAtFrameEnd(GameObject go)
    {
        if (go.giveBackPending || go.parked || go.markedForDestroy) return;
        go.giveBackPending = true;
        Engine.State.objects.destroyQueue.Add(go);
    }

    private GameObject? Make(Vector3 position, Quaternion rotation)
    {
        var go = EngineObject.Instantiate(prefab, position, rotation);
        if (go != null) go.pool = this;
        return go;
    }

    // ---- parking ----

    /// <summary>Deactivates and sets aside an instance given back (from the destroy queue, or at once when preloading).</summary>
    internal void Park(GameObject go) => Park(go, HasContacts(go) ? Engine.State.time.fixedTimeD : double.NegativeInfinity);

    private static bool HasContacts(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D { firstRecord: not null }) return true;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (HasContacts(kids[i].gameObject)) return true;
        return false;
    }

    private void Park(GameObject go, double at)
    {
        go.giveBackPending = false;
        if (go.destroyed || go.markedForDestroy || go.parked) return;
        go.SetActive(false);
        // disabled behaviours' sequences go too: a reused one starts with none
        Quiet(go);
        var t = go.transform;
        var parent = t.parent;
        if (parent != null) { parent.children.Remove(t); t._parent = null; t.MarkDirty(); }
        else go.RemoveFromSceneRoots();
        Unlist(go);
        DropTimedDestroys(go);
        go.parked = true;
        parked.Push(new Parked(go, at));
    }

    private static void Quiet(GameObject go)
    {
        Tween.KillAll(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            Coroutines.StopAll(b);
            Invoker.CancelAll(b);
            if (b is Collider2D c) Engine.State.physics.filter.ForgetIgnores(c);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Quiet(kids[i].gameObject);
    }

    private static void Unlist(GameObject go)
    {
        Engine.Unregister(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Unlist(kids[i].gameObject);
    }

    /// <summary>Timed destroys and give-backs still pending for the tree: it is the pool's now.</summary>
    private static void DropTimedDestroys(GameObject go)
    {
        var list = Engine.State.objects.delayedDestroys;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i].obj;
            var owner = o as GameObject ?? (o as Component)?.owner;
            if (owner != null && ReferenceEquals(owner.transform.root.gameObject, go)) list.RemoveAt(i);
        }
    }

    // ---- taking ----

    private void Revive(GameObject go, Vector3 position, Quaternion rotation)
    {
        go.parked = false;
        var scene = Engine.ActiveScene;
        Restore(prefab, go, scene, true);
        scene.roots.Add(go);
        var t = go.transform;
        t.position = position;
        t.rotation = rotation;
        go.SetActive(true);
    }

    /// <summary>The prefab's flags and placements on the instance's tree (the same shape: it was copied from it).</summary>
    private static void Restore(GameObject from, GameObject to, Scene scene, bool root)
    {
        to.TakeNewInstanceId();
        to.scene = scene;
        Engine.Relist(to);
        if (!root) to.SetActiveSelfRaw(from.activeSelf);
        to.transform.CopyLocal(from.transform);
        var src = from.components;
        var dst = to.components;
        for (int i = 0, j = 0; i < src.Count && j < dst.Count; i++)
        {
            if (src[i].markedForDestroy) continue;
            var c = dst[j++];
            c.TakeNewInstanceId();
            switch (c)
            {
                case Rigidbody2D rb when src[i] is Rigidbody2D srb: rb.ResetForReuse(srb); break;
                case Animator a: a.ResetForReuse(); break;
            }
            if (c is Behaviour b && src[i] is Behaviour sb) b.SetEnabledRaw(sb.enabled);
        }
        var fromKids = from.transform.children;
        var toKids = to.transform.children;
        for (int i = 0; i < fromKids.Count && i < toKids.Count; i++)
            Restore(fromKids[i].gameObject, toKids[i].gameObject, scene, false);
    }

    /// <summary>Destroys the parked instances of a scene being unloaded, and any whose engine is gone.</summary>
    internal void DropScene(Scene scene)
    {
        if (parked.Count == 0) return;
        var keep = parked.ToArray();
        parked.Clear();
        for (int i = keep.Length - 1; i >= 0; i--)
        {
            var go = keep[i].go;
            if (go.destroyed) continue;
            if (go.scene == scene) { go.parked = false; Engine.DestroyImmediate(go); }
            else parked.Push(keep[i]);
        }
    }
}
