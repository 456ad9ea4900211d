namespace GirderHero.Platform;

/// <summary>
/// A rotation. The world is flat, so a rotation is an angle about z in degrees; x and y Euler angles
/// are kept for authored data but do not turn anything.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public Vector3 eulerAngles;

    public static Quaternion identity => default;
    public static Quaternion Euler(float x, float y, float z) => new() { eulerAngles = new Vector3(x, y, z) };
    public static Quaternion Euler(Vector3 euler) => new() { eulerAngles = euler };

    public readonly float z => eulerAngles.z;

    public static Quaternion operator *(Quaternion a, Quaternion b) => Euler(a.eulerAngles + b.eulerAngles);
    public static bool operator ==(Quaternion a, Quaternion b) => Mathf.Approximately(Mathf.DeltaAngle(a.z, b.z), 0);
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);
    public readonly bool Equals(Quaternion other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => eulerAngles.GetHashCode();
}
