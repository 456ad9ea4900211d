/*
 * Runs lists of calls when something happens, in a plain form and in one that carries a value.
 * Invoke first hands each authored PersistentCall to EventCalls.Run, then calls the run-time
 * listeners from a cached array. Both paths end in EventCalls.Report when a call throws, so one
 * failure does not stop the others. Run-time listeners are not serialized; the authored calls are
 * the part that can be saved.
 */
using System.Reflection;

namespace GirderHero.Platform;

/// <summary>
/// An event list: authored calls (run first, in order) and listeners added at run time (run after them, in
/// the order they were added). A call that throws is logged and the rest still run.
/// </summary>
[Serializable]
public class EventList
{
    public List<PersistentCall> calls = new();

    [NonSerialized] private List<Action>? listeners;
    /// <summary>
    /// Array copy of listeners, dropped whenever they change and rebuilt by the next Invoke that
    /// needs it, so repeated invokes allocate no new array.
    /// </summary>
    [NonSerialized] private Action[]? snapshot;

    public void AddListener(Action call) { if (call == null) return; (listeners ??= new()).Add(call); snapshot = null; }
    /// <summary>
    /// Takes out the first equal delegate only: a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action call) { if (listeners?.Remove(call) == true) snapshot = null; }
    public void RemoveAllListeners() { listeners?.Clear(); snapshot = null; }
    public int listenerCount => listeners?.Count ?? 0;
    public int GetPersistentEventCount() => calls?.Count ?? 0;
    public string GetPersistentMethodName(int index) => calls[index].method;

    /// <summary>Adds an authored call (tests and tools build lists in code this way).</summary>
    public PersistentCall AddCall(GameObject? target, string? component, string method, CallArgument argument = CallArgument.None)
    {
        var call = new PersistentCall(target, component, method, argument);
        (calls ??= new()).Add(call);
        return call;
    }

    public void Invoke()
    {
        // Count is read on every pass, so an authored call added while this loop runs is still run
        // by it.
        if (calls != null)
            for (int i = 0; i < calls.Count; i++) EventCalls.Run(calls[i], null, null);
        if (listeners == null || listeners.Count == 0) return;
        // Loops over the copy, so a listener may add or remove listeners while running; the change
        // counts from the next Invoke.
        var list = snapshot ??= listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { EventCalls.Report(e); }
        }
    }
}

/// <summary>An event list that carries a value to its listeners (and to authored calls marked Dynamic).</summary>
[Serializable]
public class EventList<T>
{
    public List<PersistentCall> calls = new();

    [NonSerialized] private List<Action<T>>? listeners;
    [NonSerialized] private Action<T>[]? snapshot;

    public void AddListener(Action<T> call) { if (call == null) return; (listeners ??= new()).Add(call); snapshot = null; }
    public void RemoveListener(Action<T> call) { if (listeners?.Remove(call) == true) snapshot = null; }
    public void RemoveAllListeners() { listeners?.Clear(); snapshot = null; }
    public int listenerCount => listeners?.Count ?? 0;
    public int GetPersistentEventCount() => calls?.Count ?? 0;

    /// <summary>
    /// The argument defaults to Dynamic here, where the plain list defaults to None.
    /// </summary>
    public PersistentCall AddCall(GameObject? target, string? component, string method, CallArgument argument = CallArgument.Dynamic)
    {
        var call = new PersistentCall(target, component, method, argument);
        (calls ??= new()).Add(call);
        return call;
    }

    public void Invoke(T value)
    {
        // typeof(T) goes along with the value because a null value could not tell its own type.
        if (calls != null)
            for (int i = 0; i < calls.Count; i++) EventCalls.Run(calls[i], value, typeof(T));
        if (listeners == null || listeners.Count == 0) return;
        var list = snapshot ??= listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { EventCalls.Report(e); }
        }
    }
}

internal static class EventCalls
{
    /// <summary>
    /// A method called by reflection has its exception wrapped in TargetInvocationException; the
    /// inner one is reported, so the log names the real failure.
    /// </summary>
    internal static void Run(PersistentCall call, object? value, Type? type)
    {
        if (call == null) return;
        try { call.Invoke(value, type); }
        catch (TargetInvocationException e) { Report(e.InnerException ?? e); }
        catch (Exception e) { Report(e); }
    }

    internal static void Report(Exception e) => Debug.LogError($"Event call failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
