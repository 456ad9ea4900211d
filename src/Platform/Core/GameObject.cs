using System.Diagnostics.CodeAnalysis;

namespace GirderHero.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active flag, a transform and a list of components.
/// Life cycle (see Engine): a component of an object that is active in the hierarchy is awakened as it is
/// added (or, inside a build such as a scene load or Instantiate, when the build ends); an object that starts
/// inactive is awakened on its first activation. Deactivating an object disables its live components and
/// ends the timed sequences of its behaviours.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    public string tag = "Untagged";
    private int _layer;

    /// <summary>The physics layer; a change applies to the object's colliders from the next physics step.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            var physics = Engine.State.physics;
            physics.filter.LayerChanged(this);
            physics.layerFixtures.LayerChanged();
        }
    }

    private bool _activeSelf = true;
    [NonSerialized] internal bool activeCached;
    [NonSerialized] internal readonly List<Component> components = new(4);
    [NonSerialized] private Transform _transform;
    /// <summary>Set by Engine.Register in the constructor; never null after.</summary>
    [NonSerialized] internal Scene scene = null!;
    [NonSerialized] internal int registryIndex = -1;
    /// <summary>Created inside a build that has not finished: nothing wakes yet.</summary>
    [NonSerialized] internal bool building;
    /// <summary>The pool an instance was taken from (on the root of the instance), while it waits in it, and when it is given back at the frame's end.</summary>
    [NonSerialized] internal PrefabPool? pool;
    [NonSerialized] internal bool parked, giveBackPending;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        _name = name;
        building = Engine.IsBuilding;
        _transform = new Transform { owner = this };
        components.Add(_transform);
        Engine.Register(this);
        activeCached = true;
        if (building) Engine.AddToBuild(this);
        foreach (var t in componentTypes) AddComponent(t);
    }

    public override string name { get => _name; set => _name = value; }
    public Transform transform => _transform;
    public GameObject gameObject => this;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => activeCached && !destroyed;
    public Scene Scene => scene;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Sets the flag without running the life cycle (copies and loaders inside a build).</summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        OnHierarchyChanged();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!; // null only for a Nullable<T> type
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (the scene loader and the copier make them first).</summary>
    internal void AttachComponent(Component c)
    {
        if (c is Transform t)
        {
            ReplaceTransform(t);
            return;
        }
        c.owner = this;
        components.Add(c);
        if (c is Behaviour and not Collider2D) ListenerCache.Learn(c.GetType());
        if (!building && activeInHierarchy) WakeComponent(c);
    }

    /// <summary>Swaps in a specialised transform (such as a UI rectangle), keeping parent, children and placement.</summary>
    private void ReplaceTransform(Transform t)
    {
        var old = _transform;
        t.owner = this;
        t.CopyLocal(old);
        var parent = old.parent;
        int index = parent != null ? parent.children.IndexOf(old) : -1;
        if (parent != null) parent.children[index] = t;
        foreach (var child in old.children.ToArray()) { child.SetParent(t, false); }
        SetParentField(t, parent);
        components[components.IndexOf(old)] = t;
        _transform = t;
        old.owner = null;
        old.destroyed = true;
    }

    private static void SetParentField(Transform t, Transform? parent) { t._parent = parent; t.MarkDirty(); }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].markedForDestroy) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].markedForDestroy) return components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.markedForDestroy) list.Add(t);
        return list.ToArray();
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? c) where T : class => (c = GetComponent<T>()) != null;

    /// <summary>This object first, then its descendants depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.markedForDestroy) list.Add(t);
        foreach (var child in _transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a method with no arguments by name on every behaviour of this object.</summary>
    public void SendMessage(string method)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                var call = MethodCache.Get(b.GetType(), method);
                if (call != null) { call(b); any = true; }
            }
        }
        if (!any) Debug.LogWarning($"SendMessage {method} has no receiver on \"{name}\"");
    }

    // ---- finding ----

    /// <summary>An active object by name, or by a path such as "Canvas/Pause" from a root.</summary>
    public static GameObject? Find(string? nameOrPath) => Engine.FindGameObject(nameOrPath);
    public static GameObject? FindWithTag(string tag) => Engine.FindGameObjectWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Engine.FindGameObjectWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.FindGameObjectsWithTag(tag);

    // ---- activation ----

    /// <summary>Recomputes active-in-hierarchy for this subtree, waking, enabling or disabling components.</summary>
    internal void OnHierarchyChanged()
    {
        bool now = _activeSelf && (_transform.parent == null || _transform.parent.gameObject.activeCached) && !markedForDestroy;
        if (now != activeCached)
        {
            activeCached = now;
            if (!building)
            {
                if (now) WakeAll();
                else DisableAll();
            }
        }
        var kids = _transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.OnHierarchyChanged();
    }

    /// <summary>Awake (once) and enable every component, in order.</summary>
    internal void WakeAll()
    {
        for (int i = 0; i < components.Count && activeCached; i++) WakeComponent(components[i]);
    }

    private void WakeComponent(Component c)
    {
        if (c.markedForDestroy) return;
        if (!c.awakeCalled)
        {
            c.awakeCalled = true;
            c.OnAwakeInternal();
        }
        if (activeCached && c.IsLive) c.OnEnableInternal();
    }

    private void DisableAll()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.awakeCalled && !c.markedForDestroy && c.SelfEnabled) c.OnDisableInternal();
        }
    }

    // ---- scene roots ----

    internal List<GameObject>? SceneRoots() => scene?.roots;

    internal void AddToSceneRoots()
    {
        scene ??= Engine.ActiveScene;
        if (!scene.roots.Contains(this)) scene.roots.Add(this);
    }

    internal void RemoveFromSceneRoots() => scene?.roots.Remove(this);

    internal void SetRootIndex(int index)
    {
        var roots = scene.roots;
        roots.Remove(this);
        roots.Insert(Math.Clamp(index, 0, roots.Count), this);
    }
}
