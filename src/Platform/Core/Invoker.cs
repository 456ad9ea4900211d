/*
 * Keeps the current engine's pending calls in two lists, and FireDue runs those that have fallen
 * due. While it runs, the firing flag sends new calls to the added list and makes cancelling blank
 * a target instead of removing the entry, so indexes into the main list stay valid. When the pass
 * ends, blanked entries are dropped and the added ones join the main list.
 */
using Call = GirderHero.Platform.DelayedCalls.Call;

namespace GirderHero.Platform;

/// <summary>
/// Delayed calls by method name, in game time: they stand still while the time scale is 0, fire in the frame
/// stage after Update in the order they fall due, and end with their behaviour.
/// </summary>
internal static class Invoker
{
    public static void Add(Behaviour target, string name, float delay, float repeat)
    {
        var method = MethodCache.Get(target.GetType(), name);
        if (method == null)
        {
            Debug.LogError($"Invoke: {target.GetType().Name} has no method \"{name}\" taking no arguments");
            return;
        }
        var engine = Engine.State;
        var d = engine.delayed;
        // A negative delay counts as 0, a repeat of 0 or less fires once, and order breaks ties
        // between equal due times.
        var c = new Call { target = target, name = name, method = method, due = engine.time.timeD + Math.Max(0f, delay), repeat = repeat, order = d.nextOrder++ };
        (d.firing ? d.added : d.calls).Add(c);
    }

    public static void Cancel(Behaviour target, string? name)
    {
        var d = Engine.State.delayed;
        Remove(d, d.calls, target, name);
        Remove(d, d.added, target, name);
    }

    public static void CancelAll(Behaviour target) => Cancel(target, null);

    private static void Remove(DelayedCalls d, List<Call> list, Behaviour target, string? name)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (ReferenceEquals(c.target, target) && (name == null || c.name == name))
            {
                if (d.firing && ReferenceEquals(list, d.calls)) { c.target = null; list[i] = c; }
                else list.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A one-shot call no longer counts while its own method runs, but a repeating one does.
    /// </summary>
    public static bool IsInvoking(Behaviour target, string? name)
    {
        var d = Engine.State.delayed;
        foreach (var c in d.calls) if (ReferenceEquals(c.target, target) && (name == null || c.name == name)) return true;
        foreach (var c in d.added) if (ReferenceEquals(c.target, target) && (name == null || c.name == name)) return true;
        return false;
    }

    /// <summary>Fires every call that is due, earliest first.</summary>
    public static void FireDue()
    {
        var engine = Engine.State;
        var d = engine.delayed;
        var calls = d.calls;
        if (calls.Count == 0) return;
        double now = engine.time.timeD + Time.DueSlack;
        d.firing = true;
        // Searches again after each call, since a method may cancel others. A repeating call can
        // fire more than once per pass: due 1.0, repeat 0.1 and now 1.25 give 1.0, 1.1 and 1.2,
        // leaving 1.3.
        while (true)
        {
            int best = -1;
            for (int i = 0; i < calls.Count; i++)
            {
                var c = calls[i];
                if (c.target is null || c.due > now) continue;
                if (best < 0 || c.due < calls[best].due || (c.due == calls[best].due && c.order < calls[best].order)) best = i;
            }
            if (best < 0) break;
            var call = calls[best];
            var fired = call;
            // Stored before firing, so a cancel made inside the method is not overwritten; the
            // copy in fired keeps its target.
            if (call.repeat > 0) { call.due += call.repeat; calls[best] = call; }
            else { call.target = null; calls[best] = call; } // spent: removed after the pass
            Fire(fired);
        }
        d.firing = false;
        calls.RemoveAll(static c => c.target is null);
        if (d.added.Count > 0) { calls.AddRange(d.added); d.added.Clear(); }
    }

    private static void Fire(Call c)
    {
        // The target may have been destroyed since the call was made.
        var target = c.target;
        if (target is null || target.destroyed || target.markedForDestroy && target.owner == null) return;
        // An exception is logged here so that the remaining due calls still fire and FireDue
        // reaches its clean-up.
        try { c.method(target); }
        catch (Exception e) { Debug.LogError($"Invoke {c.name} on \"{target.name}\" failed: {e}"); }
    }
}
