using System.Reflection;

namespace GirderHero.Platform;

/// <summary>
/// Which members of a class a scene file may write: public fields (not [NonSerialized], not readonly),
/// non-public fields marked [SerializeField], and public properties with a public getter and setter.
/// For components the search stops at Component (and at Transform for specialised transforms).
/// </summary>
internal static class SerializedMembers
{
    // process-wide: a class's members are the same for every engine; engines on other threads build side by side
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, SerializedMember>> cache = new();
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static Dictionary<string, SerializedMember> Of(Type type)
    {
        if (cache.TryGetValue(type, out var found)) return found;
        var map = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        for (var t = type; t != null && !IsStop(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
                if (IsWritableField(f) && !map.ContainsKey(f.Name)) map[f.Name] = new SerializedMember(f);
            foreach (var p in t.GetProperties(Declared))
                if (IsWritableProperty(p) && !map.ContainsKey(p.Name)) map[p.Name] = new SerializedMember(p);
        }
        return cache.GetOrAdd(type, map);
    }

    private static bool IsStop(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(EngineObject) || t == typeof(Transform);

    internal static bool IsWritableField(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || IsNotSerialized(f)) return false;
        if (f.IsDefined(typeof(RuntimeStateAttribute))) return false;
        if (f.Name.StartsWith('<')) return false; // compiler-made backing fields: their properties are written instead
        return f.IsPublic || f.IsDefined(typeof(SerializeField));
    }

#pragma warning disable SYSLIB0050 // the [NonSerialized] marker is what we read, not formatter serialization
    internal static bool IsNotSerialized(FieldInfo f) => f.IsNotSerialized;
#pragma warning restore SYSLIB0050

    internal static bool IsWritableProperty(PropertyInfo p) =>
        p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true, IsStatic: false } && p.SetMethod is { IsPublic: true };
}
