/*
 * Computes points along a line from its origin.
 */
namespace TwirlIsles.Engine;

public struct Ray
{
    public Vec3 origin;
    public Vec3 direction;

    public Ray(Vec3 origin, Vec3 direction) { this.origin = origin; this.direction = direction; }

    /// <summary>
    /// Distance counts in lengths of direction, which is not normalised here.
    /// </summary>
    public Vec3 GetPoint(float distance) => origin + direction * distance;
}
