/*
 * Turns one ThemeStyle into the images and colours of a ThemeArt, entirely from code. Build calls
 * one painter per image; each makes its own Canvas, paints it from back to front and converts it
 * with ToImage. The mountain, haze and foreground layers first compute a ridge line, one row
 * number per column, then let Ridge fill everything below it through a per-pixel paint callback;
 * props go through WrapX so the left and right edges join. Random choices come from generators and
 * noise seeded by the theme, so the order of draws is part of the picture: one extra call changes
 * whatever that generator places afterwards.
 */
using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>Paints one theme's palette, sky, parallax layers, super-jump glow and water surface.</summary>
internal static class ThemePainter
{
    /// <summary>The sky and the super overlay are ten units tall, the parallax layers 20 x 10 units.</summary>
    public const float SkyPpu = 51.2f, LayerPpu = 25.6f;

    /// <summary>
    /// At LayerPpu this is 512 / 25.6 = 20 units by 256 / 25.6 = 10 units. LW is also the period of
    /// all horizontal wrapping and the length of every ridge array, so a layer canvas must be
    /// exactly this wide.
    /// </summary>
    private const int LW = 512, LH = 256;

    /// <summary>Rows of a backdrop layer's band, the height its segment is laid out for (a foot runs on below it).</summary>
    public const int BandRows = LH;

    /// <summary>Rows the near range's image runs on below the others' (its foot reaches the bottom of the screen).</summary>
    public const int NearFoot = 256;

    /// <summary>
    /// Rows the far range's image runs on below its band: hidden behind the near range, except in the near
    /// hills' valleys, where a wide window's lower view would otherwise show the sky through the gap.
    /// </summary>
    public const int FarFoot = 96;

    /// <summary>
    /// The trail is cloned so that a change to the returned array cannot reach back into the style.
    /// The index matters only to the title painter; the other images depend on the style alone.
    /// </summary>
    public static ThemeArt Build(ThemeStyle t, int index) => new()
    {
        Palette = Palette(t),
        Sky = Sky(t),
        Bg1 = Haze(t),
        Bg2 = Mountains(t, far: true),
        Bg3 = Mountains(t, far: false),
        Fg = Foreground(t),
        Super = Super(t),
        Title = TitlePainter.Build(t, index),
        TrailColors = (Rgba[])t.Trail.Clone(),
        Accent = t.Accent,
        WaterFlow = WaterFlow(t),
    };

    /// <summary>
    /// Builds the suffix of the image names: "Two Words" becomes "two-words". Invariant casing
    /// gives the same name under any system culture.
    /// </summary>
    private static string Tag(ThemeStyle t) => t.Name.ToLowerInvariant().Replace(' ', '-');

    // ---- palette -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SpriteImage Palette(ThemeStyle t)
    {
        var c = new Canvas(PaletteLayout.Width, PaletteLayout.Height);
        // Runs over all 64 columns, including those past the last named swatch (35), so the style
        // must supply a colour for each index from 0 to 63.
        for (int col = 0; col < PaletteLayout.Columns; col++)
        {
            var b = t.Swatches[col];
            var top = Col.Light(b, 0.16f);
            var bottom = Col.Dark(b, 0.2f);
            for (int y = 0; y < c.H; y++)
            {
                // The gradient spans only the rows between the insets, matching the range that
                // PaletteLayout.Uv samples. Row 4 gives 0.5 / 24 = 0.02 and row 27 gives 0.98; the
                // four rows at either end clamp to 0 or 1 and repeat the end tone, so filtering
                // there finds no foreign colour.
                float s = Math.Clamp((y - PaletteLayout.Inset + 0.5f) / (c.H - 2 * PaletteLayout.Inset), 0f, 1f);
                // Two blends that meet at s = 0.5, where the result is exactly the style's own
                // colour; a single blend from top to bottom would miss it.
                var colour = s < 0.5f ? Col.Mix(top, b, s * 2) : Col.Mix(b, bottom, (s - 0.5f) * 2);
                colour.a = 1;
                // The whole width gets one colour, so the neighbours of the sampled centre column
                // match it.
                for (int x = 0; x < PaletteLayout.SwatchWidth; x++) c.Set(col * PaletteLayout.SwatchWidth + x, y, colour);
            }
        }
        return c.ToImage("palette-" + Tag(t), PaletteLayout.Width);
    }

    // ---- sky -----------------------------------------------------------------------------------

    private static Rgba SkyAt(ThemeStyle t, float v)
    {
        // The middle colour sits 55% of the way down. Each part is eased separately, so the
        // gradient flattens at the join and shows no crease.
        const float m = 0.55f;
        return v < m ? Col.Mix(t.SkyTop, t.SkyMid, Col.Smooth(0, 1, v / m)) : Col.Mix(t.SkyMid, t.SkyBottom, Col.Smooth(0, 1, (v - m) / (1 - m)));
    }

    /// <summary>A puffy cloud: overlapping circles with a flattened underside.</summary>
    private static Shape CloudShape(float cx, float cy, float s, int seed)
    {
        // A generator of its own, so the lobes vary per cloud without using up draws from the
        // sky's sequence.
        var rnd = new ArtRandom(seed);
        var parts = new List<Shape>
        {
            Sdf.Circle(cx - 1.05f * s, cy + 0.05f * s, 0.5f * s),
            Sdf.Circle(cx - 0.4f * s, cy - 0.32f * s, (0.66f + rnd.Range(-0.08f, 0.08f)) * s),
            Sdf.Circle(cx + 0.35f * s, cy - 0.2f * s, (0.6f + rnd.Range(-0.08f, 0.08f)) * s),
            Sdf.Circle(cx + 1.0f * s, cy + 0.08f * s, 0.44f * s),
            Sdf.RoundBox(cx, cy + 0.2f * s, 1.3f * s, 0.32f * s, 0.3f * s),
        };
        // The blend width grows with s, so a cloud keeps its outline at any size.
        var body = Sdf.SmoothUnion(0.15f * s, parts.ToArray());
        // The added function is negative above row cy + 0.5 s, so the intersection slices off what
        // hangs lower. The lobes reach down to between 0.52 s and 0.55 s there, which is just
        // enough to leave a flat base.
        return Sdf.Intersect(body, (x, y) => y - (cy + 0.5f * s));
    }

    private static void Cloud(Canvas c, ThemeStyle t, float cx, float cy, float s, float alpha, int seed)
    {
        var shape = CloudShape(cx, cy, s, seed);
        // Limits for the fill, with a margin around the lobes: the leftmost ends 1.55 s from the
        // centre and the highest about 1.06 s above it. Larger or further lobes need wider limits
        // here.
        int x0 = (int)(cx - 1.7f * s), x1 = (int)(cx + 1.7f * s), y0 = (int)(cy - 1.2f * s), y1 = (int)(cy + 0.7f * s);
        // Soft shade on the underside, then the bright body, then a rim of light on top.
        c.Fill(shape, (x, y) =>
        {
            float v = Math.Clamp((y - (cy - s)) / (1.5f * s), 0f, 1f);
            var col = Col.Mix(t.Cloud, t.CloudShade, Col.Smooth(0.35f, 1f, v));
            return Col.Alpha(col, alpha);
        }, x0, y0, x1, y1);
    }

