using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>The outline sheet: glyphs grown by a radius, round and anti-aliased, packed without touching.</summary>
public class OutlineSheetTests
{
    private const int AtlasWidth = 64;
    private const float DiscRadius = 6f;

    /// <summary>
    /// A small atlas: at (4,4) a 14x14 box holding an anti-aliased disc of radius 6 around its middle, at
    /// (30,4) a 3x10 box holding a solid bar, and an empty glyph.
    /// </summary>
    private static (byte[] alpha, OutlineSheet.Box[] boxes) Atlas()
    {
        var alpha = new byte[AtlasWidth * 32];
        var disc = new OutlineSheet.Box(4, 4, 14, 14);
        for (int y = 0; y < disc.Height; y++)
        for (int x = 0; x < disc.Width; x++)
        {
            int inside = 0;
            for (int sy = 0; sy < 8; sy++)
            for (int sx = 0; sx < 8; sx++)
            {
                float px = x + (sx + 0.5f) / 8 - 7, py = y + (sy + 0.5f) / 8 - 7;
                if (px * px + py * py <= DiscRadius * DiscRadius) inside++;
            }
            alpha[(disc.Y + y) * AtlasWidth + disc.X + x] = (byte)(inside * 255 / 64);
        }
        var bar = new OutlineSheet.Box(30, 4, 3, 10);
        for (int y = 0; y < bar.Height; y++)
        for (int x = 0; x < bar.Width; x++)
            alpha[(bar.Y + y) * AtlasWidth + bar.X + x] = 255;
        return (alpha, [disc, bar, new OutlineSheet.Box(0, 0, 0, 0)]);
    }

    private static float At(OutlineSheet sheet, OutlineSheet.Box cell, int x, int y) => sheet.Alpha[(cell.Y + y) * sheet.Width + cell.X + x] / 255f;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    [InlineData(6.5f)]
    [InlineData(14f)]
    public void A_disc_grows_into_a_round_anti_aliased_disc_wider_by_the_radius(float radius)
    {
        var (alpha, boxes) = Atlas();
        var sheet = OutlineSheet.Build(alpha, AtlasWidth, boxes, radius);
        var cell = sheet.Cells[0];
        Assert.Equal(boxes[0].Width + 2 * sheet.Grow, cell.Width);
        Assert.Equal(boxes[0].Height + 2 * sheet.Grow, cell.Height);

        // The grown disc's edge lies at DiscRadius + radius from the middle in every direction, a pixel's
        // coverage the share of it inside that edge.
        float edge = DiscRadius + radius, worst = 0;
        for (int y = 0; y < cell.Height; y++)
        for (int x = 0; x < cell.Width; x++)
        {
            float dx = x + 0.5f - sheet.Grow - 7, dy = y + 0.5f - sheet.Grow - 7;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float expected = Math.Clamp(edge + 0.5f - d, 0, 1), got = At(sheet, cell, x, y);
            if (d <= edge - 1) Assert.True(got == 1, $"({x},{y}) {d:0.00} from the middle is inside the outline but covered {got:0.00}");
            if (d >= edge + 1) Assert.True(got == 0, $"({x},{y}) {d:0.00} from the middle is past the outline but covered {got:0.00}");
            worst = MathF.Max(worst, MathF.Abs(got - expected));
        }
        Assert.True(worst < 0.15f, $"coverage strays {worst:0.00} from a round edge at radius {radius}");
    }

    [Fact]
    public void A_square_corner_grows_round_and_a_straight_side_grows_by_the_radius()
    {
        var (alpha, boxes) = Atlas();
        const float radius = 5f;
        var sheet = OutlineSheet.Build(alpha, AtlasWidth, boxes, radius);
        var cell = sheet.Cells[1];
        int g = sheet.Grow;
        // Beside the bar's long side: covered out to the radius, and no further.
        int mid = g + 5;
        Assert.Equal(1f, At(sheet, cell, g - 5, mid));
        Assert.Equal(0f, At(sheet, cell, g - 6, mid));
        Assert.Equal(1f, At(sheet, cell, g + 3 + 4, mid));
        Assert.Equal(0f, At(sheet, cell, g + 3 + 5, mid));
        // Off the corner diagonally: the pixel five each way is 6.4 from the corner, out of a round outline
        // though inside a square one; the one three each way is 3.5 from it, inside.
        Assert.Equal(0f, At(sheet, cell, g - 5, g - 5));
        Assert.Equal(1f, At(sheet, cell, g - 3, g - 3));
    }

