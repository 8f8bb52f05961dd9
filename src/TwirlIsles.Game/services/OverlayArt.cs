using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;

namespace TwirlIsles.Game.Services;

/// <summary>
/// The pictures of the overlay cards, painted once per process: a card with a soft shadow, its header
/// band, a row stripe, a medal for achievements, a pill for short notices and a plain square for the
/// backdrop. Everything is painted near-white so the scene tints it.
/// </summary>
public sealed class OverlayArt
{
    public const float PixelsPerUnit = 120f;

    /// <summary>The card, 5.4 by 8.6 units, with its shadow outside that size.</summary>
    public SpriteImage Card;

    /// <summary>The card's header band, as wide as the card and rounded at the top.</summary>
    public SpriteImage Band;

    /// <summary>A soft stripe behind every other row, 5 by 0.42 units.</summary>
    public SpriteImage RowStripe;

    /// <summary>A star on a round medal, 0.5 units across.</summary>
    public SpriteImage Medal;

    /// <summary>A rounded notice, 4 by 0.6 units.</summary>
    public SpriteImage Pill;

    /// <summary>A one-unit white square.</summary>
    public SpriteImage Blank;

    public static readonly Vec2 CardSize = new(5.4f, 8.6f);
    public static readonly Vec2 BandSize = new(5.4f, 1.3f);

    private static readonly Lazy<OverlayArt> cache = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public static OverlayArt Get() => cache.Value;

    private static int Px(float units) => (int)MathF.Round(units * PixelsPerUnit);

    private static OverlayArt Paint() => new()
    {
        Card = PaintCard(),
        Band = PaintBand(),
        RowStripe = PaintRounded("OverlayRow", 5f, 0.42f, 0.21f, new Rgba(1, 1, 1, 1)),
        Medal = PaintMedal(),
        Pill = PaintRounded("OverlayPill", 4f, 0.6f, 0.3f, new Rgba(1, 1, 1, 1)),
        Blank = PaintRounded("OverlayBlank", 1f, 1f, 0f, Rgba.white),
    };

    private static SpriteImage PaintCard()
    {
        int margin = Px(0.25f);
        int w = Px(CardSize.x), h = Px(CardSize.y);
        var c = new Canvas(w + margin * 2, h + margin * 2);
        float cx = c.W * 0.5f, cy = c.H * 0.5f, r = Px(0.32f);
        c.Soft(Sdf.RoundBox(cx, cy + Px(0.06f), w * 0.5f, h * 0.5f, r), new Rgba(0, 0, 0, 0.45f), Px(0.2f));
        var body = Sdf.RoundBox(cx, cy, w * 0.5f, h * 0.5f, r);
        // A faint rim and a light top edge give the card some thickness once tinted.
        c.Fill(body, new Rgba(0.82f, 0.82f, 0.84f, 1));
        var inner = Sdf.RoundBox(cx, cy + 2, w * 0.5f - Px(0.05f), h * 0.5f - Px(0.05f) - 2, r - Px(0.05f));
        float top = cy - h * 0.5f;
        c.Fill(inner, (x, y) => Col.Mix(Rgba.white, new Rgba(0.95f, 0.95f, 0.96f, 1), (y - top) / h));
        return c.ToImage("OverlayCard", PixelsPerUnit);
    }

    private static SpriteImage PaintBand()
    {
        int w = Px(BandSize.x), h = Px(BandSize.y);
        var c = new Canvas(w, h);
        float r = Px(0.32f);
        // Rounded at the top only: a round box taller than the band, cut at the band's bottom.
        var shape = Sdf.Intersect(Sdf.RoundBox(w * 0.5f, h * 0.5f + r, w * 0.5f, h * 0.5f + r, r),
            (x, y) => y - h);
        c.Fill(shape, (x, y) => Col.Mix(Rgba.white, new Rgba(0.86f, 0.86f, 0.88f, 1), y / h));
        c.Fill(Sdf.Intersect(shape, (x, y) => y - Px(0.1f)), new Rgba(1, 1, 1, 0.5f));
        return c.ToImage("OverlayBand", PixelsPerUnit);
    }

    private static SpriteImage PaintMedal()
    {
        int s = Px(0.5f);
        var c = new Canvas(s, s);
        float m = s * 0.5f;
        c.Fill(Sdf.Circle(m, m, m - 1), new Rgba(0.8f, 0.8f, 0.8f, 1));
        c.Fill(Sdf.Circle(m, m - 1, m - 4), Rgba.white);
        c.Fill(Sdf.Star(m, m + 1, m * 0.62f, m * 0.27f, 5), new Rgba(0.72f, 0.72f, 0.72f, 1));
        c.Fill(Sdf.Star(m, m, m * 0.56f, m * 0.23f, 5), new Rgba(0.92f, 0.92f, 0.92f, 1));
        return c.ToImage("OverlayMedal", PixelsPerUnit);
    }

    private static SpriteImage PaintRounded(string name, float wUnits, float hUnits, float radiusUnits, Rgba color)
    {
        int w = Math.Max(1, Px(wUnits)), h = Math.Max(1, Px(hUnits));
        var c = new Canvas(w, h);
        c.Fill(Sdf.RoundBox(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f, Px(radiusUnits)), color);
        return c.ToImage(name, PixelsPerUnit);
    }
}
