using System.Collections.Concurrent;
using System.Reflection;

namespace GirderHero.Platform;

/// <summary>
/// Finds methods by name for delayed calls, messages, animation events and authored event lists.
/// Reflection runs once per (type, name, argument type); later calls use a compiled delegate.
/// </summary>
public static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // a name with no such method is kept too, as null
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> noArg = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> withArg = new();

    /// <summary>A caller for the method with no parameters named so on the type or a base, or null.</summary>
    public static Action<object>? Get(Type type, string? name)
    {
        if (name == null) return null;
        if (noArg.TryGetValue((type, name), out var call)) return call;
        MethodInfo? m = FindMethod(type, name, Type.EmptyTypes);
        if (m != null)
        {
            var make = typeof(MethodCache).GetMethod(nameof(MakeNoArg), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(m.DeclaringType!);
            call = (Action<object>)make.Invoke(null, new object[] { m })!;
        }
        noArg[(type, name)] = call;
        return call;
    }

    /// <summary>A caller for the method taking one parameter of type TArg, or null.</summary>
    public static Action<object, TArg>? Get<TArg>(Type type, string? name)
    {
        if (name == null) return null;
        var key = (type, name, typeof(TArg));
        if (withArg.TryGetValue(key, out var d)) return (Action<object, TArg>?)d;
        MethodInfo? m = FindMethod(type, name, new[] { typeof(TArg) });
        Action<object, TArg>? call = null;
        if (m != null)
        {
            var make = typeof(MethodCache).GetMethod(nameof(MakeOneArg), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(m.DeclaringType!, typeof(TArg));
            call = (Action<object, TArg>)make.Invoke(null, new object[] { m })!;
        }
        withArg[key] = call;
        return call;
    }

    private static MethodInfo? FindMethod(Type type, string name, Type[] args)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, args, null);
            if (m != null) return m;
        }
        return null;
    }

    private static Action<object> MakeNoArg<T>(MethodInfo m) where T : class
    {
        if (m.ReturnType == typeof(void))
        {
            var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
            return o => d((T)o);
        }
        return o => m.Invoke(o, null);
    }

    private static Action<object, TArg> MakeOneArg<T, TArg>(MethodInfo m) where T : class
    {
        if (m.ReturnType == typeof(void))
        {
            var d = (Action<T, TArg>)Delegate.CreateDelegate(typeof(Action<T, TArg>), m);
            return (o, a) => d((T)o, a);
        }
        return (o, a) => m.Invoke(o, new object?[] { a });
    }
}
