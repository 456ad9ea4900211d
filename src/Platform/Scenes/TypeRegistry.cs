using System.Reflection;

namespace GirderHero.Platform;

/// <summary>
/// Finds the classes named in scene and prefab files. Knows the engine's own assembly and every game assembly
/// registered with <see cref="Register"/>. A short class name works while it is unique; otherwise the name is
/// written with its namespace ("GirderHero.Game.Controller").
/// </summary>
public static class TypeRegistry
{
    private static readonly List<Assembly> assemblies = new();
    private static readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    public static IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>Makes the classes of an assembly nameable in scene files (registering twice does nothing).</summary>
    public static void Register(Assembly assembly)
    {
        if (assembly == null || assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.StartsWith('<') || t.FullName == null) continue;
            string full = t.FullName.Replace('+', '.');
            byFullName[full] = t;
            if (!byShortName.TryGetValue(t.Name, out var list)) byShortName[t.Name] = list = new List<Type>(1);
            list.Add(t);
        }
    }

    /// <summary>
    /// The type a name stands for, considering only types assignable to <paramref name="baseType"/>; null with
    /// the reason in <paramref name="error"/> when it is unknown or ambiguous.
    /// </summary>
    public static Type Resolve(string name, Type baseType, out string error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name)) { error = "the type name is empty"; return null; }
        baseType ??= typeof(object);
        if (byFullName.TryGetValue(name, out var exact))
        {
            if (baseType.IsAssignableFrom(exact)) return exact;
            error = $"{name} is not a {baseType.Name}";
            return null;
        }
        if (name.Contains('.'))
        {
            error = $"unknown type {name}";
            return null;
        }
        if (!byShortName.TryGetValue(name, out var list))
        {
            error = $"unknown type {name}";
            return null;
        }
        var fitting = list.Where(baseType.IsAssignableFrom).ToList();
        if (fitting.Count == 1) return fitting[0];
        if (fitting.Count == 0) { error = $"{name} is not a {baseType.Name}"; return null; }
        error = $"the type name {name} is ambiguous: write one of {string.Join(", ", fitting.Select(t => t.FullName.Replace('+', '.')))}";
        return null;
    }

    /// <summary>The type a name stands for, or null when it is unknown or ambiguous.</summary>
    public static Type Find(string name, Type baseType = null) => Resolve(name, baseType, out _);
}

/// <summary>Lets a non-public field be written in scene files and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
