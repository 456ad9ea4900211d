using System.Runtime.InteropServices;

namespace GirderHero.Platform;

/// <summary>
/// The quads something drew in an earlier frame, kept to be copied into the list again while what made them
/// (its placement, picture and colour) stays the same. The clipping is the list's at the time of the copy.
/// A single quad is kept in place, so a plain sprite's run takes no array.
/// </summary>
internal struct QuadRun
{
    private DrawQuad one;
    private DrawQuad[]? many;
    private int count;

    /// <summary>Keeps the quads the list got since <paramref name="mark"/>.</summary>
    internal void Keep(DrawList list, int mark)
    {
        var added = list.Since(mark);
        if (added.Length <= 1)
        {
            one = added.Length == 1 ? added[0] : default;
            if (many != null) Array.Clear(many, 0, count);
        }
        else
        {
            if (many == null || added.Length > many.Length) many = new DrawQuad[Math.Max(added.Length, (many?.Length ?? 0) * 2)];
            added.CopyTo(many);
            if (added.Length < count) Array.Clear(many, added.Length, count - added.Length);
            one = default;
        }
        count = added.Length;
    }

    internal readonly void CopyTo(DrawList list)
    {
        if (count == 1) list.Append(new ReadOnlySpan<DrawQuad>(in one));
        else if (count > 1) list.Append(new ReadOnlySpan<DrawQuad>(many, 0, count));
    }

    /// <summary>Whether two values are the same to the bit (the types' == allow a little slack; a kept quad must not).</summary>
    internal static bool Same<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
