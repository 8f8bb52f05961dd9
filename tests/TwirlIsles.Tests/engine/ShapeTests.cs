using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>What the renderer may leave out: the transparent margins of pictures and the backs of closed meshes.</summary>
public class ShapeTests
{
    /// <summary>A picture with a disc, a lone pixel far from it and a faint row, on a transparent ground.</summary>
    private static (int w, int h, byte[] px) Picture()
    {
        const int w = 120, h = 90;
        var px = new byte[w * h * 4];
        void Set(int x, int y, byte a) => px[(y * w + x) * 4 + 3] = a;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            if ((x - 40) * (x - 40) + (y - 35) * (y - 35) <= 20 * 20) Set(x, y, 255);
        Set(100, 80, 1);
        for (int x = 10; x < 30; x++) Set(x, 70, 3);
        return (w, h, px);
    }

    /// <summary>How many strips hold each pixel of a w × h picture; none may hold one twice.</summary>
    private static int[] Cover(SpriteShape.Strip[] strips, int w, int h)
    {
        var cover = new int[w * h];
        foreach (var s in strips)
            for (int y = s.Top; y < s.Bottom; y++)
            for (int x = s.Left; x < s.Right; x++)
                cover[y * w + x]++;
        Assert.All(cover, c => Assert.InRange(c, 0, 1));
        return cover;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(40f)]
    public void Strips_hold_every_visible_pixel_and_its_margin_once(float margin)
    {
        var (w, h, px) = Picture();
        var cover = Cover(new SpriteShape(w, h, px).Strips(margin), w, h);
        int m = (int)MathF.Ceiling(margin);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (px[(y * w + x) * 4 + 3] == 0) continue;
            for (int dy = -m; dy <= m; dy++)
            for (int dx = -m; dx <= m; dx++)
            {
                int qx = x + dx, qy = y + dy;
                if (qx >= 0 && qy >= 0 && qx < w && qy < h)
                    Assert.True(cover[qy * w + qx] == 1, $"({qx},{qy}) near visible ({x},{y}) is left out at margin {margin}");
            }
        }
        if (margin <= 5)
        {
            int covered = cover.Count(c => c > 0);
            Assert.True(covered < w * h / 2, $"strips cover {covered} of {w * h} pixels: the margins are not trimmed");
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(6f)]
    public void A_rings_middle_is_left_out_of_its_strips(float margin)
    {
        // A ring 12 pixels thick round a hole 100 across, like the focus ring round a button.
        const int w = 128, h = 128;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float d = MathF.Sqrt((x - 63.5f) * (x - 63.5f) + (y - 63.5f) * (y - 63.5f));
            if (d is >= 50 and <= 62) px[(y * w + x) * 4 + 3] = 255;
        }
        var cover = Cover(new SpriteShape(w, h, px).Strips(margin), w, h);
        for (int i = 0; i < w * h; i++)
            if (px[i * 4 + 3] != 0) Assert.True(cover[i] == 1, $"({i % w},{i / w}) shows but is left out");
        // Most of the hole is not drawn.
        int hole = 0, drawn = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            if ((x - 63.5f) * (x - 63.5f) + (y - 63.5f) * (y - 63.5f) < 40 * 40) { hole++; drawn += cover[y * w + x]; }
        Assert.True(drawn < hole / 2, $"{drawn} of the hole's {hole} pixels are drawn");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Solid_columns_are_opaque_within_their_margin_in_every_row_asked(int margin, bool wraps)
    {
        var (w, h, px) = Picture();
        var shape = new SpriteShape(w, h, px);
        int found = 0;
        for (int top = 0; top < h; top += 4)
        {
            int bottom = Math.Min(h, top + 6);
            if (!shape.SolidColumns(top, bottom, margin, wraps, out int from, out int to)) continue;
            found++;
            for (int y = top - margin; y < bottom + margin; y++)
            for (int x = from - margin; x < to + margin; x++)
            {
                // Past the picture's edge a picture that does not wrap ends; one that wraps shows its far side.
                int qx = wraps ? (x + w) % w : Math.Clamp(x, 0, w - 1), qy = wraps ? (y + h) % h : Math.Clamp(y, 0, h - 1);
                Assert.True(px[(qy * w + qx) * 4 + 3] == 255, $"({qx},{qy}) is not opaque but lies within {margin} of columns {from}..{to} of rows {top}..{bottom}");
            }
        }
        // The disc's middle rows are solid across most of its width.
        Assert.True(found >= 4, $"only {found} bands had solid columns");
        Assert.True(shape.SolidColumns(33, 37, margin, wraps, out int f, out int t) && t - f >= 40 - 2 * margin - 2);
    }

