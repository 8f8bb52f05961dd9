namespace TwirlIsles.Engine;

/// <summary>
/// Mipmap levels laid one after another in a single buffer, as the driver takes them: each level half the
/// last (rounded down, at least one pixel) down to 1×1, each pixel the rounded mean of the 2×2 block above it
/// (for an odd size the last row or column is left out). Premultiplied pixels average without fringes.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/>×<paramref name="height"/> image has, and how many bytes they take together.</summary>
    public static int Levels(int width, int height, int channels, out int bytes)
    {
        int levels = 1;
        bytes = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h * channels;
        }
        return levels;
    }

    /// <summary>Fills the levels after the first, which <paramref name="data"/> must already hold.</summary>
    public static void Fill(byte[] data, int width, int height, int levels, int channels)
    {
        int src = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int lw = Math.Max(1, w / 2), lh = Math.Max(1, h / 2);
            int dst = src + w * h * channels;
            for (int y = 0; y < lh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < lw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * channels, b = src + (y0 * w + x1) * channels;
                    int c = src + (y1 * w + x0) * channels, d = src + (y1 * w + x1) * channels;
                    int o = dst + (y * lw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src = dst;
            w = lw;
            h = lh;
        }
    }
}
