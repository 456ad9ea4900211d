namespace GirderHero.Platform;

/// <summary>
/// The main loop and the registry of live objects. A host (headless or window) calls <see cref="Frame"/> once per
/// frame with the real seconds that passed. One frame, in order:
/// <list type="number">
/// <item>poll input (the host's devices or script, then the touch phases);</item>
/// <item>fixed steps: the scaled frame time fills an accumulator; per 0.02 s: FixedUpdate, the physics step with
/// its contact callbacks, then sequences waiting for the fixed step;</item>
/// <item>Update;</item>
/// <item>scene loads advance; sequences waiting for the next frame, seconds or an operation resume; due delayed
/// calls and delayed destroys fire; tweens advance; animations advance;</item>
/// <item>LateUpdate;</item>
/// <item>drawing (the host's renderer: world, UI, image effects);</item>
/// <item>sequences waiting for the end of the frame resume;</item>
/// <item>objects marked for destruction are destroyed.</item>
/// </list>
/// Behaviours whose Start has not run get it before the next of FixedUpdate, Update or LateUpdate.
/// The subsystems in this assembly (physics, input, drawing, audio, animation, scenes) hook in through
/// the partial methods declared here, each implemented in its own folder.
/// </summary>
public static partial class Engine
{
    // ---- registry ----
    private static readonly List<GameObject> objects = new(1024);
    internal static Scene activeScene = new("Untitled", -1, null);
    internal static readonly Scene persistentScene = new("DontDestroyOnLoad", -1, null);

    // live behaviours with frame methods; removed slots are nulled and compacted after the pass
    private static readonly List<Behaviour> updates = new(1024), fixedUpdates = new(256), lateUpdates = new(256);
    private static readonly List<Behaviour> pendingStarts = new(256);
    private static bool compactUpdates, compactFixed, compactLate;

    private static readonly List<EngineObject> destroyQueue = new(64);
    private static readonly List<(EngineObject obj, double due)> delayedDestroys = new(32);

    private static int buildDepth;
    private static readonly List<GameObject> buildObjects = new(256);

    private static double fixedAccumulator;

    /// <summary>Called by the host before input is read each frame (devices, input script).</summary>
    public static Action hostPollInput;
    /// <summary>Called by the host in the drawing stage.</summary>
    public static Action hostRender;
    /// <summary>Raised after <see cref="Reset"/> cleared the engine's own state.</summary>
    public static event Action Resetting;

    public static IReadOnlyList<GameObject> AllObjects => objects;
    public static Scene ActiveScene => activeScene;
    public static Scene PersistentScene => persistentScene;
    public static bool IsBuilding => buildDepth > 0;
    /// <summary>Set when the game asked to quit.</summary>
    public static bool quitRequested;

    // ---- subsystem hooks: each is implemented once, in its subsystem's folder ----
    static partial void PollInputSystems();     // Input: touch phases and keys for this frame
    static partial void ProcessUIEvents();      // UI: pointer events from this frame's touches
    static partial void StepPhysics();          // Physics: one 0.02 s step and its contact callbacks
    static partial void AdvanceSceneLoads();    // Scenes: asynchronous loads and activation
    static partial void AdvanceAnimation();     // Animation: state machines and skeletons
    static partial void UpdateAudio();          // Audio: voices
    static partial void DrawFrame();            // Drawing: visibility and the frame's draw list
    static partial void PoseBodiesForDrawing(bool drawing); // Physics: bodies drawn between their last two steps
    static partial void EndFrameSystems();      // after destruction
    static partial void ResetInput();
    static partial void ResetUI();
    static partial void ResetPhysics();
    static partial void ResetScenes();
    static partial void ResetAnimation();
    static partial void ResetAudio();
    static partial void ResetDrawing();
    static partial void ResetDevice();
    static partial void ResetStorage();         // Storage: back to an empty in-memory store

    /// <summary>Drops every object and all running state, as at process start (tests use it between cases).</summary>
    public static void Reset()
    {
        foreach (var go in objects.ToArray())
        {
            go.destroyed = true;
            go.markedForDestroy = true;
            // a component held in a static (a single instance) must read as gone too
            foreach (var c in go.components) { c.destroyed = true; c.markedForDestroy = true; }
        }
        objects.Clear();
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear(); pendingStarts.Clear();
        destroyQueue.Clear(); delayedDestroys.Clear(); buildObjects.Clear();
        buildDepth = 0;
        fixedAccumulator = 0;
        quitRequested = false;
        activeScene = new Scene("Untitled", -1, null);
        persistentScene.roots.Clear();
        Time.Reset();
        Coroutines.Reset();
        Invoker.Reset();
        Tween.Reset();
        Debug.ClearLines();
        Rand.InitState(0);
        ResetInput(); ResetUI(); ResetPhysics(); ResetScenes(); ResetAnimation(); ResetAudio(); ResetDrawing(); ResetDevice(); ResetStorage();
        Resetting?.Invoke();
    }

