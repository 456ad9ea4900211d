using System.Diagnostics.CodeAnalysis;

namespace GirderHero.Platform;

/// <summary>
/// The main loop and the registry of live objects. A host (headless or window) calls <see cref="Frame"/> once per
/// frame with the real seconds that passed; <see cref="Frame"/> runs the <see cref="FrameStage"/>s in order, each
/// stage's step registered once in <see cref="Boot"/>. One frame:
/// <list type="number">
/// <item>poll input (the host's devices or script, then the touch phases), then the UI's pointer events;</item>
/// <item>fixed steps: the scaled frame time fills an accumulator; per 0.02 s: FixedUpdate, the physics step with
/// its contact callbacks, then sequences waiting for the fixed step;</item>
/// <item>Update;</item>
/// <item>scene loads advance; sequences waiting for the next frame, seconds or an operation resume; due delayed
/// calls and delayed destroys fire; tweens advance; animations advance; voices;</item>
/// <item>LateUpdate;</item>
/// <item>drawing (bodies posed between their last two steps, the draw list: world, UI, image effects; the
/// host's renderer);</item>
/// <item>sequences waiting for the end of the frame resume;</item>
/// <item>objects marked for destruction are destroyed, and those given back to their <see cref="PrefabPool"/>
/// parked; end-of-frame systems (the store's retries).</item>
/// </list>
/// Behaviours whose Start has not run get it before the next of FixedUpdate, Update or LateUpdate.
/// All running state is in the current <see cref="EngineState"/>: one per thread, replaced by <see cref="Reset"/>.
/// </summary>
public static partial class Engine
{
    [ThreadStatic] private static EngineState? current;

    /// <summary>The engine of this thread; the first use on a thread makes it.</summary>
    internal static EngineState State => current ?? NewState();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static EngineState NewState()
    {
        Boot();
        Clock.threadDelta = 0;
        return current = new EngineState();
    }

    /// <summary>The services the host lent the current engine (headless ones until a host fills them in); null sets headless ones.</summary>
    [AllowNull]
    public static DeviceServices Device
    {
        get => State.device;
        set => State.device = value ?? new DeviceServices();
    }

    public static IReadOnlyList<GameObject> AllObjects => State.objects.objects;
    public static Scene ActiveScene => State.objects.activeScene;
    public static Scene PersistentScene => State.objects.persistentScene;
    public static bool IsBuilding => State.objects.buildDepth > 0;
    /// <summary>Set when the game asked to quit.</summary>
    public static bool quitRequested { get => State.quitRequested; set => State.quitRequested = value; }

    /// <summary>
    /// Drops every object and all running state, as at process start (tests use it between cases): the old
    /// engine's objects read as destroyed, each stage's reset lets go of what its subsystem holds outside the
    /// engine (voices, the store's file), and this thread gets a new engine.
    /// </summary>
    public static void Reset()
    {
        var pipeline = Boot()!; // null only for a thread inside Boot, and nothing Boot registers resets the engine
        current?.objects.MarkAllDestroyed();
        current?.logOutputs.CloseFile();
        pipeline.ResetAll();
        Clock.threadDelta = 0;
        current = new EngineState();
    }

    /// <summary>Runs one frame; <paramref name="realSeconds"/> is the real time since the previous frame.</summary>
    public static void Frame(double realSeconds)
    {
        var clock = State.time;
        clock.BeginFrame(realSeconds);

        Run(FrameStage.PollInput);
        Run(FrameStage.UIEvents);

        float step = clock.fixedDeltaTime;
        while (clock.NextFixedStep(step))
        {
            Run(FrameStage.FixedUpdate);
            Run(FrameStage.PhysicsStep);
            Run(FrameStage.FixedSequences);
            clock.EndFixedStep();
        }

        Run(FrameStage.Update);

        Run(FrameStage.SceneLoads);
        Run(FrameStage.Sequences);
        Run(FrameStage.DelayedCalls);
        Run(FrameStage.DelayedDestroys);
        Run(FrameStage.Tweens);
        Run(FrameStage.Animation);
        Run(FrameStage.Audio);

        Run(FrameStage.LateUpdate);

        Run(FrameStage.PoseBodies);
        Run(FrameStage.Draw);
        Run(FrameStage.RestoreBodies);
        Run(FrameStage.HostRender);

        Run(FrameStage.EndOfFrameSequences);

        Run(FrameStage.Destruction);
        Run(FrameStage.EndOfFrameSystems);
    }

    // Frame reads State first, and the first State boots the pipeline
    private static void Run(FrameStage stage) => stages!.Run(stage);

    // ---- behaviours ----

    private static void RunUpdates()
    {
        var r = State.objects;
        RunPendingStarts(r);
        RunList(r.updates, 0, ref r.compactUpdates);
    }

    private static void RunFixedUpdates()
    {
        var r = State.objects;
        RunPendingStarts(r);
        RunList(r.fixedUpdates, 1, ref r.compactFixed);
    }

