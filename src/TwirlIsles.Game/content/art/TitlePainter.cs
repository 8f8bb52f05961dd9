/*
 * Paints the pieces of the game title, one image for each slot, in the colours of a given theme.
 * Letters begin as polylines in Skeletons, which BuildFields turns once into padded, tilted
 * distance fields; Build then colours those shared fields anew for each theme. The ornament slot
 * has no skeleton: Ornament picks a shape by landscape and makes its own field. Both routes end in
 * Glyph, which layers shadow, outline and shaded fill. Distances are in pixels and negative inside
 * a shape, and y grows downwards.
 */
using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// The "TWIRL ISLES" title: chunky rounded letters drawn from stroked skeletons, with an outline, a
/// puffy bevel, a glossy top highlight and a drop shadow in the theme's colours.
/// </summary>
internal static class TitlePainter
{
    /// <summary>Letter images are 128 px tall and 0.9 units tall on screen.</summary>
    public const float Ppu = 128f / 0.9f;

    private const int H = 128;
    /// <summary>
    /// Stroke, Outline and 3 spare pixels add up to the 20 px padding in BuildFields, so a thicker
    /// stroke or outline widens the images by itself. The height is fixed at H, so there Top and
    /// Bottom have to leave the room.
    /// </summary>
    private const float Stroke = 12.5f, Outline = 4.5f, ShadowX = 3f, ShadowY = 5f;
    private const float Top = 18, Bottom = 102, Mid = 60;

    /// <summary>Letter skeletons: each is a set of polylines in pixels (y down), x from 0.</summary>
    private static readonly Dictionary<char, float[][]> Skeletons = new()
    {
        ['T'] = new[] { new float[] { 0, Top, 62, Top }, new float[] { 31, Top, 31, Bottom } },
        ['W'] = new[] { new float[] { 0, Top, 15, Bottom, 38, 52, 61, Bottom, 76, Top } },
        ['I'] = new[] { new float[] { 0, Top, 0, Bottom } },
        ['R'] = new[]
        {
            new float[] { 0, Bottom, 0, Top, 22, Top },
            ArcPoints(22, 40, 22, 22, -90, 90, 0, Mid + 2),
            new float[] { 16, Mid + 2, 44, Bottom },
        },
        ['L'] = new[] { new float[] { 0, Top, 0, Bottom, 44, Bottom } },
        ['S'] = new[]
        {
            Concat(ArcPoints(27, 39.5f, 24, 21.5f, -25, -270), ArcPoints(27, 82.5f, 24, 21.5f, -90, 155)),
        },
        ['E'] = new[]
        {
            new float[] { 44, Top, 0, Top, 0, Bottom, 46, Bottom },
            new float[] { 0, Mid, 37, Mid },
        },
    };

    /// <summary>
    /// Build makes one image per entry, in this order, and the index decides both the image name
    /// and the colour pair. '*' stands for the ornament; any other character needs an entry in
    /// Skeletons, or the lookup in Fields throws. The two 'I' slots share one field.
    /// </summary>
    private static readonly char[] Slots = { 'T', 'W', 'I', 'R', 'L', '*', 'I', 'S', 'E' };

    /// <summary>Letter fields are the same for every theme, so they are rasterised once.</summary>
    private static readonly Lazy<Dictionary<char, (Field field, float tilt)>> Fields = new(BuildFields);

