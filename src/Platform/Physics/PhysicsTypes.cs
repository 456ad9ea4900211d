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
