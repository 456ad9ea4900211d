namespace GirderHero.Platform;

/// <summary>A member of a <see cref="LiveList{T}"/>: where it sits in the list, -1 while it is not in it.</summary>
internal interface ILiveMember
{
    ref int liveSlot { get; }
}

/// <summary>
/// The live objects of a subsystem (enabled renderers, players, sources). Each member keeps its own index, so it
/// joins and leaves in constant time: the last member takes the place of one that leaves. A pass whose work
/// may add or remove members goes over <see cref="Snapshot"/>.
/// </summary>
internal sealed class LiveList<T> where T : class, ILiveMember
{
    private readonly List<T> items;
    private T[] pass;

    internal LiveList(int capacity)
    {
        items = new List<T>(capacity);
        pass = new T[capacity];
    }

    internal int Count => items.Count;
    internal T this[int i] => items[i];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    internal void Add(T item)
    {
        ref int slot = ref item.liveSlot;
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        ref int slot = ref item.liveSlot;
        int i = slot;
        if (i < 0) return;
        int last = items.Count - 1;
        if (i <= last && ReferenceEquals(items[i], item))
        {
            var moved = items[last];
            items[i] = moved;
            moved.liveSlot = i;
            items.RemoveAt(last);
        }
        slot = -1;
    }

    /// <summary>The members as they are now, in an array reused from pass to pass; the caller clears each entry it reads.</summary>
    internal T[] Snapshot(out int count)
    {
        count = items.Count;
        if (pass.Length < count) pass = new T[count * 2];
        items.CopyTo(pass);
        return pass;
    }

    /// <summary>Empties the list; every member is out of it.</summary>
    internal void Clear()
    {
        foreach (var item in items) item.liveSlot = -1;
        items.Clear();
        Array.Clear(pass);
    }
}
