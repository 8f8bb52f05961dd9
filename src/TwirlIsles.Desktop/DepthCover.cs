using System.Numerics;

namespace TwirlIsles.Desktop;

/// <summary>
/// Screen cells that opaque meshes drawn already cover wholly, each with the farthest depth that cover lies at
/// there: what is drawn later in such a cell at a greater depth fails the depth test (an edge fringe behind a
/// nearer tile). What lies off the screen counts as hidden.
/// </summary>
internal readonly struct DepthCover
{
    /// <summary>
    /// How much deeper (normalised depth) than the cover a thing must lie to count as hidden: well past the
    /// depth buffer's steps and the rasteriser's rounding.
    /// </summary>
    private const float Margin = 1e-5f;

    private readonly float[] far;
    private readonly int columns, rows, cell;

    /// <param name="far">Per cell, rows of <paramref name="columns"/> from the top: the cover's farthest normalised depth there, +∞ where nothing covers it (null: nothing covers any).</param>
    /// <param name="cell">A cell's side in pixels.</param>
    public DepthCover(float[] far, int columns, int rows, int cell) => (this.far, this.columns, this.rows, this.cell) = (far, columns, rows, cell);

    /// <summary>
    /// Whether every pixel within <paramref name="reach"/> pixels of the segment from <paramref name="a"/> to
    /// <paramref name="b"/> (window pixels, y down) lies in cells whose cover is nearer than
    /// <paramref name="depth"/> (normalised).
    /// </summary>
    public bool Hides(Vector2 a, Vector2 b, float depth, float reach)
    {
        if (far == null || !float.IsFinite(a.X + a.Y + b.X + b.Y + depth)) return false;
        // In pieces about a cell long, each with its own box of cells, so that a slanted segment is not judged by
        // the whole box it spans.
        int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / cell));
        float hidden = depth - Margin;
        for (int p = 0; p < pieces; p++)
        {
            var from = Vector2.Lerp(a, b, p / (float)pieces);
            var to = Vector2.Lerp(a, b, (p + 1) / (float)pieces);
            int c0 = Math.Max(0, (int)MathF.Floor((MathF.Min(from.X, to.X) - reach) / cell));
            int c1 = Math.Min(columns - 1, (int)MathF.Floor((MathF.Max(from.X, to.X) + reach) / cell));
            int r0 = Math.Max(0, (int)MathF.Floor((MathF.Min(from.Y, to.Y) - reach) / cell));
            int r1 = Math.Min(rows - 1, (int)MathF.Floor((MathF.Max(from.Y, to.Y) + reach) / cell));
            if (c0 > c1) continue;
            for (int r = r0; r <= r1; r++)
                foreach (float f in far.AsSpan(r * columns + c0, c1 - c0 + 1))
                    if (!(f < hidden)) return false;
        }
        return true;
    }
}
