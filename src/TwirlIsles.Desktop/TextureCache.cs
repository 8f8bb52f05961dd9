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
        int total = w * h * 4;
        int levels = mip ? MipChain.Levels(w, h, 4, out total) : 1;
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
        if (mip) MipChain.Fill(data, w, h, levels, 4);
        return new Prepared(data, levels, new SpriteShape(image));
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
