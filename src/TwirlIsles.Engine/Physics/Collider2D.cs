namespace TwirlIsles.Engine;

/// <summary>
/// An axis-aligned box in the world's x-y plane, on its node's layer. Its centre is the node's world
/// position plus <see cref="offset"/> scaled by the node's world scale; rotation is ignored.
/// </summary>
public sealed class Collider2D : Component
{
    public Vec2 size = Vec2.one;
    public Vec2 offset;

    public Collider2D() { }

    public Collider2D(Vec2 size, Vec2 offset = default)
    {
        this.size = size;
        this.offset = offset;
    }

    /// <summary>World bounds: min x, min y, max x, max y.</summary>
    public void GetBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        var p = node.position;
        var s = node.lossyScale;
        float cx = p.x + offset.x * s.x, cy = p.y + offset.y * s.y;
        float hx = MathF.Abs(size.x * s.x) * 0.5f, hy = MathF.Abs(size.y * s.y) * 0.5f;
        minX = cx - hx; maxX = cx + hx; minY = cy - hy; maxY = cy + hy;
    }
}