    /// <summary>
    /// The sky is laid out on a 256 × 512 grid and painted at <see cref="SkyDetail"/> times that, so that
    /// its cloud edges stay crisp where it is shown large: on a 1080-wide portrait screen, and enlarged to
    /// span a landscape one.
    /// </summary>
    private const int SkyDetail = 2;

    /// <summary>
    /// Layout values are in the 256 × 512 grid and are multiplied by k only when handed to the
    /// canvas. The order is gradient with glow, sun disc, clouds, then the theme's extras, so
    /// clouds can cover the sun and the extras lie on top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SpriteImage Sky(ThemeStyle t)
    {
        const int w = 256, h = 512, k = SkyDetail;
        var c = new Canvas(w * k, h * k);
        // The volcano theme is the night case: no sun disc, a wider but fainter glow, and a tint
        // of the sun colour towards the bottom.
        bool night = t.Land == Landscape.Volcanoes;
        float sunX = t.Land == Landscape.Dunes ? 180 : 196, sunY = t.Land == Landscape.Dunes ? 110 : 96;
        // In squared grid pixels: the glow falls to 1/e at a distance of √5000, about 71, or
        // √9000, about 95, at night.
        float spread = night ? 9000f : 5000f;
        for (int py = 0; py < h * k; py++)
        {
            // Converts a canvas row to grid units. With k = 2, rows 0 and 1 become -0.25 and 0.25,
            // straddling grid row 0; the clamp on the next line takes care of the values just
            // outside the grid.
            float y = (py + 0.5f) / k - 0.5f;
            var row = SkyAt(t, Math.Clamp(y / (h - 1), 0f, 1f));
            if (night) row = Col.Mix(row, t.Sun, Col.Smooth(0.55f, 1f, y / h) * 0.18f);
            row.a = 1;
            float dy = y - sunY;
            for (int px = 0; px < w * k; px++)
            {
                // Past the cut-off the glow is at most 0.55 · e⁻⁹, about 0.00007, far below one
                // step of an 8-bit channel, so skipping it leaves no visible ring.
                float dx = (px + 0.5f) / k - 0.5f - sunX, d2 = dx * dx + dy * dy;
                // The sun's glow is negligible past three spreads; skip the exponential there.
                c.Set(px, py, d2 > spread * 9 ? row : Col.Mix(row, t.Sun, MathF.Exp(-d2 / spread) * (night ? 0.15f : 0.55f)));
            }
        }
        if (!night)
        {
            // The sun itself, soft-edged and a little larger in the desert.
            float r = t.Land == Landscape.Dunes ? 30 : 20;
            c.Soft(Sdf.Circle(sunX * k, sunY * k, r * k), Col.Alpha(Col.Light(t.Sun, 0.3f), 0.9f), 3f * k);
        }
        // This generator serves the clouds first and the theme's extras after them, so a change to
        // the number of draws in the cloud loop also moves the birds, stars, embers or snow.
        var rnd = new ArtRandom(t.Seed * 7 + 1);
        const int clouds = 8;
        var cloudBoxes = new (float x0, float y0, float x1, float y1)[clouds];
        for (int i = 0; i < clouds; i++)
        {
            // Each cloud gets its own eighth of the height range, jittered within it, so they
            // cannot bunch up. The first lands at v between 0.0125 and 0.0875, which puts its
            // centre at row 44.5 to 71.5.
            float v = (i + rnd.Range(0.1f, 0.7f)) / clouds;
            float cy = 40 + v * 360;
            // Lower clouds are smaller, and fainter through the alpha below, which makes them look
            // further away.
            float s = Mathf.Lerp(30, 13, v) * rnd.Range(0.8f, 1.15f);
            // Even clouds go left and odd ones right, keeping a gap around the middle between
            // their centres.
            float cx = (i % 2 == 0 ? rnd.Range(0.1f, 0.45f) : rnd.Range(0.55f, 0.9f)) * w;
            Cloud(c, t, cx * k, cy * k, s * k, Mathf.Lerp(0.95f, 0.6f, v), t.Seed + i * 13);
            // Kept in grid units, not canvas pixels, because ClearOf searches in the grid. The
            // lower limit is the flat cut of CloudShape at 0.5 s.
            cloudBoxes[i] = (cx - 1.6f * s, cy - 1.05f * s, cx + 1.6f * s, cy + 0.5f * s);
        }
        switch (t.Land)
        {
            case Landscape.Hills:
            case Landscape.Forest:
            {
                // The flock flies in open sky (a bird over a cloud's flat underside looks cut off), high on
                // the left: beside the title on a portrait screen, and above the top of a landscape one,
                // whose sky is enlarged to span the width and would show the birds large.
                float flockY = ClearOf(cloudBoxes, 14, 94, 104, 140, 30);
                // Centres lie at x 30, 51 and 72, give or take 4, and the wings reach about two
                // sizes (10 or 12) to each side, so the flock stays inside the 14 to 94 span that
                // was tested for clouds. Keep both in step.
                for (int i = 0; i < 3; i++)
                    Bird(c, (30 + i * 21 + rnd.Range(-4, 4)) * k, (flockY + 5 + (i % 2) * 12 + rnd.Range(-4, 4)) * k, (5 + i % 2) * k, 0.9f * k,
                        Col.Alpha(Col.Dark(t.SkyMid, 0.55f), 0.7f));
                break;
            }
            case Landscape.Gumdrops:
                for (int i = 0; i < 18; i++)
                    c.Fill(Sdf.Star(rnd.Range(8, w - 8) * k, rnd.Range(10, 380) * k, rnd.Range(2.5f, 5f) * k, 1.2f * k, 4, 0), Col.Alpha(Rgba.white, rnd.Range(0.5f, 0.9f)));
                break;
            case Landscape.Volcanoes:
                // The soft halo is drawn before the core of each ember so the bright core stays on
                // top. Embers appear only from row 200 down.
                for (int i = 0; i < 40; i++)
                {
                    float ex = rnd.Range(0, w) * k, ey = rnd.Range(200, h) * k, er = rnd.Range(0.8f, 2.2f) * k;
                    c.Soft(Sdf.Circle(ex, ey, er * 2.5f), Col.Alpha(t.Sun, 0.25f), 3f * k);
                    c.Fill(Sdf.Circle(ex, ey, er), Col.Alpha(Col.Light(t.Sun, 0.4f), 0.9f));
                }
                break;
            case Landscape.Peaks:
                for (int i = 0; i < 30; i++)
                    c.Fill(Sdf.Circle(rnd.Range(0, w) * k, rnd.Range(0, h) * k, rnd.Range(0.8f, 2f) * k), Col.Alpha(Rgba.white, rnd.Range(0.4f, 0.85f)));
                break;
        }
        // Pixels per unit rise with the detail factor, so the size in the world stays the same:
        // 1024 / 102.4 = 10 units tall.
        return c.ToImage("sky-" + Tag(t), SkyPpu * k);
    }

