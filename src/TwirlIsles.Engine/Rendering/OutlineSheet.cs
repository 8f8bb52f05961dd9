namespace TwirlIsles.Engine;

/// <summary>
/// Every glyph of a font atlas grown by an outline radius and packed into a sheet of its own, so a text's
/// outline is drawn as one quad per glyph under the glyph itself. The coverage comes from the distance to
/// the glyph's edge, read from its anti-aliased alpha (a pixel of coverage a holds the edge about a - 1/2
/// past its centre), so the grown edge stays round and anti-aliased at every radius. Built from plain
/// bytes on any thread; a backend uploads <see cref="Alpha"/> and draws each glyph's <see cref="Cells"/>
/// rectangle over its glyph box grown by <see cref="Grow"/>.
/// </summary>
public sealed class OutlineSheet
{
    /// <summary>A rectangle of pixels, row 0 at the top.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height);

    /// <summary>Transparent pixels between cells, so that small mipmap levels do not mix neighbours.</summary>
    public const int Gap = 4;

    /// <summary>Room left past the outline inside each cell, for filtering to fade it out.</summary>
    private const int FilterRoom = 2;

    public float Radius { get; }

    /// <summary>How far each cell reaches past its glyph's box on every side.</summary>
    public int Grow { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage, one byte a pixel, <see cref="Width"/> a row.</summary>
    public byte[] Alpha { get; }

    /// <summary>Per glyph, where its grown box lies in the sheet; empty for a glyph without pixels.</summary>
    public Box[] Cells { get; }

    /// <summary>
    /// Radii are kept to half pixels, so the outline widths game text uses come down to a few sheets per atlas
    /// (the drawn outline is at most a quarter of an atlas pixel off).
    /// </summary>
    public static float Quantise(float radius) => MathF.Max(0.5f, MathF.Round(radius * 2) / 2);

    private OutlineSheet(float radius, int grow, int width, int height, Box[] cells)
    {
        Radius = radius;
        Grow = grow;
        Width = width;
        Height = height;
        Cells = cells;
        Alpha = new byte[width * height];
    }

    /// <param name="alpha">The atlas's coverage, one byte a pixel, <paramref name="stride"/> a row.</param>
    /// <param name="glyphs">Each glyph's box in the atlas.</param>
    /// <param name="radius">Outline radius in atlas pixels (see <see cref="Quantise"/>).</param>
    public static OutlineSheet Build(byte[] alpha, int stride, ReadOnlySpan<Box> glyphs, float radius)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "an outline needs a radius above zero");
        int rows = stride > 0 ? alpha.Length / stride : 0;
        foreach (var g in glyphs)
            if (g.Width > 0 && g.Height > 0 && (g.X < 0 || g.Y < 0 || g.X + g.Width > stride || g.Y + g.Height > rows))
                throw new ArgumentException($"glyph box {g} lies outside the {stride}x{rows} atlas", nameof(glyphs));

