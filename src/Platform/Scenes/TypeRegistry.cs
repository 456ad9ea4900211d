using System.Reflection;

namespace GirderHero.Platform;

/// <summary>
/// Finds the classes named in scene and prefab files. Knows the engine's own assembly and every game assembly
/// registered with <see cref="Register"/>. A short class name works while it is unique; otherwise the name is
/// written with its namespace ("GirderHero.Game.Controller").
/// </summary>
public static class TypeRegistry
{
    /// <summary>
    /// The known types. Process-wide, as a type's name means the same to every engine; engines on other threads
    /// read while one registers, so a registration builds new tables and swaps them in whole.
    /// </summary>
    private sealed class Tables
    {
        public readonly List<Assembly> assemblies;
        public readonly Dictionary<string, List<Type>> byShortName;
        public readonly Dictionary<string, Type> byFullName;

        public Tables() : this(new(), new(StringComparer.Ordinal), new(StringComparer.Ordinal)) { }

        private Tables(List<Assembly> a, Dictionary<string, List<Type>> s, Dictionary<string, Type> f)
        {
            assemblies = a; byShortName = s; byFullName = f;
        }

        public Tables Copy()
        {
            var s = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var (k, v) in byShortName) s[k] = new List<Type>(v);
            return new Tables(new List<Assembly>(assemblies), s, new Dictionary<string, Type>(byFullName, StringComparer.Ordinal));
        }
    }

    private static readonly object registering = new();
    private static volatile Tables tables = new();

    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    public static IReadOnlyList<Assembly> Assemblies => tables.assemblies;

    /// <summary>Makes the classes of an assembly nameable in scene files (registering twice does nothing).</summary>
    public static void Register(Assembly? assembly)
    {
        if (assembly == null || tables.assemblies.Contains(assembly)) return;
        lock (registering)
        {
            if (tables.assemblies.Contains(assembly)) return;
            var next = tables.Copy();
            next.assemblies.Add(assembly);
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); } // the ones that loaded
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.Name.StartsWith('<') || t.FullName == null) continue;
                string full = t.FullName.Replace('+', '.');
                next.byFullName[full] = t;
                if (!next.byShortName.TryGetValue(t.Name, out var list)) next.byShortName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
            tables = next;
        }
    }

    /// <summary>
    /// The type a name stands for, considering only types assignable to <paramref name="baseType"/>; null with
    /// the reason in <paramref name="error"/> when it is unknown or ambiguous.
    /// </summary>
    public static Type? Resolve(string? name, Type? baseType, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name)) { error = "the type name is empty"; return null; }
        baseType ??= typeof(object);
        var known = tables;
        if (known.byFullName.TryGetValue(name, out var exact))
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
        if (!known.byShortName.TryGetValue(name, out var list))
        {
            error = $"unknown type {name}";
            return null;
        }
        var fitting = list.Where(baseType.IsAssignableFrom).ToList();
        if (fitting.Count == 1) return fitting[0];
        if (fitting.Count == 0) { error = $"{name} is not a {baseType.Name}"; return null; }
        // every registered type has a full name: Register skips the others
        error = $"the type name {name} is ambiguous: write one of {string.Join(", ", fitting.Select(t => t.FullName!.Replace('+', '.')))}";
        return null;
    }

    /// <summary>The type a name stands for, or null when it is unknown or ambiguous.</summary>
    public static Type? Find(string? name, Type? baseType = null) => Resolve(name, baseType, out _);
}
