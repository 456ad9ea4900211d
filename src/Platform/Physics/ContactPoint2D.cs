namespace GirderHero.Platform;

/// <summary>One point of a solid contact, as seen from the collider that receives the callback.</summary>
public struct ContactPoint2D
{
    /// <summary>World position of the point.</summary>
    public Vector2 point;
    /// <summary>Surface normal, pointing from the other collider toward the receiving one.</summary>
    public Vector2 normal;
    /// <summary>The other collider.</summary>
    public Collider2D collider;
    /// <summary>The receiving collider.</summary>
    public Collider2D otherCollider;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody2D? rigidbody;
    /// <summary>The receiving collider's rigid body, or null.</summary>
    public Rigidbody2D? otherRigidbody;
    /// <summary>Velocity of the other body relative to the receiving one at the start of the step.</summary>
    public Vector2 relativeVelocity;
}
