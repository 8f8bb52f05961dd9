using System.Runtime.CompilerServices;
namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Deterministic hash noise. Everything is derived from integer seeds so the art is identical on
/// every run and machine; the periodic variants tile seamlessly for scrolling layers.
/// </summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return h;
        }
    }

    /// <summary>A value in [0, 1).</summary>
    public static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    /// <summary>Smooth value noise in [0, 1]; wraps every period cells in x and y when period &gt; 0.</summary>
    public static float Value(float x, float y, int seed, int period = 0) => Value(x, y, seed, period, period);

    /// <summary>Value noise wrapping every px cells in x and py cells in y (0 = no wrap on that axis).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed, int px, int py)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = ix, x1 = ix + 1, y0 = iy, y1 = iy + 1;
        if (px > 0) { x0 = Wrap(x0, px); x1 = Wrap(x1, px); }
        if (py > 0) { y0 = Wrap(y0, py); y1 = Wrap(y1, py); }
        float a = Rand(x0, y0, seed), b = Rand(x1, y0, seed), c = Rand(x0, y1, seed), d = Rand(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal value noise in about [0, 1]; with a period each octave doubles it to stay seamless.</summary>
    public static float Fbm(float x, float y, int seed, int octaves, int period = 0) => Fbm(x, y, seed, octaves, period, period);

    public static float Fbm(float x, float y, int seed, int octaves, int px, int py)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 101, px, py) * amp;
            norm += amp;
            x *= 2; y *= 2; amp *= 0.5f;
            px *= 2; py *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int v, int p) => ((v % p) + p) % p;
}
