namespace GirderHero.Platform;

/// <summary>
/// A part attached to a game object. Engine-side components (renderers, colliders, bodies) hook into the
/// object's life through the internal On*Internal methods; game behaviours derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject owner;
    [NonSerialized] internal bool awakeCalled;

    public GameObject gameObject => owner;
    public Transform transform => owner?.transform;

    public override string name { get => owner?.name; set { if (owner != null) owner.name = value; } }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string t) => owner.CompareTag(t);

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component GetComponent(Type t) => owner.GetComponent(t);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => (c = owner.GetComponent<T>()) != null;
    public void SendMessage(string method) => owner.SendMessage(method);

    /// <summary>Whether this component takes part in the frame: its object is active and, for behaviours, it is enabled.</summary>
    internal bool IsLive => owner != null && owner.activeInHierarchy && SelfEnabled;
    /// <summary>The component's own enabled flag; components without one are always enabled.</summary>
    internal virtual bool SelfEnabled => true;

    /// <summary>First activation of the object (or creation, if active). Runs once.</summary>
    internal virtual void OnAwakeInternal() { }
    /// <summary>The component became live (object active, component enabled).</summary>
    internal virtual void OnEnableInternal() { }
    /// <summary>The component stopped being live.</summary>
    internal virtual void OnDisableInternal() { }
    /// <summary>The component is being destroyed (only called if it was awakened).</summary>
    internal virtual void OnDestroyInternal() { }
    /// <summary>Called on a fresh copy after Instantiate copied its fields, before it wakes.</summary>
    internal virtual void OnClonedInternal() { }
}