    private static void RunLateUpdates()
    {
        var r = State.objects;
        RunPendingStarts(r);
        RunList(r.lateUpdates, 2, ref r.compactLate);
    }

    /// <summary>One behaviour pass: kind 0 Update, 1 FixedUpdate, 2 LateUpdate.</summary>
    private static void RunList(List<Behaviour?> list, int kind, ref bool compact)
    {
        int count = list.Count; // behaviours that become live during the pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.startCalled) continue;
            try
            {
                if (kind == 0) b.CallUpdate();
                else if (kind == 1) b.CallFixedUpdate();
                else b.CallLateUpdate();
            }
            catch (Exception e) { ReportFailure(b, kind == 0 ? "Update" : kind == 1 ? "FixedUpdate" : "LateUpdate", e); }
        }
        if (compact) { Compact(list, kind); compact = false; }
    }

    private static void Compact(List<Behaviour?> list, int kind)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            if (kind == 0) b.updateSlot = w; else if (kind == 1) b.fixedSlot = w; else b.lateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static void RunPendingStarts(ObjectRegistry r)
    {
        var pendingStarts = r.pendingStarts;
        if (pendingStarts.Count == 0) return;
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            if (b is null || b.startCalled || b.destroyed) continue;
            if (!b.IsLive) continue; // starts when enabled again
            try { b.CallStart(); }
            catch (Exception e) { ReportFailure(b, "Start", e); }
        }
        pendingStarts.RemoveAll(static b => b is null || b.startCalled || b.destroyed);
    }

    internal static void RegisterLive(Behaviour b)
    {
        var h = b.hooks ??= BehaviourHooks.For(b.GetType());
        var r = State.objects;
        var pendingStarts = r.pendingStarts;
        List<Behaviour?> updates = r.updates, fixedUpdates = r.fixedUpdates, lateUpdates = r.lateUpdates;
        if (!b.startCalled && !pendingStarts.Contains(b)) pendingStarts.Add(b);
        if (h.update && b.updateSlot < 0) { b.updateSlot = updates.Count; updates.Add(b); }
        if (h.fixedUpdate && b.fixedSlot < 0) { b.fixedSlot = fixedUpdates.Count; fixedUpdates.Add(b); }
        if (h.lateUpdate && b.lateSlot < 0) { b.lateSlot = lateUpdates.Count; lateUpdates.Add(b); }
    }

    internal static void UnregisterLive(Behaviour b)
    {
        if (b.updateSlot < 0 && b.fixedSlot < 0 && b.lateSlot < 0) return;
        var r = State.objects;
        if (b.updateSlot >= 0) { r.updates[b.updateSlot] = null; b.updateSlot = -1; r.compactUpdates = true; }
        if (b.fixedSlot >= 0) { r.fixedUpdates[b.fixedSlot] = null; b.fixedSlot = -1; r.compactFixed = true; }
        if (b.lateSlot >= 0) { r.lateUpdates[b.lateSlot] = null; b.lateSlot = -1; r.compactLate = true; }
    }

    /// <summary>Runs a life-cycle method, logging (not throwing) what it throws.</summary>
    internal static void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportFailure(b, what, e); }
    }

    private static void ReportFailure(Behaviour b, string what, Exception e) =>
        Debug.LogError($"{b.GetType().Name}.{what} on \"{b.transform?.GetPath()}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    // ---- objects ----

    internal static void Register(GameObject go)
    {
        var r = State.objects;
        go.registryIndex = r.objects.Count;
        r.objects.Add(go);
        go.scene = r.activeScene;
        r.activeScene.roots.Add(go);
    }

    /// <summary>Puts a pooled object back on the object list (it keeps its scene roots and parent as they are).</summary>
    internal static void Relist(GameObject go)
    {
        var objects = State.objects.objects;
        if (go.registryIndex >= 0) return;
        go.registryIndex = objects.Count;
        objects.Add(go);
    }

    internal static void Unregister(GameObject go)
    {
        var objects = State.objects.objects;
        int i = go.registryIndex;
        if (i < 0 || i >= objects.Count || !ReferenceEquals(objects[i], go)) return;
        int last = objects.Count - 1;
        objects[i] = objects[last];
        objects[i].registryIndex = i;
        objects.RemoveAt(last);
        go.registryIndex = -1;
    }

    /// <summary>
    /// Builds objects without waking them: objects and components made inside a build (scene loads, copies)
    /// wake together, parents before children, when the outermost build ends.
    /// </summary>
    public static BuildScope BeginBuild() { State.objects.buildDepth++; return new BuildScope(); }

    internal static void AddToBuild(GameObject go) => State.objects.buildObjects.Add(go);

    internal static void EndBuild()
    {
        var r = State.objects;
        if (--r.buildDepth > 0) return;
        var buildObjects = r.buildObjects;
        var built = buildObjects.ToArray();
        buildObjects.Clear();
        // the tops of the built trees: their parents (if any) were not part of this build
        var tops = new List<GameObject>();
        foreach (var go in built)
        {
            if (go.destroyed) continue;
            var p = go.transform.parent;
            if (p == null || !p.gameObject.building) tops.Add(go);
        }
        foreach (var go in built) { go.building = false; go.activeCached = false; }
        // recompute activity from each top down, waking what is active, parents before children
        foreach (var go in tops) if (!go.destroyed) go.OnHierarchyChanged();
    }

    public readonly struct BuildScope : IDisposable
    {
        public void Dispose() => EndBuild();
    }

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        var engine = State;
        if (delay > 0) { engine.objects.delayedDestroys.Add(new DelayedDestroy(obj, engine.time.timeD + delay)); return; }
        if (obj is Transform) { Debug.LogError("A transform cannot be destroyed; destroy its game object"); return; }
        if (obj.markedForDestroy) return;
        obj.markedForDestroy = true;
        engine.objects.destroyQueue.Add(obj);
    }

    private static void FireDelayedDestroys()
    {
        var engine = State;
        var delayedDestroys = engine.objects.delayedDestroys;
        if (delayedDestroys.Count == 0) return;
        double now = engine.time.timeD + Time.DueSlack;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > now) continue;
            var (o, _, giveBack) = delayedDestroys[i];
            delayedDestroys.RemoveAt(i);
            if (giveBack) PrefabPool.GiveAtFrameEnd((GameObject)o);
            else Destroy(o, 0);
        }
    }

    /// <summary>Destroys what was marked during the frame (and anything marked while doing so); parks what was given back to a pool.</summary>
    internal static void ProcessDestroyQueue()
    {
        var destroyQueue = State.objects.destroyQueue;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                // a destroy asked for as well wins over the give-back
                case GameObject go when go.giveBackPending && !go.markedForDestroy: go.pool!.Park(go); break;
                case GameObject go: DestroyTree(go); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys an object tree at once, skipping the queue (scene unloads, tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.markedForDestroy = true;
        if (obj is GameObject go) DestroyTree(go); else if (obj is Component c) DestroyComponent(c);
    }

    private static void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        go.markedForDestroy = true;
        if (go.activeCached)
        {
            // disabling first, children with their parent
            go.OnHierarchyChanged();
        }
        DestroyTreeComponents(go);
        var parent = go.transform.parent;
        if (parent != null) parent.children.Remove(go.transform);
        else go.RemoveFromSceneRoots();
        MarkTreeDestroyed(go);
    }

    private static void DestroyTreeComponents(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.awakeCalled && !c.destroyed)
            {
                try { c.OnDestroyInternal(); }
                catch (Exception e) { Debug.LogError($"Destroying {c.GetType().Name} on \"{go.name}\" failed: {e.Message}"); }
            }
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) DestroyTreeComponents(kids[i].gameObject);
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        Unregister(go);
        Tween.KillAll(go);
        foreach (var c in go.components) { c.destroyed = true; c.markedForDestroy = true; if (c is Behaviour b) UnregisterLive(b); }
        foreach (var child in go.transform.children) MarkTreeDestroyed(child.gameObject);
        go.destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c.awakeCalled && c.IsLive) c.OnDisableInternal();
        if (c.awakeCalled) c.OnDestroyInternal();
        if (c is Behaviour b) UnregisterLive(b);
        c.owner.components.Remove(c);
        c.destroyed = true;
    }

    internal static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
        var persistentScene = State.objects.persistentScene;
        if (root.scene == persistentScene) return;
        root.RemoveFromSceneRoots();
        MoveToScene(root, persistentScene);
        persistentScene.roots.Add(root);
    }

    internal static void MoveToScene(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) MoveToScene(c.gameObject, scene);
    }

    /// <summary>Makes a new scene the active one; objects created from now on belong to it.</summary>
    internal static void SetActiveScene(Scene scene) => State.objects.activeScene = scene;

    // ---- finding ----

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in State.objects.objects)
        {
            if (go.markedForDestroy || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.markedForDestroy && (includeInactive || c.SelfEnabled)) return t;
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var go in State.objects.objects)
        {
            if (go.markedForDestroy || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.markedForDestroy && (includeInactive || c.SelfEnabled)) list.Add(t);
        }
        return list.ToArray();
    }

    internal static GameObject? FindGameObject(string? nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var scene in ScenesInOrder())
                foreach (var root in scene.roots)
                    if (root.name == rootName && root.activeInHierarchy)
                    {
                        var t = root.transform.Find(nameOrPath[(slash + 1)..]);
                        if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        foreach (var go in State.objects.objects)
            if (go.name == nameOrPath && go.activeInHierarchy && !go.markedForDestroy) return go;
        return null;
    }

    internal static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in State.objects.objects)
            if (go.tag == tag && go.activeInHierarchy && !go.markedForDestroy) return go;
        return null;
    }

    internal static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in State.objects.objects)
            if (go.tag == tag && go.activeInHierarchy && !go.markedForDestroy) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The active scene, then the scene of objects kept across loads.</summary>
    public static IEnumerable<Scene> ScenesInOrder()
    {
        var r = State.objects;
        yield return r.activeScene;
        yield return r.persistentScene;
    }
}
