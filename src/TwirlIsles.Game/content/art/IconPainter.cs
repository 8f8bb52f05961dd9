using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// The game's icon: the first meadow character standing on a floating grass tile, on a rounded tile of
/// sky. Painted at <see cref="Size"/> pixels from the game's own character sprites; the smaller sizes a
/// desktop wants are averaged down from it, so every size is the same picture.
/// </summary>
public static class IconPainter
{
    public const int Size = 256;

    /// <summary>The sizes desktops look for (freedesktop icon theme, Windows .ico, macOS .icns).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const float Ppu = CharacterPainter.Ppu;
    private static readonly Rgba SkyTop = Col.Hex("#7fc8f8"), SkyLow = Col.Hex("#dff3ff");
    private static readonly Rgba Grass = Col.Hex("#7ccf4a"), GrassEdge = Col.Hex("#4f9a2e");
    private static readonly Rgba Earth = Col.Hex("#9a6a45"), EarthDark = Col.Hex("#6d4730");
    private static readonly Rgba Ink = Col.Hex("#2b2233");

    /// <summary>The icon at full size, straight-alpha RGBA, from the game's art.</summary>
    public static SpriteImage Paint(ArtSet art)
    {
        var c = new Canvas(Size, Size);
        const float mid = Size / 2f;

        // The tile of sky: a rounded square, lighter towards the horizon.
        var tile = Sdf.RoundBox(mid, mid, mid - 6, mid - 6, 54);
        c.Fill(Sdf.Grow(tile, 2), Col.Alpha(Ink, 0.35f));
        c.Fill(tile, (_, y) => Col.Mix(SkyTop, SkyLow, (y - 12) / (Size - 24f)));
        c.Fill(Sdf.Intersect(tile, Sdf.Ellipse(mid - 58, 70, 46, 16)), Col.Alpha(Rgba.white, 0.85f));
        c.Fill(Sdf.Intersect(tile, Sdf.Ellipse(mid - 28, 60, 30, 18)), Col.Alpha(Rgba.white, 0.85f));

        // A floating tile of the course: earth tapering under a rounded grass top.
        float top = 186;
        c.Fill(Sdf.Intersect(tile, Sdf.Polygon(mid - 74, top + 6, mid + 74, top + 6, mid + 30, Size - 10, mid - 30, Size - 10)),
            (x, y) => Col.Mix(Earth, EarthDark, (y - top) / 60f));
        c.Fill(Sdf.RoundBox(mid, top, 80, 13, 12), GrassEdge);
        c.Fill(Sdf.RoundBox(mid, top - 3, 77, 10, 10), Grass);

        // The character, feet on the grass, as the scene lays out its parts.
        var ch = art.Characters[0];
        float feet = top - 10;
        Put(c, ch.Foot, mid, feet, -0.12f, -0.17f + 0.17f, false);
        Put(c, ch.Foot, mid, feet, 0.12f, 0f, true);
        Put(c, ch.Hand, mid, feet, -0.31f, 0.23f, false);
        Put(c, ch.Head, mid, feet, 0, 0.32f, false);
        Put(c, ch.Eyes, mid, feet, 0, 0.36f, false);
        Put(c, ch.Cheek, mid, feet, -0.17f, 0.26f, false);
        Put(c, ch.Cheek, mid, feet, 0.17f, 0.26f, false);
        Put(c, ch.Hand, mid, feet, 0.31f, 0.23f, true);
        return c.ToImage("icon", 100f);
    }

    /// <summary>The icon averaged down to <paramref name="size"/> pixels square (area filter, in premultiplied alpha).</summary>
    public static SpriteImage Scaled(SpriteImage icon, int size)
    {
        if (size == icon.Width) return icon;
        var px = new byte[size * size * 4];
        float step = icon.Width / (float)size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0, n = 0;
            int x0 = (int)(x * step), x1 = Math.Max(x0 + 1, (int)((x + 1) * step));
            int y0 = (int)(y * step), y1 = Math.Max(y0 + 1, (int)((y + 1) * step));
            for (int sy = y0; sy < y1; sy++)
            for (int sx = x0; sx < x1; sx++)
            {
                int k = (sy * icon.Width + sx) * 4;
                float al = icon.Pixels[k + 3] / 255f;
                r += icon.Pixels[k] * al; g += icon.Pixels[k + 1] * al; b += icon.Pixels[k + 2] * al; a += al; n++;
            }
            int d = (y * size + x) * 4;
            if (a <= 0) continue;
            px[d] = (byte)Math.Round(r / a); px[d + 1] = (byte)Math.Round(g / a); px[d + 2] = (byte)Math.Round(b / a);
            px[d + 3] = (byte)Math.Round(a / n * 255);
        }
        return new SpriteImage($"icon {size}", size, size, px, 100f);
    }

    /// <summary>Draws a character part placed like the scene: (ux, uy) in units from the feet, pivot honoured.</summary>
    private static void Put(Canvas c, SpriteImage s, float originX, float originY, float ux, float uy, bool mirror)
    {
        int left = (int)MathF.Round(originX + ux * Ppu - s.Width * (mirror ? 1 - s.Pivot.x : s.Pivot.x));
        int topY = (int)MathF.Round(originY - (uy * Ppu + s.Height * (1 - s.Pivot.y)));
        for (int y = 0; y < s.Height; y++)
        {
            int ty = topY + y;
            if (ty < 0 || ty >= c.H) continue;
            for (int x = 0; x < s.Width; x++)
            {
                int tx = left + x;
                if (tx < 0 || tx >= c.W) continue;
                int k = (y * s.Width + (mirror ? s.Width - 1 - x : x)) * 4;
                float a = s.Pixels[k + 3] / 255f;
                if (a <= 0) continue;
                c.Blend(ty * c.W + tx, new Rgba(s.Pixels[k] / 255f, s.Pixels[k + 1] / 255f, s.Pixels[k + 2] / 255f), a);
            }
        }
    }
}
