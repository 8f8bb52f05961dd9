namespace TwirlIsles.Engine;

/// <summary>Point and ray queries against the scene's live 2D colliders. Allocation-free.</summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> colliders = new(128);

    internal void Register(Collider2D c) => colliders.Add(c);

    /// <summary>The first live collider on a layer of <paramref name="mask"/> that contains the point, or null.</summary>
    public Collider2D OverlapPoint(Vec2 point, LayerSet mask)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive || !mask.Contains(c.node.Layer)) continue;
            c.GetBounds(out float x0, out float y0, out float x1, out float y1);
            if (point.x >= x0 && point.x <= x1 && point.y >= y0 && point.y <= y1) return c;
        }
        return null;
    }

    /// <summary>
    /// Casts a ray straight down from <paramref name="origin"/> over <paramref name="distance"/> units and
    /// returns the nearest live collider hit on a layer of <paramref name="mask"/>. A ray that starts inside
    /// a collider hits it at distance 0.
    /// </summary>
    public RaycastHit2D RaycastDown(Vec2 origin, float distance, LayerSet mask)
    {
        var best = new RaycastHit2D { distance = float.MaxValue };
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive || !mask.Contains(c.node.Layer)) continue;
            c.GetBounds(out float x0, out float y0, out float x1, out float y1);
            if (origin.x < x0 || origin.x > x1) continue;
            float d;
            if (origin.y <= y1 && origin.y >= y0) d = 0;
            else if (origin.y > y1) d = origin.y - y1;
            else continue;
            if (d > distance || d >= best.distance) continue;
            best.collider = c;
            best.distance = d;
            best.point = new Vec2(origin.x, origin.y - d);
        }
        if (best.collider == null) best.distance = 0;
        return best;
    }
}
