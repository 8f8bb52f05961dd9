using TwirlIsles.Engine;

namespace TwirlIsles.Game.Course;

/// <summary>
/// Moves pooled course objects between the park and a tile without the matrix work of keeping a world
/// transform. Nothing on the course is rotated, and a tile is at rest whenever an object is lent to it,
/// so an object lent upright at its own size ends up exactly where keeping its world transform would put it.
/// </summary>
internal static class PoolMove
{
    /// <summary>Attaches <paramref name="n"/> to <paramref name="parent"/> at a local position, upright and at scale 1.</summary>
    public static void Attach(SceneNode n, SceneNode parent, Vec3 localPosition)
    {
        n.AttachLocal(parent);
        n.localEulerAngles = Vec3.zero;
        n.localScale = Vec3.one;
        n.localPosition = localPosition;
    }

    /// <summary>Detaches <paramref name="n"/> to the park, upright and at scale 1.</summary>
    public static void Park(SceneNode n, Vec3 park) => Attach(n, null, park);
}
