/*
 * Turns a character design and its index into a set of sprites. Build asks FeaturePainter for the
 * eyes, cheek, hand and foot, and paints the head here. Head makes one canvas, lets the index
 * choose a block of drawing code, and layers shapes from back to front, since later paint covers
 * earlier paint. Those blocks mostly go through Part, which outlines and shades a shape and hands
 * back its distance field; Gloss then uses that field to keep the highlight inside the part. Mouth
 * draws last, at a height the chosen block may have changed, and the canvas becomes an image whose
 * pivot is the body's centre.
 */
using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Draws the 30 characters. Heads are 144x160 px with the body's centre at (72, 92) — that point is the
/// sprite's pivot — and a body about 110 px (0.55 units) across; eyes go 8 px above it, the mouth 24 px below.
/// </summary>
internal static class CharacterPainter
{
    /// <summary>
    /// Handed to ToImage with the finished canvas, so it sets world size without touching the
    /// painting: a 144 by 160 px head comes out 0.72 by 0.8 units. The shapes are all given in
    /// pixels, so changing this rescales the sprite, not its detail.
    /// </summary>
    public const float Ppu = 200f;

    private const int HW = 144, HH = 160;
    /// <summary>
    /// Nearly all head geometry is written as an offset from this point, with y growing downwards.
    /// CX must stay half of HW because the pivot's x is fixed at 0.5, while the pivot's y is worked
    /// out from CY. CY sits below the middle of the canvas, leaving 92 px above for ears and hats
    /// and 68 px below.
    /// </summary>
    private const float CX = 72, CY = 92;
    private static readonly Rgba Ink = Col.Hex("#2b2233");
    private static readonly Rgba White = Rgba.white;

    /// <summary>
    /// The index alone picks which head is painted, while the design supplies colours, mouth style
    /// and name. Nothing here checks that the two belong together, so a reordered list of designs
    /// would put one character's colours on another's shape.
    /// </summary>
    public static CharacterArt Build(CharacterDesign d, int index) => new()
    {
        Head = Head(d, index),
        Eyes = FeaturePainter.Eyes(d),
        Cheek = FeaturePainter.Cheek(d),
        Hand = FeaturePainter.Hand(d),
        Foot = FeaturePainter.Foot(d),
        Concept = d.Concept,
    };

    // ---- drawing helpers -----------------------------------------------------------------------

    /// <summary>An outlined, softly shaded body part; returns its field for clipping details.</summary>
    public static Field Part(Canvas c, Shape s, Func<float, float, Rgba> paint, Rgba outline, float ow = 3f, float bevel = 22f, float strength = 1f)
    {
        // The reach asked for grows with the outline, because the outline fill below reads
        // distances up to ow px outside the shape; the extra 3 px is slack around that.
        var f = Field.Of(c.W, c.H, s, ow + 3);
        // The outline is the whole silhouette grown by ow px and painted first. The body fill then
        // covers all but the rim, so the order matters. An ow of 0 skips this step, which suits
        // inner ears, muzzles and other patches that should melt into what lies beneath.
        if (ow > 0) c.Fill(f, ow, (_, _, _) => outline);
        c.Fill(f, 0, (x, y, d) =>
        {
            // The field is looked up by pixel index, but paint gets the pixel's centre, half a
            // pixel further on. Paint callbacks therefore work in the same coordinates as the
            // shapes they test.
            var (nx, ny) = f.Normal(x, y);
            return Shading.Puffy(paint(x + 0.5f, y + 0.5f), d, nx, ny, bevel, strength);
        });
        return f;
    }

    /// <summary>
    /// Flat-colour form: the outline is the fill colour darkened by half, and shading strength
    /// stays at its default. Use the other overload when the outline needs its own colour or the
    /// surface a pattern.
    /// </summary>
    public static Field Part(Canvas c, Shape s, Rgba col, float ow = 3f, float bevel = 22f) =>
        Part(c, s, (_, _) => col, Col.Dark(col, 0.5f), ow, bevel);

    /// <summary>A soft white sheen inside a part, the glossy spot every character gets on its upper left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Gloss(Canvas c, Field body, float x, float y, float rx, float ry, float rotDeg, float alpha)
    {
        // The ellipse turns about its own centre, so x and y stay the middle of the highlight
        // whatever the angle.
        var e = Sdf.Rotate(Sdf.Ellipse(x, y, rx, ry), x, y, rotDeg);
        // Adding both radii gives a box that holds the ellipse at any rotation without working out
        // its true bounds. Radii of 16 and 9 search 29 px each way from the centre. The loops then
        // clip the box to the canvas, so a highlight near the border can't index outside it.
        int x0 = (int)(x - rx - ry - 4), x1 = (int)(x + rx + ry + 4), y0 = (int)(y - rx - ry - 4), y1 = (int)(y + rx + ry + 4);
        for (int py = Math.Max(0, y0); py < Math.Min(c.H, y1); py++)
        for (int px = Math.Max(0, x0); px < Math.Min(c.W, x1); px++)
        {
            // Three factors multiply: the ellipse's soft edge, the body mask and the overall
            // alpha. Adding 4 to the body's distance moves the mask's edge 4 px inwards, so the
            // sheen stops short of the outline even when the ellipse reaches past the body.
            float a = Sdf.Soft(e(px + 0.5f, py + 0.5f), 6f) * Sdf.Coverage(body.At(px, py) + 4f) * alpha;
            if (a > 0) c.Blend(py * c.W + px, White, a);
        }
    }

    /// <summary>
    /// Here len is the full tip-to-tip length but width is only half the thickness, and x, y is the
    /// leaf's middle, not its stem. The width must not be zero, as it divides the radius.
    /// </summary>
    public static Shape Leaf(float x, float y, float len, float width, float rotDeg)
    {
        // Two overlapping circles make a pointed leaf (a vesica) along x, then it is turned into place.
        float r = (len * len / 4 + width * width) / (2 * width);
        // Each circle's centre sits r - width from the middle, on opposite sides, so the overlap
        // is 2 * width thick. For len 34 and width 9, r is (289 + 81) / 18, about 20.6, and the
        // centres lie about 11.6 px off; the circles then cross 17 px either side, giving the
        // length of 34.
        var leaf = Sdf.Intersect(Sdf.Circle(x, y - (r - width), r), Sdf.Circle(x, y + (r - width), r));
        return Sdf.Rotate(leaf, x, y, rotDeg);
    }

    /// <summary>
    /// The corners are given before rounding: growing the triangle pushes its edges out by round
    /// px, and Part adds the outline beyond that. Allow for both when placing a tip near the canvas
    /// edge.
    /// </summary>
    private static Shape Tri(float ax, float ay, float bx, float by, float cx, float cy, float round) =>
        Sdf.Grow(Sdf.Polygon(ax, ay, bx, by, cx, cy), round);

    // ---- heads ---------------------------------------------------------------------------------

