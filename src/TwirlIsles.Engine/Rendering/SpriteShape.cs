namespace TwirlIsles.Engine;

/// <summary>
/// The outline of what a <see cref="SpriteImage"/> actually shows, so a backend can draw it as a few
/// horizontal strips around its visible pixels instead of one quad with wide transparent margins. Built
/// once from the pixels (any thread); <see cref="Strips"/> then gives the strips for a given margin.
///
/// The margin is how far, in image pixels, filtering can carry colour past the last visible pixel: a
/// sprite drawn at its own size needs one pixel or two, a sprite shrunk eight times (sampled from a small
/// mipmap level) needs about four times that. Every pixel whose alpha is above zero, and everything within
/// the margin of one, lies inside the strips; the strips never overlap, so a blended sprite blends once.
/// </summary>
public sealed class SpriteShape
{
    /// <summary>A rectangle of image pixels: rows <see cref="Top"/>..<see cref="Bottom"/> (row 0 at the top), columns Left..Right, ends exclusive.</summary>
    public readonly record struct Strip(int Top, int Bottom, int Left, int Right);

    /// <summary>Margins are rounded up to one of these, so each image keeps at most this many strip sets.</summary>
    private static readonly int[] MarginSteps = [2, 4, 8, 16, 32, 64, 128];

    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether the image shows anything at all.</summary>
    public bool IsEmpty => firstRow < 0;

    // Per row: the first and one past the last column with alpha above zero (both 0 on an empty row).
    private readonly int[] left, right;
    // Per row: the longest run of fully opaque columns, first and one past the last (equal where there is none).
    private readonly int[] solidLeft, solidRight;
    private readonly int firstRow, lastRow;
    private readonly Strip[][] byMargin = new Strip[MarginSteps.Length][];

    public SpriteShape(SpriteImage image) : this(image.Width, image.Height, image.Pixels) { }

    /// <param name="rgba">Straight-alpha RGBA bytes, row 0 at the top.</param>
    public SpriteShape(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        left = new int[height];
        right = new int[height];
        solidLeft = new int[height];
        solidRight = new int[height];
        firstRow = lastRow = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4 + 3, l = -1, r = -1;
            for (int x = 0; x < width; x++)
                if (rgba[row + x * 4] != 0) { l = x; break; }
            if (l < 0) continue;
            for (int x = width - 1; x >= l; x--)
                if (rgba[row + x * 4] != 0) { r = x + 1; break; }
            left[y] = l;
            right[y] = r;
            int best = 0;
            for (int x = l; x < r;)
            {
                if (rgba[row + x * 4] != 255) { x++; continue; }
                int from = x;
                while (x < r && rgba[row + x * 4] == 255) x++;
                if (x - from > best) (best, solidLeft[y], solidRight[y]) = (x - from, from, x);
            }
            if (firstRow < 0) firstRow = y;
            lastRow = y;
        }
    }

    /// <summary>
    /// The columns [<paramref name="from"/>, <paramref name="to"/>) that are fully opaque in every row from
    /// <paramref name="top"/> to <paramref name="bottom"/> (exclusive), shrunk by <paramref name="margin"/> pixels
    /// each way for what filtering blends in from around them; false where no column is. A picture that
    /// <paramref name="wraps"/> blends its opposite edge in at its borders; one that does not ends there.
    /// </summary>
    public bool SolidColumns(int top, int bottom, int margin, bool wraps, out int from, out int to)
    {
        from = 0;
        to = Width;
        if (wraps && (top - margin < 0 || bottom + margin > Height)) return false;
        for (int y = Math.Max(0, top - margin), end = Math.Min(Height, bottom + margin); y < end; y++)
        {
            from = Math.Max(from, solidLeft[y]);
            to = Math.Min(to, solidRight[y]);
        }
        if (wraps || from > 0) from += margin;
        if (wraps || to < Width) to -= margin;
        return to > from;
    }

    /// <summary>
    /// Strips that hold every visible pixel grown by at least <paramref name="margin"/> pixels each way, top to
    /// bottom. The same array comes back for every margin that rounds to the same step; an image that shows
    /// nothing has none.
    /// </summary>
    public Strip[] Strips(float margin)
    {
        int step = 0;
        while (step < MarginSteps.Length - 1 && MarginSteps[step] < margin) step++;
        return byMargin[step] ??= Build(Math.Max(MarginSteps[step], (int)MathF.Ceiling(margin)));
    }

    private Strip[] Build(int pad)
    {
        if (IsEmpty) return [];
        int top = Math.Max(0, firstRow - pad), bottom = Math.Min(Height, lastRow + 1 + pad);
        // About sixteen strips over the image, never thinner than the margin they have to carry.
        int band = Math.Max(Math.Max(8, pad), (Height + 15) / 16);
        var strips = new List<Strip>();
        for (int y0 = top; y0 < bottom; y0 += band)
        {
            int y1 = Math.Min(bottom, y0 + band);
            int l = int.MaxValue, r = int.MinValue;
            for (int y = Math.Max(0, y0 - pad); y < Math.Min(Height, y1 + pad); y++)
            {
                if (right[y] == 0) continue;
                l = Math.Min(l, left[y]);
                r = Math.Max(r, right[y]);
            }
            if (r < l) continue;
            var s = new Strip(y0, y1, Math.Max(0, l - pad), Math.Min(Width, r + pad));
            // Neighbours as wide as each other are one strip.
            if (strips.Count > 0 && strips[^1] is var last && last.Bottom == y0 && last.Left == s.Left && last.Right == s.Right)
                strips[^1] = last with { Bottom = y1 };
            else strips.Add(s);
        }
        return strips.ToArray();
    }
}
