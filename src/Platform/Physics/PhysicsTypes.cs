namespace GirderHero.Platform;

/// <summary>How a rigid body moves: by forces and contacts, only by its velocity, or not at all.</summary>
public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies: as a force over the next physics step, or as an impulse at once.</summary>
public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>Axes of a dynamic body the solver may not change.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Discrete bodies are tested at each step's end position; a continuous dynamic body is swept, as a bullet, against everything.</summary>
public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

/// <summary>How a body is drawn between two physics steps: where the last step left it, or on its way there.</summary>
public enum RigidbodyInterpolation2D { None = 0, Interpolate = 1 }

/// <summary>
/// Friction and bounciness of a collider's surface. A material is an asset: every collider that names it shares
/// the one instance, so a change reaches them all — when each collider next builds its shape (on enabling it).
/// </summary>
public sealed class PhysicsMaterial2D
{
    public string name = "PhysicsMaterial2D";
    /// <summary>Coulomb friction; two surfaces combine as the square root of the product.</summary>
    public float friction = 0.4f;
    /// <summary>Restitution from 0 (no bounce) to 1; two surfaces combine as the larger of the two.</summary>
    public float bounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(string name) { this.name = name; }

    public override string ToString() => name;
}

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
    public Rigidbody2D rigidbody;
    public Rigidbody2D otherRigidbody;
    /// <summary>Velocity of the other body relative to the receiving one at the start of the step.</summary>
    public Vector2 relativeVelocity;
}

/// <summary>
/// The nearest hit of a ray or line cast. Converts to false when nothing was hit. A cast that starts inside a
/// collider hits it at distance 0, at the start point, with the normal facing back along the cast.
/// </summary>
public struct RaycastHit2D
{
    public Collider2D collider;
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Distance from the start of the cast to <see cref="point"/>.</summary>
    public float distance;
    /// <summary>Fraction of the cast's length at which the hit lies (0 at the start, 1 at the end).</summary>
    public float fraction;

    public Vector2 centroid => point;
    public Rigidbody2D rigidbody => collider != null ? collider.attachedRigidbody : null;
    public Transform transform => collider != null ? collider.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;

    public override readonly string ToString() =>
        collider is null ? "no hit" : $"hit {collider.name} at {point} (distance {distance:0.###})";
}