        // A pixel k rows past the glyph's box is at least k - 1/2 from its edge, and the outline reaches
        // radius + 1/2 past the edge: rows up to k < radius + 1 can show it.
        int grow = (int)MathF.Ceiling(radius + 1) - 1 + FilterRoom;
        var cells = Pack(glyphs, grow, out int width, out int height);
        var sheet = new OutlineSheet(radius, grow, width, height, cells);
        var source = glyphs.ToArray();
        if (source.Length > 8)
            Parallel.For(0, source.Length, () => new Scratch(), (i, _, s) => { sheet.Fill(alpha, stride, source[i], cells[i], s); return s; }, _ => { });
        else
        {
            var s = new Scratch();
            for (int i = 0; i < source.Length; i++) sheet.Fill(alpha, stride, source[i], cells[i], s);
        }
        return sheet;
    }

    /// <summary>The coverage and its mipmap levels down to one pixel (<see cref="MipChain"/>), one array a level.</summary>
    public byte[][] MipLevels()
    {
        int count = MipChain.Levels(Width, Height, 1, out int bytes);
        var chain = new byte[bytes];
        Alpha.CopyTo(chain, 0);
        MipChain.Fill(chain, Width, Height, count, 1);
        var levels = new byte[count][];
        levels[0] = Alpha;
        for (int l = 1, at = Alpha.Length, w = Width, h = Height; l < count; l++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            levels[l] = chain.AsSpan(at, w * h).ToArray();
            at += w * h;
        }
        return levels;
    }

    /// <summary>Rows of cells, tallest first, in a sheet whose width is a power of two.</summary>
    private static Box[] Pack(ReadOnlySpan<Box> glyphs, int grow, out int width, out int height)
    {
        var cells = new Box[glyphs.Length];
        var order = new int[glyphs.Length];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < glyphs.Length; i++)
        {
            order[i] = i;
            if (glyphs[i].Width <= 0 || glyphs[i].Height <= 0) continue;
            int w = glyphs[i].Width + 2 * grow + Gap, h = glyphs[i].Height + 2 * grow + Gap;
            area += (long)w * h;
            widest = Math.Max(widest, w + Gap);
        }
        var boxes = glyphs.ToArray();
        Array.Sort(order, (a, b) => boxes[b].Height.CompareTo(boxes[a].Height));
        width = PowerOfTwo(Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.15f))));
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (int i in order)
        {
            var g = boxes[i];
            if (g.Width <= 0 || g.Height <= 0) continue;
            int w = g.Width + 2 * grow, h = g.Height + 2 * grow;
            if (x + w + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            cells[i] = new Box(x, y, w, h);
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        height = PowerOfTwo(y + rowHeight + Gap);
        return cells;
    }

    private static int PowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }

    /// <summary>Buffers for one glyph at a time, reused by a worker across glyphs.</summary>
    private sealed class Scratch
    {
        public int[] Seed = [];
        public float[] Distance = [], Offset = [];

        public void Ensure(int n)
        {
            if (Seed.Length >= n) return;
            Seed = new int[n];
            Distance = new float[n];
            Offset = new float[n];
        }
    }

    /// <summary>
    /// The cell of one glyph: for each pixel the distance d to the glyph's edge, taken as the least of
    /// |p - q| + 1/2 - a(q) over the glyph's pixels q (found by passing nearest pixels on to neighbours, two
    /// sweeps each way), and its coverage clamp(radius + 1/2 - d, 0, 1).
    /// </summary>
    private void Fill(byte[] alpha, int stride, Box glyph, Box cell, Scratch s)
    {
        if (cell.Width <= 0) return;
        int w = cell.Width, h = cell.Height, n = w * h;
        s.Ensure(n);
        var seed = s.Seed;
        var dist = s.Distance;
        // Each seed's own offset, kept apart from the distances, which are overwritten as nearer ones are found.
        var offset = s.Offset;
        for (int i = 0; i < n; i++) { seed[i] = -1; dist[i] = float.MaxValue; }
        for (int y = 0; y < glyph.Height; y++)
        for (int x = 0; x < glyph.Width; x++)
        {
            byte a = alpha[(glyph.Y + y) * stride + glyph.X + x];
            if (a == 0) continue;
            int i = (y + Grow) * w + x + Grow;
            seed[i] = i;
            dist[i] = offset[i] = 0.5f - a / 255f;
        }

        void Try(int x, int y, int nx, int ny)
        {
            int q = seed[ny * w + nx];
            if (q < 0) return;
            float dx = x - q % w, dy = y - q / w;
            float d = MathF.Sqrt(dx * dx + dy * dy) + offset[q];
            int i = y * w + x;
            if (d < dist[i]) { dist[i] = d; seed[i] = q; }
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (x > 0) Try(x, y, x - 1, y);
                if (y > 0)
                {
                    if (x > 0) Try(x, y, x - 1, y - 1);
                    Try(x, y, x, y - 1);
                    if (x < w - 1) Try(x, y, x + 1, y - 1);
                }
            }
            for (int x = w - 2; x >= 0; x--) Try(x, y, x + 1, y);
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                if (x < w - 1) Try(x, y, x + 1, y);
                if (y < h - 1)
                {
                    if (x < w - 1) Try(x, y, x + 1, y + 1);
                    Try(x, y, x, y + 1);
                    if (x > 0) Try(x, y, x - 1, y + 1);
                }
            }
            for (int x = 1; x < w; x++) Try(x, y, x - 1, y);
        }

        float reach = Radius + 0.5f;
        for (int y = 0; y < h; y++)
        {
            int row = (cell.Y + y) * Width + cell.X;
            for (int x = 0; x < w; x++)
            {
                float c = reach - dist[y * w + x];
                Alpha[row + x] = c >= 1 ? (byte)255 : c <= 0 ? (byte)0 : (byte)(c * 255 + 0.5f);
            }
        }
    }
}
