namespace GirderHero.Platform;

/// <summary>A half-line in the world: where a screen point lies and the way the camera looks (+z).</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {direction}";
}
