namespace GirderHero.Platform;

/// <summary>
/// The nearest hit of a ray or line cast. Converts to false when nothing was hit. A cast that starts inside a
/// collider hits it at distance 0, at the start point, with the normal facing back along the cast.
/// </summary>
public struct RaycastHit2D
{
    /// <summary>The collider hit, or null when nothing was.</summary>
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Distance from the start of the cast to <see cref="point"/>.</summary>
    public float distance;
    /// <summary>Fraction of the cast's length at which the hit lies (0 at the start, 1 at the end).</summary>
    public float fraction;

    public Vector2 centroid => point;
    public Rigidbody2D? rigidbody => collider != null ? collider.attachedRigidbody : null;
    public Transform? transform => collider != null ? collider.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;

    public override readonly string ToString() =>
        collider is null ? "no hit" : $"hit {collider.name} at {point} (distance {distance:0.###})";
}
