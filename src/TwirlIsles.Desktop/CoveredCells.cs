using System.Numerics;

namespace TwirlIsles.Desktop;

/// <summary>
/// Screen cells that something drawn later covers with opaque pixels (a card or a button over the world): what
/// lies wholly in them never shows. What lies off the screen counts as covered.
/// </summary>
internal readonly struct CoveredCells
{
    private readonly bool[] cells;
    private readonly int columns, rows, cell, width, height;

    /// <param name="cells">Per cell, rows of <paramref name="columns"/> from the top: whether it is covered (null: none is).</param>
    /// <param name="cell">A cell's side in pixels.</param>
    public CoveredCells(bool[] cells, int columns, int rows, int cell, int width, int height) =>
        (this.cells, this.columns, this.rows, this.cell, this.width, this.height) = (cells, columns, rows, cell, width, height);

    /// <summary>Whether every cell the screen rectangle (pixels, y down) reaches on the screen is covered; false when it reaches none.</summary>
    public bool Cover(float left, float right, float top, float bottom)
    {
        if (cells == null) return false;
        int c0 = Math.Max(0, (int)MathF.Floor(left / cell)), c1 = Math.Min(columns - 1, (int)MathF.Floor(right / cell));
        int r0 = Math.Max(0, (int)MathF.Floor(top / cell)), r1 = Math.Min(rows - 1, (int)MathF.Floor(bottom / cell));
        for (int r = r0; r <= r1; r++)
            if (cells.AsSpan(r * columns + c0, c1 - c0 + 1).IndexOf(false) >= 0) return false;
        return r1 >= r0 && c1 >= c0;
    }

    /// <summary>
    /// Whether every pixel within <paramref name="reach"/> pixels of the quadrilateral with these corners (clip
    /// space, all in front of the eye) lies in covered cells.
    /// </summary>
    public bool Hold(Vector4 a, Vector4 b, Vector4 c, Vector4 d, float reach)
    {
        if (cells == null || !(a.W > 1e-5f && b.W > 1e-5f && c.W > 1e-5f && d.W > 1e-5f)) return false;
        Vector2 pa = WindowPixels.Of(a, width, height), pb = WindowPixels.Of(b, width, height);
        Vector2 pc = WindowPixels.Of(c, width, height), pd = WindowPixels.Of(d, width, height);
        var low = Vector2.Min(Vector2.Min(pa, pb), Vector2.Min(pc, pd));
        var high = Vector2.Max(Vector2.Max(pa, pb), Vector2.Max(pc, pd));
        return Cover(low.X - reach, high.X + reach, low.Y - reach, high.Y + reach);
    }
}
