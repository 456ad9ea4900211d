using System.Diagnostics.CodeAnalysis;

namespace GirderHero.Platform;

/// <summary>
/// A part attached to a game object. Engine-side components (renderers, colliders, bodies) hook into the
/// object's life through the internal On*Internal methods; game behaviours derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>Null only while the component is being made, before it is attached, and on a transform replaced by a specialised one.</summary>
    [NonSerialized] internal GameObject? owner;
    [NonSerialized] internal bool awakeCalled;

    /// <summary>The object this component is attached to; every component the engine hands out is attached.</summary>
    public GameObject gameObject => owner!;
    // like the object, the transform and name are there on every attached component (without one they read null)
    public Transform transform => owner?.transform!;
    public override string name { get => owner?.name!; set { if (owner != null) owner.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? c) where T : class => (c = gameObject.GetComponent<T>()) != null;
    public void SendMessage(string method) => gameObject.SendMessage(method);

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