    private static SpriteImage Head(CharacterDesign d, int i)
    {
        var c = new Canvas(HW, HH);
        // Default mouth height. A case changes it when its nose, muzzle or face shape needs the
        // mouth higher or lower, and it is read once after the switch.
        float mouthY = CY + 24;
        var main = d.Main; var second = d.Second; var third = d.Third;
        var outline = Col.Dark(main, 0.5f);
        Field body;
        // Within a case the order of calls is the depth order: parts that should tuck behind the
        // body, such as ears, wings and stalks, come before it, and noses, hats and highlights
        // after. The body's field has to exist before Gloss can clip to it.
        switch (i)
        {
            case 0: // PIP: sprout bean
            {
                // Outlines the stalk by hand: the same segment grown by 2.5 px in a dark tone,
                // then the true one on top. Its lower end starts 40 px above the centre, inside
                // the body, whose top is at 51, so painting the body later hides the join.
                c.Fill(Sdf.Grow(Sdf.Segment(CX, CY - 40, CX + 2, CY - 66, 3.5f), 2.5f), Col.Dark(third, 0.45f));
                c.Fill(Sdf.Segment(CX, CY - 40, CX + 2, CY - 66, 3.5f), third);
                Part(c, Leaf(CX - 14, CY - 70, 34, 9, 28), Col.Light(third, 0.15f), 2.5f, 10);
                Part(c, Leaf(CX + 17, CY - 74, 38, 10, -32), main, 2.5f, 10);
                var s = Sdf.Ellipse(CX, CY, 55, 51);
                var belly = Sdf.Ellipse(CX, CY + 28, 34, 20);
                // The belly is mixed in as colour rather than drawn as a part, so it has no
                // outline and shares the body's shading. The 0.7 keeps some of the main colour
                // showing through.
                body = Part(c, s, (x, y) => Col.Mix(main, second, Sdf.Coverage(belly(x, y)) * 0.7f), outline);
                Gloss(c, body, CX - 24, CY - 30, 16, 9, -30, 0.55f);
                break;
            }
            case 1: // BUZZ: bumblebee
            {
                var wingCol = Col.Alpha(third, 0.9f);
                // The sign runs over left and right, and multiplying x offsets and angles by it
                // mirrors the part. Keep it on both when editing, or the two sides stop matching.
                // Later cases use the same loop.
                foreach (var sgn in new[] { -1f, 1f })
                {
                    var wing = Sdf.Rotate(Sdf.Ellipse(CX + sgn * 40, CY - 46, 24, 15), CX + sgn * 40, CY - 46, sgn * 35);
                    Part(c, wing, (x, y) => Col.Mix(Rgba.white, wingCol, Col.Smooth(CY - 60, CY - 30, y)), Col.Hex("#8fb8d0"), 2.5f, 10, 0.6f);
                    c.Fill(Sdf.Grow(Sdf.Stroke(3f, Sdf.Quad(CX + sgn * 12, CY - 44, CX + sgn * 18, CY - 70, CX + sgn * 30, CY - 72)), 2f), Col.Dark(second, 0.3f));
                    c.Fill(Sdf.Stroke(3f, Sdf.Quad(CX + sgn * 12, CY - 44, CX + sgn * 18, CY - 70, CX + sgn * 30, CY - 72)), second);
                    Part(c, Sdf.Circle(CX + sgn * 31, CY - 73, 6.5f), second, 2f, 6);
                }
                var s = Sdf.Ellipse(CX, CY, 57, 50);
                body = Part(c, s, (x, y) =>
                {
                    float dx = x - CX;
                    // Each stripe is the distance to a centre line minus half its thickness, so
                    // 6.5 gives a 13 px band. The dx squared term bends the line down towards the
                    // sides: 50 px from the middle the upper stripe is 10 px lower, which makes
                    // the body look round. Taking the maximum joins the stripes without blending
                    // twice.
                    float band = MathF.Max(Sdf.Coverage(MathF.Abs(y - (CY - 38 + dx * dx * 0.004f)) - 6.5f),
                        MathF.Max(Sdf.Coverage(MathF.Abs(y - (CY + 24 + dx * dx * 0.003f)) - 6.5f), Sdf.Coverage(MathF.Abs(y - (CY + 47)) - 5f)));
                    return Col.Mix(main, second, band);
                }, Col.Dark(main, 0.55f));
                Gloss(c, body, CX - 26, CY - 18, 14, 8, -30, 0.5f);
                break;
            }
            case 2: // WOOLY: sheep
            {
                var puffs = new List<Shape> { Sdf.Circle(CX, CY, 44) };
                for (int k = 0; k < 12; k++)
                {
                    float a = k * MathF.PI * 2 / 12 + 0.2f;
                    // Puff centres lie on a slightly flattened ring, 44 by 41 px, and the radius
                    // cycles through 15, 16.5 and 18 so the edge looks uneven. The core circle
                    // fills the space within the ring.
                    puffs.Add(Sdf.Circle(CX + MathF.Cos(a) * 44, CY + MathF.Sin(a) * 41, 15 + (k % 3) * 1.5f));
                }
                var wool = Sdf.Union(puffs.ToArray());
                body = Part(c, wool, main, 3f, 16);
                body = Part(c, wool, (x, y) =>
                {
                    // Curly wool: little ringlets of shade.
                    float n = Noise.Value(x * 0.16f, y * 0.16f, 7);
                    return Col.Mix(main, Col.Hex("#e8dfd0"), Col.Smooth(0.55f, 0.8f, n) * 0.7f);
                }, Col.Hex("#b8ada0"), 3f, 14);
                foreach (var sgn in new[] { -1f, 1f })
                    Part(c, Sdf.Rotate(Sdf.Ellipse(CX + sgn * 40, CY - 2, 16, 8), CX + sgn * 40, CY - 2, sgn * 25), second, 2.5f, 8);
                var face = Sdf.Ellipse(CX, CY + 4, 35, 33);
                // The face keeps a field of its own because its highlight must be clipped to the
                // face, while the later one on the wool is clipped to the body.
                var faceF = Part(c, face, second, 2.5f, 16);
                Gloss(c, faceF, CX - 14, CY - 16, 10, 5, -25, 0.25f);
                // The forelock comes after the face so that it hangs over the forehead: the face's
                // top edge is 29 px above the centre and these puffs reach below that.
                Part(c, Sdf.Union(Sdf.Circle(CX - 12, CY - 34, 12), Sdf.Circle(CX + 4, CY - 38, 13), Sdf.Circle(CX + 17, CY - 32, 11)), main, 2.5f, 10);
                Gloss(c, body, CX - 30, CY - 34, 12, 7, -35, 0.5f);
                mouthY = CY + 24;
                break;
            }
            case 3: // DOTTIE: ladybug
            {
                foreach (var sgn in new[] { -1f, 1f })
                {
                    var stalk = Sdf.Stroke(2.6f, Sdf.Quad(CX + sgn * 14, CY - 42, CX + sgn * 16, CY - 66, CX + sgn * 30, CY - 74));
                    c.Fill(stalk, second);
                    Part(c, Sdf.Circle(CX + sgn * 31, CY - 75, 6.5f), second, 2f, 6);
                }
                var s = Sdf.Ellipse(CX, CY + 2, 56, 50);
                var spots = Sdf.Union(Sdf.Circle(CX - 36, CY - 28, 9), Sdf.Circle(CX + 38, CY - 24, 10), Sdf.Circle(CX - 46, CY + 16, 8),
                    Sdf.Circle(CX + 46, CY + 18, 8.5f), Sdf.Circle(CX - 22, CY + 40, 8), Sdf.Circle(CX + 24, CY + 42, 8.5f), Sdf.Circle(CX - 8, CY - 40, 6));
                var line = Sdf.Segment(CX, CY - 50, CX, CY - 26, 1.6f);
                // Spots and the wing line are colour inside the body's fill, so the body's edge
                // cuts them off. The spot at CX + 46, CY + 18 reaches 54.5 px out where the body
                // is only about 53 px wide, and simply wraps out of sight.
                body = Part(c, s, (x, y) => Col.Mix(main, second, MathF.Max(Sdf.Coverage(spots(x, y)), Sdf.Coverage(line(x, y)))), Col.Dark(main, 0.55f));
                Gloss(c, body, CX - 22, CY - 30, 15, 8, -30, 0.6f);
                break;
            }
            case 4: // HOPS: bunny
            {
                foreach (var sgn in new[] { -1f, 1f })
                {
                    float ex = CX + sgn * 20, ey = CY - 60, rot = sgn * 12;
                    // The ear turns about a point 20 px below its centre, near where it joins the
                    // head, so it leans out from its root instead of spinning in place. The inner
                    // ear uses the same pivot and angle, which keeps it lined up although its
                    // centre is 3 px lower.
                    Part(c, Sdf.Rotate(Sdf.Ellipse(ex, ey, 12.5f, 28), ex, ey + 20, rot), main, 3f, 12);
                    Part(c, Sdf.Rotate(Sdf.Ellipse(ex, ey + 3, 6.5f, 20), ex, ey + 20, rot), third, 0f, 8);
                }
                var s = Sdf.Ellipse(CX, CY + 2, 51, 52);
                body = Part(c, s, main, 3f);
                var muzzle = Sdf.Union(Sdf.Ellipse(CX - 11, CY + 21, 15, 12), Sdf.Ellipse(CX + 11, CY + 21, 15, 12));
                Part(c, muzzle, second, 0f, 12);
                Part(c, Sdf.Ellipse(CX, CY + 12, 6, 4.5f), Col.Hex("#ff8fb0"), 1.5f, 4);
                Gloss(c, body, CX - 24, CY - 28, 14, 8, -30, 0.55f);
                mouthY = CY + 22;
                break;
            }
            case 5: // SPIKE: cactus
            {
                var s = Sdf.RoundBox(CX, CY + 4, 46, 54, 38);
                body = Part(c, s, (x, y) =>
                {
                    // Estimates how wide the body is at this height, so the ribs draw together
                    // towards top and bottom. It gives 46 px at the middle. The floor of 0.05
                    // keeps the square root off negative numbers beyond the ends and leaves about
                    // 10 px there.
                    float half = 46 * MathF.Sqrt(MathF.Max(0.05f, 1 - MathF.Pow((y - CY - 4) / 56f, 2)));
                    float u = (x - CX) / MathF.Max(half, 1);
                    // Across the body u runs from about -1 to 1, and the cosine is lowest at u = 1
                    // / 2.2 either side, about 0.45. That makes two dark grooves, some 21 px from
                    // the middle at the widest point.
                    float rib = MathF.Cos(u * MathF.PI * 2.2f);
                    return Col.Mix(second, main, Col.Smooth(-0.75f, 0.1f, rib));
                }, Col.Dark(main, 0.5f));
                var rnd = new ArtRandom(55);
                for (int k = 0; k < 22; k++)
                {
                    // Both coordinates are drawn before any test, so a rejected prickle uses as
                    // many random numbers as a painted one. Changing the tests below therefore
                    // adds or removes prickles without moving the others.
                    float sx = CX + rnd.Range(-40, 40), sy = CY + rnd.Range(-48, 52);
                    // Keeps prickles out of the band where the eyes go, which is centred 8 px
                    // above the body's centre.
                    if (MathF.Abs(sy - (CY - 8)) < 16 && MathF.Abs(sx - CX) < 34) continue;
                    // Requires the point to be at least 5 px inside the body, as distances are
                    // negative inside, so a prickle's strokes don't run over the outline.
                    if (s(sx, sy) > -5) continue;
                    c.Fill(Sdf.Union(Sdf.Segment(sx - 2.5f, sy - 2.5f, sx, sy, 0.8f), Sdf.Segment(sx + 2.5f, sy - 2.5f, sx, sy, 0.8f)), Col.Hex("#fffde8"));
                }
                for (int k = 0; k < 5; k++)
                {
                    // Five petals 72 degrees apart. Since y grows downwards, -90 degrees points
                    // the first one straight up. The yellow centre is painted after the loop to
                    // cover the place where they meet.
                    float a = (k * 72 - 90) * MathF.PI / 180f;
                    Part(c, Sdf.Circle(CX + 8 + MathF.Cos(a) * 9, CY - 52 + MathF.Sin(a) * 9, 7.5f), third, 2f, 6);
                }
                Part(c, Sdf.Circle(CX + 8, CY - 52, 5), Col.Hex("#ffe066"), 1.5f, 4);
                Gloss(c, body, CX - 22, CY - 26, 10, 16, -10, 0.45f);
                break;
            }
            case 6: // SUNNY: fennec fox
            {
                foreach (var sgn in new[] { -1f, 1f })
                {
                    Part(c, Tri(CX + sgn * 48, CY - 12, CX + sgn * 10, CY - 40, CX + sgn * 56, CY - 86, 5), main, 3f, 12);
                    Part(c, Tri(CX + sgn * 42, CY - 22, CX + sgn * 22, CY - 38, CX + sgn * 51, CY - 74, 2), third, 0f, 8);
                }
                var s = Sdf.Ellipse(CX, CY + 4, 55, 48);
                var muzzle = Sdf.SmoothUnion(6, Sdf.Ellipse(CX - 15, CY + 24, 22, 16), Sdf.Ellipse(CX + 15, CY + 24, 22, 16), Sdf.Ellipse(CX, CY + 34, 20, 14));
                // The muzzle only changes the body's colour, so it is trimmed by the head's edge
                // and needs no outline of its own.
                body = Part(c, s, (x, y) => Col.Mix(main, second, Sdf.Coverage(muzzle(x, y))), Col.Dark(main, 0.5f));
                Part(c, Sdf.Ellipse(CX, CY + 13, 6.5f, 4.5f), Ink, 1f, 4);
                Gloss(c, body, CX - 26, CY - 22, 14, 7, -30, 0.5f);
                mouthY = CY + 23;
                break;
            }
            case 7: // SCARAB: beetle
            {
                var horn = Sdf.Polygon(CX - 9, CY - 40, CX + 9, CY - 42, CX + 16, CY - 70, CX + 6, CY - 84, CX + 2, CY - 66);
                Part(c, Sdf.Grow(horn, 2f), (x, y) => Col.Mix(Col.Light(third, 0.3f), third, Col.Smooth(CY - 84, CY - 40, y)), Col.Dark(third, 0.5f), 2.5f, 8);
                foreach (var sgn in new[] { -1f, 1f })
                    c.Fill(Sdf.Stroke(2.2f, Sdf.Quad(CX + sgn * 24, CY - 38, CX + sgn * 36, CY - 60, CX + sgn * 50, CY - 58)), Col.Dark(main, 0.5f));
                var s = Sdf.Ellipse(CX, CY + 4, 58, 48);
                body = Part(c, s, (x, y) =>
                {
                    // Adding part of x to y tilts the gradient: a point 30 px to the right is
                    // coloured as though it were 9 px lower.
                    var col = Col.Mix(Col.Light(main, 0.1f), second, Col.Smooth(CY - 40, CY + 60, y + (x - CX) * 0.3f));
                    // The seam between the wing cases is about 3 px wide. The second factor has
                    // its edges in falling order, so it is 0 at 22 px above the centre and 1 from
                    // 30 px up, fading the seam out before it runs between the eyes.
                    float line = Sdf.Coverage(MathF.Abs(x - CX) - 1.4f) * Col.Smooth(CY - 22, CY - 30, y);
                    return Col.Mix(col, Col.Dark(main, 0.5f), line);
                }, Col.Dark(second, 0.45f));
                Gloss(c, body, CX - 26, CY - 24, 16, 7, -30, 0.65f);
                Gloss(c, body, CX + 30, CY - 22, 8, 4, 30, 0.35f);
                break;
            }
            case 8: // POTSY: clay pot
            {
                // The handles are outward-facing arcs, -80 to 80 degrees on the right and its
                // mirror, 100 to 260, on the left. They go first so the pot covers their ends.
                foreach (var sgn in new[] { -1f, 1f })
                    Part(c, Sdf.Arc(CX + sgn * 52, CY - 8, 13, 4f, sgn > 0 ? -80 : 100, sgn > 0 ? 80 : 260), main, 2.5f, 6);
                var pot = Sdf.SmoothUnion(10, Sdf.Ellipse(CX, CY + 12, 55, 44), Sdf.RoundBox(CX, CY - 30, 32, 16, 8));
                body = Part(c, pot, (x, y) =>
                {
                    float zig = CY + 30 + MathF.Abs(((x - CX) % 12 + 12) % 12 - 6) - 3;
                    float band = Sdf.Coverage(MathF.Abs(y - zig) - 3.2f);
                    float lines = MathF.Max(Sdf.Coverage(MathF.Abs(y - (CY + 20)) - 1.3f), Sdf.Coverage(MathF.Abs(y - (CY + 40)) - 1.3f));
                    var col = Col.Mix(main, second, band);
                    return Col.Mix(col, third, lines);
                }, Col.Dark(main, 0.5f));
                Part(c, Sdf.RoundBox(CX, CY - 46, 39, 8, 7), Col.Light(main, 0.08f), 3f, 8);
                Part(c, Sdf.Ellipse(CX, CY - 49, 29, 3.5f), Col.Dark(third, 0.2f), 0f, 3);
                Gloss(c, body, CX - 28, CY - 6, 9, 16, -15, 0.4f);
                break;
            }
            case 9: // ZIGGY: gecko
            {
                for (int k = -2; k <= 2; k++)
                {
                    // The crest follows the curve of the head: each step from the middle lowers
                    // the spine's foot by 5 px and shortens it by 2, from 20 px tall at the centre
                    // to 16 at the ends. The body, painted next, hides the feet.
                    float x = CX + k * 13, y = CY - 46 + MathF.Abs(k) * 5;
                    Part(c, Tri(x - 7, y + 6, x + 7, y + 6, x + 2, y - 14 + MathF.Abs(k) * 2, 2), Col.Hex("#e0603a"), 2.5f, 6);
                }
                var s = Sdf.Ellipse(CX, CY + 4, 57, 48);
                var spots = Sdf.Union(Sdf.Circle(CX - 40, CY - 18, 5), Sdf.Circle(CX - 30, CY - 34, 3.5f), Sdf.Circle(CX + 38, CY - 26, 5.5f),
                    Sdf.Circle(CX + 46, CY - 6, 3.5f), Sdf.Circle(CX - 46, CY + 12, 4), Sdf.Circle(CX + 42, CY + 22, 5), Sdf.Circle(CX + 10, CY - 36, 4));
                var belly = Sdf.Ellipse(CX, CY + 36, 34, 16);
                // The belly is mixed before the spots, so a spot that touches it would stay on
                // top.
                body = Part(c, s, (x, y) => Col.Mix(Col.Mix(main, third, Sdf.Coverage(belly(x, y))), second, Sdf.Coverage(spots(x, y))), Col.Dark(main, 0.5f));
                Gloss(c, body, CX - 24, CY - 26, 14, 7, -30, 0.5f);
                mouthY = CY + 26;
                break;
            }
            case 10: // FLURRY: snowball in a bobble hat
            {
                var s = Sdf.Circle(CX, CY + 4, 53);
                body = Part(c, s, (x, y) =>
                {
                    // Dividing by 3 before the cast gives a whole 3 by 3 px block the same random
                    // value, so the sparkles are small squares instead of single pixels.
                    float n = Noise.Rand((int)(x / 3), (int)(y / 3), 10);
                    return n > 0.93f ? Col.Hex("#dfeaf7") : main;
                }, Col.Hex("#9db8d8"), 3f, 26);
                // The hat is a circle cut flat 30 px above the centre. Its radius is 2 px larger
                // than the snowball's, so it sits proud of the head. The brim below is painted
                // over the cut and hides it.
                var hat = Sdf.Intersect(Sdf.Circle(CX, CY + 2, 55), (x, y) => y - (CY - 30));
                Part(c, Sdf.Grow(hat, 0), (x, y) =>
                {
                    float knit = MathF.Abs(((x - CX) % 10 + 10) % 10 - 5);
                    return Col.Mix(second, Col.Dark(second, 0.15f), Col.Smooth(3.5f, 1.5f, knit));
                }, Col.Dark(second, 0.5f), 3f, 16);
                Part(c, Sdf.RoundBox(CX, CY - 30, 52, 8, 7), (x, y) =>
                {
                    float rib = MathF.Abs(((x - CX) % 6 + 6) % 6 - 3);
                    return Col.Mix(Col.Hex("#ffffff"), Col.Hex("#e6eef8"), Col.Smooth(2, 1, rib));
                }, Col.Hex("#9db8d8"), 3f, 6);
                var pom = new List<Shape>();
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    // Eight circles of radius 7 on a ring of radius 7 all reach the centre, so the
                    // bobble has no hole and is about 28 px across with a scalloped edge.
                    pom.Add(Sdf.Circle(CX + 10 + MathF.Cos(a) * 7, CY - 64 + MathF.Sin(a) * 7, 7));
                }
                Part(c, Sdf.Union(pom.ToArray()), White, 2.5f, 8);
                Part(c, Tri(CX - 2, CY + 9, CX - 2, CY + 17, CX + 16, CY + 15, 1.5f), third, 2f, 4);
                Gloss(c, body, CX - 26, CY - 12, 12, 7, -30, 0.5f);
                // Lower than the default to clear the carrot nose, which reaches about 20 px below
                // the centre once its rounding and outline are counted.
                mouthY = CY + 28;
                break;
            }
            case 11: // WADDLE: penguin
            {
                for (int k = -1; k <= 1; k++)
                    c.Fill(Sdf.Stroke(3f, CX + k * 5, CY - 48, CX + k * 8 + 2, CY - 60), main);
                var s = Sdf.Ellipse(CX, CY + 2, 51, 54);
                // Two ellipses around the eyes and one over the tummy blend into a single patch,
                // which is then used only as a colour mask on the body.
                var face = Sdf.SmoothUnion(8, Sdf.Ellipse(CX - 16, CY - 6, 22, 23), Sdf.Ellipse(CX + 16, CY - 6, 22, 23), Sdf.Ellipse(CX, CY + 26, 34, 26));
                body = Part(c, s, (x, y) => Col.Mix(main, second, Sdf.Coverage(face(x, y))), Col.Dark(main, 0.45f));
                Part(c, Sdf.Grow(Sdf.Polygon(CX - 10, CY + 12, CX + 10, CY + 12, CX, CY + 24), 2.5f), (x, y) => Col.Mix(Col.Light(third, 0.2f), third, Col.Smooth(CY + 10, CY + 26, y)), Col.Dark(third, 0.45f), 2f, 5);
                Gloss(c, body, CX - 30, CY - 30, 10, 6, -40, 0.45f);
                break;
            }
            case 12: // YETI: shaggy snow beast
            {
                foreach (var sgn in new[] { -1f, 1f })
                    Part(c, Sdf.Stroke(5.5f, Sdf.Quad(CX + sgn * 26, CY - 38, CX + sgn * 34, CY - 62, CX + sgn * 48, CY - 64, 6)), third, 2.5f, 6);
                Shape fur = (x, y) =>
                {
                    float dx = x - CX, dy = y - CY - 4;
                    float a = MathF.Atan2(dy, dx);
                    // The edge lies 50 to 55 px from the centre depending on the angle. The
                    // absolute sine makes 18 tufts a turn, and the multiplier 9 has to stay whole
                    // or the fur would show a break on the left, where Atan2 jumps from pi to -pi.
                    return MathF.Sqrt(dx * dx + dy * dy) - 50 - 5f * MathF.Abs(MathF.Sin(a * 9 + 0.4f));
                };
                body = Part(c, fur, (x, y) =>
                {
                    // Unequal scales stretch the noise to about 4 px wide by 17 px tall, so it
                    // reads as hanging strands.
                    float n = Noise.Value(x * 0.25f, y * 0.06f, 12);
                    return Col.Mix(main, Col.Hex("#d8e6f6"), Col.Smooth(0.5f, 0.8f, n));
                }, Col.Hex("#8fa8c8"), 3f, 22);
                Part(c, Sdf.Ellipse(CX, CY + 6, 38, 34), second, 2.5f, 16);
                Gloss(c, body, CX - 30, CY - 26, 10, 6, -40, 0.45f);
                mouthY = CY + 26;
                break;
            }
            case 13: // CUBE: ice cube
            {
                var s = Sdf.RoundBox(CX, CY + 4, 52, 50, 14);
                body = Part(c, s, (x, y) =>
                {
                    var col = Col.Mix(Col.Light(main, 0.35f), third, Col.Smooth(CY - 46, CY + 56, y + (x - CX) * 0.4f));
                    // Multiplying x + y by 0.7071 turns it into pixels measured across the
                    // diagonal, so streaks repeat every 46 px. The next line takes the smaller of
                    // the remainder and its complement, which is the distance to the nearest
                    // streak on either side, and fades it out over 4 px.
                    float streak = MathF.Abs(((x + y) * 0.7071f - 95) % 46);
                    col = Col.Mix(col, White, Col.Smooth(4, 0, MathF.Min(streak, 46 - streak)) * 0.35f);
                    return col;
                }, Col.Dark(third, 0.45f), 3f, 10);
                var rnd = new ArtRandom(13);
                for (int k = 0; k < 7; k++)
                {
                    float bx = CX + rnd.Range(-42, 42), by = CY + rnd.Range(14, 48), br = rnd.Range(1.8f, 3.5f);
                    // Leaves the area around the mouth clear; bubbles below it are still allowed.
                    // All three random values are drawn first, so a skipped bubble doesn't shift
                    // the next.
                    if (MathF.Abs(bx - CX) < 14 && by < CY + 34) continue;
                    c.Fill(Sdf.Arc(bx, by, br, 0.7f, 0, 360), Col.Alpha(White, 0.8f));
                }
                // The maximum of two distances keeps only what is in both: the cube grown by 2.5
                // px, and everything above a wavy line. The snow thus overhangs the sides
                // slightly. Between 14 and 26 px right of centre the line drops 8 px further,
                // which makes the drip.
                Shape cap = (x, y) => MathF.Max(s(x, y) - 2.5f, y - (CY - 36 + 5 * MathF.Sin((x - CX) * 0.22f) + (MathF.Abs(x - CX - 20) < 6 ? 8 : 0)));
                Part(c, cap, (x, y) => Col.Mix(White, Col.Hex("#e2f2fb"), Col.Smooth(CY - 50, CY - 30, y)), Col.Hex("#8fbcd8"), 2.5f, 8);
                Gloss(c, body, CX - 32, CY - 20, 6, 14, 0, 0.55f);
                break;
            }
            case 14: // HOOTS: snowy owl
            {
                foreach (var sgn in new[] { -1f, 1f })
                    Part(c, Tri(CX + sgn * 44, CY - 30, CX + sgn * 20, CY - 44, CX + sgn * 48, CY - 64, 3), main, 3f, 8);
                var s = Sdf.Ellipse(CX, CY + 2, 53, 53);
                body = Part(c, s, (x, y) =>
                {
                    var col = main;
                    if (y > CY + 18)
                    {
                        // Wraps the position into cells 12 px wide and 10 tall, measured from each
                        // cell's middle: gx runs from -6 to 6 and gy from -5 to 5, also left of
                        // centre.
                        float gx = ((x - CX) % 12 + 12) % 12 - 6, gy = ((y - CY) % 10 + 10) % 10 - 5;
                        // A V about 2 px thick with its point down: the line is at gy = 1 in the
                        // middle of the cell and climbs to -1.4 at gx = 4, where the test below
                        // ends the arms.
                        float chevron = MathF.Abs(gy + MathF.Abs(gx) * 0.6f - 1) - 1.0f;
                        // Rounds down instead of casting directly, because a cast rounds towards
                        // zero and would give the cells on both sides of CX the same number. One
                        // value per cell then decides whether that feather mark is shown.
                        float cell = Noise.Rand((int)MathF.Floor((x - CX) / 12), (int)MathF.Floor((y - CY) / 10), 14);
                        if (cell > 0.45f && MathF.Abs(gx) < 4) col = Col.Mix(col, third, Sdf.Coverage(chevron) * 0.8f);
                    }
                    return col;
                }, Col.Hex("#a8a0c0"));
                // The discs are centred 8 px above the body's centre, the height of the eyes, so
                // the two must move together.
                Part(c, Sdf.Union(Sdf.Circle(CX - 19, CY - 8, 21), Sdf.Circle(CX + 19, CY - 8, 21)), second, 2f, 10);
                Part(c, Sdf.Grow(Sdf.Polygon(CX - 6, CY + 6, CX + 6, CY + 6, CX, CY + 17), 2f), Col.Hex("#f5b040"), 2f, 4);
                Gloss(c, body, CX - 32, CY - 30, 10, 6, -40, 0.35f);
                break;
            }
            case 15: // ACORN
            {
                // The small circle at the bottom, blended over 12 px, draws the nut out to a soft
                // point 59 px below the centre.
                var s = Sdf.SmoothUnion(12, Sdf.Ellipse(CX, CY + 8, 50, 48), Sdf.Circle(CX, CY + 52, 7));
                body = Part(c, s, (x, y) =>
                {
                    float grain = MathF.Sin((x - CX) * 0.35f + MathF.Sin(y * 0.08f) * 1.5f);
                    return Col.Mix(main, Col.Dark(main, 0.1f), Col.Smooth(0.6f, 1f, grain) * 0.6f);
                }, Col.Dark(main, 0.5f));
                var cap = Sdf.Intersect(Sdf.Ellipse(CX, CY - 30, 60, 34), (x, y) => y - (CY - 20 + MathF.Abs(x - CX) * 0.05f));
                Part(c, Sdf.Stroke(5, CX + 2, CY - 56, CX + 9, CY - 72), Col.Dark(second, 0.15f), 2.5f, 5);
                Part(c, Sdf.Grow(cap, 3), (x, y) =>
                {
                    // Two triangle waves, one along each diagonal, are near 0 on lines of a
                    // crosshatch. A period of 11 in x + y puts neighbouring lines about 7.8 px
                    // apart on screen.
                    float a = MathF.Abs(((x + y) % 11 + 11) % 11 - 5.5f), b = MathF.Abs(((x - y) % 11 + 11) % 11 - 5.5f);
                    float hatch = MathF.Max(Col.Smooth(1.6f, 0.4f, a), Col.Smooth(1.6f, 0.4f, b));
                    return Col.Mix(second, third, hatch * 0.75f);
                }, Col.Dark(third, 0.45f), 3f, 12);
                Gloss(c, body, CX - 26, CY + 2, 9, 14, -15, 0.45f);
                mouthY = CY + 26;
                break;
            }
            case 16: // FOXY
            {
                foreach (var sgn in new[] { -1f, 1f })
                {
                    var ear = Tri(CX + sgn * 50, CY - 20, CX + sgn * 14, CY - 42, CX + sgn * 46, CY - 76, 4);
                    // The ear's tip takes the third colour and changes to the main one between 62
                    // and 56 px above the centre, a short span that leaves a fairly crisp edge.
                    Part(c, ear, (x, y) => Col.Mix(third, main, Col.Smooth(CY - 62, CY - 56, y)), Col.Dark(main, 0.5f), 3f, 10);
                    Part(c, Tri(CX + sgn * 43, CY - 28, CX + sgn * 24, CY - 40, CX + sgn * 42, CY - 60, 1.5f), second, 0f, 6);
                }
                var s = Sdf.Ellipse(CX, CY + 4, 57, 49);
                var cheeks = Sdf.SmoothUnion(8, Sdf.Ellipse(CX - 24, CY + 26, 30, 17), Sdf.Ellipse(CX + 24, CY + 26, 30, 17), Sdf.Ellipse(CX, CY + 36, 16, 12));
                // The side circles are centred just beyond the head's edge, so only their inner
                // halves show, as tufts on the cheeks. The fill trims the rest.
                var fluff = Sdf.Union(cheeks, Sdf.Circle(CX - 52, CY + 26, 8), Sdf.Circle(CX + 52, CY + 26, 8));
                body = Part(c, s, (x, y) => Col.Mix(main, second, Sdf.Coverage(fluff(x, y))), Col.Dark(main, 0.5f));
                Part(c, Sdf.Ellipse(CX, CY + 13, 6.5f, 4.5f), Ink, 1f, 4);
                Gloss(c, body, CX - 26, CY - 24, 14, 7, -30, 0.5f);
                mouthY = CY + 23;
                break;
            }
            case 17: // SHROOM
            {
                var s = Sdf.RoundBox(CX, CY + 12, 44, 44, 28);
                body = Part(c, s, main, 3f);
                var under = Sdf.Ellipse(CX, CY + 26, 110, 50);
                // Negating the distance swaps inside and outside, so this cuts the wide ellipse
                // away from the cap. The cap's lower edge then arches, from 24 px above the centre
                // in the middle to about 16 px above it at 60 px out. Painted after the stem, it
                // overlaps the stem's top.
                var cap = Sdf.Intersect(Sdf.Ellipse(CX, CY - 34, 70, 42), (x, y) => -under(x, y));
                var spots = Sdf.Union(Sdf.Circle(CX - 40, CY - 44, 9), Sdf.Circle(CX - 8, CY - 62, 11), Sdf.Circle(CX + 30, CY - 50, 10), Sdf.Circle(CX + 56, CY - 32, 6), Sdf.Circle(CX - 60, CY - 30, 5));
                var capF = Part(c, cap, (x, y) => Col.Mix(second, third, Sdf.Coverage(spots(x, y))), Col.Dark(second, 0.5f), 3f, 20);
                Gloss(c, capF, CX - 30, CY - 58, 16, 7, -20, 0.5f);
                Gloss(c, body, CX - 26, CY + 6, 7, 12, -10, 0.35f);
                mouthY = CY + 26;
                break;
            }
            case 18: // SPINY: hedgehog
            {
                Shape spikes = (x, y) =>
                {
                    float dx = x - CX, dy = y - CY;
                    float a = MathF.Atan2(dy, dx);
                    // Gives 18 teeth round the full circle, 20 degrees each. The value falls from
                    // 1 to 0 and back, so the radius on the next line swings between 52 px in the
                    // valleys and 64 at the tips.
                    float saw = MathF.Abs(((a * 18 / MathF.PI) % 2 + 2) % 2 - 1);
                    return MathF.Sqrt(dx * dx + dy * dy) - 52 - 12 * (1 - saw);
                };
                // Quills are cut off 30 px below the centre, which leaves the chin smooth. The
                // colour function lightens them from 56 px outwards, so only the tips are pale.
                Part(c, Sdf.Intersect(spikes, (x, y) => y - (CY + 30)), (x, y) =>
                {
                    float r = MathF.Sqrt((x - CX) * (x - CX) + (y - CY) * (y - CY));
                    return Col.Mix(second, Col.Light(second, 0.3f), Col.Smooth(56, 64, r));
                }, Col.Dark(second, 0.5f), 3f, 10);
                var face = Sdf.Ellipse(CX, CY + 10, 47, 42);
                body = Part(c, face, main, 3f);
                Part(c, Sdf.Union(Sdf.Circle(CX - 16, CY - 30, 10), Sdf.Circle(CX, CY - 34, 11), Sdf.Circle(CX + 16, CY - 30, 10)), (x, y) => second, Col.Dark(second, 0.5f), 2.5f, 8);
                Part(c, Sdf.Circle(CX, CY + 14, 5.5f), Ink, 1f, 4);
                Gloss(c, body, CX - 22, CY - 4, 10, 6, -30, 0.4f);
                mouthY = CY + 26;
                break;
            }
            case 19: // GOURD: pumpkin
            {
                Part(c, Sdf.Stroke(6.5f, CX - 2, CY - 36, CX + 2, CY - 58, CX + 8, CY - 62), Col.Dark(second, 0.1f), 2.5f, 6);
                // Running from 180 to 480 degrees sweeps 300 degrees, an almost closed loop that
                // reads as a curled tendril.
                c.Fill(Sdf.Arc(CX + 18, CY - 52, 8, 1.6f, 180, 480), Col.Dark(second, 0.2f));
                Part(c, Leaf(CX - 22, CY - 54, 30, 9, 20), second, 2.5f, 8);
                var s = Sdf.SmoothUnion(8, Sdf.Ellipse(CX, CY + 6, 61, 47), Sdf.Ellipse(CX - 22, CY + 8, 38, 46), Sdf.Ellipse(CX + 22, CY + 8, 38, 46));
                body = Part(c, s, (x, y) =>
                {
                    float u = (x - CX) / 61f;
                    // The cosine reaches -1 at u = 0.3125 and 0.9375 on both sides, which is about
                    // 19 and 57 px from the middle, so the skin shows four dark furrows. The 61
                    // above is the body's half width; change them together.
                    float ridge = MathF.Cos(u * MathF.PI * 3.2f);
                    return Col.Mix(Col.Dark(main, 0.18f), main, Col.Smooth(-1f, -0.3f, ridge));
                }, Col.Dark(main, 0.5f));
                Gloss(c, body, CX - 30, CY - 20, 12, 6, -30, 0.45f);
                mouthY = CY + 26;
                break;
            }
            case 20: // MOCHI
            {
                var s = Sdf.SmoothUnion(20, Sdf.Ellipse(CX, CY + 14, 61, 40), Sdf.Ellipse(CX, CY - 6, 46, 44));
                body = Part(c, s, (x, y) => Noise.Rand((int)x, (int)y, 20) > 0.97f ? Col.Light(main, 0.7f) : main, Col.Dark(main, 0.45f), 3f, 26);
                for (int k = 0; k < 5; k++)
                {
                    float a = (k * 72 - 90) * MathF.PI / 180f;
                    float px = CX + 30 + MathF.Cos(a) * 8, py = CY - 44 + MathF.Sin(a) * 8;
                    // The petal's outer end is 15 px from the blossom's centre, and a small circle
                    // centred at 16 bites a notch out of it, as on a cherry blossom.
                    var petal = Sdf.Subtract(Sdf.Circle(px, py, 7), Sdf.Circle(CX + 30 + MathF.Cos(a) * 16, CY - 44 + MathF.Sin(a) * 16, 2.5f));
                    Part(c, petal, (x, y) => Col.Mix(third, second, Col.Smooth(4, 14, MathF.Sqrt((x - CX - 30) * (x - CX - 30) + (y - CY + 44) * (y - CY + 44)))), Col.Dark(second, 0.4f), 2f, 5);
                }
                Part(c, Sdf.Circle(CX + 30, CY - 44, 3.5f), Col.Hex("#ffd84a"), 1f, 3);
                Gloss(c, body, CX - 26, CY - 20, 16, 8, -25, 0.55f);
                mouthY = CY + 24;
                break;
            }
            case 21: // SWIRL: lollipop
            {
                foreach (var sgn in new[] { -1f, 1f })
                    Part(c, Tri(CX, CY - 52, CX + sgn * 24, CY - 66, CX + sgn * 22, CY - 44, 3), Col.Hex("#7fd6ff"), 2.5f, 6);
                var s = Sdf.Circle(CX, CY + 4, 54);
                body = Part(c, s, (x, y) =>
                {
                    float dx = x - CX, dy = y - CY - 4;
                    float a = MathF.Atan2(dy, dx) / (MathF.PI * 2) + 0.5f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    // Angle and radius are added, so the bands spiral, going once round every 30
                    // px. Directly right of the centre a is 0.5: at radius 12 the sum is 0.9, t is
                    // 2.7 and the third colour is used; at 18 the sum wraps to 0.1, t is 0.3 and
                    // the main colour starts again.
                    float t = ((a + r / 30f) % 1f + 1f) % 1f * 3f;
                    int band = (int)t;
                    float edge = MathF.Min(t - band, band + 1 - t) * 30f / MathF.Max(1f, 1f);
                    var c0 = band == 0 ? main : band == 1 ? second : third;
                    return c0;
                }, Col.Dark(main, 0.45f), 3f, 20);
                Part(c, Sdf.Circle(CX, CY - 52, 6), Col.Hex("#5fc4f0"), 2f, 4);
                Gloss(c, body, CX - 24, CY - 22, 16, 9, -30, 0.65f);
                break;
            }
            case 22: // GUMMY: gummy bear
            {
                // The ears are blended into the body rather than drawn as parts, so one outline
                // runs round the lot and no line crosses where they join.
                var s = Sdf.SmoothUnion(8, Sdf.Circle(CX, CY + 6, 50), Sdf.Circle(CX - 37, CY - 38, 16), Sdf.Circle(CX + 37, CY - 38, 16));
                body = Part(c, s, (x, y) =>
                {
                    float dx = x - CX, dy = y - CY - 10;
                    // With falling edges this is 1 at the centre and 0 from 46 px out, which gives
                    // a brighter middle, as if light came through the sweet.
                    float core = Col.Smooth(46, 0, MathF.Sqrt(dx * dx + dy * dy));
                    return Col.Mix(main, second, core * 0.7f);
                }, Col.Dark(third, 0.35f), 3f, 16, 1.2f);
                Part(c, Sdf.Ellipse(CX, CY + 24, 22, 14), Col.Light(main, 0.35f), 0f, 10);
                Part(c, Sdf.Ellipse(CX, CY + 16, 6, 4.5f), Col.Dark(third, 0.3f), 1f, 3);
                Gloss(c, body, CX - 24, CY - 20, 16, 9, -30, 0.75f);
                Gloss(c, body, CX + 30, CY + 30, 7, 4, 30, 0.35f);
                mouthY = CY + 28;
                break;
            }
            case 23: // SCOOP: ice cream
            {
                var stemCol = Col.Hex("#5a8a2a");
                c.Fill(Sdf.Stroke(1.8f, Sdf.Quad(CX + 4, CY - 58, CX + 8, CY - 74, CX + 18, CY - 80)), stemCol);
                var drips = new List<Shape> { Sdf.Intersect(Sdf.Circle(CX, CY - 2, 53), (x, y) => y - (CY + 30)) };
                // The arrays are read in pairs, x offset and drip length, so they must be of equal
                // length. A length of 16 ends at CY + 46, and the 6.5 px radius takes the drip to
                // CY + 52.5.
                float[] dx = { -40, -20, 2, 22, 40 }, dl = { 8, 16, 6, 13, 5 };
                for (int k = 0; k < dx.Length; k++) drips.Add(Sdf.Segment(CX + dx[k], CY + 26, CX + dx[k], CY + 30 + dl[k], 6.5f));
                drips.Add(Sdf.RoundBox(CX, CY + 30, 51, 7, 7));
                var s = Sdf.SmoothUnion(6, drips.ToArray());
                var rnd = new ArtRandom(23);
                var chips = new List<Shape>();
                for (int k = 0; k < 16; k++)
                {
                    float x = CX + rnd.Range(-42, 42), y = CY + rnd.Range(-44, 40);
                    if (MathF.Abs(y - (CY - 8)) < 16 && MathF.Abs(x - CX) < 36) continue;
                    if (MathF.Abs(y - (CY + 24)) < 8 && MathF.Abs(x - CX) < 12) continue;
                    // The angle is drawn only for chips that pass both tests, so changing those
                    // areas, which keep the eyes and mouth clear, also rearranges the chips that
                    // follow.
                    chips.Add(Sdf.Rotate(Sdf.RoundBox(x, y, 3.2f, 2f, 1.2f), x, y, rnd.Range(0, 180)));
                }
                var chipShape = Sdf.Union(chips.ToArray());
                body = Part(c, s, (x, y) => Col.Mix(main, second, Sdf.Coverage(chipShape(x, y))), Col.Dark(main, 0.45f), 3f, 22);
                var cherry = Part(c, Sdf.Circle(CX + 2, CY - 56, 11), third, 2.5f, 8);
                Gloss(c, cherry, CX - 2, CY - 60, 4, 2.5f, -30, 0.8f);
                Gloss(c, body, CX - 24, CY - 26, 15, 8, -30, 0.55f);
                break;
            }
            case 24: // FLUFF: cotton-candy cloud
            {
                var puffs = new List<Shape> { Sdf.Ellipse(CX, CY + 6, 46, 40) };
                // Angles in degrees, paired by position with the radii below. With y downwards,
                // 200 to 340 runs over the top, where the puffs are largest at 270, and 20 and 160
                // fill in the lower sides.
                float[] ang = { 200, 235, 270, 305, 340, 20, 160 };
                float[] rad = { 17, 20, 22, 20, 17, 15, 15 };
                for (int k = 0; k < ang.Length; k++)
                {
                    float a = ang[k] * MathF.PI / 180f;
                    puffs.Add(Sdf.Circle(CX + MathF.Cos(a) * 40, CY + 2 + MathF.Sin(a) * 32, rad[k]));
                }
                puffs.Add(Sdf.RoundBox(CX, CY + 30, 56, 18, 18));
                var s = Sdf.SmoothUnion(6, puffs.ToArray());
                var rnd = new ArtRandom(24);
                var sprinkleCols = new[] { Col.Hex("#ff6fa8"), Col.Hex("#7fd6ff"), Col.Hex("#ffe066"), Col.Hex("#8ee8c8") };
                var sprinkles = new List<(Shape, Rgba)>();
                for (int k = 0; k < 22; k++)
                {
                    float x = CX + rnd.Range(-52, 52), y = CY + rnd.Range(-46, 44);
                    if (MathF.Abs(y - (CY - 8)) < 16 && MathF.Abs(x - CX) < 36) continue;
                    if (MathF.Abs(y - (CY + 24)) < 8 && MathF.Abs(x - CX) < 12) continue;
                    float a = rnd.Range(0, MathF.PI);
                    // Uses k for the colour, so a skipped sprinkle also skips its turn in the
                    // colour cycle.
                    sprinkles.Add((Sdf.Segment(x - MathF.Cos(a) * 3, y - MathF.Sin(a) * 3, x + MathF.Cos(a) * 3, y + MathF.Sin(a) * 3, 1.5f), sprinkleCols[k % 4]));
                }
                body = Part(c, s, (x, y) =>
                {
                    var col = Col.Mix(main, second, Col.Smooth(CY - 40, CY + 50, y));
                    // Runs for every pixel of the body and every sprinkle, so adding many slows
                    // the painting. Where two overlap, the later one wins.
                    foreach (var (sh, sc) in sprinkles)
                    {
                        float cov = Sdf.Coverage(sh(x, y));
                        if (cov > 0) col = Col.Mix(col, sc, cov);
                    }
                    return col;
                }, Col.Dark(Col.Mix(main, second, 0.5f), 0.45f), 3f, 18);
                Gloss(c, body, CX - 28, CY - 24, 14, 8, -30, 0.55f);
                break;
            }
            case 25: // EMBER: flame
            {
                var s = Sdf.SmoothUnion(16, Sdf.Circle(CX, CY + 12, 48),
                    Sdf.Polygon(CX - 40, CY - 2, CX - 28, CY - 58, CX - 6, CY - 22),
                    Sdf.Polygon(CX - 18, CY - 20, CX + 2, CY - 88, CX + 24, CY - 20),
                    Sdf.Polygon(CX + 8, CY - 22, CX + 36, CY - 64, CX + 46, CY - 2));
                // Built apart from the body's own field because the glow needs distances further
                // out, up to 8 px, and because the paint function needs depths before Part has
                // returned.
                var f0 = Field.Of(HW, HH, s, 12);
                // The glow is 0.18 opaque at the flame's edge and fades to nothing 8 px out. It
                // goes down before the body, which then covers the inner part.
                c.Fill(f0, 8, (x, y, d) => Col.Alpha(Col.Hex("#ffb03a"), 0.18f * Col.Smooth(8, 0, d)));
                body = Part(c, s, (x, y) =>
                {
                    // Paint receives pixel centres, so the cast gets back the pixel index the
                    // field expects. The minus sign makes depth positive inside the flame.
                    float depth = -f0.At((int)x, (int)y);
                    var col = Col.Mix(third, main, Col.Smooth(CY - 60, CY - 20, y));
                    // The hot core needs both factors: at least 8 px of depth and a place low
                    // enough in the flame. The thin tongues on top therefore keep the outer
                    // colours.
                    return Col.Mix(col, second, Col.Smooth(8, 26, depth) * Col.Smooth(CY - 40, CY + 10, y));
                }, Col.Dark(third, 0.4f), 3f, 14, 0.7f);
                Gloss(c, body, CX - 24, CY - 8, 8, 14, -20, 0.4f);
                break;
            }
            case 26: // ROCKY: basalt chunk with glowing cracks
            {
                var s = Sdf.Grow(Sdf.Polygon(CX - 50, CY - 20, CX - 26, CY - 50, CX + 14, CY - 54, CX + 48, CY - 32, CX + 54, CY + 12,
                    CX + 38, CY + 46, CX - 6, CY + 52, CX - 44, CY + 40, CX - 56, CY + 10), 5);
                var cracks = Sdf.Union(Sdf.Stroke(1.6f, CX - 52, CY + 4, CX - 40, CY + 10, CX - 36, CY + 24, CX - 26, CY + 30),
                    Sdf.Stroke(1.6f, CX + 18, CY - 52, CX + 14, CY - 40, CX + 24, CY - 30),
                    Sdf.Stroke(1.4f, CX + 52, CY + 10, CX + 40, CY + 16, CX + 36, CY + 32),
                    Sdf.Stroke(1.4f, CX - 20, CY - 48, CX - 26, CY - 36));
                body = Part(c, s, (x, y) =>
                {
                    // Faceted planes: a few flat tones split by straight lines.
                    float p1 = (x - CX) * 0.6f + (y - CY) * 0.8f, p2 = (x - CX) * -0.8f + (y - CY) * 0.5f;
                    // Two slanting lines split the rock into three flat tones, and the order
                    // settles overlaps. At 50 px left of centre p1 is -30 and p2 is 40, so both
                    // tests hold and the light tone wins.
                    var col = p1 < -20 ? Col.Light(main, 0.12f) : p2 > 18 ? Col.Dark(main, 0.12f) : main;
                    float cr = cracks(x, y);
                    // The wide, faint halo is mixed first and the bright crack over it, so the
                    // crack stays sharp.
                    col = Col.Mix(col, second, Sdf.Soft(cr - 1.5f, 4f) * 0.6f);
                    return Col.Mix(col, Col.Light(second, 0.5f), Sdf.Coverage(cr));
                }, Col.Dark(main, 0.55f), 3f, 10, 0.8f);
                Gloss(c, body, CX - 26, CY - 30, 12, 5, -35, 0.3f);
                mouthY = CY + 26;
                break;
            }
            case 27: // BLOOP: magma slime
            {
                var s = Sdf.SmoothUnion(18, Sdf.Ellipse(CX, CY + 16, 59, 38), Sdf.Ellipse(CX, CY - 6, 44, 44), Sdf.Circle(CX + 8, CY - 52, 10));
                var rnd = new ArtRandom(27);
                var bubbles = new List<(float x, float y, float r)>();
                for (int k = 0; k < 10; k++)
                {
                    float x = CX + rnd.Range(-48, 48), y = CY + rnd.Range(-40, 42), r = rnd.Range(2.5f, 6f);
                    if (MathF.Abs(y - (CY - 8)) < 18 && MathF.Abs(x - CX) < 36) continue;
                    if (MathF.Abs(y - (CY + 24)) < 10 && MathF.Abs(x - CX) < 14) continue;
                    // A bubble must lie wholly inside the slime with 3 px to spare: its centre has
                    // to be deeper than its radius plus 3, so a radius of 5 needs a depth of 8.
                    if (s(x, y) > -r - 3) continue;
                    bubbles.Add((x, y, r));
                }
                body = Part(c, s, (x, y) =>
                {
                    var col = Col.Mix(Col.Light(main, 0.15f), third, Col.Smooth(CY - 20, CY + 56, y));
                    foreach (var (bx, by, br) in bubbles)
                    {
                        float dd = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by)) - br;
                        col = Col.Mix(col, second, Sdf.Coverage(dd) * 0.8f);
                        // A highlight up and to the left of the bubble's centre, scaled with it:
                        // for a radius of 5 it is shifted 1.75 px each way and has a radius of
                        // 1.5.
                        col = Col.Mix(col, White, Sdf.Coverage(MathF.Sqrt((x - bx + br * 0.35f) * (x - bx + br * 0.35f) + (y - by + br * 0.35f) * (y - by + br * 0.35f)) - br * 0.3f) * 0.8f);
                    }
                    return col;
                }, Col.Dark(third, 0.3f), 3f, 20, 1.1f);
                Gloss(c, body, CX - 24, CY - 22, 16, 9, -30, 0.7f);
                mouthY = CY + 26;
                break;
            }
            case 28: // DRAKE: baby dragon
            {
                foreach (var sgn in new[] { -1f, 1f })
                {
                    var wing = Sdf.Polygon(CX + sgn * 40, CY - 10, CX + sgn * 64, CY - 54, CX + sgn * 70, CY - 20, CX + sgn * 62, CY - 22, CX + sgn * 60, CY - 6);
                    Part(c, Sdf.Grow(wing, 2), (x, y) => Col.Mix(third, Col.Light(third, 0.25f), Col.Smooth(CY - 50, CY, y)), Col.Dark(third, 0.5f), 2.5f, 8);
                    Part(c, Sdf.Stroke(5f, Sdf.Quad(CX + sgn * 24, CY - 36, CX + sgn * 28, CY - 60, CX + sgn * 16, CY - 70, 6)), second, 2.5f, 5);
                }
                for (int k = -1; k <= 1; k++)
                    Part(c, Tri(CX + k * 11 - 5, CY - 44, CX + k * 11 + 5, CY - 44, CX + k * 11, CY - 56 + MathF.Abs(k) * 4, 1.5f), Col.Hex("#ffb03a"), 2f, 4);
                var s = Sdf.Ellipse(CX, CY + 4, 55, 50);
                var belly = Sdf.Ellipse(CX, CY + 38, 30, 18);
                body = Part(c, s, (x, y) =>
                {
                    float inBelly = Sdf.Coverage(belly(x, y));
                    // Thin lines repeat every 7 px down the body, and multiplying by the belly's
                    // coverage confines them to it, edge included.
                    float scales = Sdf.Coverage(MathF.Abs(((y - CY) % 7 + 7) % 7 - 3.5f) - 0.6f) * inBelly;
                    return Col.Mix(Col.Mix(main, second, inBelly), Col.Dark(second, 0.2f), scales);
                }, Col.Dark(main, 0.5f));
                Part(c, Sdf.Union(Sdf.Circle(CX - 7, CY + 14, 1.8f), Sdf.Circle(CX + 7, CY + 14, 1.8f)), Col.Dark(main, 0.6f), 0f, 2);
                Gloss(c, body, CX - 26, CY - 24, 14, 7, -30, 0.5f);
                mouthY = CY + 24;
                break;
            }
            // Takes index 29 and also any value outside 0 to 28, negative ones included, so a
            // wrong index paints a volcano instead of failing.
            default: // VOLCA: mini volcano
            {
                c.Soft(Sdf.Circle(CX + 10, CY - 62, 10), Col.Alpha(Col.Hex("#b8a8b0"), 0.9f), 4f);
                c.Soft(Sdf.Circle(CX + 22, CY - 74, 7), Col.Alpha(Col.Hex("#c8b8c0"), 0.7f), 4f);
                var s = Sdf.Grow(Sdf.Polygon(CX - 54, CY + 48, CX + 54, CY + 48, CX + 30, CY - 40, CX - 30, CY - 40), 6);
                // A pool along the crater's rim with three runs of different lengths, blended by 4
                // px so that they flow out of it. It is used only as a colour mask, so it can't
                // spill past the mountain's edge.
                var lava = Sdf.SmoothUnion(4, Sdf.Ellipse(CX, CY - 44, 32, 7), Sdf.Segment(CX - 18, CY - 44, CX - 22, CY - 24, 4.5f),
                    Sdf.Segment(CX + 10, CY - 44, CX + 13, CY - 14, 5f), Sdf.Segment(CX + 26, CY - 44, CX + 31, CY - 30, 3.5f));
                body = Part(c, s, (x, y) =>
                {
                    float strata = Sdf.Coverage(MathF.Abs(y - (CY + 28 + 3 * MathF.Sin(x * 0.1f))) - 1.4f);
                    var col = Col.Mix(main, Col.Dark(main, 0.25f), strata);
                    float l = lava(x, y);
                    col = Col.Mix(col, second, Sdf.Coverage(l));
                    // Adding 2.5 shrinks the lava shape, so the third colour fills only its core
                    // and the second stays visible as a rim 2.5 px wide.
                    return Col.Mix(col, third, Sdf.Coverage(l + 2.5f));
                }, Col.Dark(main, 0.55f), 3f, 16);
                Gloss(c, body, CX - 30, CY - 6, 7, 16, 20, 0.3f);
                mouthY = CY + 26;
                break;
            }
        }
        // Comes after everything else, so the mouth lies on top of muzzles, patches and
        // highlights.
        Mouth(c, d, mouthY);
        // The canvas counts y from the top but the pivot from the bottom, hence the subtraction:
        // (160 - 92) / 160 = 0.425. Lower-casing without the current culture keeps the image name
        // the same on every machine.
        return c.ToImage("head-" + d.Name.ToLowerInvariant(), Ppu, new Vec2(0.5f, (HH - CY) / HH));
    }

    private static void Mouth(Canvas c, CharacterDesign d, float y)
    {
        // The height y is close to the bottom of a smile, not its middle, and the mouth is always
        // centred on CX. A style without a case below draws nothing and raises no error.
        var col = d.MouthColor;
        switch (d.Mouth)
        {
            case MouthStyle.Smile:
                // Angles run clockwise from the right because y points down, so 25 to 155 degrees
                // is the lower part of the circle. The curve bottoms out at y + 1 and its ends
                // rise to about y - 3.6.
                c.Fill(Sdf.Arc(CX, y - 7, 8, 1.7f, 25, 155), col);
                break;
            case MouthStyle.Open:
            {
                // The second shape is negative below y - 3, so the intersection keeps the lower
                // half of the circle: a mouth with a flat top.
                var m = Sdf.Intersect(Sdf.Circle(CX, y - 3, 8), (x, yy) => (y - 3) - yy);
                c.Fill(Sdf.Grow(m, 1f), Col.Dark(col, 0.2f));
                // The pink circle is a tongue centred near the mouth's lower edge. As it is only a
                // colour within the fill, the mouth's outline cuts off whatever hangs below.
                c.Fill(m, (x, yy) => Col.Mix(Col.Hex("#7a2a3a"), Col.Hex("#ff7f9a"), Sdf.Coverage(Sdf.Circle(CX, y + 5, 5)(x, yy))));
                break;
            }
            case MouthStyle.Cat:
                // The two arcs have centres 4.5 px either side of the middle and the same radius,
                // so they meet at CX in a small w.
                c.Fill(Sdf.Union(Sdf.Arc(CX - 4.5f, y - 4, 4.5f, 1.5f, 10, 170), Sdf.Arc(CX + 4.5f, y - 4, 4.5f, 1.5f, 10, 170)), col);
                break;
            case MouthStyle.Fangs:
                // The fangs are painted before the lip, whose line passes over their upper edges
                // and hides where they begin.
                c.Fill(Sdf.Tri(CX - 6, y - 1, CX - 2, y - 0.5f, CX - 4.5f, y + 4), White);
                c.Fill(Sdf.Tri(CX + 6, y - 1, CX + 2, y - 0.5f, CX + 4.5f, y + 4), White);
                c.Fill(Sdf.Arc(CX, y - 9, 10, 1.7f, 35, 145), col);
                break;
            case MouthStyle.Zigzag:
            {
                // The upper edge alternates between y - 6 and y - 2 to form the jagged teeth, and
                // the last three points close the jaw underneath.
                var m = Sdf.Polygon(CX - 16, y - 6, CX - 10, y - 2, CX - 5, y - 6, CX, y - 2, CX + 5, y - 6, CX + 10, y - 2, CX + 16, y - 6,
                    CX + 12, y + 4, CX, y + 7, CX - 12, y + 4);
                // Three layers, widest first: a soft glow 3 px out, a dark rim of 1.5 px, then the
                // bright fill. In any other order the wider ones would bury the narrower.
                c.Soft(Sdf.Grow(m, 3), Col.Alpha(col, 0.45f), 5f);
                c.Fill(Sdf.Grow(m, 1.5f), Col.Dark(d.Main, 0.6f));
                c.Fill(m, (x, yy) => Col.Mix(Col.Light(col, 0.5f), col, Col.Smooth(y - 6, y + 7, yy)));
                break;
            }
            case MouthStyle.GlowSmile:
            {
                var m = Sdf.Arc(CX, y - 8, 9, 1.8f, 25, 155);
                // The blurred halo lies underneath, and the line drawn over it is lighter than the
                // mouth colour so that it looks lit from within.
                c.Soft(Sdf.Grow(m, 2), Col.Alpha(col, 0.5f), 4f);
                c.Fill(m, Col.Light(col, 0.4f));
                break;
            }
        }
    }
}
