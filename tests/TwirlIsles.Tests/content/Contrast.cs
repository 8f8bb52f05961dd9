using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;

namespace TwirlIsles.Tests.Content;

/// <summary>Colour distance (CIE 1976 ΔE in L*a*b*) between what the player must see and what stands behind it.</summary>
internal static class Contrast
{
    public static (float l, float a, float b) Lab(Rgba c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Lin(c.r), g = Lin(c.g), bl = Lin(c.b);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * bl) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * bl;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * bl) / 1.08883f;
        static float F(float v) => v > 0.008856f ? MathF.Cbrt(v) : 7.787f * v + 16f / 116f;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static float DeltaE(Rgba p, Rgba q)
    {
        var (l1, a1, b1) = Lab(p);
        var (l2, a2, b2) = Lab(q);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    public static Rgba Pixel(SpriteImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        var p = img.Pixels;
        return new Rgba(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    private static Rgba Over(Rgba top, Rgba under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1);

    /// <summary>The lit colour of a palette swatch (near its top, where the camera sees a tile's face).</summary>
    public static Rgba Swatch(ThemeArt theme, Swatch s, float shade = 0.15f)
    {
        var uv = s.Uv(shade);
        return Pixel(theme.Palette, (int)(uv.x * theme.Palette.Width), (int)(uv.y * theme.Palette.Height));
    }

    /// <summary>
    /// The backdrop behind the course: the haze, far and near mountain layers stacked over the sky as the
    /// game stacks them, taken over the rows where the mountains stand.
    /// </summary>
    public static List<Rgba> Backdrop(ThemeArt theme)
    {
        var layers = new[] { theme.Bg1, theme.Bg2, theme.Bg3 };
        int w = theme.Bg3.Width, h = theme.Bg3.Height;
        var list = new List<Rgba>();
        for (int y = 0; y < h; y++)
        {
            var sky = Pixel(theme.Sky, theme.Sky.Width / 2, Math.Min(theme.Sky.Height - 1, theme.Sky.Height / 2 + y * theme.Sky.Height / (2 * h)));
            for (int x = 0; x < w; x += 2)
            {
                float mountain = MathF.Max(Pixel(theme.Bg2, x, y).a, Pixel(theme.Bg3, x, y).a);
                if (mountain < 0.5f) continue;
                var c = sky;
                foreach (var l in layers) c = Over(Pixel(l, x, y), c);
                list.Add(c);
            }
        }
        return list;
    }

    /// <summary>The colour distance that all but the closest tenth of <paramref name="behind"/> keep from <paramref name="front"/>.</summary>
    public static float Low(Rgba front, IEnumerable<Rgba> behind)
    {
        var d = behind.Select(b => DeltaE(front, b)).OrderBy(v => v).ToList();
        return d[d.Count / 10];
    }

    public static float TopAgainstBackdrop(ThemeArt theme) => Low(Swatch(theme, PaletteLayout.GrassTop), Backdrop(theme));

    /// <summary>The opaque pixels of a character's body (the head image: its biggest part), every fifth one in each direction.</summary>
    public static List<Rgba> Body(CharacterArt c)
    {
        var list = new List<Rgba>();
        var img = c.Head;
        for (int y = 0; y < img.Height; y += 5)
        for (int x = 0; x < img.Width; x += 5)
        {
            var p = Pixel(img, x, y);
            if (p.a >= 0.9f) list.Add(p);
        }
        return list;
    }

    /// <summary>The sky the character flies through: the middle half of the sky image, clouds and all.</summary>
    public static List<Rgba> Sky(ThemeArt theme)
    {
        var list = new List<Rgba>();
        for (int y = theme.Sky.Height / 4; y < theme.Sky.Height * 3 / 4; y += 8)
        for (int x = 0; x < theme.Sky.Width; x += 8) list.Add(Pixel(theme.Sky, x, y));
        return list;
    }

    /// <summary>
    /// How well a character stands out: over all but the closest tenth of the sky, the colour distance
    /// that half of the character's body keeps from it.
    /// </summary>
    public static float CharacterAgainstSky(CharacterArt c, ThemeArt theme)
    {
        var body = Body(c).Select(Lab).ToArray();
        var d = new float[body.Length];
        var perSky = new List<float>();
        foreach (var s in Sky(theme))
        {
            var (l, a, b) = Lab(s);
            for (int i = 0; i < body.Length; i++)
                d[i] = MathF.Sqrt((body[i].l - l) * (body[i].l - l) + (body[i].a - a) * (body[i].a - a) + (body[i].b - b) * (body[i].b - b));
            Array.Sort(d);
            perSky.Add(d[d.Length / 2]);
        }
        perSky.Sort();
        return perSky[perSky.Count / 10];
    }
}