    [Fact]
    public void Cells_of_many_glyphs_fit_the_sheet_apart_and_keep_their_glyphs_whole()
    {
        // Two hundred solid glyphs of assorted sizes, a few of them empty, side by side in a wide atlas.
        var rng = new Random(5);
        var boxes = new OutlineSheet.Box[200];
        int x = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = i % 37 == 0 ? new OutlineSheet.Box(0, 0, 0, 0) : new OutlineSheet.Box(x, 0, rng.Next(1, 40), rng.Next(1, 60));
            x += boxes[i].Width;
        }
        var alpha = new byte[x * 60];
        foreach (var b in boxes)
            for (int yy = 0; yy < b.Height; yy++)
                Array.Fill(alpha, (byte)255, yy * x + b.X, b.Width);

        var sheet = OutlineSheet.Build(alpha, x, boxes, 3.5f);
        Assert.Equal(0, sheet.Width & (sheet.Width - 1));
        var owner = new int[sheet.Width * sheet.Height];
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            var c = sheet.Cells[i];
            if (b.Width == 0)
            {
                Assert.Equal(0, c.Width);
                continue;
            }
            Assert.Equal((b.Width + 2 * sheet.Grow, b.Height + 2 * sheet.Grow), (c.Width, c.Height));
            Assert.True(c.X >= OutlineSheet.Gap && c.Y >= OutlineSheet.Gap && c.X + c.Width + OutlineSheet.Gap <= sheet.Width
                && c.Y + c.Height + OutlineSheet.Gap <= sheet.Height, $"cell {c} of glyph {i} is not inside the {sheet.Width}x{sheet.Height} sheet");
            // Each cell with the gap around it claims its pixels: a second claim is an overlap.
            for (int yy = c.Y - OutlineSheet.Gap / 2; yy < c.Y + c.Height + OutlineSheet.Gap / 2; yy++)
            for (int xx = c.X - OutlineSheet.Gap / 2; xx < c.X + c.Width + OutlineSheet.Gap / 2; xx++)
            {
                Assert.True(owner[yy * sheet.Width + xx] == 0, $"glyph {i} overlaps glyph {owner[yy * sheet.Width + xx] - 1} at ({xx},{yy})");
                owner[yy * sheet.Width + xx] = i + 1;
            }
            for (int yy = 0; yy < c.Height; yy++)
            for (int xx = 0; xx < c.Width; xx++)
            {
                bool inGlyph = xx >= sheet.Grow && xx < sheet.Grow + b.Width && yy >= sheet.Grow && yy < sheet.Grow + b.Height;
                bool rim = xx < 2 || yy < 2 || xx >= c.Width - 2 || yy >= c.Height - 2;
                float got = At(sheet, c, xx, yy);
                if (inGlyph) Assert.True(got == 1, $"glyph {i} lost its own pixel ({xx},{yy})");
                if (rim) Assert.True(got == 0, $"glyph {i}'s outline reaches its cell's rim at ({xx},{yy}), where filtering blends it with nothing");
            }
        }
        // Nothing outside the cells.
        for (int i = 0; i < owner.Length; i++)
            if (owner[i] == 0) Assert.Equal(0, sheet.Alpha[i]);

        // Every mipmap level as a driver expects it: half the last, down to one pixel.
        var levels = sheet.MipLevels();
        Assert.Equal(1 + (int)Math.Log2(Math.Max(sheet.Width, sheet.Height)), levels.Length);
        for (int l = 0; l < levels.Length; l++)
            Assert.Equal(Math.Max(1, sheet.Width >> l) * Math.Max(1, sheet.Height >> l), levels[l].Length);
    }

    [Fact]
    public void Radii_round_to_half_pixels_and_bad_input_is_refused()
    {
        Assert.Equal([0.5f, 0.5f, 6.5f, 6f, 3f], new[] { 0.01f, 0.6f, 6.4f, 6.2f, 3f }.Select(OutlineSheet.Quantise));
        var (alpha, boxes) = Atlas();
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineSheet.Build(alpha, AtlasWidth, boxes, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineSheet.Build(alpha, AtlasWidth, boxes, float.NaN));
        Assert.Throws<ArgumentException>(() => OutlineSheet.Build(alpha, AtlasWidth, [new OutlineSheet.Box(60, 0, 8, 8)], 2));
    }
}
