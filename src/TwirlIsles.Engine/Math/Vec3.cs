/*
 * A value type for three-part positions, directions and scales, with arithmetic that works on each
 * component and returns a new value. Normalized builds on Length and the division operator, and
 * the Equals overloads defer to the exact float comparison of ==.
 */
namespace TwirlIsles.Engine;

/// <summary>Three floats in scene units. A scale written as one number s means (s, s, s).</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;

    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vec3(float s) { x = s; y = s; z = s; }

    public static readonly Vec3 zero = new(0, 0, 0);
    public static readonly Vec3 one = new(1, 1, 1);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    /// <summary>Component-wise product, used for scales.</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>Unclamped linear interpolation.</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// The result is perpendicular to both inputs and depends on their order: (1, 0, 0) with (0, 1,
    /// 0) gives (0, 0, 1), and swapping them gives (0, 0, -1).
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public float Length => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>
    /// The vector scaled to length 1: (3, 0, 4) has length 5 and gives (0.6, 0, 0.8).
    /// </summary>
    public Vec3 Normalized
    {
        get
        {
            float l = Length;
            // Very short vectors return zero instead of being divided by a length near 0, so
            // callers must allow for a result without direction; a NaN length fails the test and
            // gives zero too.
            return l > 1e-8f ? this / l : zero;
        }
    }

    public bool Equals(Vec3 o) => this == o;
    public override bool Equals(object obj) => obj is Vec3 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => $"({x:0.###}, {y:0.###}, {z:0.###})";
}
