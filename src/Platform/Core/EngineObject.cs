using System.Diagnostics.CodeAnalysis;

namespace GirderHero.Platform;

/// <summary>
/// Base of everything the engine owns: game objects and their components.
/// A destroyed object compares equal to null (and converts to false) once the end of the frame
/// in which it was destroyed has passed, so behaviours can test a held reference with "!= null".
/// </summary>
public abstract class EngineObject
{
    private static int lastId;
    private int instanceId = Interlocked.Increment(ref lastId);

    /// <summary>Set when the engine has finished destroying the object.</summary>
    internal bool destroyed;
    /// <summary>Set when Destroy was called; the object dies at the end of the frame.</summary>
    internal bool markedForDestroy;

    public abstract string name { get; set; }

    public int GetInstanceID() => instanceId;

    /// <summary>A pooled object handed out again is numbered as a new one (pairs of colliders are ordered by these numbers).</summary>
    internal void TakeNewInstanceId() => instanceId = Interlocked.Increment(ref lastId);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => instanceId;
    public override string ToString() => name;

    /// <summary>Destroys a game object (with its children) or a component, after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Engine.Destroy(obj, delay);

    /// <summary>Keeps a root object and its children alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => Engine.DontDestroyOnLoad(obj);

    /// <summary>
    /// Copies a game object tree, or the tree of a component's object returning the copied component; null (with
    /// an error logged) when the template is missing or destroyed.
    /// </summary>
    public static T? Instantiate<T>(T? original) where T : EngineObject => ObjectCloner.Clone(original, null, null, null, false);

    public static T? Instantiate<T>(T? original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCloner.Clone(original, null, null, parent, worldPositionStays);

    public static T? Instantiate<T>(T? original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        ObjectCloner.Clone(original, position, rotation, parent, true);

    /// <summary>The first active enabled component of type T among the live objects, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Engine.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component => Engine.FindObjectsOfType<T>(includeInactive);
}
