using System.Runtime.CompilerServices;
namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// A shape's signed distance sampled once at every pixel centre, so shading passes can read the edge
/// distance and its gradient (the surface slope of a puffy body) without re-evaluating the shape.
/// </summary>
internal sealed class Field
{
    public readonly int W, H;
    public readonly float[] D;

    /// <summary>Pixel bounds (exclusive max) of the tiles that were sampled exactly; outside them the
    /// shape is at least the sampling margin away, so painters can skip those pixels.</summary>
    public int MinX, MinY, MaxX, MaxY;

    private Field(int w, int h)
    {
        W = w; H = h; D = new float[w * h];
    }

    /// <summary>
    /// Samples the shape, skipping 8x8 tiles whose centre is well outside it (they get a lower bound of
    /// the distance). Pixels within <paramref name="margin"/> of the shape are always exact, which covers
    /// any outline or glow drawn from the field.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Field Of(int w, int h, Shape s, float margin = 8f)
    {
        const int T = 8;
        const float halfDiag = 5.66f;
        var f = new Field(w, h) { MinX = w, MinY = h, MaxX = 0, MaxY = 0 };
        for (int ty = 0; ty < h; ty += T)
        for (int tx = 0; tx < w; tx += T)
        {
            int x1 = Math.Min(w, tx + T), y1 = Math.Min(h, ty + T);
            float dc = s((tx + x1) * 0.5f, (ty + y1) * 0.5f);
            if (dc > halfDiag * 1.5f + margin + 1f)
            {
                float lower = dc - halfDiag;
                for (int y = ty; y < y1; y++)
                for (int x = tx; x < x1; x++)
                    f.D[y * w + x] = lower;
                continue;
            }
            f.MinX = Math.Min(f.MinX, tx); f.MinY = Math.Min(f.MinY, ty);
            f.MaxX = Math.Max(f.MaxX, x1); f.MaxY = Math.Max(f.MaxY, y1);
            for (int y = ty; y < y1; y++)
            for (int x = tx; x < x1; x++)
                f.D[y * w + x] = s(x + 0.5f, y + 0.5f);
        }
        if (f.MaxX <= f.MinX) { f.MinX = f.MinY = 0; f.MaxX = f.MaxY = 0; }
        return f;
    }

    public float At(int x, int y)
    {
        x = x < 0 ? 0 : x >= W ? W - 1 : x;
        y = y < 0 ? 0 : y >= H ? H - 1 : y;
        return D[y * W + x];
    }

    /// <summary>Unit direction pointing out of the shape at a pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (float gx, float gy) Normal(int x, int y)
    {
        float gx = At(x + 1, y) - At(x - 1, y);
        float gy = At(x, y + 1) - At(x, y - 1);
        float l = MathF.Sqrt(gx * gx + gy * gy);
        return l > 1e-5f ? (gx / l, gy / l) : (0f, 0f);
    }
}
