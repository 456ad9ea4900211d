namespace GirderHero.Platform;

/// <summary>One touching (solid) or overlapping (trigger) pair of colliders, from its first step to its exit.</summary>
internal sealed class ContactRecord
{
    internal const int MaxPoints = 8;
    // set when the record is taken from the pool; cleared when it goes back
    internal Collider2D a = null!, b = null!;
    internal Rigidbody2D? rbA, rbB;
    internal bool trigger;
    /// <summary>Step in which the pair was last found touching.</summary>
    internal int seen;
    internal bool isNew, entered, broken, wantsPoints;
    /// <summary>The contact callbacks each side's behaviours took when the pair was last seen (<see cref="ListenerCache"/> bits).</summary>
    internal int listenA, listenB;
    /// <summary>Normal from a toward b, and the world points, of the last step.</summary>
    internal Vector2 normal;
    internal readonly Vector2[] points = new Vector2[MaxPoints];
    internal int pointCount;
    /// <summary>Velocity of b's body relative to a's at the start of the step.</summary>
    internal Vector2 relativeVelocity;
    internal readonly Collision2D forA = new(), forB = new();
    // the record is on both colliders' lists of records (while the pair lasts): a's through prevA / nextA, b's
    // through prevB / nextB, so a collider's first contact needs no list of its own
    private ContactRecord? prevA, nextA, prevB, nextB;

    internal Collider2D Other(Collider2D c) => ReferenceEquals(c, a) ? b : a;

    /// <summary>The next record on <paramref name="c"/>'s list (c is a or b).</summary>
    internal ContactRecord? Next(Collider2D c) => ReferenceEquals(c, a) ? nextA : nextB;

    /// <summary>Puts the record first on both colliders' lists.</summary>
    internal void Link()
    {
        prevA = null; nextA = a.firstRecord; if (nextA != null) nextA.SetPrev(a, this); a.firstRecord = this;
        prevB = null; nextB = b.firstRecord; if (nextB != null) nextB.SetPrev(b, this); b.firstRecord = this;
    }

    /// <summary>Takes the record off <paramref name="c"/>'s list (c is a or b, and the record is on it).</summary>
    internal void Unlink(Collider2D c)
    {
        bool sideA = ReferenceEquals(c, a);
        var prev = sideA ? prevA : prevB;
        var next = sideA ? nextA : nextB;
        if (prev != null) prev.SetNext(c, next); else c.firstRecord = next;
        if (next != null) next.SetPrev(c, prev);
        if (sideA) prevA = nextA = null; else prevB = nextB = null;
    }

    private void SetPrev(Collider2D c, ContactRecord? r) { if (ReferenceEquals(c, a)) prevA = r; else prevB = r; }
    private void SetNext(Collider2D c, ContactRecord? r) { if (ReferenceEquals(c, a)) nextA = r; else nextB = r; }

    internal void Clear()
    {
        a = b = null!; rbA = rbB = null;
        prevA = nextA = prevB = nextB = null;
        isNew = entered = broken = false;
        pointCount = 0;
        ClearCollision(forA); ClearCollision(forB);
    }

    private static void ClearCollision(Collision2D c)
    {
        c._collider = c._otherCollider = null!;
        c._rigidbody = c._otherRigidbody = null;
        for (int i = 0; i < c.pointCount; i++) c.points[i] = default;
        c.pointCount = 0;
    }
}
