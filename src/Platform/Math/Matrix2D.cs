namespace GirderHero.Platform;

/// <summary>
/// A 2D affine transform: (x', y') = (m00 x + m01 y + m02, m10 x + m11 y + m12).
/// Transforms keep one per object for local-to-world mapping; z is carried beside it.
/// </summary>
public struct Matrix2D
{
    public float m00, m01, m02;
    public float m10, m11, m12;

    public static Matrix2D identity => new() { m00 = 1, m11 = 1 };

    /// <summary>Translation, then rotation about z (degrees), then scale: T * R * S.</summary>
    public static Matrix2D TRS(float tx, float ty, float degrees, float sx, float sy)
    {
        float r = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Matrix2D { m00 = c * sx, m01 = -s * sy, m02 = tx, m10 = s * sx, m11 = c * sy, m12 = ty };
    }

    public static Matrix2D operator *(Matrix2D a, Matrix2D b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10,
        m01 = a.m00 * b.m01 + a.m01 * b.m11,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02,
        m10 = a.m10 * b.m00 + a.m11 * b.m10,
        m11 = a.m10 * b.m01 + a.m11 * b.m11,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12,
    };

    public readonly Vector2 MultiplyPoint(Vector2 p) => new(m00 * p.x + m01 * p.y + m02, m10 * p.x + m11 * p.y + m12);
    public readonly Vector2 MultiplyVector(Vector2 v) => new(m00 * v.x + m01 * v.y, m10 * v.x + m11 * v.y);
    public readonly Vector2 translation => new(m02, m12);
    public readonly float determinant => m00 * m11 - m01 * m10;

    public readonly Matrix2D inverse
    {
        get
        {
            float det = determinant;
            if (MathF.Abs(det) < 1e-12f) return identity;
            float inv = 1f / det;
            float i00 = m11 * inv, i01 = -m01 * inv, i10 = -m10 * inv, i11 = m00 * inv;
            return new Matrix2D
            {
                m00 = i00, m01 = i01, m02 = -(i00 * m02 + i01 * m12),
                m10 = i10, m11 = i11, m12 = -(i10 * m02 + i11 * m12),
            };
        }
    }
}
