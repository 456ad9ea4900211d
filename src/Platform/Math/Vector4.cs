/*
 * Groups four floats into a value whose operators and object comparison all go through one exact,
 * component-by-component Equals.
 */
namespace GirderHero.Platform;

/// <summary>Four floats (a nine-slice border: left, bottom, right, top).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x, y, z, w;
    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    public static Vector4 zero => default;
    /// <summary>
    /// No tolerance is applied, and a vector holding NaN is not equal even to itself.
    /// </summary>
    public readonly bool Equals(Vector4 o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public static bool operator ==(Vector4 a, Vector4 b) => a.Equals(b);
    public static bool operator !=(Vector4 a, Vector4 b) => !a.Equals(b);
    /// <summary>
    /// The invariant culture keeps the decimal point the same under any system locale.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###}, {w:0.###})");
}
