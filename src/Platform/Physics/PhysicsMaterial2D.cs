namespace GirderHero.Platform;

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
