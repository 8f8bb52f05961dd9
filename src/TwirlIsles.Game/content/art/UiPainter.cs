/*
 * Draws the menu and HUD pictures in code and hands them over as one UiArt from Build. A button is
 * made in two steps: Body paints the coloured disc, cached in Bodies by colour, size and state,
 * and Icon adds the white glyph for the button's index on a copy. Icons are laid out around (0, 0)
 * for a face of radius 50, and At scales them to pixels. The coin, panels and particles each have
 * a method of their own that paints back to front on a fresh canvas. As y grows downwards, arcs
 * from 180 to 360 degrees are upper halves.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>Glossy round buttons with white glyphs, the coin, panels and particle sprites.</summary>
internal static class UiPainter
{
    /// <summary>A 160 px button is 0.9 units across.</summary>
    public const float Ppu = 160f / 0.9f;

    /// <summary>Particles and small HUD bits: 128 px per unit.</summary>
    public const float ParticlePpu = 128f;

    /// <summary>
    /// At Ppu the play button comes out at 208 / 177.8 = 1.17 units across.
    /// </summary>
    private const int ButtonSize = 160, PlaySize = 208;
    private static readonly Rgba White = Rgba.white;
    private static readonly Rgba Gold = Col.Hex("#ffc22e");

    /// <summary>
    /// One colour per button index, and the length of this array sets how many buttons Build makes.
    /// A new entry also needs a case in Icon, or it gets the glyph of index 21 from the default
    /// branch. Entries with the same string share a cached body.
    /// </summary>
    private static readonly string[] ButtonColours =
    {
        "#4cc34a", "#3fa4f0", "#9b6bf0", "#ff9a2e", "#ffb12e", "#2ec4b6", "#4cc34a", "#8a94a8", "#9b6bf0", "#8f7fb0", "#4cc34a",
        "#3fa4f0", "#3fa4f0", "#3fb8f0", "#4a6fd8", "#4cc34a", "#3fb8f0", "#4a6fd8", "#8a62e8", "#a4a4ac", "#ff9a2e", "#ff6fa8",
    };

    /// <summary>
    /// Makes the released and pressed image of each button under the same index, then the single
    /// pictures. Nothing but the button bodies is cached, so a second call paints everything else
    /// again.
    /// </summary>
    public static UiArt Build()
    {
        int n = ButtonColours.Length;
        var up = new SpriteImage[n];
        var down = new SpriteImage[n];
        for (int i = 0; i < n; i++)
        {
            up[i] = Button(i, pressed: false);
            down[i] = Button(i, pressed: true);
        }
        return new UiArt
        {
            ButtonUp = up,
            ButtonDown = down,
            GoldIcon = Coin(88, false).ToImage("gold-icon", Ppu),
            WhiteBox = WhiteBox(),
            Flash = Flash(),
            TapHand = TapHand(),
            HintPanel = HintPanel(),
            PanelBack = PanelBack(),
            FocusRing = FocusRing(),
            Dust = Dust(),
            Splash = Splash(),
            TrailDot = TrailDot(),
            Sparkle = Sparkle(),
            SnoreZ = SnoreZ(),
            Star = StarImage(),
        };
    }

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>Buttons of the same colour share their body; only the glyph differs.</summary>
    private static readonly Dictionary<(string, int, bool), Canvas> Bodies = new();

    private static SpriteImage Button(int index, bool pressed)
    {
        // Index 0, play, is the only large button. The size is part of the cache key, so its green
        // body is not mixed up with the smaller green one of buttons 6, 10 and 15.
        int size = index == 0 ? PlaySize : ButtonSize;
        var baseCol = Col.Hex(ButtonColours[index]);
        var (lip, r, cx, cy, push) = Metrics(size, pressed);
        var face = pressed ? Col.Dark(baseCol, 0.14f) : baseCol;
        Canvas body;
        // Held while the body is painted as well, so two threads asking for the same key cannot
        // both build it or change the dictionary at once.
        lock (Bodies)
        {
            var key = (ButtonColours[index], size, pressed);
            if (!Bodies.TryGetValue(key, out body)) Bodies[key] = body = Body(baseCol, size, pressed);
        }
        // Icon paints straight onto the canvas, so it needs a copy. Without it, the first glyph
        // would stay in the cached body and show through on each later button of that colour.
        var c = body.Clone();
        // Maps the icon grid, drawn for a radius of 50, to this button: 70.4 / 50 = 1.41 at 160
        // px. The play glyph gets another tenth on top.
        float k = r / 50f * (index == 0 ? 1.1f : 1f);
        var shadowCol = Col.Alpha(Col.Dark(baseCol, 0.55f), 0.55f);
        // The glyph sinks with the face when pressed, plus one extra pixel.
        Icon(c, index, cx, cy + push + (pressed ? 1 : 0), k, face, shadowCol, pressed);
        return c.ToImage($"button-{index}-{(pressed ? "down" : "up")}", Ppu);
    }

    /// <summary>
    /// Button and Body both take their geometry from here, which keeps glyph and face aligned. For
    /// 160 px, lip is 8, the radius 70.4 and the centre (80, 76); a pressed face moves down by 6.4.
    /// The centre sits half a lip high to leave room for the button's side below.
    /// </summary>
    private static (float lip, float r, float cx, float cy, float push) Metrics(int size, bool pressed)
    {
        float lip = size * 0.05f;
        return (lip, size * 0.5f - size * 0.06f, size * 0.5f, size * 0.5f - lip * 0.5f, pressed ? lip * 0.8f : 0f);
    }

    private static Canvas Body(Rgba baseCol, int size, bool pressed)
    {
        var c = new Canvas(size, size);
        var (lip, r, cx, cy, push) = Metrics(size, pressed);
        float squash = pressed ? 0.965f : 1f;
        var face = pressed ? Col.Dark(baseCol, 0.14f) : baseCol;
        var rim = Col.Dark(baseCol, 0.5f);

        // Ground shadow, the button's side (its thickness), then the face.
        c.Soft(Sdf.Ellipse(cx, cy + lip + r * 0.12f, r * 0.98f, r * 0.92f), Col.Alpha(Col.Hex("#1a1430"), pressed ? 0.18f : 0.25f), 6f);
        // The side stays put while the face moves down over it, so its visible thickness is lip
        // less push: 8 px when released, 1.6 px when pressed.
        var side = Sdf.Circle(cx, cy + lip, r);
        c.Fill(Sdf.Grow(side, 3.5f), rim);
        c.Fill(side, Col.Dark(baseCol, 0.32f));
        float fcy = cy + push;
        // Squashes a pressed face about its lowest point, so its bottom edge stays in place and
        // only the top drops, by about 5 px at 160 px.
        Shape faceShape = Sdf.Scale(Sdf.Circle(cx, fcy, r), cx, fcy + r, 1f, squash);
        var f = Field.Of(size, size, faceShape, 6);
        var top = Col.Light(face, 0.22f);
        var bottom = Col.Dark(face, 0.08f);
        c.Fill(f, 3.5f, (_, _, _) => rim);
        c.Fill(f, 0, (x, y, d) =>
        {
            var col = Col.Mix(top, bottom, Col.Smooth(fcy - r, fcy + r, y));
            var (nx, ny) = f.Normal(x, y);
            // The bevel reaches 0.3 of the radius inwards, so it grows with the button.
            return Shading.Puffy(col, d, nx, ny, r * 0.3f, 0.6f);
        });
        // Gloss: a soft band over the top half of the face.
        var gloss = Sdf.Intersect(Sdf.Ellipse(cx, fcy - r * 0.42f, r * 0.78f, r * 0.46f), Sdf.Grow(faceShape, -r * 0.06f));
        // Clipped to a slightly shrunken face, so the gloss never touches the rim. It fades from
        // the top of the face to its centre and starts weaker when pressed.
        c.Fill(gloss, (x, y) => Col.Alpha(White, Mathf.Lerp(pressed ? 0.28f : 0.42f, 0.04f, Col.Smooth(fcy - r, fcy, y))));
        return c;
    }

    /// <summary>
    /// Places a shape drawn around (0, 0) at (cx, cy), k times as large. Multiplying the result by
    /// k turns the distance back into pixels; without it, soft edges and Grow would change with the
    /// icon's scale. k must not be zero.
    /// </summary>
    private static Shape At(Shape s, float cx, float cy, float k) => (x, y) => s((x - cx) / k, (y - cy) / k) * k;

    /// <summary>Draws a glyph: its shadow a little below, then the white glyph, then cut-outs in the face colour.</summary>
    private static void Glyph(Canvas c, Shape s, float cx, float cy, float k, Rgba shadow, Rgba? fill = null, Func<float, float, Rgba> paint = null)
    {
        // Paints only the shadow and the glyph itself. Cut-outs are separate Fill calls in Icon
        // and have to follow this one, or the glyph would cover them.
        var shape = At(s, cx, cy, k);
        // The offset scales with the icon, but the blur stays at 2.5 px.
        c.Soft(Sdf.Move(shape, 0, 3.5f * k), shadow, 2.5f);
        // paint wins over fill when both are given; with neither, the glyph is white.
        if (paint != null) c.Fill(shape, paint);
        else c.Fill(shape, fill ?? White);
    }

    /// <summary>
    /// A box and a cone opening to the right, shared by three sound icons. ox shifts it left to
    /// make room for the note, waves or cross.
    /// </summary>
    private static Shape Speaker(float ox) => Sdf.Grow(Sdf.Union(
        Sdf.RoundBox(ox - 10, 0, 7, 9, 2),
        Sdf.Polygon(ox - 6, -9, ox + 10, -21, ox + 10, 21, ox - 6, 9)), 2.5f);

    /// <summary>
    /// A tick of three points around (ox, oy). The stroke width scales with s too, so small badges
    /// keep the same proportions.
    /// </summary>
    private static Shape Check(float ox, float oy, float s) => Sdf.Stroke(6.5f * s, ox - 20 * s, oy + 1 * s, ox - 6 * s, oy + 15 * s, ox + 21 * s, oy - 15 * s);

    private static Shape Bird(float ox, float oy, float s)
    {
        var body = Sdf.SmoothUnion(8 * s, Sdf.Ellipse(ox, oy + 6 * s, 22 * s, 17 * s), Sdf.Circle(ox + 12 * s, oy - 9 * s, 12 * s),
            Sdf.Polygon(ox - 16 * s, oy + 2 * s, ox - 34 * s, oy - 10 * s, ox - 28 * s, oy + 12 * s));
        var beak = Sdf.Grow(Sdf.Polygon(ox + 21 * s, oy - 14 * s, ox + 33 * s, oy - 9 * s, ox + 22 * s, oy - 4 * s), 1.2f * s);
        return Sdf.Union(body, beak);
    }

    /// <summary>
    /// A rounded tile with a small tail at the lower left, blended in so that it reads as a speech
    /// bubble.
    /// </summary>
    private static Shape FTile(float ox, float oy, float s) => Sdf.SmoothUnion(3 * s,
        Sdf.RoundBox(ox, oy, 26 * s, 24 * s, 10 * s),
        Sdf.Grow(Sdf.Polygon(ox - 18 * s, oy + 18 * s, ox - 4 * s, oy + 20 * s, ox - 20 * s, oy + 33 * s), 2 * s));

    /// <summary>
    /// The arc starts at 180 degrees, at (2, -6) on top of the stem, and runs to 275, just past the
    /// top point where the bar begins, so the pieces overlap without a gap.
    /// </summary>
    private static Shape FGlyph(float ox, float oy, float s) => Sdf.Union(
        Sdf.Segment(ox + 2 * s, oy - 6 * s, ox + 2 * s, oy + 26 * s, 5 * s),
        Sdf.Arc(ox + 13 * s, oy - 6 * s, 11 * s, 5 * s, 180, 275),
        Sdf.Segment(ox + 13 * s, oy - 17 * s, ox + 19 * s, oy - 17 * s, 5 * s),
        Sdf.Segment(ox - 7 * s, oy + 4 * s, ox + 13 * s, oy + 4 * s, 4.5f * s));

    private static void Icon(Canvas c, int index, float cx, float cy, float k, Rgba face, Rgba shadow, bool pressed)
    {
        // Slightly darker than the face, so details filled with it look like holes in the white
        // glyph. They are painted and not transparent, and follow the pressed colour because face
        // does.
        var cut = Col.Dark(face, 0.05f);
        switch (index)
        {
            case 0:
                Glyph(c, Sdf.Grow(Sdf.Polygon(-13, -23, -13, 23, 25, 0), 5), cx + 3 * k, cy, k, shadow);
                break;
            case 1:
                Glyph(c, Sdf.Union(Sdf.Circle(0, -22, 7.5f), Sdf.RoundBox(0, 10, 7, 19, 6)), cx, cy, k, shadow);
                break;
            case 2:
                // The note at the right consists of a stem, a tilted oval head and a flag, next to
                // the speaker.
                Glyph(c, Sdf.Union(Speaker(-16), Sdf.Segment(24, -20, 24, 12, 3f),
                    Sdf.Rotate(Sdf.Ellipse(17, 14, 8, 6), 17, 14, -20), Sdf.Stroke(3f, 24, -20, 33, -14, 35, -4)), cx, cy, k, shadow);
                break;
            case 3:
            {
                Glyph(c, Sdf.Union(Sdf.Circle(0, 4, 27), CharacterPainter.Leaf(9, -28, 20, 6, -30)), cx, cy, k, shadow);
                // Two eyes and a smile: the arc from 30 to 150 degrees is the lower part of its
                // circle.
                c.Fill(At(Sdf.Union(Sdf.Ellipse(-9, 0, 4, 5), Sdf.Ellipse(9, 0, 4, 5), Sdf.Arc(0, 8, 9, 2.6f, 30, 150)), cx, cy, k), cut);
                break;
            }
            case 4:
            {
                // The inline shape keeps only the part of the circle below y = -18, which makes
                // the bowl. It returns just 1 or -1 and no real distance, but the rim bar, from y
                // = -25 to -15, covers the hard edge it leaves.
                var cup = Sdf.Union(Sdf.RoundBox(0, -20, 19, 5, 2.5f), Sdf.Intersect(Sdf.Circle(0, -18, 19), (x, y) => -18 - y > 0 ? 1 : -1),
                    Sdf.RoundBox(0, 8, 4.5f, 9, 1.5f), Sdf.RoundBox(0, 21, 15, 5, 3), Sdf.Arc(-19, -12, 9, 3, 90, 270), Sdf.Arc(19, -12, 9, 3, -90, 90));
                Glyph(c, cup, cx, cy, k, shadow);
                c.Fill(At(Sdf.Star(0, -11, 8, 3.6f, 5), cx, cy, k), cut);
                break;
            }
            case 5:
                Glyph(c, Sdf.Union(Sdf.RoundBox(-19, 12, 8.5f, 13, 2.5f), Sdf.RoundBox(0, 4, 8.5f, 21, 2.5f), Sdf.RoundBox(19, 16, 8.5f, 9, 2.5f),
                    Sdf.Grow(Sdf.Star(0, -28, 9, 4, 5), 1)), cx, cy, k, shadow);
                break;
            case 6:
            {
                float a = 300 * MathF.PI / 180;
                // The arrow head sits at 300 degrees on a ring of radius 20, at (10, -17.3). (tx,
                // ty) is the direction of travel there and (nx, ny) points outwards: the tip lies
                // 13 ahead, the base 2 behind and 12 to either side.
                float px = MathF.Cos(a) * 20, py = MathF.Sin(a) * 20, tx = -MathF.Sin(a), ty = MathF.Cos(a), nx = MathF.Cos(a), ny = MathF.Sin(a);
                var head = Sdf.Grow(Sdf.Polygon(px + tx * 13, py + ty * 13, px - tx * 2 + nx * 12, py - ty * 2 + ny * 12, px - tx * 2 - nx * 12, py - ty * 2 - ny * 12), 2);
                // The arc is centred on (0, 2), so the head, worked out around (0, 0), is moved
                // down by 2 to meet it. The arc stops at 295 degrees, just under the head.
                Glyph(c, Sdf.Union(Sdf.Arc(0, 2, 20, 5.5f, 20, 295), Sdf.Move(head, 0, 2)), cx, cy, k, shadow);
                break;
            }
            case 7:
            {
                var teeth = new List<Shape> { Sdf.Circle(0, 0, 19) };
                // Eight copies of the top tooth, turned in steps of 45 degrees. The teeth overlap
                // the disc of radius 19, so no gap shows at their roots.
                for (int t = 0; t < 8; t++) teeth.Add(Sdf.Rotate(Sdf.RoundBox(0, -23, 6, 7, 2), 0, 0, t * 45));
                // Here the hole is really cut out of the shape, so the face and the glyph's own
                // shadow show through it.
                Glyph(c, Sdf.Subtract(Sdf.Union(teeth.ToArray()), Sdf.Circle(0, 0, 8)), cx, cy, k, shadow);
                break;
            }
            case 8:
                // Two waves around the same centre, at radii 12 and 23, each spanning 100 degrees
                // to the right.
                Glyph(c, Sdf.Union(Speaker(-12), Sdf.Arc(4, 0, 12, 3.2f, -50, 50), Sdf.Arc(4, 0, 23, 3.2f, -50, 50)), cx, cy, k, shadow);
                break;
            case 9:
                Glyph(c, Sdf.Union(Speaker(-12), Sdf.Segment(10, -11, 30, 11, 4), Sdf.Segment(10, 11, 30, -11, 4)), cx, cy, k, shadow);
                break;
            case 10:
                Glyph(c, Check(0, 2, 1.1f), cx, cy, k, shadow);
                break;
            case 11:
            case 12:
            {
                // Negating the x values mirrors one arrow into the other, so an edit to the shape
                // changes both.
                float sgn = index == 11 ? 1 : -1;
                var arrow = Sdf.Union(Sdf.Segment(-18 * sgn, 0, 8 * sgn, 0, 7), Sdf.Grow(Sdf.Polygon(2 * sgn, -22, 26 * sgn, 0, 2 * sgn, 22), 3.5f));
                Glyph(c, arrow, cx, cy, k, shadow);
                break;
            }
            case 13:
                Glyph(c, Bird(0, 2, 1.05f), cx, cy, k, shadow);
                // An eye and a wing line, cut in after the white bird.
                c.Fill(At(Sdf.Circle(14, -10, 3), cx, cy, k), cut);
                c.Fill(At(Sdf.Arc(-2, 6, 12, 2.5f, 200, 330), cx, cy, k), cut);
                break;
            case 14:
                // Our own social glyph: a chat-bubble tile with a rounded "f", tipped a little for fun.
                Glyph(c, Sdf.Rotate(FTile(0, -2, 1f), 0, 0, -6), cx, cy, k, shadow);
                // Turned by the same angle about the same point as the tile, which keeps the
                // letter upright relative to it.
                c.Fill(At(Sdf.Rotate(FGlyph(-1, -4, 0.95f), 0, 0, -6), cx, cy, k), cut);
                break;
            case 15:
            case 19:
            {
                bool locked = index == 19;
                // The diameter is 61 px on a normal button, as 44 * 1.41 is cut to a whole number.
                // Button 19 gets the grey coin.
                var coin = Coin((int)(44 * k), locked);
                // The coin is a finished canvas and does not pass through Glyph, so its shadow is
                // painted here, before it.
                c.Soft(At(Sdf.Circle(-10, 0, 22), cx, cy + 3.5f * k, k), shadow, 3);
                // Draw is given the corner of the coin, hence half its size is taken off the
                // wanted centre, which lies 10 units left of the middle to leave room for the
                // badge.
                c.Draw(coin, (int)(cx - 10 * k - coin.W / 2f), (int)(cy - 2 * k - coin.H / 2f));
                if (locked)
                {
                    // The upper half of a ring, with both ends reaching down into the lock's body.
                    var shackle = Sdf.Arc(17, 4, 8, 3.2f, 180, 360);
                    var body = Sdf.RoundBox(17, 14, 13, 10, 3);
                    Glyph(c, Sdf.Union(shackle, body), cx, cy, k, shadow, Col.Hex("#5a5a66"));
                    c.Fill(At(Sdf.Union(Sdf.Circle(17, 12, 3), Sdf.RoundBox(17, 17, 1.4f, 4, 1)), cx, cy, k), Col.Hex("#c8c8d0"));
                }
                else
                {
                    var chk = Check(16, 12, 0.62f);
                    // A wider, dark tick underneath gives the white one an outline, so it stays
                    // readable over the coin.
                    c.Fill(At(Sdf.Grow(chk, 3), cx, cy, k), Col.Dark(face, 0.45f));
                    c.Fill(At(chk, cx, cy, k), White);
                }
                break;
            }
            case 16:
            case 17:
            {
                // Moved up and to the left and made smaller than in cases 13 and 14, to free the
                // lower right corner for the tick.
                var glyph = index == 16 ? Bird(-8, -4, 0.78f) : Sdf.Rotate(FTile(-9, -7, 0.78f), -9, -7, -6);
                Glyph(c, glyph, cx, cy, k, shadow);
                if (index == 16) c.Fill(At(Sdf.Circle(1.5f, -11, 2.4f), cx, cy, k), cut);
                else c.Fill(At(Sdf.Rotate(FGlyph(-10, -9, 0.74f), -9, -7, -6), cx, cy, k), cut);
                var chk = Check(18, 16, 0.55f);
                c.Fill(At(Sdf.Grow(chk, 3.5f), cx, cy, k), Col.Dark(face, 0.45f));
                c.Fill(At(chk, cx, cy, k), White);
                break;
            }
            case 18:
            {
                // A chunky video camera: body with a play mark, lens hood on the right, two film reels on top.
                var cam = Sdf.Union(Sdf.RoundBox(-6, 6, 22, 16, 6), Sdf.Grow(Sdf.Polygon(16, 6, 32, -6, 32, 18), 2.5f),
                    Sdf.Circle(-15, -16, 8.5f), Sdf.Circle(4, -16, 8.5f));
                Glyph(c, cam, cx, cy, k, shadow);
                // The play mark on the body, then the holes of both reels, concentric with the
                // circles above.
                c.Fill(At(Sdf.Grow(Sdf.Polygon(-11, -2, -11, 14, 2, 6), 1.5f), cx, cy, k), cut);
                c.Fill(At(Sdf.Union(Sdf.Circle(-15, -16, 3), Sdf.Circle(4, -16, 3)), cx, cy, k), cut);
                break;
            }
            case 20:
            {
                var house = Sdf.Union(Sdf.Grow(Sdf.Polygon(-27, -1, 0, -26, 27, -1), 3), Sdf.RoundBox(0, 12, 18, 16, 3), Sdf.RoundBox(15, -18, 4.5f, 8, 1.5f));
                Glyph(c, house, cx, cy, k, shadow);
                // The door reaches y = 29, one unit past the bottom of the wall, so no white sill
                // is left below it.
                c.Fill(At(Sdf.RoundBox(0, 19, 6.5f, 10, 3), cx, cy, k), cut);
                break;
            }
            default:
                // Index 21, and any index without a case: three tiles and a plus sign in the
                // fourth place.
                Glyph(c, Sdf.Union(Sdf.RoundBox(-11, -11, 8.5f, 8.5f, 3.5f), Sdf.RoundBox(11, -11, 8.5f, 8.5f, 3.5f),
                    Sdf.RoundBox(-11, 11, 8.5f, 8.5f, 3.5f), Sdf.Union(Sdf.RoundBox(11, 11, 9, 2.8f, 1.5f), Sdf.RoundBox(11, 11, 2.8f, 9, 1.5f))), cx, cy, k, shadow);
                break;
        }
    }

    // ---- coin and panels -----------------------------------------------------------------------

    private static Canvas Coin(int size, bool grey)
    {
        // Returns a canvas and not an image, because it serves both as the gold icon and as a part
        // drawn onto buttons 15 and 19.
        var c = new Canvas(size, size);
        // The 2.5 px margin holds the rim, which reaches 1.5 * s beyond r. At 88 px, r is 41.5 and
        // the rim ends at 43 of 44.
        float cx = size * 0.5f, cy = size * 0.5f, r = size * 0.5f - 2.5f;
        var rim = grey ? Col.Hex("#7a7a84") : Col.Hex("#c87a10");
        var light = grey ? Col.Hex("#e4e4ea") : Col.Hex("#ffe888");
        var mid = grey ? Col.Hex("#b8b8c0") : Col.Hex("#ffc22e");
        var dark = grey ? Col.Hex("#9a9aa4") : Col.Hex("#f09a16");
        // Line widths were set for 88 px and scale from there, so the small coin on a button does
        // not get heavy lines.
        float s = size / 88f;
        c.Fill(Sdf.Circle(cx, cy, r + 1.5f * s), rim);
        // Adding part of the x offset slants the gradient, so the light comes from the upper left.
        c.Fill(Sdf.Circle(cx, cy, r - 1.5f * s), (x, y) => Col.Mix(light, dark, Col.Smooth(cy - r, cy + r, y + (x - cx) * 0.4f)));
        // Runs the other way, dark at the top, which makes the inner disc look sunken.
        c.Fill(Sdf.Circle(cx, cy, r * 0.76f), (x, y) => Col.Mix(dark, mid, Col.Smooth(cy - r, cy + r, y)));
        c.Fill(Sdf.Arc(cx, cy, r * 0.76f, 1.2f * s, 0, 360), Col.Alpha(Col.Dark(dark, 0.2f), 0.7f));
        var star = Sdf.Grow(Sdf.Star(cx, cy + r * 0.03f, r * 0.46f, r * 0.2f, 5), 1.2f * s);
        c.Fill(Sdf.Move(star, 0, 1.6f * s), Col.Alpha(Col.Dark(dark, 0.3f), 0.7f));
        c.Fill(star, (x, y) => Col.Mix(light, mid, Col.Smooth(cy - r * 0.5f, cy + r * 0.5f, y)));
        c.Fill(Sdf.Arc(cx, cy, r * 0.88f, 2.2f * s, 200, 250), Col.Alpha(White, 0.85f));
        return c;
    }

    /// <summary>The keyboard focus: a bright ring with a soft glow, a little wider than a button.</summary>
    private static SpriteImage FocusRing()
    {
        const int size = 232;
        var c = new Canvas(size, size);
        // The ring's outer radius is 96.9 px and it is 11 px thick, so its inner edge, at 85.9 px,
        // clears the 80 px half-width of a normal button. The canvas leaves about 19 px around it
        // for the glow.
        float m = size * 0.5f, r = 0.545f * Ppu;
        var ring = Sdf.Subtract(Sdf.Circle(m, m, r), Sdf.Circle(m, m, r - 11));
        // A dark edge under the bright ring keeps it readable over sky and grass alike.
        c.Soft(Sdf.Grow(ring, 4), Col.Alpha(Col.Hex("#1a1430"), 0.45f), 6f);
        c.Fill(ring, White);
        return c.ToImage("focus-ring", Ppu);
    }

    private static SpriteImage WhiteBox()
    {
        var c = new Canvas(64, 64);
        // The box spans 2 to 62 px with corners of radius 20, so the curves end at 22 px, inside
        // the 24 px slice borders. The 16 px left in the middle can stretch without bending a
        // corner.
        c.Soft(Sdf.RoundBox(32, 32, 30, 30, 20), White, 2.5f);
        return c.ToImage("white-box", 64f);
    }

    private static SpriteImage Flash()
    {
        var c = new Canvas(8, 8);
        // Each pixel is set to solid white right up to the edge, so a stretched flash has no soft
        // border.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) c.Set(x, y, White);
        return c.ToImage("flash", 8f);
    }

    private static SpriteImage TapHand()
    {
        var c = new Canvas(128, 128);
        var ring = Col.Alpha(White, 0.9f);
        var ringShadow = Col.Alpha(Col.Hex("#2b3a6a"), 0.35f);
        // Two ripples around the fingertip, the outer one fainter. They are painted before the
        // hand, so the finger covers whatever it overlaps.
        foreach (var (rad, a) in new[] { (16f, 0.95f), (26f, 0.6f) })
        {
            var arcs = Sdf.Union(Sdf.Arc(52, 26, rad, 2.6f, 200, 250), Sdf.Arc(52, 26, rad, 2.6f, 290, 340), Sdf.Arc(52, 26, rad, 2.6f, 160, 180));
            c.Fill(Sdf.Move(Sdf.Grow(arcs, 1.2f), 1, 2), Col.Alpha(ringShadow, ringShadow.a * a));
            c.Fill(arcs, Col.Alpha(ring, a));
        }
        var finger = Sdf.Segment(52, 28, 52, 66, 9);
        // The fist and two knuckles are blended into one form, while finger and thumb join by a
        // plain union and keep a crease.
        var fist = Sdf.SmoothUnion(6, Sdf.RoundBox(62, 84, 24, 20, 12), Sdf.Segment(70, 64, 70, 76, 8), Sdf.Segment(82, 68, 82, 80, 7.5f));
        var thumb = Sdf.Rotate(Sdf.Ellipse(38, 84, 8, 13), 38, 84, -35);
        var cuff = Sdf.RoundBox(66, 110, 18, 8, 4);
        var hand = Sdf.Union(finger, fist, thumb);
        var outline = Col.Hex("#3a3a5a");
        c.Soft(Sdf.Move(Sdf.Union(hand, cuff), 3, 4), Col.Alpha(Col.Hex("#1a1430"), 0.3f), 4);
        // The cuff goes first, so the hand and its outline overlap it.
        CharacterPainter.Part(c, cuff, (_, _) => Col.Hex("#ffd23f"), outline, 3f, 6);
        // Part's result is kept because Gloss below needs it to place the shine on the hand.
        var f = CharacterPainter.Part(c, hand, (_, _) => White, outline, 3f, 12);
        c.Fill(Sdf.Union(Sdf.Arc(70, 64, 6, 1.2f, 200, 340), Sdf.Arc(82, 68, 5.5f, 1.2f, 200, 340)), Col.Alpha(Col.Hex("#b8b8d0"), 0.9f));
        c.Fill(Sdf.Stroke(1.3f, 40, 76, 46, 84), Col.Alpha(Col.Hex("#b8b8d0"), 0.9f));
        CharacterPainter.Gloss(c, f, 48, 40, 3, 8, 0, 0.6f);
        return c.ToImage("tap-hand", Ppu);
    }

    private static SpriteImage HintPanel()
    {
        var c = new Canvas(256, 160);
        // The box ends at y = 126 and the tail comes to a point at (104, 150), so the text area is
        // the upper part of the image, not its full height.
        var bubble = Sdf.SmoothUnion(6, Sdf.RoundBox(128, 68, 118, 58, 30), Sdf.Polygon(96, 110, 132, 110, 104, 150));
        c.Soft(Sdf.Move(bubble, 0, 5), Col.Alpha(Col.Hex("#1a1430"), 0.25f), 5);
        c.Fill(Sdf.Grow(bubble, 3.5f), Col.Hex("#b89a78"));
        c.Fill(bubble, (x, y) => Col.Mix(Col.Hex("#ffffff"), Col.Hex("#fff1dc"), Col.Smooth(10, 150, y)));
        // Clipped to the bubble shrunk by 6 px, so the sheen keeps clear of the border.
        c.Fill(Sdf.Intersect(Sdf.RoundBox(128, 40, 104, 24, 22), Sdf.Grow(bubble, -6)), Col.Alpha(White, 0.5f));
        return c.ToImage("hint-panel", Ppu);
    }

    private static SpriteImage PanelBack()
    {
        var c = new Canvas(256, 256);
        var outer = Sdf.RoundBox(128, 126, 120, 118, 40);
        var inner = Sdf.RoundBox(128, 126, 106, 104, 30);
        c.Soft(Sdf.Move(outer, 0, 6), Col.Alpha(Col.Hex("#1a1430"), 0.3f), 6);
        c.Fill(Sdf.Grow(outer, 3), Col.Hex("#a8784a"));
        c.Fill(outer, (x, y) => Col.Mix(Col.Hex("#ffd9a0"), Col.Hex("#eab070"), Col.Smooth(0, 256, y)));
        c.Fill(Sdf.Grow(inner, 2.5f), Col.Alpha(Col.Hex("#c8905a"), 0.8f));
        c.Fill(inner, (x, y) => Col.Mix(Col.Hex("#fffaf0"), Col.Hex("#fff0da"), Col.Smooth(20, 236, y)));
        c.Fill(Sdf.Arc(128, 126, 0, 0, 0, 0), White);
        // Uses the particle scale and not Ppu: 256 px at 128 per unit gives a panel two units
        // across.
        return c.ToImage("panel-back", ParticlePpu);
    }

    // ---- particles -----------------------------------------------------------------------------

    private static SpriteImage Dust()
    {
        var c = new Canvas(64, 64);
        var puff = Sdf.SmoothUnion(5, Sdf.Circle(24, 36, 14), Sdf.Circle(38, 30, 16), Sdf.Circle(44, 42, 11), Sdf.Circle(30, 46, 10));
        c.Soft(puff, (Col.Hex("#f6f1ea")), 5f);
        // A smaller, partly transparent core over the blurred puff gives it some shading while it
        // stays pale enough to tint.
        c.Fill(Sdf.Grow(puff, -6), (x, y) => Col.Alpha(Col.Mix(White, Col.Hex("#e0d8cc"), Col.Smooth(20, 56, y)), 0.7f));
        return c.ToImage("dust", ParticlePpu);
    }

    private static SpriteImage Splash()
    {
        var c = new Canvas(32, 48);
        // A round bottom blended with a triangle whose tip is at the top, at y = 3.
        var drop = Sdf.SmoothUnion(6, Sdf.Circle(16, 31, 12), Sdf.Polygon(8, 26, 24, 26, 16, 3));
        c.Fill(Sdf.Grow(drop, 1.5f), Col.Hex("#8fc8e8"));
        c.Fill(drop, (x, y) => Col.Mix(Col.Hex("#ffffff"), Col.Hex("#cfeaf8"), Col.Smooth(10, 44, y)));
        c.Fill(Sdf.Ellipse(11.5f, 30, 3, 5), Col.Alpha(White, 0.95f));
        return c.ToImage("splash", ParticlePpu);
    }

    private static SpriteImage TrailDot()
    {
        var c = new Canvas(32, 32);
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 32; x++)
        {
            // Measures from the pixel's centre to the middle of the image. Dividing by 15.5 makes
            // r reach 1 just inside the edge, so the corners are fully transparent.
            float dx = x + 0.5f - 16, dy = y + 0.5f - 16;
            float r = MathF.Sqrt(dx * dx + dy * dy) / 15.5f;
            // Solid up to r = 0.45, about 7 px, then fading smoothly to nothing at r = 1.
            float a = Col.Smooth(1f, 0.45f, r);
            c.Set(x, y, Col.Alpha(White, a));
        }
        return c.ToImage("trail-dot", ParticlePpu);
    }

    private static SpriteImage Sparkle()
    {
        var c = new Canvas(64, 64);
        c.Soft(Sdf.Circle(32, 32, 9), Col.Alpha(White, 0.6f), 12f);
        // A long upright cross of rays and a shorter one turned by 45 degrees, over the glow
        // painted first.
        var star = Sdf.Union(Sdf.Star(32, 32, 29, 4.5f, 4, -90), Sdf.Star(32, 32, 15, 3f, 4, -45));
        c.Fill(star, White);
        return c.ToImage("sparkle", ParticlePpu);
    }

    private static SpriteImage SnoreZ()
    {
        var c = new Canvas(64, 64);
        var z = Sdf.Stroke(6.5f, 17, 16, 47, 16, 17, 48, 47, 48);
        c.Fill(Sdf.Move(Sdf.Grow(z, 3.5f), 1.5f, 2.5f), Col.Alpha(Col.Hex("#2b3a6a"), 0.35f));
        // Grown by the same 3.5 px as the shadow, so the shadow shows only where its offset
        // carries it past the outline.
        c.Fill(Sdf.Grow(z, 3.5f), Col.Hex("#5a6aa8"));
        c.Fill(z, (x, y) => Col.Mix(White, Col.Hex("#dfe6ff"), Col.Smooth(10, 54, y)));
        return c.ToImage("snore-z", ParticlePpu);
    }

    private static SpriteImage StarImage()
    {
        var c = new Canvas(64, 64);
        var star = Sdf.Grow(Sdf.Star(32, 34, 25, 11, 5), 3);
        c.Fill(Sdf.Grow(star, 3), Col.Hex("#c87a10"));
        // The star is sampled into a field because the shading needs normals and Gloss takes the
        // same field.
        var f = Field.Of(64, 64, star);
        c.Fill(f, 0, (x, y, d) =>
        {
            var (nx, ny) = f.Normal(x, y);
            return Shading.Puffy(Col.Mix(Col.Hex("#ffe680"), Gold, Col.Smooth(8, 60, y)), d, nx, ny, 8, 0.9f);
        });
        CharacterPainter.Gloss(c, f, 25, 24, 7, 4, -30, 0.7f);
        return c.ToImage("star", ParticlePpu);
    }
}