    /// <summary>
    /// Samples an elliptical arc as x, y pairs, with angles in degrees and -90 pointing up. The
    /// optional end point adds a straight run after the arc; only endX is tested, so pass both or
    /// neither. In 'R' the arc goes from (22, 18), where the stem's top bar ends, round to (22,
    /// 62), and the end point (0, 62) closes the bowl at the stem.
    /// </summary>
    private static float[] ArcPoints(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, float endX = float.NaN, float endY = float.NaN)
    {
        // At most 10 degrees per step, and never fewer than one step, so the division below cannot
        // be by zero. A half circle gives 180 / 10 + 1 = 19 steps and 20 points.
        int steps = (int)(MathF.Abs(toDeg - fromDeg) / 10f) + 1;
        var pts = new List<float>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts.Add(cx + MathF.Cos(a) * rx);
            pts.Add(cy + MathF.Sin(a) * ry);
        }
        if (!float.IsNaN(endX)) { pts.Add(endX); pts.Add(endY); }
        return pts.ToArray();
    }

    /// <summary>
    /// Joins two runs into one polyline, so the end of a should meet the start of b. In 'S' both
    /// are (27, 61), the lowest point of the upper arc and the highest of the lower one.
    /// </summary>
    private static float[] Concat(float[] a, float[] b) => a.Concat(b).ToArray();

    private static Dictionary<char, (Field, float)> BuildFields()
    {
        var result = new Dictionary<char, (Field, float)>();
        int n = 0;
        foreach (var (ch, strokes) in Skeletons)
        {
            float minX = float.MaxValue, maxX = float.MinValue;
            foreach (var s in strokes)
                for (int i = 0; i < s.Length; i += 2) { minX = MathF.Min(minX, s[i]); maxX = MathF.Max(maxX, s[i]); }
            // Room on each side for stroke and outline. For 'T', 62 px wide, the image is 62 + 2 *
            // 20 + 3 = 105 px; the last 3 px are for the shadow, which falls to the right.
            float pad = Stroke + Outline + 3;
            int w = (int)MathF.Ceiling(maxX - minX + pad * 2 + ShadowX);
            var shapes = strokes.Select(s =>
            {
                // Works on a copy, because the skeleton arrays are shared static data. Only the
                // even entries, the x values, move, which puts the leftmost point at pad.
                var moved = (float[])s.Clone();
                for (int i = 0; i < moved.Length; i += 2) moved[i] += pad - minX;
                return Sdf.Stroke(Stroke, moved);
            }).ToArray();
            // A gentle alternating tilt gives the row a bouncy, hand-set feel.
            float tilt = (n++ % 2 == 0 ? -1 : 1) * 2.5f;
            // The tilt is baked into the field here, about the centre of the image. Its sign
            // follows the order of entries in Skeletons and not the slots, so moving an entry
            // there changes how the letters lean.
            var shape = Sdf.Rotate(Sdf.Union(shapes), w * 0.5f, H * 0.5f, tilt);
            result[ch] = (Field.Of(w, H, shape), tilt);
        }
        return result;
    }

    public static SpriteImage[] Build(ThemeStyle t, int themeIndex)
    {
        var images = new SpriteImage[Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            // Odd slots take the second colour pair. The ornament ignores both colours and uses
            // its own.
            bool alt = i % 2 == 1;
            var top = alt ? t.TitleC : t.TitleA;
            var bottom = alt ? t.TitleD : t.TitleB;
            Canvas c;
            if (Slots[i] == '*')
            {
                c = Ornament(t);
            }
            else
            {
                var f = Fields.Value[Slots[i]].field;
                c = new Canvas(f.W, f.H);
                // The gradient runs from y = 12 to y = 110, a little beyond the skeleton at both
                // ends, because the stroke is thicker than its centre line.
                Glyph(c, f, t, (x, y) => Col.Mix(top, bottom, Col.Smooth(Top - 6, Bottom + 8, y)));
            }
            images[i] = c.ToImage($"title-{themeIndex}-{i}-{(Slots[i] == '*' ? "ornament" : Slots[i].ToString())}", Ppu);
        }
        return images;
    }

    /// <summary>Shadow, outline, bevelled fill and gloss for any field-shaped title piece.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glyph(Canvas c, Field f, ThemeStyle t, Func<int, int, Rgba> fill)
    {
        // The canvas and the field must have the same size, as both callers ensure, because pixels
        // index both. The three passes paint over one another, so shadow, outline and fill have to
        // stay in this order.
        int w = c.W, h = c.H;
        var shadow = Col.Alpha(t.TitleShadow, 0.45f);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float sx = x - ShadowX, sy = y - ShadowY;
            // The shadow at a pixel comes from the field 3 px to the left and 5 px up, which lies
            // outside the image along the left and top edges.
            if (sx < 0 || sy < 0) continue;
            // Subtracting Outline grows the shape, so the shadow belongs to the outlined letter
            // and not just to its fill.
            float d = f.At((int)sx, (int)sy) - Outline;
            float cov = Sdf.Soft(d, 3f);
            if (cov > 0) c.Blend(y * w + x, shadow, cov);
        }
        c.Fill(f, Outline, (_, _, _) => t.TitleOutline);
        c.Fill(f, 0, (x, y, d) =>
        {
            var baseCol = fill(x, y);
            var (nx, ny) = f.Normal(x, y);
            // The bevel is 7 px wide: depth is 0 at the edge and 1 from 7 px inwards, where slope
            // is 0 and the colour stays flat. Halfway in, at d = -3.5 under a level top edge, lam
            // is 0.9 * 0.5 = 0.45 and the pixel brightens.
            float depth = Math.Clamp(-d / 7f, 0f, 1f);
            float slope = 1 - depth;
            // Light from the upper left: edges facing it brighten, the lower edges fall into shade.
            float lam = (-nx * 0.45f - ny * 0.9f) * slope;
            var col = lam >= 0 ? Col.Mix(baseCol, Col.Light(baseCol, 0.5f), lam * 0.7f) : Col.Mix(baseCol, Col.Dark(baseCol, 0.3f), -lam * 0.8f);
            // Gloss: a band just inside the top edges of every stroke.
            float above = f.At(x, y - 5);
            // Looks 5 px up to find out whether a top edge is near. Under a level edge, a pixel 4
            // px deep has above = 1 and gets the full gloss; one 7 px deep has above = -2 and gets
            // none.
            float gloss = (d < -2.2f && above > -1.8f) ? Col.Smooth(-2.2f, -3.2f, d) * Col.Smooth(-1.8f, 0.5f, above) : 0f;
            col = Col.Mix(col, Rgba.white, gloss * 0.75f);
            col.a = 1;
            return col;
        });
    }

    private static Canvas Ornament(ThemeStyle t)
    {
        const int w = 84;
        // The centre height equals Mid, so the ornament lines up with the middle of the letters.
        float cx = w * 0.5f, cy = 60;
        Shape shape;
        Func<int, int, Rgba> fill;
        var a = t.OrnamentA; var b = t.OrnamentB;
        switch (t.Land)
        {
            case Landscape.Dunes:
            {
                var core = Sdf.Circle(cx, cy, 15);
                shape = Sdf.Union(Sdf.Grow(Sdf.Star(cx, cy, 29, 17, 8, -90), 2), core);
                // The half pixel samples the shape at the pixel's centre. The other fills that
                // test a shape do the same.
                fill = (x, y) => core(x + 0.5f, y + 0.5f) < 0 ? a : b;
                break;
            }
            case Landscape.Peaks:
            {
                var arms = new List<Shape>();
                for (int i = 0; i < 6; i++)
                {
                    // Six arms 60 degrees apart, the first pointing straight up. Each carries two
                    // twigs, 0.8 radians to either side, starting 16 px out along its 26 px.
                    float ang = (i * 60 - 90) * MathF.PI / 180f;
                    float ex = cx + MathF.Cos(ang) * 26, ey = cy + MathF.Sin(ang) * 26;
                    arms.Add(Sdf.Segment(cx, cy, ex, ey, 4.2f));
                    float bx = cx + MathF.Cos(ang) * 16, by = cy + MathF.Sin(ang) * 16;
                    for (int s = -1; s <= 1; s += 2)
                    {
                        float ba = ang + s * 0.8f;
                        arms.Add(Sdf.Segment(bx, by, bx + MathF.Cos(ba) * 9, by + MathF.Sin(ba) * 9, 3f));
                    }
                }
                arms.Add(Sdf.Circle(cx, cy, 8));
                shape = Sdf.Union(arms.ToArray());
                fill = (x, y) => Col.Mix(a, b, Col.Smooth(cy - 26, cy + 26, y));
                break;
            }
            case Landscape.Forest:
            {
                // The overlap of two circles of radius 30 with centres 28 px apart is a pointed
                // lens about 32 px wide and 53 px tall.
                var leaf = Sdf.Rotate(Sdf.Intersect(Sdf.Circle(cx - 14, cy, 30), Sdf.Circle(cx + 14, cy, 30)), cx, cy, 35);
                var stem = Sdf.Segment(cx - 12, cy + 20, cx - 20, cy + 30, 3.5f);
                // Uses the same angle and pivot as the leaf, so the vein stays on its long axis;
                // change both together.
                var vein = Sdf.Rotate(Sdf.Segment(cx, cy - 18, cx, cy + 20, 1.4f), cx, cy, 35);
                shape = Sdf.Union(leaf, stem);
                fill = (x, y) => vein(x + 0.5f, y + 0.5f) < 0 ? Col.Light(b, 0.3f) : Col.Mix(b, a, Col.Smooth(cy - 25, cy + 25, y));
                break;
            }
            case Landscape.Gumdrops:
            {
                // Two circles and a triangle pointing down, blended into a heart.
                shape = Sdf.SmoothUnion(4, Sdf.Circle(cx - 12, cy - 6, 15), Sdf.Circle(cx + 12, cy - 6, 15),
                    Sdf.Polygon(cx - 25, cy, cx + 25, cy, cx, cy + 28));
                fill = (x, y) => Col.Mix(Col.Light(a, 0.25f), a, Col.Smooth(cy - 20, cy + 25, y));
                break;
            }
            case Landscape.Volcanoes:
            {
                var outer = Sdf.SmoothUnion(6, Sdf.Circle(cx, cy + 10, 20), Sdf.Polygon(cx - 17, cy + 2, cx + 17, cy + 2, cx + 4, cy - 32),
                    Sdf.Polygon(cx + 4, cy - 2, cx + 20, cy + 4, cx + 20, cy - 20));
                // Colours the inside of the flame only; it is not part of the shape, so it gets no
                // outline or bevel of its own.
                var inner = Sdf.SmoothUnion(4, Sdf.Circle(cx, cy + 15, 11), Sdf.Polygon(cx - 9, cy + 12, cx + 9, cy + 12, cx + 2, cy - 10));
                shape = outer;
                fill = (x, y) => inner(x + 0.5f, y + 0.5f) < 0 ? b : a;
                break;
            }
            default:
            {
                var petals = new List<Shape>();
                for (int i = 0; i < 5; i++)
                {
                    // Five petals 72 degrees apart, the first at the top.
                    float ang = (i * 72 - 90) * MathF.PI / 180f;
                    petals.Add(Sdf.Circle(cx + MathF.Cos(ang) * 16, cy + MathF.Sin(ang) * 16, 12.5f));
                }
                var centre = Sdf.Circle(cx, cy, 10);
                shape = Sdf.Union(Sdf.Union(petals.ToArray()), centre);
                fill = (x, y) => centre(x + 0.5f, y + 0.5f) < 0 ? b : a;
                break;
            }
        }
        var c = new Canvas(w, H);
        Glyph(c, Field.Of(w, H, shape), t, fill);
        return c;
    }
}
