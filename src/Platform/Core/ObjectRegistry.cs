namespace GirderHero.Platform;

/// <summary>
/// An engine's live objects: every game object, the two scenes objects belong to, the behaviours with frame
/// methods (removed slots are nulled and compacted after the pass), those waiting for Start, what is to be
/// destroyed, and the objects of the build in progress.
/// </summary>
internal sealed class ObjectRegistry
{
    internal readonly List<GameObject> objects = new(1024);
    internal Scene activeScene = new("Untitled", -1, null);
    internal readonly Scene persistentScene = new("DontDestroyOnLoad", -1, null);

    internal readonly List<Behaviour?> updates = new(1024), fixedUpdates = new(256), lateUpdates = new(256);
    internal readonly List<Behaviour> pendingStarts = new(256);
    internal bool compactUpdates, compactFixed, compactLate;

    internal readonly List<EngineObject> destroyQueue = new(64);
    internal readonly List<DelayedDestroy> delayedDestroys = new(32);
    /// <summary>The prefab pools of this engine (a handful: one per pooled prefab).</summary>
    internal readonly List<PrefabPool> pools = new(8);

    internal int buildDepth;
    internal readonly List<GameObject> buildObjects = new(256);

    /// <summary>Marks every object and component gone, so one held in a static (a single instance) reads as gone.</summary>
    internal void MarkAllDestroyed()
    {
        foreach (var go in objects)
        {
            go.destroyed = true;
            go.markedForDestroy = true;
            foreach (var c in go.components) { c.destroyed = true; c.markedForDestroy = true; }
        }
    }
}

/// <summary>A destroy (or a give-back to the object's pool) due at a game time.</summary>
internal readonly record struct DelayedDestroy(EngineObject obj, double due, bool giveBack = false);
