/*
 * Runs a named method on an object's behaviours in component order and tells the caller whether
 * one of them had it, even if that call threw.
 */
namespace GirderHero.Platform;

/// <summary>Calls animation events on the behaviours of an object.</summary>
internal static class AnimationEvents
{
    internal static bool Send(GameObject? go, string function)
    {
        if (go == null || string.IsNullOrEmpty(function)) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.markedForDestroy) continue;
            var call = MethodCache.Get(b.GetType(), function);
            if (call == null) continue;
            any = true;
            try { call(b); }
            catch (Exception e) { Debug.LogError($"Animation event {b.GetType().Name}.{function} on \"{go.transform.GetPath()}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            // A handler may destroy the object; the behaviours after it are then not called,
            // though the result stays true.
            if (go.markedForDestroy) break;
        }
        return any;
    }
}