    /// <summary>The first top, from <paramref name="fromY"/> down to <paramref name="toY"/>, of a band that no box overlaps.</summary>
    private static float ClearOf((float x0, float y0, float x1, float y1)[] boxes, float x0, float x1, float fromY, float toY, float height)
    {
        // Tries tops in steps of four rows; the flock's range of 104 to 140 gives ten candidates.
        for (float y = fromY; y <= toY; y += 4)
        {
            bool clear = true;
            // A box blocks the band when the two overlap on both axes, with eight extra rows
            // demanded below the box. One that ends at row 100 blocks a top of 104 but allows 108.
            foreach (var b in boxes)
                if (b.x0 < x1 && b.x1 > x0 && b.y0 < y + height && b.y1 + 8 > y) { clear = false; break; }
            if (clear) return y;
        }
        // With no clear band the search falls back to the first position, so the caller always
        // gets a usable row, though a cloud may overlap it.
        return fromY;
    }

    /// <summary>
    /// Two arcs side by side form the wings. Angles grow clockwise with y down, so 200 to 320
    /// passes through 270, straight up, and each arc becomes a hump.
    /// </summary>
    private static void Bird(Canvas c, float x, float y, float s, float thickness, Rgba col)
    {
        c.Fill(Sdf.Union(Sdf.Arc(x - s, y + s * 0.6f, s, thickness, 200, 320), Sdf.Arc(x + s, y + s * 0.6f, s, thickness, 220, 340)), col);
    }

    // ---- parallax layers -----------------------------------------------------------------------

    /// <summary>Horizontal distance that wraps around the layer width, so layers tile seamlessly.</summary>
    private static float WrapDx(float x, float cx) => ((x - cx) % LW + LW * 1.5f) % LW - LW * 0.5f;

    /// <summary>
    /// Makes a shape tile across the layer's left/right seam. Callers give the shape's horizontal
    /// extent so shapes clear of the seam are not evaluated three times over.
    /// </summary>
    private static Shape WrapX(Shape s, float centreX, float halfWidth)
    {
        // halfWidth must cover the whole shape, including any later Grow; if it is too small, a
        // shape that crosses the seam is returned unwrapped and ends in a straight cut.
        if (centreX - halfWidth > 0 && centreX + halfWidth < LW) return s;
        // One copy, moved a full layer width towards the opposite edge, is enough because a shape
        // near one seam does not reach the other. A circle centred at x = 5 is also tested at 508
        // - 512 = -4, so its left side shows up at the right edge.
        float shift = centreX < LW * 0.5f ? LW : -LW;
        return (x, y) => MathF.Min(s(x, y), s(x - shift, y));
    }