    /// <summary>Runs one frame; <paramref name="realSeconds"/> is the real time since the previous frame.</summary>
    public static void Frame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        Time.realtimeD += realSeconds;
        float clamped = (float)Math.Min(realSeconds, Time.maximumDeltaTime);
        Time.frameUnscaledDelta = clamped;
        Time.unscaledTimeD += clamped;
        Time.frameDelta = clamped * Time.timeScale;
        Time.timeD += Time.frameDelta;
        Time.frameCount++;

        // 1. input
        hostPollInput?.Invoke();
        PollInputSystems();
        ProcessUIEvents();

        // 2. fixed steps
        fixedAccumulator += Time.frameDelta;
        float step = Time.fixedDeltaTime;
        while (fixedAccumulator >= step - 1e-7)
        {
            fixedAccumulator -= step;
            Time.fixedTimeD += step;
            Time.inFixedStep = true;
            RunPendingStarts();
            RunList(fixedUpdates, 1, ref compactFixed);
            StepPhysics();
            Coroutines.ResumeFixed();
            Time.inFixedStep = false;
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;

        // 3. Update
        RunPendingStarts();
        RunList(updates, 0, ref compactUpdates);

        // 4. sequences, delayed calls, tweens, animation
        AdvanceSceneLoads();
        Coroutines.ResumeFrame();
        Invoker.FireDue();
        FireDelayedDestroys();
        Tween.AdvanceAll();
        AdvanceAnimation();
        UpdateAudio();

        // 5. LateUpdate
        RunPendingStarts();
        RunList(lateUpdates, 2, ref compactLate);

        // 6. drawing (interpolating bodies drawn between their last two steps, then back at the last)
        PoseBodiesForDrawing(true);
        DrawFrame();
        PoseBodiesForDrawing(false);
        hostRender?.Invoke();

        // 7. end of frame
        Coroutines.ResumeEndOfFrame();

        // 8. destruction
        ProcessDestroyQueue();
        EndFrameSystems();
    }

    private static void RunList(List<Behaviour> list, int kind, ref bool compact)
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

    private static void Compact(List<Behaviour> list, int kind)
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

    private static void RunPendingStarts()
    {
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
        if (!b.startCalled && !pendingStarts.Contains(b)) pendingStarts.Add(b);
        if (h.update && b.updateSlot < 0) { b.updateSlot = updates.Count; updates.Add(b); }
        if (h.fixedUpdate && b.fixedSlot < 0) { b.fixedSlot = fixedUpdates.Count; fixedUpdates.Add(b); }
        if (h.lateUpdate && b.lateSlot < 0) { b.lateSlot = lateUpdates.Count; lateUpdates.Add(b); }
    }

    internal static void UnregisterLive(Behaviour b)
    {
        if (b.updateSlot >= 0) { updates[b.updateSlot] = null; b.updateSlot = -1; compactUpdates = true; }
        if (b.fixedSlot >= 0) { fixedUpdates[b.fixedSlot] = null; b.fixedSlot = -1; compactFixed = true; }
        if (b.lateSlot >= 0) { lateUpdates[b.lateSlot] = null; b.lateSlot = -1; compactLate = true; }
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
        go.registryIndex = objects.Count;
        objects.Add(go);
        go.scene = activeScene;
        activeScene.roots.Add(go);
    }

    internal static void Unregister(GameObject go)
    {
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
    public static BuildScope BeginBuild() { buildDepth++; return new BuildScope(); }

    internal static void AddToBuild(GameObject go) => buildObjects.Add(go);

    internal static void EndBuild()
    {
        if (--buildDepth > 0) return;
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

    internal static void Destroy(EngineObject obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (delay > 0) { delayedDestroys.Add((obj, Time.timeD + delay)); return; }
        if (obj is Transform) { Debug.LogError("A transform cannot be destroyed; destroy its game object"); return; }
        if (obj.markedForDestroy) return;
        obj.markedForDestroy = true;
        destroyQueue.Add(obj);
    }

    private static void FireDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Time.timeD + Time.DueSlack;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > now) continue;
            var o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(o, 0);
        }
    }

    /// <summary>Destroys what was marked during the frame (and anything marked while doing so).</summary>
    internal static void ProcessDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyTree(go); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys an object tree at once, skipping the queue (scene unloads, tests).</summary>
    public static void DestroyImmediate(EngineObject obj)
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

    internal static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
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
    internal static void SetActiveScene(Scene scene) => activeScene = scene;

    // ---- finding ----

    internal static T FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in objects)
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
        foreach (var go in objects)
        {
            if (go.markedForDestroy || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.markedForDestroy && (includeInactive || c.SelfEnabled)) list.Add(t);
        }
        return list.ToArray();
    }

    internal static GameObject FindGameObject(string nameOrPath)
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
        foreach (var go in objects)
            if (go.name == nameOrPath && go.activeInHierarchy && !go.markedForDestroy) return go;
        return null;
    }

    internal static GameObject FindGameObjectWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.tag == tag && go.activeInHierarchy && !go.markedForDestroy) return go;
        return null;
    }

    internal static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (go.tag == tag && go.activeInHierarchy && !go.markedForDestroy) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The active scene, then the scene of objects kept across loads.</summary>
    public static IEnumerable<Scene> ScenesInOrder()
    {
        yield return activeScene;
        yield return persistentScene;
    }
}
