using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// The fixtures on the layers of a cast's mask, for casts that look for a few girders or ladders in a world of
/// many other bodies: a short ray under a barrel in a pile of a thousand walks the broad phase's tree through
/// every barrel around it, while the girders that can answer it are a handful. A mask's list is made on its
/// first cast and made again after a fixture joined or left the world or an object changed its layer.
/// <para>
/// Which of several candidates a tree walk answers depends on the order it meets them, so the list answers only
/// when at most one proxy on the mask's layers can be met by the ray; the walk then meets that one alone, and
/// the answer is the walk's by construction. Anything closer to call than <see cref="Margin"/> goes to the tree.
/// </para>
/// </summary>
internal sealed class LayerFixtures
{
    /// <summary>More fixtures than this on a mask's layers: the tree walk is no dearer than the list.</summary>
    private const int MaxListed = 64;
    /// <summary>The most masks kept; others always walk the tree.</summary>
    private const int MaxMasks = 16;
    /// <summary>How far inside or outside a proxy's box a ray must pass for the list to call it without the tree.</summary>
    private const float Margin = 1e-3f;
    /// <summary>Beyond this, float rounding in the tree's own tests may exceed the margin.</summary>
    private const float MaxCoordinate = 1000f;

    private sealed class Entry
    {
        internal int mask;
        internal int version = -1;
        internal bool tooMany;
        internal readonly List<Fixture> fixtures = new(8);
    }

    private readonly Entry[] entries = new Entry[MaxMasks];
    private int entryCount;
    private World? watched;
    private FixtureDelegate? onChange;
    /// <summary>Moves on when a fixture joins or leaves the world or an object changes its layer.</summary>
    private int version;

    /// <summary>An object's layer changed: lists made before may miss its fixtures.</summary>
    internal void LayerChanged() => version++;

    /// <summary>
    /// The one proxy on the mask's layers (triggers left out unless <paramref name="hitTriggers"/>) that a ray
    /// from <paramref name="p1"/> to <paramref name="p2"/> can meet: true with <paramref name="proxyId"/> -1 if
    /// none can, true with its id if exactly one can, false if the tree must answer.
    /// </summary>
    internal bool OnlyCandidate(World w, int mask, bool hitTriggers, AVec p1, AVec p2, out int proxyId)
    {
        proxyId = -1;
        var entry = ListFor(w, mask);
        if (entry == null || entry.tooMany) return false;
        if (!(Math.Abs(p1.X) < MaxCoordinate && Math.Abs(p1.Y) < MaxCoordinate && Math.Abs(p2.X) < MaxCoordinate && Math.Abs(p2.Y) < MaxCoordinate))
            return false;
        // the segment as the tree's walk sees it: its box, and the unit normal of its line
        var d = p2 - p1;
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        if (!(len > 1e-5f)) return false;
        float nx = -d.Y / len, ny = d.X / len;
        float ax = Math.Abs(nx), ay = Math.Abs(ny);
        var end = p1 + 1f * d;
        float loX = Math.Min(p1.X, end.X), loY = Math.Min(p1.Y, end.Y), hiX = Math.Max(p1.X, end.X), hiY = Math.Max(p1.Y, end.Y);
        var bp = w.ContactManager.BroadPhase;
        var list = entry.fixtures;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            for (int k = 0; k < f.ProxyCount; k++)
            {
                int id = f.Proxies[k].ProxyId;
                bp.GetFatAABB(id, out var box);
                // the tree's box test, as it makes it: a leaf that fails it is never met
                if (loX > box.UpperBound.X || loY > box.UpperBound.Y || box.LowerBound.X > hiX || box.LowerBound.Y > hiY) continue;
                // a fixture the cast does not take (moved off the layers since the list was made, or a trigger): none of its pieces count
                if (f.Tag is not Collider2D c || c.owner is not { } go || (mask & (1 << (go.layer & 31))) == 0) break;
                if (!hitTriggers && f.IsSensor) break;
                float cx = 0.5f * (box.LowerBound.X + box.UpperBound.X), cy = 0.5f * (box.LowerBound.Y + box.UpperBound.Y);
                float hx = 0.5f * (box.UpperBound.X - box.LowerBound.X), hy = 0.5f * (box.UpperBound.Y - box.LowerBound.Y);
                float separation = Math.Abs(nx * (p1.X - cx) + ny * (p1.Y - cy)) - (ax * hx + ay * hy);
                if (separation > Margin) continue;
                // met for sure only if the line is well inside: then every box above it in the tree passes too
                if (separation > -Margin || proxyId >= 0) return false;
                proxyId = id;
            }
        }
        return true;
    }

    private Entry? ListFor(World w, int mask)
    {
        if (!ReferenceEquals(watched, w))
        {
            if (watched != null) { watched.FixtureAdded -= onChange; watched.FixtureRemoved -= onChange; }
            onChange ??= (_, _, _) => version++;
            w.FixtureAdded += onChange;
            w.FixtureRemoved += onChange;
            watched = w;
            version++;
        }
        Entry? entry = null;
        for (int i = 0; i < entryCount; i++)
            if (entries[i].mask == mask) { entry = entries[i]; break; }
        if (entry == null)
        {
            if (entryCount == MaxMasks) return null;
            entry = entries[entryCount++] = new Entry { mask = mask };
        }
        if (entry.version != version) Fill(w, entry);
        return entry;
    }

    private void Fill(World w, Entry entry)
    {
        var list = entry.fixtures;
        list.Clear();
        entry.tooMany = false;
        entry.version = version;
        var bodies = w.BodyList;
        for (int b = 0; b < bodies.Count; b++)
        {
            var fixtures = bodies[b].FixtureList;
            for (int i = 0; i < fixtures.Count; i++)
            {
                var f = fixtures[i];
                if (f.Tag is not Collider2D c || c.owner is not { } go || (entry.mask & (1 << (go.layer & 31))) == 0) continue;
                if (list.Count == MaxListed) { list.Clear(); entry.tooMany = true; return; }
                list.Add(f);
            }
        }
    }
}