    /// <summary>Column top of a row of round bumps (clouds, tree crowns, gumdrops).</summary>
    private static float[] Bumps(int count, float baseY, float yJitter, float rMin, float rMax, int seed, float floorY)
    {
        var rnd = new ArtRandom(seed);
        var cx = new float[count]; var cy = new float[count]; var r = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Each bump is placed in the middle 60% of its own slot of LW / count columns, which
            // keeps the row even but not regular.
            cx[i] = (i + rnd.Range(0.2f, 0.8f)) * LW / count;
            r[i] = rnd.Range(rMin, rMax);
            // Half the radius is added so that larger bumps do not tower over the rest: with baseY
            // 120, no jitter and a radius of 40, the centre is at row 140 and the crown at 100.
            cy[i] = baseY + rnd.Range(-yJitter, yJitter) + r[i] * 0.5f;
        }
        var top = new float[LW];
        for (int x = 0; x < LW; x++)
        {
            // Columns that no bump reaches stay at floorY. The forest passes 999, below any
            // canvas, so that Min then picks the other ridge line there.
            float best = floorY;
            for (int i = 0; i < count; i++)
            {
                float dx = WrapDx(x + 0.5f, cx[i]);
                if (MathF.Abs(dx) >= r[i]) continue;
                // Upper edge of the circle at this column. Rows grow downward, so the smallest
                // value is the highest bump and wins.
                float yy = cy[i] - MathF.Sqrt(r[i] * r[i] - dx * dx);
                if (yy < best) best = yy;
            }
            top[x] = best;
        }
        return top;
    }

    /// <summary>
    /// Adds sine waves around baseY, amps[0] with one full wave across the layer, amps[1] with two
    /// and so on. Whole waves make height and slope agree at the seam. The line strays from baseY
    /// by at most the sum of the amplitudes: 185 with 14, 9, 5 and 2 stays within 155 to 215.
    /// </summary>
    private static float[] Harmonics(float baseY, int seed, params float[] amps)
    {
        var rnd = new ArtRandom(seed);
        var ph = new float[amps.Length];
        for (int k = 0; k < amps.Length; k++) ph[k] = rnd.Range(0, MathF.PI * 2);
        var top = new float[LW];
        for (int x = 0; x < LW; x++)
        {
            float t = (x + 0.5f) / LW, v = baseY;
            for (int k = 0; k < amps.Length; k++) v += amps[k] * MathF.Sin(2 * MathF.PI * (k + 1) * t + ph[k]);
            top[x] = v;
        }
        return top;
    }

    /// <summary>Peaked mountains: the highest of several tents, with a little fractal jaggedness.</summary>
    private static float[] Peaks(int count, float baseY, float hMin, float hMax, float wMin, float wMax, float rough, int seed, float sharp = 1f)
    {
        var rnd = new ArtRandom(seed);
        var px = new float[count]; var ph = new float[count]; var pw = new float[count];
        for (int i = 0; i < count; i++)
        {
            px[i] = (i + rnd.Range(0.2f, 0.8f)) * LW / count;
            ph[i] = rnd.Range(hMin, hMax);
            pw[i] = rnd.Range(wMin, wMax);
        }
        var top = new float[LW];
        for (int x = 0; x < LW; x++)
        {
            float best = 0;
            for (int i = 0; i < count; i++)
            {
                // Distance from the peak as a fraction of its half-width: 0 at the summit, 1 at
                // the foot.
                float u = MathF.Abs(WrapDx(x + 0.5f, px[i])) / pw[i];
                if (u >= 1) continue;
                // A sharp value above 1 hollows the flanks and one below 1 makes them bulge:
                // halfway down, 1.2 leaves 44% of the height, 1 leaves 50% and 0.8 leaves 57%.
                float v = ph[i] * MathF.Pow(1 - u, sharp);
                if (v > best) best = v;
            }
            // Sixteen noise cells across the layer with a period of 16, so the jaggedness tiles.
            // Subtracting 0.5 centres it, moving the line by up to half of rough either way.
            float n = (Noise.Fbm((x + 0.5f) / LW * 16f, 0.5f, seed, 4, 16, 0) - 0.5f) * rough;
            top[x] = baseY - best + n;
        }
        // Round the tips a little so peaks stay friendly.
        var tmp = new float[LW];
        // Each pass reads one buffer and writes the other before they swap, so no column sees a
        // neighbour that is already smoothed. After every swap, top holds the newest result.
        for (int pass = 0; pass < 4; pass++)
        {
            // Weights of 1, 2, 1 over 4 keep the average height; a lone spike of 16 becomes 4, 8,
            // 4 after one pass. The indices wrap to keep the seam smooth.
            for (int x = 0; x < LW; x++) tmp[x] = (top[(x + LW - 1) % LW] + 2 * top[x] + top[(x + 1) % LW]) * 0.25f;
            (top, tmp) = (tmp, top);
        }
        return top;
    }

    /// <summary>
    /// Three flat-topped blocks, each with a random centre, half-width and height from its own
    /// range, on gently rippled ground. The draws are grouped by property: all centres, then
    /// widths, then heights.
    /// </summary>
    private static float[] Mesas(float baseY, int seed)
    {
        var rnd = new ArtRandom(seed);
        var top = new float[LW];
        var mx = new[] { rnd.Range(40, 120), rnd.Range(220, 300), rnd.Range(380, 460) };
        var mw = new[] { rnd.Range(40, 60), rnd.Range(25, 40), rnd.Range(50, 70) };
        var mh = new[] { rnd.Range(40, 60), rnd.Range(55, 70), rnd.Range(30, 45) };
        for (int x = 0; x < LW; x++)
        {
            // Three and five whole waves across the layer, so the ripple tiles; it stays within 10
            // rows of baseY.
            float best = 6 * MathF.Sin(2 * MathF.PI * x / LW * 3) + 4 * MathF.Sin(2 * MathF.PI * x / LW * 5 + 1);
            for (int i = 0; i < 3; i++)
            {
                float dx = MathF.Abs(WrapDx(x + 0.5f, mx[i]));
                // A steep ramp capped at the block's height makes the flat top. With a half-width
                // of 50 and a height of 44 the side starts 64 columns from the centre and is full
                // at 44, as 20 · 2.2 = 44.
                float v = Math.Clamp((mw[i] + 14 - dx) * 2.2f, 0, mh[i]);
                if (v > best) best = v;
            }
            top[x] = baseY - best;
        }
        return top;
    }

    private static float[] Dunes(float baseY, int count, float hMin, float hMax, int seed)
    {
        var rnd = new ArtRandom(seed);
        var cx = new float[count]; var ch = new float[count]; var wl = new float[count]; var wr = new float[count];
        for (int i = 0; i < count; i++)
        {
            cx[i] = (i + rnd.Range(0.3f, 0.7f)) * LW / count;
            ch[i] = rnd.Range(hMin, hMax);
            // The left flank is long and the right one short, which gives the lopsided profile of
            // a wind-blown dune.
            wl[i] = rnd.Range(110, 170);
            wr[i] = rnd.Range(45, 70);
        }
        var top = new float[LW];
        for (int x = 0; x < LW; x++)
        {
            float best = 0;
            for (int i = 0; i < count; i++)
            {
                float dx = WrapDx(x + 0.5f, cx[i]);
                // Runs from 1 at the crest to 0 at the foot on either side, each measured by its
                // own flank width; beyond the foot it is negative and the dune is skipped.
                float u = dx < 0 ? 1 + dx / wl[i] : 1 - dx / wr[i];
                if (u <= 0) continue;
                // Both formulas give the full height at u = 1, so the flanks meet at the crest
                // without a step. The extra square root makes the right side drop faster: at u =
                // 0.25 it halves the value.
                float v = ch[i] * (dx < 0 ? Col.Smooth(0, 1, u) : MathF.Sqrt(u) * Col.Smooth(0, 1, u));
                if (v > best) best = v;
            }
            top[x] = baseY - best;
        }
        return top;
    }

    /// <summary>
    /// Merges two ridge lines into their common outline: the smaller row is the higher one on
    /// screen. Both arrays need the same length.
    /// </summary>
    private static float[] Min(float[] a, float[] b)
    {
        var r = new float[a.Length];
        for (int i = 0; i < a.Length; i++) r[i] = MathF.Min(a[i], b[i]);
        return r;
    }

    /// <summary>
    /// Colours one pixel of a ridge. depth counts rows below the ridge line and can be slightly
    /// negative on the soft edge; slope is the smoothed one, negative where the ridge rises to the
    /// right. The result's alpha sets how much of the background stays visible.
    /// </summary>
    private delegate Rgba LayerPaint(int x, int y, float depth, float slope);

    /// <summary>Fills everything below a ridge line with anti-aliased edges and per-pixel paint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ridge(Canvas c, float[] top, LayerPaint paint)
    {
        for (int x = 0; x < LW; x++)
        {
            float slope = (top[(x + 1) % LW] - top[(x + LW - 1) % LW]) * 0.5f;
            // Turns the vertical gap to the line into the distance square to it, so the soft edge
            // is not too thin on steep parts: a slope of 1 gives 0.71.
            float inv = 1f / MathF.Sqrt(1 + slope * slope);
            // Lighting reads the slope over a wider window so faces light as whole planes, not streaks.
            float broad = (top[(x + 8) % LW] - top[(x + LW - 8) % LW]) / 16f;
            // Starts a little above the line because partly covered pixels lie there, and at row 0
            // when the ridge leaves the canvas.
            int y0 = Math.Max(0, (int)top[x] - 2);
            for (int y = y0; y < c.H; y++)
            {
                // Follows the Sdf sign rule, negative inside, so it has the opposite sign to the
                // depth passed to the paint callback.
                float d = (top[x] - (y + 0.5f)) * inv;
                float cov = Sdf.Coverage(d);
                if (cov <= 0) continue;
                c.Blend(y * c.W + x, paint(x, y, y + 0.5f - top[x], broad), cov);
            }
        }
    }

    /// <summary>
    /// Two rows of cloud bumps, the back one painted first and more transparent (0.55 against
    /// 0.85), so sky and back row shimmer through. Both are lightened near their upper edge, using
    /// a falling Smooth over the first rows of depth.
    /// </summary>
    private static SpriteImage Haze(ThemeStyle t)
    {
        var c = new Canvas(LW, LH);
        var back = Bumps(10, 120, 16, 30, 58, t.Seed + 3, 175);
        var front = Bumps(8, 160, 14, 34, 62, t.Seed + 4, 200);
        var lightCol = Col.Mix(t.Cloud, t.SkyBottom, 0.35f);
        Ridge(c, back, (x, y, depth, slope) =>
            Col.Alpha(Col.Mix(Col.Mix(t.Haze, t.SkyBottom, 0.5f), lightCol, Col.Smooth(14, 0, depth) * 0.6f), 0.55f));
        Ridge(c, front, (x, y, depth, slope) =>
        {
            var col = Col.Mix(t.Haze, lightCol, Col.Smooth(18, 0, depth) * 0.8f);
            col = Col.Mix(col, Col.Dark(t.Haze, 0.08f), Col.Smooth(40, 120, depth));
            return Col.Alpha(col, 0.85f);
        });
        return c.ToImage("haze-" + Tag(t), LayerPpu);
    }

    private static SpriteImage Mountains(ThemeStyle t, bool far)
    {
        // The near range reaches further down, to the bottom of the screen, under the tiles.
        var c = new Canvas(LW, LH + (far ? FarFoot : NearFoot));
        // Different offsets keep the far and near ranges from sharing a silhouette.
        int seed = t.Seed + (far ? 100 : 200);
        float[] top;
        float snowLine = -1;
        switch (t.Land)
        {
            case Landscape.Peaks:
                top = far ? Peaks(6, 170, 70, 115, 70, 110, 5, seed) : Peaks(5, 205, 60, 100, 80, 120, 5, seed);
                // Only columns whose ridge rises above this row carry snow; other themes keep the
                // -1 that switches snow off.
                snowLine = far ? 105 : 140;
                break;
            case Landscape.Dunes:
                top = far ? Mesas(170, seed) : Dunes(200, 4, 50, 80, seed);
                break;
            case Landscape.Forest:
                // The outline is whichever is higher, rolling hills or tree crowns. The floor of
                // 999 keeps gaps between crowns from counting.
                top = far ? Min(Harmonics(150, seed, 16, 9, 5), Bumps(26, 138, 10, 10, 18, seed + 1, 999))
                    : Min(Harmonics(185, seed, 14, 8), Bumps(14, 150, 18, 22, 36, seed + 1, 999));
                break;
            case Landscape.Gumdrops:
                top = far ? Bumps(7, 120, 18, 40, 62, seed, 190) : Bumps(6, 150, 16, 44, 70, seed, 215);
                break;
            case Landscape.Volcanoes:
                top = far ? Peaks(3, 185, 90, 120, 120, 150, 6, seed, 0.8f) : Peaks(5, 215, 40, 80, 60, 100, 14, seed);
                break;
            default:
                top = far ? Peaks(6, 160, 50, 90, 80, 120, 3, seed, 1.2f) : Harmonics(185, seed, 14, 9, 5, 2);
                snowLine = -1;
                break;
        }
        var baseCol = far ? t.FarHill : t.NearHill;
        var shadeCol = far ? Col.Mix(t.FarHill, t.NearHillShade, 0.35f) : t.NearHillShade;
        var lit = Col.Light(baseCol, far ? 0.14f : 0.16f);
        bool volcano = t.Land == Landscape.Volcanoes;
        bool canopy = t.Land == Landscape.Forest && !far;
        Ridge(c, top, (x, y, depth, slope) =>
        {
            // Slopes facing the light (rising to the right) are lit; the effect fades with depth.
            float facing = Math.Clamp(-slope * (t.Land == Landscape.Gumdrops ? 0.8f : 2.5f), -1f, 1f);
            // Weakens the light and shade with distance below the ridge, since the slope is known
            // only at the ridge line and would otherwise streak each column down to the bottom.
            float fade = 1 - Col.Smooth(0, far ? 90 : 70, depth);
            if (canopy)
            {
                // A forest edge: sunlit crowns on top, the wood darkening quickly beneath them.
                var leaf = Col.Mix(Col.Light(baseCol, 0.12f), shadeCol, Col.Smooth(2, 34, depth));
                // The clamp keeps only slopes that face away from the light, and the negative
                // factor turns them into a blend of 0 to 0.4 towards the dark tone.
                leaf = Col.Mix(leaf, Col.Dark(shadeCol, 0.1f), Math.Clamp(facing, -1, 0) * -0.4f);
                // Dividing by 3 gives all pixels of a 3 × 3 block the same random value; about one
                // block in ten becomes a light fleck, only in the top 30 rows.
                if (Noise.Rand(x / 3, y / 3, seed) > 0.9f && depth < 30) leaf = Col.Light(leaf, 0.15f);
                leaf = Col.Mix(leaf, t.Haze, Col.Smooth(40, 130, depth) * 0.25f);
                leaf.a = 1;
                return leaf;
            }
            // facing reaches its limit at a slope of 0.4, or 1.25 for gumdrops, whose round sides
            // would otherwise turn fully light or dark too soon.
            var col = facing > 0 ? Col.Mix(baseCol, lit, facing * fade) : Col.Mix(baseCol, shadeCol, -facing * fade);
            // Rim light along the ridge line.
            col = Col.Mix(col, Col.Light(lit, 0.3f), Col.Smooth(3, 0, depth) * 0.5f);
            if (snowLine > 0 && top[x] < snowLine)
            {
                float n = Noise.Value(x * 64f / LW, 0.3f, seed, 64, 0) * 10f;
                // Higher summits carry deeper snow, and the noise frays its lower edge by up to 5
                // rows. A ridge 40 rows above the snow line gets 22 rows, varying from 17 to 27.
                float snowDepth = (snowLine - top[x]) * 0.55f + n - 5f;
                if (depth < snowDepth)
                {
                    var snow = facing > 0 ? t.SnowCap : Col.Mix(t.SnowCap, shadeCol, 0.3f);
                    // Fades the snow out over its last two rows, so the edge is not jagged.
                    col = Col.Mix(col, snow, Col.Smooth(snowDepth, snowDepth - 2f, depth));
                }
            }
            if (volcano)
            {
                // Glowing cracks and a hot crater rim.
                float crack = Noise.Fbm(x * 24f / LW, y * 0.05f, seed + 9, 3, 24, 0);
                // Cracks follow the contour where the noise passes 0.5, lit only within 0.08 of
                // it. They fade in over the first 30 rows and glow less on the far range.
                float glow = Col.Smooth(0.08f, 0f, MathF.Abs(crack - 0.5f)) * Col.Smooth(0, 30, depth) * (far ? 0.45f : 0.7f);
                // In this theme SnowCap is the glow colour; no snow is drawn because snowLine
                // stays at -1.
                col = Col.Mix(col, t.SnowCap, glow);
                col = Col.Mix(col, t.SnowCap, Col.Smooth(8, 0, depth) * (far ? 0.5f : 0.3f));
            }
            if (t.Land == Landscape.Gumdrops)
            {
                // Sugar sparkles on the gumdrops.
                float s = Noise.Rand(x / 3, y / 3, seed);
                // Lights up about 1.5% of the 3 × 3 blocks.
                if (s > 0.985f) col = Col.Light(col, 0.6f);
            }
            // The far range always has some haze, from 0.25 at the ridge to 0.6 lower down; the
            // near one starts clear and reaches at most 0.3. That difference separates the two by
            // distance.
            float haze = far ? 0.25f + Col.Smooth(0, 110, depth) * 0.35f : Col.Smooth(30, 120, depth) * 0.3f;
            col = Col.Mix(col, t.Haze, haze);
            col.a = 1;
            return col;
        });
        if (!far && t.Land == Landscape.Hills)
        {
            // Little round trees dotted along the near hills.
            var rnd = new ArtRandom(seed + 5);
            for (int i = 0; i < 12; i++)
            {
                // ty, the bottom of the crown, lies 10 to 30 rows below the ridge, so trees stand
                // on the slope and not along its outline.
                float x = rnd.Range(0, LW), ty = top[(int)x] + rnd.Range(10, 30), r = rnd.Range(6, 11);
                var tree = WrapX(Sdf.Circle(x, ty - r, r), x, r + 4);
                var trunk = WrapX(Sdf.Segment(x, ty - r, x, ty + 4, 1.6f), x, 4);
                // The trunk goes first because it runs up to the crown's centre and the crown must
                // hide its upper part.
                c.Fill(trunk, Col.Dark(t.NearHillShade, 0.3f));
                c.Fill(tree, (px, py) => Col.Mix(Col.Light(t.FgMid, 0.1f), Col.Dark(t.FgMid, 0.1f), Col.Smooth(ty - 2 * r, ty, py)));
            }
        }
        return c.ToImage((far ? "far-" : "near-") + Tag(t), LayerPpu);
    }

    // ---- foreground ----------------------------------------------------------------------------

    private static SpriteImage Foreground(ThemeStyle t)
    {
        var c = new Canvas(LW, LH);
        // One generator is handed on to props, bushes and grass in turn, so an extra draw in an
        // earlier step rearranges the later ones.
        var rnd = new ArtRandom(t.Seed + 300);
        // The amplitudes add up to 10, so the ground line stays between rows 216 and 236.
        var ground = Harmonics(226, t.Seed + 301, 5, 3, 2);
        // Props stand behind the ground strip so their bases disappear into it. Everything stays low: the
        // strip runs along the bottom of the screen under the course, never up into the tiles.
        switch (t.Land)
        {
            case Landscape.Dunes: Cacti(c, t, rnd, ground); break;
            case Landscape.Peaks: IceShards(c, t, rnd, ground); break;
            case Landscape.Gumdrops: Lollipops(c, t, rnd, ground); break;
            case Landscape.Volcanoes: LavaRocks(c, t, rnd, ground); break;
        }
        // Painted after the props, so bushes stand in front of them, and before the ground, which
        // hides their bases.
        if (t.Land != Landscape.Volcanoes) Bushes(c, t, rnd, ground);
        Ridge(c, ground, (x, y, depth, slope) =>
        {
            var col = Col.Mix(t.FgMid, t.FgDark, Col.Smooth(0, 26, depth));
            col = Col.Mix(col, t.FgLight, Col.Smooth(3, 0, depth) * 0.6f);
            col.a = 1;
            return col;
        });
        // Comes after the ground strip so that the blades stay visible over it.
        if (t.Land == Landscape.Hills || t.Land == Landscape.Forest) Grass(c, t, rnd, ground);
        return c.ToImage("fg-" + Tag(t), LayerPpu);
    }

    private static void Bushes(Canvas c, ThemeStyle t, ArtRandom rnd, float[] ground)
    {
        int count = t.Land == Landscape.Peaks ? 6 : 9;
        for (int i = 0; i < count; i++)
        {
            float bx = (i + rnd.Range(0.1f, 0.9f)) * LW / count;
            // Six rows below the ground line, so that the ground painted later covers the foot of
            // the bush.
            float gy = ground[(int)bx % LW] + 6;
            float s = rnd.Range(0.5f, 0.78f) * (t.Land == Landscape.Peaks ? 1.15f : 1f);
            var parts = new List<Shape>();
            int n = 3 + rnd.Int(3);
            for (int k = 0; k < n; k++)
            {
                // Spreads the lobes evenly around bx: three lobes at s = 1 sit at -16, 0 and 16
                // before the jitter.
                float ox = (k - (n - 1) * 0.5f) * 16 * s + rnd.Range(-4, 4);
                // In bushes with more than three lobes, the second from each end is larger, which
                // gives an uneven outline with two humps.
                float r = (n > 3 && (k == 1 || k == n - 2) ? 24 : 18) * s * rnd.Range(0.85f, 1.15f);
                parts.Add(Sdf.Circle(bx + ox, gy - r * 0.75f, r));
            }
            // The half-width leaves room for the outline too: three lobes at s = 1 allow 58
            // pixels, while the outer lobe reaches about 41.
            var bush = WrapX(Sdf.SmoothUnion(6, parts.ToArray()), bx, (n * 8 + 34) * s);
            float topY = gy - 44 * s;
            Rgba mid = t.FgMid, light = t.FgLight, dark = t.FgDark;
            if (t.Land == Landscape.Forest && i % 3 == 1) { mid = Col.Hex("#d8542a"); light = Col.Hex("#f08a3a"); }
            if (t.Land == Landscape.Dunes) { mid = Col.Hex("#7a9a40"); light = Col.Hex("#a8c060"); dark = Col.Hex("#56702e"); }
            var outline = Col.Dark(dark, 0.25f);
            // The grown shape is painted first and the bush over it, so only a 2-pixel rim is left
            // as the outline.
            c.Fill(Sdf.Grow(bush, 2f), outline);
            c.Fill(bush, (x, y) =>
            {
                // Highlight towards the upper left of each clump, darker towards its base.
                float hl = Col.Smooth(0, 1, (gy - y) / (gy - topY)) * 0.9f;
                float d = bush(x + 5, y + 6);
                var col = Col.Mix(dark, mid, Col.Smooth(gy + 4, gy - 24 * s, y));
                if (d > 0) col = Col.Mix(col, light, Math.Clamp(d / 6f, 0, 1) * hl);
                return col;
            });
            if (t.Land == Landscape.Hills || t.Land == Landscape.Forest)
            {
                for (int k = 0; k < 3; k++)
                {
                    float fx = bx + rnd.Range(-22, 22) * s, fy = gy - rnd.Range(10, 34) * s;
                    // Skips a blossom unless its centre lies at least 4 pixels inside the bush, so
                    // its 3.2-pixel disc does not overhang. The position is drawn before this
                    // test, so a skipped blossom uses as many random numbers as a painted one.
                    if (bush(fx, fy) > -4) continue;
                    var f = WrapX(Sdf.Circle(fx, fy, 3.2f), fx, 6);
                    c.Fill(Sdf.Grow(f, 1.2f), Col.Alpha(outline, 0.6f));
                    c.Fill(f, t.FgAccent);
                }
            }
        }
    }

    private static void Grass(Canvas c, ThemeStyle t, ArtRandom rnd, float[] ground)
    {
        for (int i = 0; i < 70; i++)
        {
            float gx = rnd.Range(0, LW), gy = ground[(int)gx] + 3;
            float h = rnd.Range(8, 18), lean = rnd.Range(-5, 5);
            // A thin triangle, 4.4 pixels wide at the root, with its tip moved sideways by lean.
            // The root is 3 rows under the ground line so no gap shows.
            var blade = WrapX(Sdf.Polygon(gx - 2.2f, gy, gx + 2.2f, gy, gx + lean, gy - h), gx, 10);
            c.Fill(blade, (x, y) => Col.Mix(t.FgDark, t.FgLight, Col.Smooth(gy, gy - h, y)));
        }
    }

    private static void Cacti(Canvas c, ThemeStyle t, ArtRandom rnd, float[] ground)
    {
        var green = Col.Hex("#5f9a3c"); var greenLight = Col.Hex("#86c05a"); var greenDark = Col.Hex("#3f6e2a");
        for (int i = 0; i < 4; i++)
        {
            float x = (i + rnd.Range(0.2f, 0.8f)) * LW / 4, gy = ground[(int)x] + 8, h = rnd.Range(26, 38);
            float side = rnd.Float() < 0.5f ? -1 : 1;
            // An upright stem and two elbow-shaped arms, each going out and then up. The larger
            // arm is on the drawn side and the smaller, lower one opposite.
            var body = Sdf.Union(
                Sdf.Segment(x, gy, x, gy - h, 7),
                Sdf.Stroke(4.5f, x, gy - h * 0.45f, x + side * 12, gy - h * 0.45f, x + side * 12, gy - h * 0.75f),
                Sdf.Stroke(4f, x, gy - h * 0.3f, x - side * 10, gy - h * 0.3f, x - side * 10, gy - h * 0.5f));
            var s = WrapX(body, x, 34);
            c.Fill(Sdf.Grow(s, 2), greenDark);
            // The sideways distance is wrapped, so the part of a cactus that continues across the
            // seam is shaded like the rest. The light tone lies on the left.
            c.Fill(s, (px, py) => Col.Mix(greenLight, green, Col.Smooth(-6, 6, WrapDx(px, x) + 4)));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = rnd.Range(0, LW), gy = ground[(int)x] + 4, r = rnd.Range(8, 16);
            var rock = WrapX(Sdf.Ellipse(x, gy - r * 0.4f, r * 1.4f, r), x, r * 1.4f + 4);
            c.Fill(Sdf.Grow(rock, 1.5f), Col.Dark(t.FgDark, 0.2f));
            c.Fill(rock, (px, py) => Col.Mix(t.FgLight, t.FgMid, Col.Smooth(gy - r * 1.4f, gy, py)));
        }
    }

    private static void IceShards(Canvas c, ThemeStyle t, ArtRandom rnd, float[] ground)
    {
        for (int i = 0; i < 7; i++)
        {
            float x = (i + rnd.Range(0.2f, 0.8f)) * LW / 7, gy = ground[(int)x] + 8, h = rnd.Range(18, 30), w = rnd.Range(6, 9);
            float lean = rnd.Range(-8, 8);
            // The half-width of w + 12 covers both the outlined base and a tip that leans by up to
            // 8.
            var shard = WrapX(Sdf.Polygon(x - w, gy, x + w, gy, x + w * 0.4f + lean, gy - h * 0.8f, x + lean, gy - h), x, w + 12);
            c.Fill(Sdf.Grow(shard, 1.5f), Col.Dark(t.FgDark, 0.2f));
            // The dividing line runs from x at the base to x + lean at the tip, so the two tones
            // follow the tilt and read as two facets of the ice.
            c.Fill(shard, (px, py) => WrapDx(px, x + lean * (gy - py) / h) < 0 ? Col.Light(t.FgAccent, 0.45f) : t.FgAccent);
        }
        // Small snowy pines.
        for (int i = 0; i < 5; i++)
        {
            float x = rnd.Range(0, LW), gy = ground[(int)x] + 6, h = rnd.Range(22, 32);
            var pine = WrapX(Sdf.Union(
                Sdf.Polygon(x - h * 0.32f, gy - h * 0.2f, x + h * 0.32f, gy - h * 0.2f, x, gy - h * 0.7f),
                Sdf.Polygon(x - h * 0.25f, gy - h * 0.5f, x + h * 0.25f, gy - h * 0.5f, x, gy - h)), x, h * 0.4f);
            c.Fill(Sdf.Grow(pine, 1.5f), Col.Dark(t.FgDark, 0.3f));
            // The remainder restarts the gradient every 0.3 h from the tip down, so each band
            // begins with snow and turns to green-blue: the change starts at 40% of a band and
            // ends at 75%.
            c.Fill(pine, (px, py) => Col.Mix(Col.Hex("#e8f4ff"), Col.Hex("#5f8fa8"), Col.Smooth(-0.1f, 0.25f, ((py - (gy - h)) % (h * 0.3f)) / (h * 0.3f) - 0.5f)));
        }
    }

    private static void Lollipops(Canvas c, ThemeStyle t, ArtRandom rnd, float[] ground)
    {
        var colours = new[] { Col.Hex("#ff6fa8"), Col.Hex("#7fd6ff"), Col.Hex("#ffd84a"), Col.Hex("#8ee8c8") };
        for (int i = 0; i < 5; i++)
        {
            float x = (i + rnd.Range(0.2f, 0.8f)) * LW / 5, gy = ground[(int)x] + 6, h = rnd.Range(20, 28), r = rnd.Range(8, 11);
            // Cycles through the four colours, so the fifth lollipop repeats the first.
            var col = colours[i % colours.Length];
            var stick = WrapX(Sdf.Segment(x, gy, x, gy - h, 2.5f), x, 5);
            c.Fill(Sdf.Grow(stick, 1.2f), Col.Hex("#c890a8"));
            c.Fill(stick, Col.Hex("#fffaf4"));
            float cx = x, cy = gy - h;
            var head = WrapX(Sdf.Circle(cx, cy, r), cx, r + 4);
            c.Fill(Sdf.Grow(head, 2f), Col.Dark(col, 0.4f));
            c.Fill(head, (px, py) =>
            {
                float dx = WrapDx(px, cx), dy = py - cy;
                float a = MathF.Atan2(dy, dx), rr = MathF.Sqrt(dx * dx + dy * dy);
                // Sine of twice the angle gives two coloured and two white arms, and the radius
                // term winds them into a spiral. Two being a whole number, the pattern has no
                // break where Atan2 jumps from π to -π.
                float sw = MathF.Sin(a * 2 + rr * 0.45f);
                var cc = sw > 0 ? col : Col.Hex("#fffaf4");
                // A soft white shine centred 0.35 r up and to the left of the middle.
                return Col.Mix(cc, Rgba.white, Col.Smooth(r * 0.6f, 0, MathF.Sqrt((dx + r * 0.35f) * (dx + r * 0.35f) + (dy + r * 0.35f) * (dy + r * 0.35f))) * 0.5f);
            });
        }
    }

    private static void LavaRocks(Canvas c, ThemeStyle t, ArtRandom rnd, float[] ground)
    {
        for (int i = 0; i < 9; i++)
        {
            float x = (i + rnd.Range(0.1f, 0.9f)) * LW / 9, gy = ground[(int)x] + 8, h = rnd.Range(14, 28), w = rnd.Range(12, 22);
            // Growing the polygon by 2 rounds its corners, because the distance outside a corner
            // is circular.
            var rock = WrapX(Sdf.Grow(Sdf.Polygon(x - w, gy, x - w * 0.7f, gy - h * 0.7f, x - w * 0.1f, gy - h, x + w * 0.6f, gy - h * 0.8f, x + w, gy), 2f), x, w + 4);
            c.Fill(rock, (px, py) =>
            {
                // px is first brought into 0 to LW, then scaled to 40 cells with a period of 40,
                // so cracks run on across the seam. The seed includes i to give each rock its own
                // pattern.
                float crack = Noise.Fbm(((px % LW) + LW) % LW * 40f / LW, py * 0.08f, t.Seed + i, 3, 40, 0);
                var col = Col.Mix(t.FgLight, t.FgDark, Col.Smooth(gy - h, gy, py));
                float glow = Col.Smooth(0.06f, 0f, MathF.Abs(crack - 0.5f));
                return Col.Mix(col, t.FgAccent, glow * 0.9f);
            });
        }
        // Sparks between rows 185 and 235. The ground strip is painted afterwards and hides those
        // that fall below its line.
        for (int i = 0; i < 30; i++)
        {
            float ex = rnd.Range(0, LW), ey = rnd.Range(185, 235), er = rnd.Range(1f, 2.4f);
            c.Soft(WrapX(Sdf.Circle(ex, ey, er * 2.4f), ex, 10), Col.Alpha(t.FgAccent, 0.3f), 3f);
            c.Fill(WrapX(Sdf.Circle(ex, ey, er), ex, 4), Col.Light(t.FgAccent, 0.5f));
        }
    }

    // ---- overlays ------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SpriteImage Super(ThemeStyle t)
    {
        const int w = 256, h = 512;
        var c = new Canvas(w, h);
        // Symmetric about both axes, so one quadrant is computed and mirrored.
        for (int y = 0; y < h / 2; y++)
        for (int x = 0; x < w / 2; x++)
        {
            // Distances from the centre, scaled to run from nearly 1 at the border to nearly 0 in
            // the middle.
            float ax = 1 - (x + 0.5f) / w * 2, ay = 1 - (y + 0.5f) / h * 2;
            // Rounded-rectangle distance so the glow hugs all four screen edges evenly, in the outer third of
            // the screen: its clear middle is not drawn at all.
            float x2 = ax * ax, y2 = ay * ay;
            // The sixth root of ax⁶ + ay⁶, whose contours are rounded rectangles: 1 at the middle
            // of a side and about 1.12 in a corner.
            float edge = MathF.Cbrt(MathF.Sqrt(x2 * x2 * x2 + y2 * y2 * y2));
            float a = Col.Smooth(0.68f, 1.02f, edge);
            // Nothing is written for the middle, which therefore keeps the canvas's initial
            // content.
            if (a <= 0) continue;
            float ang = MathF.Atan2(ay, ax);
            // Varies the strength between 0.5 and 1 around the centre, giving uneven rays.
            a *= 0.75f + 0.25f * MathF.Sin(ang * 16 + MathF.Sin(ang * 6) * 1.5f);
            var col = Col.Alpha(Col.Mix(t.SuperInner, t.SuperOuter, Col.Smooth(0.7f, 1.0f, edge)), a * 0.85f);
            c.Set(x, y, col); c.Set(w - 1 - x, y, col); c.Set(x, h - 1 - y, col); c.Set(w - 1 - x, h - 1 - y, col);
        }
        var rnd = new ArtRandom(t.Seed + 500);
        for (int i = 0; i < 22; i++)
        {
            float a = rnd.Range(0, MathF.PI * 2);
            // Places sparkles on an ellipse at 42% to 50% of the size from the centre, within the
            // glowing rim. They come after the mirroring, so they are not symmetric.
            float x = w * 0.5f + MathF.Cos(a) * w * rnd.Range(0.42f, 0.5f), y = h * 0.5f + MathF.Sin(a) * h * rnd.Range(0.42f, 0.5f);
            float s = rnd.Range(4, 9);
            c.Fill(Sdf.Star(x, y, s, s * 0.3f, 4, 0), Col.Alpha(Rgba.white, 0.85f));
        }
        return c.ToImage("super-" + Tag(t), SkyPpu);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SpriteImage WaterFlow(ThemeStyle t)
    {
        const int n = 128;
        var c = new Canvas(n, n);
        bool lava = t.Land == Landscape.Volcanoes;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
            // Stretched along v (the flow), seamless in both directions.
            float body = Noise.Fbm(u * 4, v * 2, t.Seed + 600, 4, 4, 2);
            // Along each axis the frequency equals the period (4 and 4), which makes the noise
            // meet itself at the tile's edges; change one only with the other.
            float warp = Noise.Fbm(u * 4, v * 4, t.Seed + 601, 2, 4, 4) * 0.6f;
            // The warp bends the streaks sideways. It has equal values on opposite edges, so it
            // shifts both sides alike and the tile still joins.
            float streak = Noise.Value(u * 16 + warp * 3, v * 3, t.Seed + 602, 16, 3);
            var col = Col.Mix(t.WaterDeep, t.WaterLight, Col.Smooth(0.3f, 0.75f, body));
            float ridge = Col.Smooth(0.78f, 0.9f, streak);
            if (lava)
            {
                // Dark cooling crust floating on bright lava.
                float crust = Col.Smooth(0.52f, 0.6f, Noise.Fbm(u * 6, v * 3, t.Seed + 603, 3, 6, 3));
                col = Col.Mix(col, Col.Hex("#5a1e1a"), crust * 0.85f);
                // The factor 1 - crust keeps bright streaks off the cooled crust, so they show
                // only on open lava.
                col = Col.Mix(col, t.WaterStreak, ridge * (1 - crust));
            }
            else
            {
                col = Col.Mix(col, t.WaterStreak, ridge * 0.8f);
            }
            // Brighter edges across the stream read as light on the banks' ripples.
            float edge = MathF.Abs(u - 0.5f) * 2;
            // The brightening depends on the distance from the middle column, so both side edges
            // match.
            col = Col.Mix(col, Col.Light(t.WaterLight, 0.3f), Col.Smooth(0.8f, 1f, edge) * 0.5f);
            col.a = lava ? 1f : 0.92f;
            c.Set(x, y, col);
        }
        // Marked as repeating, which the wrapped noise above allows. With n as pixels per unit,
        // one tile is one unit wide.
        return c.ToImage("water-" + Tag(t), n, null, repeat: true);
    }
}
