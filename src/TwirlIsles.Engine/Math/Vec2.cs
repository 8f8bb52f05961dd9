/*
 * A plain pair of floats whose operators and Lerp work on each component and return a new value.
 */
namespace TwirlIsles.Engine;

/// <summary>Two floats in scene units.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;

    public Vec2(float x, float y) { this.x = x; this.y = y; }

    public static readonly Vec2 zero = new(0, 0);
    public static readonly Vec2 one = new(1, 1);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    /// <summary>
    /// Dividing by zero does not throw: a component becomes infinite, or NaN if it was zero.
    /// </summary>
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    /// <summary>
    /// Exact comparison, so TouchTracker.Move counts even the smallest change of position as
    /// movement.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    /// <summary>
    /// Unclamped: from (0, 0) to (10, 20), t = 1.5 gives (15, 30).
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public bool Equals(Vec2 o) => this == o;
    public override bool Equals(object obj) => obj is Vec2 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x:0.###}, {y:0.###})";
}
