namespace GirderHero.Platform;

/// <summary>
/// What a solid contact callback receives, seen from the receiving object: <see cref="collider"/>,
/// <see cref="gameObject"/> and <see cref="rigidbody"/> are the other side; <see cref="otherCollider"/> and
/// <see cref="otherRigidbody"/> are the receiving side. The engine reuses one instance per contact and side for
/// the contact's whole life, so keep the values you need, not the object. An exit carries no contact points.
/// </summary>
public sealed class Collision2D
{
    // set before every callback; cleared only while the instance waits in its pooled contact record
    internal Collider2D _collider = null!, _otherCollider = null!;
    internal Rigidbody2D? _rigidbody, _otherRigidbody;
    internal Vector2 _relativeVelocity;
    internal readonly ContactPoint2D[] points = new ContactPoint2D[ContactRecord.MaxPoints];
    internal int pointCount;
    private ContactPoint2D[] contactsCache = Array.Empty<ContactPoint2D>();

    /// <summary>The other collider.</summary>
    public Collider2D collider => _collider;
    /// <summary>The receiving collider.</summary>
    public Collider2D otherCollider => _otherCollider;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody2D? rigidbody => _rigidbody;
    /// <summary>The receiving collider's rigid body, or null.</summary>
    public Rigidbody2D? otherRigidbody => _otherRigidbody;
    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => _collider is null ? null! : _collider.gameObject;
    public Transform transform => _collider is null ? null! : _collider.transform;
    /// <summary>Velocity of the other body relative to the receiving one at the start of the step.</summary>
    public Vector2 relativeVelocity => _relativeVelocity;
    public bool enabled => true;

    public int contactCount => pointCount;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contact points into a buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        if (buffer == null) return 0;
        int n = Math.Min(buffer.Length, pointCount);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>The contact points (an array kept by this instance; made anew only when the count changes).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            if (contactsCache.Length != pointCount) contactsCache = new ContactPoint2D[pointCount];
            Array.Copy(points, contactsCache, pointCount);
            return contactsCache;
        }
    }

    public override string ToString() => $"Collision2D({_otherCollider?.name} with {_collider?.name}, {pointCount} points)";
}
