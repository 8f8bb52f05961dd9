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
    private readonly Dictionary<int, Texture2D> textures = new();
    private Texture2D softDot;

    public int Count => textures.Count;

    public Texture2D Get(SpriteImage image)
    {
        if (textures.TryGetValue(image.Id, out var t)) return t;
        t = Upload(image.Width, image.Height, image.Pixels, image.Repeat);
        textures.Add(image.Id, t);
        return t;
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

    private static unsafe Texture2D Upload(int width, int height, byte[] straight, bool repeat)
    {
        var pm = new byte[straight.Length];
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            pm[i] = (byte)((straight[i] * a + 127) / 255);
            pm[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            pm[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            pm[i + 3] = (byte)a;
        }
        Texture2D tex;
        fixed (byte* p = pm)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (width > 1 && height > 1)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (softDot.Id != 0) Raylib.UnloadTexture(softDot);
        softDot = default;
    }
}
