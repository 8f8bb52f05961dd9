using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// A float RGBA raster with premultiplied alpha; painters composite anti-aliased shapes into it with
/// "over" and the result is turned into a straight-alpha <see cref="SpriteImage"/>.
/// </summary>
internal sealed class Canvas
{
    public readonly int W, H;
    public readonly float[] P;

    public Canvas(int w, int h)
    {
        W = w; H = h; P = new float[w * h * 4];
    }

    public Canvas Clone()
    {
        var c = new Canvas(W, H);
        Array.Copy(P, c.P, P.Length);
        return c;
    }

    /// <summary>Composites colour c at pixel i with extra coverage cov.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int i, Rgba c, float cov)
    {
        float a = c.a * cov;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        int k = i * 4;
        float inv = 1f - a;
        P[k] = c.r * a + P[k] * inv;
        P[k + 1] = c.g * a + P[k + 1] * inv;
        P[k + 2] = c.b * a + P[k + 2] * inv;
        P[k + 3] = a + P[k + 3] * inv;
    }

    /// <summary>Adds light (for glows): brightens colour without changing coverage much.</summary>
    public void Add(int i, Rgba c, float amount)
    {
        int k = i * 4;
        float a = amount * c.a;
        P[k] = MathF.Min(P[k] + c.r * a, 1f);
        P[k + 1] = MathF.Min(P[k + 1] + c.g * a, 1f);
        P[k + 2] = MathF.Min(P[k + 2] + c.b * a, 1f);
        P[k + 3] = MathF.Min(P[k + 3] + a * 0.5f, 1f);
    }

    public Rgba Get(int x, int y)
    {
        int k = (y * W + x) * 4;
        float a = P[k + 3];
        return a > 1e-5f ? new Rgba(P[k] / a, P[k + 1] / a, P[k + 2] / a, a) : Rgba.clear;
    }

    public void Set(int x, int y, Rgba c)
    {
        int k = (y * W + x) * 4;
        P[k] = c.r * c.a; P[k + 1] = c.g * c.a; P[k + 2] = c.b * c.a; P[k + 3] = c.a;
    }

    public void Fill(Shape s, Rgba c) => Fill(s, c, 0, 0, W, H);

    public void Fill(Shape s, Rgba c, int x0, int y0, int x1, int y1) => Fill(s, (_, _) => c, x0, y0, x1, y1);

    public void Fill(Shape s, Func<float, float, Rgba> paint) => Fill(s, paint, 0, 0, W, H);

    public void Fill(Shape s, Func<float, float, Rgba> paint, int x0, int y0, int x1, int y1) =>
        Tiles(s, 0.5f, x0, y0, x1, y1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (i, px, py, d) =>
        {
            float cov = Sdf.Coverage(d);
            if (cov > 0) Blend(i, paint(px, py), cov);
        });

    /// <summary>A blurred copy of a shape, for drop shadows and glows (the blur comes from the distance).</summary>
    public void Soft(Shape s, Rgba c, float blur) => Soft(s, c, blur, 0, 0, W, H);

    public void Soft(Shape s, Rgba c, float blur, int x0, int y0, int x1, int y1) =>
        Tiles(s, blur * 0.5f + 0.5f, x0, y0, x1, y1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (i, _, _, d) =>
        {
            float cov = Sdf.Soft(d, blur);
            if (cov > 0) Blend(i, c, cov);
        });

    private delegate void PixelOp(int index, float px, float py, float d);

    /// <summary>
    /// Visits pixels in 8x8 tiles and skips any tile whose centre is further from the shape than the
    /// tile could reach; shapes are distance fields, so a small shape on a big canvas costs little.
    /// The 1.5 factor leaves room for the few wavy shapes whose distances run a little fast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Tiles(Shape s, float reach, int x0, int y0, int x1, int y1, PixelOp op)
    {
        Clip(ref x0, ref y0, ref x1, ref y1);
        const int B = 32, T = 8;
        for (int by = y0; by < y1; by += B)
        for (int bx = x0; bx < x1; bx += B)
        {
            int bex = Math.Min(x1, bx + B), bey = Math.Min(y1, by + B);
            float bhalf = 0.7072f * Math.Max(bex - bx, bey - by);
            if (s((bx + bex) * 0.5f, (by + bey) * 0.5f) > bhalf * 1.5f + reach) continue;
            for (int ty = by; ty < bey; ty += T)
            for (int tx = bx; tx < bex; tx += T)
            {
                int ex = Math.Min(bex, tx + T), ey = Math.Min(bey, ty + T);
                float half = 0.7072f * Math.Max(ex - tx, ey - ty);
                if (s((tx + ex) * 0.5f, (ty + ey) * 0.5f) > half * 1.5f + reach) continue;
                for (int y = ty; y < ey; y++)
                for (int x = tx; x < ex; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    op(y * W + x, px, py, s(px, py));
                }
            }
        }
    }

    /// <summary>Paints a precomputed field; the paint gets the pixel and its edge distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Field f, float grow, Func<int, int, float, Rgba> paint)
    {
        for (int y = f.MinY; y < f.MaxY; y++)
        for (int x = f.MinX; x < f.MaxX; x++)
        {
            float d = f.D[y * W + x];
            float cov = Sdf.Coverage(d - grow);
            if (cov > 0) Blend(y * W + x, paint(x, y, d), cov);
        }
    }

    /// <summary>Draws another canvas on top of this one at an offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.H; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= H) continue;
            for (int x = 0; x < src.W; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= W) continue;
                int s = (y * src.W + x) * 4, d = (ty * W + tx) * 4;
                float a = src.P[s + 3] * opacity;
                if (a <= 0) continue;
                float inv = 1 - a;
                P[d] = src.P[s] * opacity + P[d] * inv;
                P[d + 1] = src.P[s + 1] * opacity + P[d + 1] * inv;
                P[d + 2] = src.P[s + 2] * opacity + P[d + 2] * inv;
                P[d + 3] = a + P[d + 3] * inv;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SpriteImage ToImage(string name, float ppu, Vec2? pivot = null, bool repeat = false)
    {
        var bytes = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            int k = i * 4;
            float a = P[k + 3];
            if (a <= 1f / 512f) continue;
            float inv = 1f / a;
            bytes[k] = ToByte(P[k] * inv);
            bytes[k + 1] = ToByte(P[k + 1] * inv);
            bytes[k + 2] = ToByte(P[k + 2] * inv);
            bytes[k + 3] = ToByte(a);
        }
        return new SpriteImage(name, W, H, bytes, ppu, pivot, repeat);
    }

    private static byte ToByte(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));

    private void Clip(ref int x0, ref int y0, ref int x1, ref int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(W, x1); y1 = Math.Min(H, y1);
    }
}
