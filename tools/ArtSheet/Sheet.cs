/*
 * Collects sprites and colour blocks on one page whose size is fixed at construction. Paste and
 * Rect write straight into the shared pixel buffer, so later calls cover earlier ones, and Save
 * encodes the result as a PNG.
 */
using TwirlIsles.Engine;

namespace ArtSheet;

/// <summary>A growing RGBA page that sprites are pasted onto, over a checker or a flat backdrop.</summary>
internal sealed class Sheet
{
    public readonly int W, H;
    public readonly byte[] Px;

    public Sheet(int w, int h, Rgba bg)
    {
        W = w; H = h; Px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int k = (y * w + x) * 4;
            // Squares of 8 pixels alternate between the full colour and 94% of it, so see-through
            // parts of a sprite can be recognised.
            bool check = ((x / 8) + (y / 8)) % 2 == 0;
            float f = check ? 1f : 0.94f;
            Px[k] = (byte)(bg.r * 255 * f); Px[k + 1] = (byte)(bg.g * 255 * f); Px[k + 2] = (byte)(bg.b * 255 * f); Px[k + 3] = 255;
        }
    }

    /// <summary>Pastes an image with straight-alpha blending; scale is an integer-ish nearest sample factor.</summary>
    public void Paste(SpriteImage img, int ox, int oy, float scale = 1f)
    {
        int w = (int)(img.Width * scale), h = (int)(img.Height * scale);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int tx = ox + x, ty = oy + y;
            // Pixels off the page are skipped, so callers may place images partly or wholly
            // outside it.
            if (tx < 0 || ty < 0 || tx >= W || ty >= H) continue;
            // Maps back to the nearest source pixel: at scale 0.5, target column 3 reads source
            // column 6. The minimum guards against rounding past the last one.
            int sx = Math.Min(img.Width - 1, (int)(x / scale)), sy = Math.Min(img.Height - 1, (int)(y / scale));
            int s = (sy * img.Width + sx) * 4, d = (ty * W + tx) * 4;
            float a = img.Pixels[s + 3] / 255f;
            for (int c = 0; c < 3; c++) Px[d + c] = (byte)(img.Pixels[s + c] * a + Px[d + c] * (1 - a));
        }
    }

    public void Rect(int x0, int y0, int w, int h, Rgba c)
    {
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
        {
            if (x < 0 || y < 0 || x >= W || y >= H) continue;
            int d = (y * W + x) * 4;
            // Overwrites without blending; the colour's own alpha is ignored.
            Px[d] = (byte)(c.r * 255); Px[d + 1] = (byte)(c.g * 255); Px[d + 2] = (byte)(c.b * 255); Px[d + 3] = 255;
        }
    }

    public void Save(string path) => Png.Write(path, W, H, Px);
}