    [Theory]
    // margin, the runs of columns opaque in all four rows
    [InlineData(0, new[] { 2, 5, 6, 8, 10, 18 })]
    [InlineData(1, new[] { 3, 4, 11, 17 })]
    public void Every_run_of_opaque_columns_is_found_not_only_the_widest(int margin, int[] expected)
    {
        // Two opaque blocks (columns 2-7 and 10-17), the first broken in one row at column 5, like peaks along a ridge.
        const int w = 20, h = 4;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            px[(y * w + x) * 4 + 3] = (byte)((x is >= 2 and < 8 or >= 10 and < 18) && !(y == 2 && x == 5) ? 255 : 0);
        var shape = new SpriteShape(w, h, px);
        var runs = new int[2 * SpriteShape.MaxRuns];
        int count = shape.SolidRuns(margin, h - margin, margin, wraps: false, runs);
        Assert.Equal(expected, runs[..(2 * count)]);
        Assert.True(shape.SolidColumns(margin, h - margin, margin, wraps: false, out int from, out int to));
        Assert.Equal((expected[^2], expected[^1]), (from, to));
    }

    [Fact]
    public void A_fully_opaque_picture_that_does_not_wrap_is_solid_to_its_edges()
    {
        var px = Enumerable.Repeat((byte)255, 16 * 8 * 4).ToArray();
        Assert.True(new SpriteShape(16, 8, px).SolidColumns(0, 8, 2, wraps: false, out int from, out int to));
        Assert.Equal((0, 16), (from, to));
    }

    [Fact]
    public void A_transparent_picture_has_no_strips_and_an_opaque_one_is_one_strip()
    {
        Assert.Empty(new SpriteShape(16, 16, new byte[16 * 16 * 4]).Strips(2));
        var opaque = Enumerable.Repeat((byte)255, 64 * 256 * 4).ToArray();
        Assert.Equal([new SpriteShape.Strip(0, 256, 0, 64)], new SpriteShape(64, 256, opaque).Strips(3));
    }

    // A unit cube, flat shaded: each face has vertices of its own, so closing it takes welding by position.
    private static readonly int[][] Faces =
    [
        [0, 1, 3, 2], [4, 6, 7, 5], [0, 4, 5, 1], [2, 3, 7, 6], [0, 2, 6, 4], [1, 5, 7, 3],
    ];

    private static Mesh Cube(int leaveOut = -1, int turn = -1)
    {
        var corners = new Vec3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vec3(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        for (int f = 0; f < Faces.Length; f++)
        {
            if (f == leaveOut) continue;
            var q = Faces[f];
            int b = vertices.Count;
            foreach (int c in q) vertices.Add(corners[c]);
            int[] tris = f == turn ? [b, b + 2, b + 1, b, b + 3, b + 2] : [b, b + 1, b + 2, b, b + 2, b + 3];
            triangles.AddRange(tris);
        }
        // Two materials, split anywhere: closed is about the whole mesh.
        var all = triangles.ToArray();
        return new Mesh("cube", vertices.ToArray(), null, null, null, all[..18], all[18..]);
    }

    [Theory]
    [InlineData(-1, -1, true)]
    [InlineData(3, -1, false)]
    [InlineData(-1, 4, false)]
    public void A_mesh_is_closed_only_when_every_edge_is_met_from_the_other_side(int leaveOut, int turn, bool closed)
    {
        Assert.Equal(closed, Cube(leaveOut, turn).IsClosed);
    }

    /// <summary>A flat grid of 3×3 squares, open all round.</summary>
    private static Mesh Grid(bool backsHidden)
    {
        var vertices = new Vec3[16];
        for (int i = 0; i < 16; i++) vertices[i] = new Vec3(i % 4, 0, i / 4);
        var triangles = new List<int>();
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            int a = y * 4 + x;
            triangles.AddRange([a, a + 4, a + 5, a, a + 5, a + 1]);
        }
        return new Mesh("grid", vertices, null, null, null, triangles.ToArray()) { BacksHidden = backsHidden };
    }

    [Fact]
    public void Backs_are_hidden_on_closed_pieces_and_on_open_shells_the_art_marks()
    {
        Assert.All(Cube().HiddenBacks.SelectMany(s => s), Assert.True);
        Assert.All(Grid(false).HiddenBacks[0], Assert.False);
        Assert.All(Grid(true).HiddenBacks[0], Assert.True);
    }
}
