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

    /// <summary>Whether every pixel of the image is the same (<see cref="EvenColor"/>, straight alpha).</summary>
    public bool IsEven { get; }
    public Rgba EvenColor { get; }

    /// <summary>Whether the image shows anything at all.</summary>
    public bool IsEmpty => firstRow < 0;

    // Per row, a bit per column: whether the pixel is fully opaque, and whether it shows at all (words a row,
    // bits past the width clear).
    private readonly ulong[] opaqueBits, visibleBits;
    private readonly int words;
    // The rows asked for, together (the renderer asks from one thread).
    private ulong[] together;
    private readonly int firstRow, lastRow;
    private readonly Strip[][] byMargin = new Strip[MarginSteps.Length][];

    public SpriteShape(SpriteImage image) : this(image.Width, image.Height, image.Pixels) { }

    /// <param name="rgba">Straight-alpha RGBA bytes, row 0 at the top.</param>
    public SpriteShape(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        words = (width + 63) / 64;
        opaqueBits = new ulong[words * height];
        visibleBits = new ulong[words * height];
        firstRow = lastRow = -1;
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, width * height * 4));
        IsEven = pixels.Length > 0 && pixels.IndexOfAnyExcept(pixels[0]) < 0;
        if (IsEven) EvenColor = new Rgba(rgba[0] / 255f, rgba[1] / 255f, rgba[2] / 255f, rgba[3] / 255f);
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4 + 3, l = -1, r = -1;
            for (int x = 0; x < width; x++)
                if (rgba[row + x * 4] != 0) { l = x; break; }
            if (l < 0) continue;
            for (int x = width - 1; x >= l; x--)
                if (rgba[row + x * 4] != 0) { r = x + 1; break; }
            for (int x = l; x < r; x++)
            {
                byte a = rgba[row + x * 4];
                if (a != 0) visibleBits[y * words + x / 64] |= 1UL << (x % 64);
                if (a == 255) opaqueBits[y * words + x / 64] |= 1UL << (x % 64);
            }
            if (firstRow < 0) firstRow = y;
            lastRow = y;
        }
    }

    /// <summary>
    /// The widest run of columns [<paramref name="from"/>, <paramref name="to"/>) that are fully opaque in every row from
    /// <paramref name="top"/> to <paramref name="bottom"/> (exclusive), shrunk by <paramref name="margin"/> pixels
    /// each way for what filtering blends in from around them; false where no column is. A picture that
    /// <paramref name="wraps"/> blends its opposite edge in at its borders; one that does not ends there.
    /// </summary>
    public bool SolidColumns(int top, int bottom, int margin, bool wraps, out int from, out int to)
    {
        Span<int> runs = stackalloc int[2 * MaxRuns];
        int count = SolidRuns(top, bottom, margin, wraps, runs);
        (from, to) = (0, 0);
        for (int i = 0; i < count; i++)
            if (runs[2 * i + 1] - runs[2 * i] > to - from) (from, to) = (runs[2 * i], runs[2 * i + 1]);
        return count > 0;
    }

    /// <summary>Runs <see cref="SolidRuns"/> finds at most (a ridge of peaks has a few; past this many, the rest are left out).</summary>
    public const int MaxRuns = 64;

    /// <summary>
    /// Every run of columns that is fully opaque in all the rows from <paramref name="top"/> to
    /// <paramref name="bottom"/>, each shrunk by the margin as in <see cref="SolidColumns"/>, written left to
    /// right into <paramref name="runs"/> as pairs (from, to), to as many as it holds; returns how many.
    /// </summary>
    public int SolidRuns(int top, int bottom, int margin, bool wraps, Span<int> runs)
    {
        if (wraps && (top - margin < 0 || bottom + margin > Height)) return 0;
        int y0 = Math.Max(0, top - margin), y1 = Math.Min(Height, bottom + margin);
        if (y1 <= y0) return 0;
        var rows = together ??= new ulong[words];
        Array.Copy(opaqueBits, y0 * words, rows, 0, words);
        for (int y = y0 + 1; y < y1; y++)
            for (int k = 0; k < words; k++) rows[k] &= opaqueBits[y * words + k];
        int count = 0;
        for (int x = Next(rows, 0, true); x < Width && 2 * count + 1 < runs.Length; )
        {
            int end = Next(rows, x, false);
            int from = x, to = end;
            if (wraps || from > 0) from += margin;
            if (wraps || to < Width) to -= margin;
            if (to > from) (runs[2 * count], runs[2 * count + 1], count) = (from, to, count + 1);
            x = Next(rows, end, true);
        }
        return count;
    }

    /// <summary>The first column from <paramref name="x"/> on whose bit is <paramref name="set"/> (the width if none).</summary>
    private int Next(ulong[] bits, int x, bool set)
    {
        for (int k = x / 64; k < words; k++)
        {
            ulong word = set ? bits[k] : ~bits[k];
            if (k == x / 64) word &= ~0UL << (x % 64);
            if (word != 0) return Math.Min(Width, k * 64 + System.Numerics.BitOperations.TrailingZeroCount(word));
        }
        return Width;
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
        // A band splits where nothing shows across a gap at least this wide (a ring's middle, the space between
        // letters): a narrower one saves less than the extra strip costs to draw.
        int gap = Math.Max(16, band);
        var strips = new List<Strip>();
        var rows = new ulong[words];
        int previous = 0, previousAt = 0;
        for (int y0 = top; y0 < bottom; y0 += band)
        {
            int y1 = Math.Min(bottom, y0 + band);
            Array.Clear(rows);
            for (int y = Math.Max(0, y0 - pad); y < Math.Min(Height, y1 + pad); y++)
                for (int k = 0; k < words; k++) rows[k] |= visibleBits[y * words + k];
            // The runs of columns that show in the band or within the margin of it, grown by the margin and
            // joined across gaps too narrow to leave out.
            int at = strips.Count;
            for (int x = Next(rows, 0, true); x < Width;)
            {
                int end = Next(rows, x, false), next = Next(rows, end, true);
                while (next < Width && next - end < gap + 2 * pad)
                {
                    end = Next(rows, next, false);
                    next = Next(rows, end, true);
                }
                strips.Add(new Strip(y0, y1, Math.Max(0, x - pad), Math.Min(Width, end + pad)));
                x = next;
            }
            int count = strips.Count - at;
            // A band laid out as the one above it continues its strips.
            bool same = count > 0 && count == previous && strips[previousAt].Bottom == y0;
            for (int i = 0; same && i < count; i++)
                same = strips[previousAt + i].Left == strips[at + i].Left && strips[previousAt + i].Right == strips[at + i].Right;
            if (same)
            {
                for (int i = 0; i < count; i++) strips[previousAt + i] = strips[previousAt + i] with { Bottom = y1 };
                strips.RemoveRange(at, count);
            }
            else if (count > 0) (previous, previousAt) = (count, at);
        }
        return strips.ToArray();
    }
}
