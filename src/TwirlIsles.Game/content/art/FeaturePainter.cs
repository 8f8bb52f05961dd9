/*
 * Paints a character's face and limb sprites from a CharacterDesign by filling signed distance
 * shapes, negative inside, onto a fresh canvas. Coordinates are pixels with y growing downward,
 * and later fills cover earlier ones, so each part is built from back to front: glow or outline,
 * body, then details and highlights. Eyes, Cheek, Hand and Foot are independent entry points that
 * share only constants and can be called in any order. Eyes hands the classic round styles to
 * BigEye, while Hand and Foot lean on CharacterPainter for body shading and gloss.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Eyes, cheeks, hands and feet. Eyes are one 80x40 sprite with the eye centres 38 px apart; cheeks
/// 28x20; hands 36x36; feet 44x32 — all at <see cref="CharacterPainter.Ppu"/>.
/// </summary>
internal static class FeaturePainter
{
    private const int EW = 80, EH = 40;
    /// <summary>
    /// The centres sit 19 px either side of x = 40, the middle of the canvas. The tests "ex &lt;
    /// 40" below rely on this to tell the left eye from the right, so moving the centres or
    /// resizing the canvas means revisiting those tests.
    /// </summary>
    private const float EL = 21, ER = 59, EY = 20;
    private static readonly Rgba Ink = Col.Hex("#2b2233");
    private static readonly Rgba White = Rgba.white;

    /// <summary>
    /// Picks the drawing by style: the listed cases paint their own shapes, and the rest fall to
    /// the default, where BigEye looks at the style again. The image name is built from the
    /// character's name in invariant lower case, so it doesn't vary with the machine's culture.
    /// </summary>
    public static SpriteImage Eyes(CharacterDesign d)
    {
        var c = new Canvas(EW, EH);
        switch (d.Eyes)
        {
            case EyeStyle.Cyclops:
                BigEye(c, d, EW / 2f, EY, 16.5f, 17f, 11.5f, 0);
                break;
            case EyeStyle.Happy:
                foreach (var ex in new[] { EL, ER })
                {
                    c.Fill(Sdf.Arc(ex, EY + 6, 9, 2.4f, 200, 340), Ink);
                    // A short tick at the outer corner, mirrored per eye: on the left it runs from
                    // (12, 23) up and out to (9, 20).
                    c.Fill(Sdf.Segment(ex + (ex < 40 ? -9 : 9), EY + 3, ex + (ex < 40 ? -12 : 12), EY, 1.3f), Ink);
                }
                break;
            case EyeStyle.Dots:
                foreach (var ex in new[] { EL + 2, ER - 2 })
                {
                    c.Fill(Sdf.Ellipse(ex, EY, 5.5f, 7.5f), Ink);
                    c.Fill(Sdf.Circle(ex - 1.8f, EY - 2.8f, 2f), White);
                }
                break;
            case EyeStyle.Button:
                foreach (var ex in new[] { EL + 1, ER - 1 })
                {
                    c.Fill(Sdf.Circle(ex, EY, 8.5f), (x, y) => Col.Mix(Col.Hex("#4a4058"), Ink, Col.Smooth(EY - 8, EY + 8, y)));
                    c.Fill(Sdf.Ellipse(ex - 3, EY - 3.5f, 3.2f, 2.4f), White);
                    c.Fill(Sdf.Circle(ex + 3.5f, EY + 3.5f, 1.3f), Col.Alpha(White, 0.8f));
                }
                break;
            case EyeStyle.Shades:
            {
                var frame = Col.Hex("#1e1a28");
                var lenses = Sdf.Union(Sdf.RoundBox(EL, EY, 15, 10.5f, 6), Sdf.RoundBox(ER, EY, 15, 10.5f, 6));
                // Lenses, bridge and the two side arms are merged and grown by 2 px to make the
                // frame. The ungrown lenses are then filled on top, which leaves a 2 px rim
                // showing around them.
                c.Fill(Sdf.Grow(Sdf.Union(lenses, Sdf.Segment(EL, EY - 5, ER, EY - 5, 2.5f), Sdf.Segment(2, EY - 6, 8, EY - 7, 2.2f), Sdf.Segment(72, EY - 7, 78, EY - 6, 2.2f)), 2), frame);
                c.Fill(lenses, (x, y) =>
                {
                    var col = Col.Mix(Col.Hex("#5a3a8a"), Col.Hex("#1e1a38"), Col.Smooth(EY - 10, EY + 10, y));
                    // Position along a slanted stripe pattern that repeats every 22 px. C#'s %
                    // keeps the sign of its left side, so adding 22 and taking it again keeps g
                    // within 0 to 22 for negative input too. At (10, 20), 26 wraps to 4, which
                    // lies in the wide streak.
                    float g = ((x + y * 0.8f) % 22 + 22) % 22;
                    // A wide streak spans g 3.8 to 8.2 and a thin one 10.1 to 11.9. They don't
                    // overlap, so the two coverages can be added without brightening past the 0.55
                    // limit.
                    return Col.Mix(col, White, (Sdf.Coverage(MathF.Abs(g - 6) - 2.2f) + Sdf.Coverage(MathF.Abs(g - 11) - 0.9f)) * 0.55f);
                });
                break;
            }
            case EyeStyle.Goggles:
            {
                // The strap runs almost the full width, x 1 to 79, and goes down first so that the
                // round cups hide its middle parts.
                c.Fill(Sdf.RoundBox(40, EY, 39, 5, 4), Col.Hex("#3a5a9a"));
                c.Fill(Sdf.RoundBox(40, EY, 39, 1.5f, 1.5f), Col.Hex("#6a8ad0"));
                foreach (var ex in new[] { EL, ER })
                {
                    c.Fill(Sdf.Circle(ex, EY, 15), Col.Hex("#3a3f52"));
                    c.Fill(Sdf.Circle(ex, EY, 13.5f), (x, y) => Col.Mix(Col.Hex("#f0f4fa"), Col.Hex("#9aa4b8"), Col.Smooth(EY - 13, EY + 13, y)));
                    c.Fill(Sdf.Circle(ex, EY, 10.5f), (x, y) => Col.Mix(Col.Hex("#ffd86a"), Col.Hex("#ff8a3a"), Col.Smooth(EY - 10, EY + 10, y)));
                    c.Fill(Sdf.Ellipse(ex + 1, EY + 1, 4.5f, 5.5f), Ink);
                    c.Fill(Sdf.Circle(ex - 0.5f, EY - 1.5f, 1.6f), White);
                    c.Fill(Sdf.Arc(ex, EY, 7.5f, 1.2f, 200, 250), Col.Alpha(White, 0.85f));
                }
                break;
            }
            case EyeStyle.Owl:
                foreach (var ex in new[] { EL, ER })
                {
                    c.Fill(Sdf.Circle(ex, EY, 14), Col.Hex("#3a3048"));
                    c.Fill(Sdf.Circle(ex, EY, 12), (x, y) => Col.Mix(Col.Light(d.Iris, 0.35f), Col.Dark(d.Iris, 0.1f), Col.Smooth(EY - 12, EY + 12, y)));
                    c.Fill(Sdf.Circle(ex, EY, 6.5f), Ink);
                    c.Fill(Sdf.Circle(ex - 3, EY - 3.5f, 2.6f), White);
                    c.Fill(Sdf.Circle(ex + 3.5f, EY + 3.5f, 1.2f), Col.Alpha(White, 0.8f));
                }
                break;
            case EyeStyle.Glow:
                foreach (var ex in new[] { EL + 1, ER - 1 })
                {
                    float sgn = ex < 40 ? 1 : -1;
                    // Two circles of radius 12, offset 8 px up and down, overlap in a pointed
                    // almond 8 px tall and about 18 px wide. The tilt changes sign between the
                    // eyes to keep the pair symmetrical.
                    var eye = Sdf.Rotate(Sdf.Intersect(Sdf.Circle(ex, EY + 8, 12), Sdf.Circle(ex, EY - 8, 12)), ex, EY, sgn * 12);
                    c.Soft(Sdf.Grow(eye, 3), Col.Alpha(d.Iris, 0.55f), 6f);
                    // The blend uses distance from the centre row, so the eye is palest along its
                    // middle and reaches the full iris colour towards the top and bottom.
                    c.Fill(eye, (x, y) => Col.Mix(Col.Light(d.Iris, 0.75f), d.Iris, Col.Smooth(0, 5, MathF.Abs(y - EY))));
                }
                break;
            case EyeStyle.Carved:
                foreach (var ex in new[] { EL, ER })
                {
                    float sgn = ex < 40 ? 1 : -1;
                    // A triangle with a flat base and its apex moved 4 px towards the nose: for
                    // the left eye, (10, 28), (32, 28) and (25, 10). Growing it rounds the
                    // corners.
                    var eye = Sdf.Grow(Sdf.Polygon(ex - 11, EY + 8, ex + 11, EY + 8, ex + sgn * 4, EY - 10), 1.5f);
                    c.Soft(Sdf.Grow(eye, 3), Col.Alpha(Col.Hex("#ffb83a"), 0.6f), 5f);
                    c.Fill(Sdf.Grow(eye, 1.5f), Col.Hex("#8a3a10"));
                    c.Fill(eye, (x, y) => Col.Mix(Col.Light(d.Iris, 0.6f), Col.Hex("#ffb02a"), Col.Smooth(EY - 10, EY + 9, y)));
                }
                break;
            default:
                // Handles the styles without a case above, so a newly added style gets a plain big
                // eye until it has drawing of its own.
                foreach (var ex in new[] { EL, ER })
                    BigEye(c, d, ex, EY, 10.5f, 12.5f, 7.8f, ex < 40 ? -1 : 1);
                break;
        }
        return c.ToImage("eyes-" + d.Name.ToLowerInvariant(), CharacterPainter.Ppu);
    }

    /// <summary>A classic cartoon eye with style-specific pupils, lids and lashes. side: −1 left, +1 right.</summary>
    private static void BigEye(Canvas c, CharacterDesign d, float ex, float ey, float rx, float ry, float ir, float side)
    {
        var sclera = Sdf.Ellipse(ex, ey, rx, ry);
        c.Fill(Sdf.Grow(sclera, 2.2f), Ink);
        c.Fill(sclera, (x, y) => Col.Mix(White, Col.Hex("#dfe2f0"), Col.Smooth(ey - ry * 0.2f, ey + ry, y)));
        // The iris sits slightly outward and below centre: the left eye's centre of (21, 20) gives
        // about (20.2, 21.5). Cyclops passes side 0, which keeps its iris centred horizontally.
        float ix = ex + side * 0.8f, iy = ey + ry * 0.12f;
        Shape iris = Sdf.Intersect(Sdf.Circle(ix, iy, ir), sclera);
        bool cat = d.Eyes == EyeStyle.Cat;
        // Cat swaps the round iris for a taller oval, still clipped to the sclera so that colour
        // can't spill over the outline.
        if (cat) iris = Sdf.Intersect(Sdf.Ellipse(ix, iy, ir * 1.15f, ir * 1.35f), sclera);
        c.Fill(iris, (x, y) => Col.Mix(Col.Dark(d.Iris, 0.35f), Col.Light(d.Iris, 0.3f), Col.Smooth(iy - ir, iy + ir, y)));
        switch (d.Eyes)
        {
            case EyeStyle.Cat:
                c.Fill(Sdf.Intersect(Sdf.Ellipse(ix, iy, ir * 0.28f, ir * 0.95f), sclera), Ink);
                break;
            case EyeStyle.Star:
                c.Fill(Sdf.Grow(Sdf.Star(ix, iy, ir * 0.75f, ir * 0.32f, 5), 0.5f), White);
                break;
            case EyeStyle.Heart:
            {
                // All heart measurements scale with s, about 2.8 px for a normal eye: two lobes
                // near 2.5 px either side of centre and a tip about 5.9 px below it.
                float s = ir * 0.36f;
                var heart = Sdf.SmoothUnion(1.5f, Sdf.Circle(ix - s * 0.9f, iy - s * 0.4f, s), Sdf.Circle(ix + s * 0.9f, iy - s * 0.4f, s),
                    Sdf.Polygon(ix - s * 1.8f, iy, ix + s * 1.8f, iy, ix, iy + s * 2.1f));
                c.Fill(Sdf.Grow(heart, 0.6f), Col.Dark(d.Iris, 0.5f));
                c.Fill(heart, Col.Hex("#ff6fa0"));
                break;
            }
            default:
                c.Fill(Sdf.Intersect(Sdf.Circle(ix, iy, ir * 0.55f), sclera), Ink);
                break;
        }
        // Star already has a white shape in place of a dark pupil, so white highlights would blur
        // its outline.
        if (d.Eyes != EyeStyle.Star)
        {
            c.Fill(Sdf.Circle(ix - ir * 0.38f, iy - ir * 0.4f, ir * 0.34f), White);
            c.Fill(Sdf.Circle(ix + ir * 0.4f, iy + ir * 0.42f, ir * 0.16f), Col.Alpha(White, 0.85f));
        }
        // Lids and lashes come after the iris and highlights because a lid has to cover both.
        switch (d.Eyes)
        {
            case EyeStyle.Sleepy:
            {
                // A heavy upper lid in the skin colour, with its edge drawn as a soft line.
                float lidY = ey - ry * 0.05f;
                // Growing by 2.4 px takes the lid just past the 2.2 px ink outline, so it hides
                // the outline as well. The squared term bends the lower edge down towards the
                // corners, by about 1.3 px at 10.5 px from the centre.
                var lid = Sdf.Intersect(Sdf.Grow(sclera, 2.4f), (x, y) => y - (lidY + (x - ex) * (x - ex) * 0.012f));
                c.Fill(lid, (x, y) => Col.Mix(Col.Light(d.Lid, 0.15f), d.Lid, Col.Smooth(ey - ry, lidY, y)));
                c.Fill(Sdf.Intersect(Sdf.Stroke(1.6f, Sdf.Quad(ex - rx - 1, lidY + 1, ex, lidY - 1, ex + rx + 1, lidY + 1)), Sdf.Grow(sclera, 2.4f)), Ink);
                break;
            }
            case EyeStyle.Angry:
            {
                float inner = -side;
                Shape cut = (x, y) => ((y - (ey - ry * 0.55f)) + (x - ex) * inner * 0.45f);
                var lid = Sdf.Intersect(Sdf.Grow(sclera, 2.4f), cut);
                c.Fill(lid, d.Lid);
                c.Fill(Sdf.Stroke(2.2f, ex + side * (rx + 1), ey - ry * 1.05f, ex - side * (rx + 1), ey - ry * 0.3f), Ink);
                break;
            }
            case EyeStyle.Lashes:
                for (int k = 0; k < 3; k++)
                {
                    // Angles are in degrees with negative pointing up: −60, −38, −16 on the right
                    // and −120, −142, −164 on the left, which are mirror images. Roots start 1 px
                    // outside the sclera, within the ink outline, so no gap shows.
                    float a = (side > 0 ? -60 + k * 22 : -120 - k * 22) * MathF.PI / 180f;
                    float bx = ex + MathF.Cos(a) * (rx + 1), by = ey + MathF.Sin(a) * (ry + 1);
                    c.Fill(Sdf.Segment(bx, by, bx + MathF.Cos(a) * 5 + side * 1.5f, by + MathF.Sin(a) * 5, 1.3f), Ink);
                }
                break;
        }
    }

    /// <summary>
    /// One sprite serves both cheeks. IconPainter places it twice without mirroring, so lopsided
    /// details such as the hatch lines lean the same way on each side.
    /// </summary>
    public static SpriteImage Cheek(CharacterDesign d)
    {
        var c = new Canvas(28, 20);
        var col = d.CheekColor;
        switch (d.Cheek)
        {
            case CheekStyle.Freckles:
                c.Soft(Sdf.Ellipse(14, 10, 10, 6), Col.Alpha(Col.Light(col, 0.5f), 0.25f), 5f);
                foreach (var (x, y) in new[] { (8.5f, 8f), (14f, 12f), (19.5f, 8f) })
                    c.Fill(Sdf.Circle(x, y, 1.8f), Col.Alpha(col, 0.85f));
                break;
            case CheekStyle.Glow:
                c.Soft(Sdf.Ellipse(14, 10, 10, 7), Col.Alpha(col, 0.55f), 7f);
                c.Soft(Sdf.Ellipse(14, 10, 5, 3.5f), Col.Alpha(Col.Light(col, 0.5f), 0.8f), 4f);
                break;
            case CheekStyle.Hatch:
                c.Soft(Sdf.Ellipse(14, 10, 10, 6.5f), Col.Alpha(col, 0.7f), 5f);
                for (int k = -1; k <= 1; k++)
                    c.Fill(Sdf.Segment(14 + k * 5 - 1.5f, 12.5f, 14 + k * 5 + 1.5f, 7.5f, 0.9f), Col.Alpha(Col.Dark(col, 0.2f), 0.8f));
                break;
            default:
                c.Soft(Sdf.Ellipse(14, 10, 10.5f, 7), Col.Alpha(col, 0.75f), 5f);
                c.Soft(Sdf.Circle(10.5f, 8, 2), Col.Alpha(White, 0.5f), 2f);
                break;
        }
        return c.ToImage("cheek-" + d.Name.ToLowerInvariant(), CharacterPainter.Ppu);
    }

    /// <summary>A limb's outline: its own colour darkened, or a soft lilac grey where the limb is near white.</summary>
    private static Rgba LimbOutline(Rgba col) => col.r + col.g + col.b > 2.6f ? Col.Hex("#a8a0b8") : Col.Dark(col, 0.5f);

    /// <summary>
    /// Paints a single hand with its thumb at low x; IconPainter mirrors it for the other side.
    /// Paw, Claw and Mitten share the default palm and differ only in the details added after the
    /// body.
    /// </summary>
    public static SpriteImage Hand(CharacterDesign d)
    {
        var c = new Canvas(36, 36);
        var col = d.Hand;
        var outline = LimbOutline(col);
        Shape s = d.Limb switch
        {
            LimbStyle.Flipper => Sdf.Rotate(Sdf.SmoothUnion(6, Sdf.Circle(18, 13, 9), Sdf.Ellipse(18, 22, 7, 11)), 18, 18, 20),
            LimbStyle.Leaf => CharacterPainter.Leaf(18, 18, 30, 9, -40),
            _ => Sdf.SmoothUnion(3, Sdf.Circle(19, 20, 11.5f), Sdf.Rotate(Sdf.Ellipse(9, 14, 4.5f, 6.5f), 9, 14, -30)),
        };
        var f = CharacterPainter.Part(c, s, (_, _) => col, outline, 2.5f, 10);
        switch (d.Limb)
        {
            case LimbStyle.Paw:
                foreach (var (x, y) in new[] { (15f, 26f), (20.5f, 27.5f), (25.5f, 25f) })
                    c.Fill(Sdf.Circle(x, y, 2f), Col.Alpha(Col.Hex("#ff9fb8"), 0.9f));
                break;
            case LimbStyle.Claw:
                // The tips reach about y 35, past the palm's lower edge at 31.5 but still inside
                // the 36 px canvas.
                foreach (var (x, y) in new[] { (13f, 30.5f), (19f, 32f), (25f, 30.5f) })
                    c.Fill(Sdf.Grow(Sdf.Polygon(x - 2, y - 2, x + 2, y - 2, x, y + 2.5f), 0.4f), Col.Hex("#fff4dc"));
                break;
            case LimbStyle.Mitten:
                c.Fill(Sdf.Grow(Sdf.RoundBox(20, 30, 10, 3.5f, 2), 1.5f), outline);
                c.Fill(Sdf.RoundBox(20, 30, 10, 3.5f, 2), White);
                break;
            case LimbStyle.Leaf:
                // The vein is turned by the same −40 degrees about (18, 18) as the leaf shape, so
                // both angles must change together.
                c.Fill(Sdf.Rotate(Sdf.Segment(6, 18, 30, 18, 0.8f), 18, 18, -40), Col.Dark(col, 0.25f));
                break;
        }
        CharacterPainter.Gloss(c, f, 14, 14, 5, 3, -30, 0.45f);
        return c.ToImage("hand-" + d.Name.ToLowerInvariant(), CharacterPainter.Ppu);
    }

    public static SpriteImage Foot(CharacterDesign d)
    {
        var c = new Canvas(44, 32);
        var col = d.Foot;
        var outline = LimbOutline(col);
        // A flipper is a trapezoid widening towards the ground. Other feet are an ellipse cut at y
        // 27.5, where it would otherwise reach 30.5, giving a flat sole to stand on.
        Shape s = d.Limb == LimbStyle.Flipper
            ? Sdf.Grow(Sdf.Polygon(6, 26, 38, 26, 30, 8, 16, 8), 3)
            : Sdf.Intersect(Sdf.Ellipse(22, 18, 18.5f, 12.5f), (x, y) => y - 27.5f);
        var f = CharacterPainter.Part(c, Sdf.Grow(s, 0), (_, _) => col, outline, 2.5f, 10);
        switch (d.Limb)
        {
            case LimbStyle.Paw:
            case LimbStyle.Flipper:
                // Stepping by 2 gives only k = −1 and 1, so two toe creases are drawn, each
                // spreading half a pixel outward as it goes down.
                for (int k = -1; k <= 1; k += 2)
                    c.Fill(Sdf.Segment(22 + k * 6, 21, 22 + k * 6.5f, 26, 1f), Col.Dark(col, 0.3f));
                break;
            case LimbStyle.Claw:
                foreach (var x in new[] { 12f, 22f, 32f })
                    c.Fill(Sdf.Grow(Sdf.Polygon(x - 2.5f, 24, x + 2.5f, 24, x, 30), 0.4f), Col.Hex("#fff4dc"));
                break;
        }
        CharacterPainter.Gloss(c, f, 15, 12, 6, 3, -10, 0.45f);
        return c.ToImage("foot-" + d.Name.ToLowerInvariant(), CharacterPainter.Ppu);
    }
}
