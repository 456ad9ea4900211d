namespace GirderHero.Platform;

/// <summary>
/// Which contact callbacks an object's behaviours override, kept until its component list changes (a component
/// added is always last, so the count and the last one tell any change).
/// </summary>
internal struct ListenerCache
{
    // one bit per callback: the collision three, then the trigger three, each Enter, Stay, Exit
    internal const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32;

    private int count;
    private Component? last;
    private int value;

    /// <summary>The callbacks the object's behaviours take, as bits (0: none).</summary>
    public int Check(GameObject go)
    {
        var comps = go.components;
        int n = comps.Count;
        var l = n > 0 ? comps[n - 1] : null;
        if (n == count && ReferenceEquals(l, last)) return value;
        count = n;
        last = l;
        value = 0;
        for (int i = 0; i < n; i++)
            if (comps[i] is Behaviour b and not Collider2D) value |= Listens(b.GetType());
        return value;
    }

    // which callbacks a behaviour type overrides: the same for every engine, so kept once for the process
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> byType = new();

    /// <summary>
    /// Works out a behaviour type's callbacks when it is first attached (a load or a copy), not at its first
    /// contact: the lookup allocates, and a type's first contact comes mid-play (level 1's hammer at frame 888).
    /// </summary>
    internal static void Learn(Type type) => Listens(type);

    private static int Listens(Type type) =>
        byType.TryGetValue(type, out int v) ? v : byType.GetOrAdd(type, static t => Overrides(t));

    private static int Overrides(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        int bits = 0, bit = 1;
        foreach (var (name, arg) in new[]
                 {
                     ("OnCollisionEnter2D", typeof(Collision2D)), ("OnCollisionStay2D", typeof(Collision2D)), ("OnCollisionExit2D", typeof(Collision2D)),
                     ("OnTriggerEnter2D", typeof(Collider2D)), ("OnTriggerStay2D", typeof(Collider2D)), ("OnTriggerExit2D", typeof(Collider2D)),
                 })
        {
            var m = type.GetMethod(name, flags, null, new[] { arg }, null);
            if (m != null && m.DeclaringType != typeof(Behaviour)) bits |= bit;
            bit <<= 1;
        }
        return bits;
    }
}
