namespace GirderHero.Platform;

/// <summary>
/// Whether an object has a behaviour that overrides a contact callback, kept until its component list changes
/// (a component added is always last, so the count and the last one tell any change).
/// </summary>
internal struct ListenerCache
{
    private int count;
    private Component? last;
    private bool value;

    public bool Check(GameObject go)
    {
        var comps = go.components;
        int n = comps.Count;
        var l = n > 0 ? comps[n - 1] : null;
        if (n == count && ReferenceEquals(l, last)) return value;
        count = n;
        last = l;
        value = false;
        for (int i = 0; i < n; i++)
            if (comps[i] is Behaviour b and not Collider2D && Listens(b.GetType())) { value = true; break; }
        return value;
    }

    // which behaviour types take a contact callback: the same for every engine, so kept once for the process
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> byType = new();

    private static bool Listens(Type type) =>
        byType.TryGetValue(type, out bool v) ? v : byType.GetOrAdd(type, static t => Overrides(t));

    private static bool Overrides(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        foreach (var (name, arg) in new[]
                 {
                     ("OnCollisionEnter2D", typeof(Collision2D)), ("OnCollisionStay2D", typeof(Collision2D)), ("OnCollisionExit2D", typeof(Collision2D)),
                     ("OnTriggerEnter2D", typeof(Collider2D)), ("OnTriggerStay2D", typeof(Collider2D)), ("OnTriggerExit2D", typeof(Collider2D)),
                 })
        {
            var m = type.GetMethod(name, flags, null, new[] { arg }, null);
            if (m != null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }
}
