using System.Collections.Concurrent;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// Uploads each <see cref="SpriteImage"/> once, keyed by its id. Pixels are premultiplied by alpha on the way
/// up, so filtering and mipmaps never pull the colour of transparent pixels into edges; everything the
/// renderer draws therefore blends with premultiplied alpha.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // Each uploaded image's texture, with where its picture shows anything (measured from its pixels).
    private readonly Dictionary<int, (Texture2D texture, SpriteShape shape)> textures = new();
    private readonly ConcurrentDictionary<int, Prepared> prepared = new();
    private Texture2D softDot;

    /// <summary>An image's premultiplied pixels with their whole mipmap chain, ready to hand to the driver.</summary>
    private sealed record Prepared(byte[] Levels, int LevelCount, SpriteShape Shape);

    public int Count => textures.Count;

    public Texture2D Get(SpriteImage image) => Get(image, out _);

    /// <summary>The image's texture, and where its picture shows anything (measured from its pixels when it was uploaded).</summary>
    public Texture2D Get(SpriteImage image, out SpriteShape shape)
    {
        if (textures.TryGetValue(image.Id, out var known))
        {
            shape = known.shape;
            return known.texture;
        }
        var p = prepared.TryRemove(image.Id, out var ready) ? ready : PrepareNow(image);
        var t = Upload(image.Width, image.Height, p, image.Repeat);
        textures.Add(image.Id, (t, p.Shape));
        shape = p.Shape;
        return t;
    }

    /// <summary>
    /// Does the CPU half of an upload (premultiplying and the mipmap chain) on any thread, so that
    /// <see cref="Get"/> later only copies the finished levels to the driver.
    /// </summary>
    public void Prepare(SpriteImage image)
    {
        if (!prepared.ContainsKey(image.Id)) prepared.TryAdd(image.Id, PrepareNow(image));
    }

    private static Prepared PrepareNow(SpriteImage image)
    {
        int w = image.Width, h = image.Height;
        bool mip = w > 1 && h > 1;
        int levels = 1, total = w * h * 4;
        if (mip)
            for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
            {
                lw = Math.Max(1, lw / 2);
                lh = Math.Max(1, lh / 2);
                total += lw * lh * 4;
            }
        var data = new byte[total];
        var straight = image.Pixels;
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            data[i] = (byte)((straight[i] * a + 127) / 255);
            data[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            data[i + 3] = (byte)a;
        }
        if (mip) BuildMipChain(data, w, h, levels);
        return new Prepared(data, levels, new SpriteShape(image));
    }

    /// <summary>
    /// Fills the levels after the first: each pixel the mean of the 2×2 block above it (premultiplied, so
    /// transparent pixels add no colour), the sizes halving as the driver expects them, down to 1×1.
    /// </summary>
    private static void BuildMipChain(byte[] data, int w, int h, int levels)
    {
        int src = 0;
        for (int level = 1; level < levels; level++)
        {
            int lw = Math.Max(1, w / 2), lh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            for (int y = 0; y < lh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < lw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4;
                    int c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int o = dst + (y * lw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src = dst;
            w = lw;
            h = lh;
        }
    }

    /// <summary>A round soft dot, for particles that have no image.</summary>
    public Texture2D SoftDot
    {
        get
        {
            if (softDot.Id != 0) return softDot;
            const int n = 64;
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1 - d) * 2.5f, 0, 1);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * (3 - 2 * a) * 255);
            }
            softDot = Upload(n, n, px, false);
            return softDot;
        }
    }

    private static Texture2D Upload(int width, int height, byte[] straight, bool repeat) =>
        Upload(width, height, PrepareNow(new SpriteImage("dot", width, height, straight)), repeat);

    private static unsafe Texture2D Upload(int width, int height, Prepared p, bool repeat)
    {
        Texture2D tex;
        fixed (byte* data = p.Levels)
        {
            var img = new Image { Data = data, Width = width, Height = height, Mipmaps = p.LevelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.texture);
        textures.Clear();
        if (softDot.Id != 0) Raylib.UnloadTexture(softDot);
        softDot = default;
    }
}
