using System.Reflection;

namespace GirderHero.Platform;

/// <summary>What an authored call passes to its method.</summary>
public enum CallArgument { None, Int, Float, String, Bool, Object, Asset, Dynamic }

/// <summary>
/// One authored call of an event list: a method of the <see cref="target"/> object (or of its component named
/// <see cref="component"/>) with a fixed argument: none, a number, a string, a bool, an object of the scene
/// (<see cref="objectArgument"/>; a component of it when the method takes a component), an asset by path, or,
/// for lists that carry a value (<see cref="EventList{T}"/>), that value (Dynamic).
/// </summary>
[Serializable]
public class PersistentCall
{
    public GameObject? target;
    /// <summary>The component class on the target (short or full name); empty calls the game object itself.</summary>
    public string component = "";
    public string method = "";
    public CallArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public GameObject? objectArgument;
    public string assetArgument = "";

    [NonSerialized] private object? boundReceiver;
    [NonSerialized] private MethodInfo? boundMethod;
    [NonSerialized] private string? boundKey;
    [NonSerialized] private object?[]? args;
    [NonSerialized] private bool warned;

    public PersistentCall() { }

    public PersistentCall(GameObject? target, string? component, string method, CallArgument argument = CallArgument.None)
    {
        this.target = target; this.component = component ?? ""; this.method = method; this.argument = argument;
    }

    private void Warn(string why)
    {
        if (warned) return;
        warned = true;
        string where = target != null ? target.transform.GetPath() : "(no target)";
        Debug.LogWarning($"Event call {(string.IsNullOrEmpty(component) ? "GameObject" : component)}.{method} on \"{where}\" skipped: {why}");
    }

    private object? Receiver()
    {
        if (target == null) { Warn("the target is missing"); return null; }
        if (string.IsNullOrEmpty(component)) return target;
        // a component of the target by its class name, else by a class the registry knows (a base class)
        foreach (var c0 in target.components)
        {
            var t0 = c0.GetType();
            if (!c0.markedForDestroy && (t0.Name == component || t0.FullName?.Replace('+', '.') == component)) return c0;
        }
        var type = TypeRegistry.Resolve(component, typeof(Component), out string? error);
        // without a type the registry always says why
        if (type == null) { Warn(error!); return null; }
        var c = target.GetComponent(type);
        if (c == null) Warn($"the target has no {component}");
        return c;
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name && m.Name != "set_" + name) continue;
                var ps = m.GetParameters();
                if (argType == null) { if (ps.Length == 0) return m; continue; }
                if (ps.Length != 1) continue;
                var p = ps[0].ParameterType;
                if (argType == typeof(EngineObject) ? p == typeof(GameObject) || typeof(Component).IsAssignableFrom(p)
                    : argType == typeof(Assets) ? Assets.HasLoader(p) : p == argType)
                    return m;
            }
        }
        return null;
    }

    /// <summary>Calls the method; <paramref name="dynamicArg"/> is the list's own value for Dynamic calls.</summary>
    internal void Invoke(object? dynamicArg, Type? dynamicType)
    {
        if (string.IsNullOrEmpty(method)) { Warn("no method is named"); return; }
        var receiver = Receiver();
        if (receiver == null) return;
        var type = receiver.GetType();
        switch (argument)
        {
            case CallArgument.None:
            {
                var call = MethodCache.Get(type, method) ?? MethodCache.Get(type, "set_" + method);
                if (call == null) { Warn($"{type.Name} has no method {method}()"); return; }
                call(receiver);
                return;
            }
            case CallArgument.Int: Call(receiver, type, intArgument); return;
            case CallArgument.Float: Call(receiver, type, floatArgument); return;
            case CallArgument.String: Call(receiver, type, stringArgument); return;
            case CallArgument.Bool: Call(receiver, type, boolArgument); return;
        }
        // objects, assets and carried values: the parameter's type decides what is passed
        if (!ReferenceEquals(boundReceiver, receiver) || boundKey != method)
        {
            Type? argType = argument switch
            {
                CallArgument.Object => typeof(EngineObject),
                CallArgument.Asset => typeof(Assets),
                _ => dynamicType,
            };
            if (argType == null) { Warn("this list carries no value"); return; }
            boundMethod = FindMethod(type, method, argType);
            boundReceiver = receiver;
            boundKey = method;
            args = new object?[1];
        }
        if (boundMethod == null) { Warn($"{type.Name} has no method {method} taking {(argument == CallArgument.Object ? "an object" : argument == CallArgument.Asset ? "an asset" : dynamicType?.Name)}"); return; }
        var p = boundMethod.GetParameters()[0].ParameterType;
        // args is made together with boundMethod
        args![0] = argument switch
        {
            CallArgument.Object => p == typeof(GameObject) ? objectArgument : objectArgument != null ? objectArgument.GetComponent(p) : null,
            CallArgument.Asset => string.IsNullOrEmpty(assetArgument) ? null : Assets.Load(p, assetArgument),
            _ => dynamicArg,
        };
        boundMethod.Invoke(receiver, args);
    }

    private void Call<TArg>(object receiver, Type type, TArg value)
    {
        var call = MethodCache.Get<TArg>(type, method) ?? MethodCache.Get<TArg>(type, "set_" + method);
        if (call == null) { Warn($"{type.Name} has no method {method}({typeof(TArg).Name})"); return; }
        call(receiver, value);
    }
}
