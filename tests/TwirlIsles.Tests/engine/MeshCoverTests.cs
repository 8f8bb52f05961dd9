using System.Numerics;
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>Which cells of the screen a mesh covers wholly, so that what lies behind it there can be left out.</summary>
public class MeshCoverTests
{
    private const int Width = 480, Height = 360, Cell = 8;
    private const int Columns = Width / Cell, Rows = Height / Cell;
    private static readonly Vector3 Centre = new(2, 0.5f, 0.5f);
    private static readonly Matrix4x4 Lens = Matrix4x4.CreatePerspectiveFieldOfView(0.9f, (float)Width / Height, 0.1f, 100);

    private static HashSet<int> Cover(Mesh mesh, Vector3 eye, params bool[] opaque)
    {
        var toClip = Matrix4x4.CreateLookAt(eye, Centre, Vector3.UnitY) * Lens;
        var marked = new int[4];
        var scratch = new byte[Columns * Rows];
        if (opaque.Length == 0) opaque = Enumerable.Repeat(true, mesh.SubMeshes.Length).ToArray();
        int count = MeshCover.For(mesh).Mark(toClip, new Vector4(eye, 1), Width, Height, Cell, opaque, scratch, Columns, Rows, ref marked, 0);
        Assert.Equal(count, marked.Take(count).Distinct().Count());
        return marked.Take(count).ToHashSet();
    }

    /// <summary>
    /// Whether every point of each cell (sampled every half pixel) lies in some triangle of the mesh that faces the
    /// eye, worked out point by point from the triangles on screen.
    /// </summary>
    private static bool[] Covered(Mesh mesh, Vector3 eye)
    {
        var toClip = Matrix4x4.CreateLookAt(eye, Centre, Vector3.UnitY) * Lens;
        Vector2 Screen(Vec3 v)
        {
            var c = Vector4.Transform(new Vector4(v.x, v.y, v.z, 1), toClip);
            return new Vector2((c.X / c.W + 1) * 0.5f * Width, (1 - c.Y / c.W) * 0.5f * Height);
        }
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        foreach (var sm in mesh.SubMeshes)
            for (int t = 0; t < sm.Length; t += 3)
            {
                Vec3 a = mesh.Vertices[sm[t]], b = mesh.Vertices[sm[t + 1]], c = mesh.Vertices[sm[t + 2]];
                var pa = new Vector3(a.x, a.y, a.z);
                // The game's winding: Cross(b − a, c − a) points into the solid.
                var inward = Vector3.Cross(new Vector3(b.x, b.y, b.z) - pa, new Vector3(c.x, c.y, c.z) - pa);
                if (Vector3.Dot(inward, eye - pa) < 0) triangles.Add((Screen(a), Screen(b), Screen(c)));
            }
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        bool Inside(Vector2 p) => triangles.Any(t =>
        {
            float s0 = Side(p, t.Item1, t.Item2), s1 = Side(p, t.Item2, t.Item3), s2 = Side(p, t.Item3, t.Item1);
            return (s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0);
        });
        var covered = new bool[Columns * Rows];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                bool all = true;
                for (int y = 0; y <= 2 * Cell && all; y++)
                    for (int x = 0; x <= 2 * Cell && all; x++)
                        all = Inside(new Vector2(c * Cell + x * 0.5f, r * Cell + y * 0.5f));
                covered[r * Columns + c] = all;
            }
        return covered;
    }

    [Theory]
    // Three faces in sight, the long ones in one piece or eight; seen straight on; from below and to the right.
    [InlineData(1, -1.5f, 2.5f, -5f)]
    [InlineData(8, -1.5f, 2.5f, -5f)]
    [InlineData(8, 2f, 0.5f, -6f)]
    [InlineData(1, 9f, -3f, -7f)]
    public void A_box_covers_the_cells_wholly_inside_its_outline_and_none_past_it(int pieces, float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var box = TestBoxes.Box(pieces);
        var cover = Cover(box, eye);
        var covered = Covered(box, eye);
        Assert.All(cover, cell => Assert.True(covered[cell], $"cell {cell % Columns},{cell / Columns} is marked but not covered"));
        // Every cell with covered cells all round has no outline through it: each of those is marked.
        int inner = 0;
        for (int r = 1; r + 1 < Rows; r++)
            for (int c = 1; c + 1 < Columns; c++)
            {
                bool round = true;
                for (int dr = -1; dr <= 1; dr++)
                    for (int dc = -1; dc <= 1; dc++)
                        round &= covered[(r + dr) * Columns + c + dc];
                if (!round) continue;
                inner++;
                Assert.True(cover.Contains(r * Columns + c), $"cell {c},{r} lies well inside but is not marked");
            }
        Assert.True(inner > 20, "the box should fill a good part of the view");
    }

    [Theory]
    [InlineData(1, -1.5f, 2.5f, -5f)]
    [InlineData(8, 9f, -3f, -7f)]
    public void Each_covered_cell_takes_a_depth_no_nearer_than_the_box_anywhere_in_it_and_close_to_it(int pieces, float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var box = TestBoxes.Box(pieces);
        var toClip = Matrix4x4.CreateLookAt(eye, Centre, Vector3.UnitY) * Lens;
        var cover = MeshCover.For(box);
        var marked = new int[4];
        int count = cover.Mark(toClip, new Vector4(eye, 1), Width, Height, Cell, [true], new byte[Columns * Rows], Columns, Rows, ref marked, 0);
        var grid = Enumerable.Repeat(float.NaN, Columns * Rows).ToArray();
        var far = new float[count];
        cover.FarDepths(toClip, Width, Height, Cell, Columns, Rows, marked.AsSpan(0, count), grid, far);
        Assert.All(grid, g => Assert.True(float.IsNaN(g)));

        // The faces towards the eye on screen, each corner with its depth (z / w runs flat across a face on screen).
        Vector3 Screen(Vec3 v)
        {
            var c = Vector4.Transform(new Vector4(v.x, v.y, v.z, 1), toClip);
            return new Vector3((c.X / c.W + 1) * 0.5f * Width, (1 - c.Y / c.W) * 0.5f * Height, c.Z / c.W);
        }
        var faces = new List<(Vector3, Vector3, Vector3)>();
        var sm = box.SubMeshes[0];
        for (int t = 0; t < sm.Length; t += 3)
        {
            Vec3 a = box.Vertices[sm[t]], b = box.Vertices[sm[t + 1]], c = box.Vertices[sm[t + 2]];
            var pa = new Vector3(a.x, a.y, a.z);
            var inward = Vector3.Cross(new Vector3(b.x, b.y, b.z) - pa, new Vector3(c.x, c.y, c.z) - pa);
            if (Vector3.Dot(inward, eye - pa) < 0) faces.Add((Screen(a), Screen(b), Screen(c)));
        }
        float DepthAt(float px, float py)
        {
            float nearest = float.PositiveInfinity;
            foreach (var (a, b, c) in faces)
            {
                float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
                float u = ((b.X - px) * (c.Y - py) - (c.X - px) * (b.Y - py)) / area;
                float v = ((c.X - px) * (a.Y - py) - (a.X - px) * (c.Y - py)) / area;
                if (u < -1e-4f || v < -1e-4f || u + v > 1 + 1e-4f) continue;
                nearest = MathF.Min(nearest, u * a.Z + v * b.Z + (1 - u - v) * c.Z);
            }
            return nearest;
        }
        var corners = box.Vertices.Select(v => Screen(v).Z).ToArray();
        float span = corners.Max() - corners.Min();
        int close = 0;
        for (int k = 0; k < count; k++)
        {
            int column = marked[k] % Columns, row = marked[k] / Columns;
            float deepest = float.NegativeInfinity;
            for (int sy = 0; sy <= 2 * Cell; sy++)
                for (int sx = 0; sx <= 2 * Cell; sx++)
                    deepest = MathF.Max(deepest, DepthAt(column * Cell + sx * 0.5f, row * Cell + sy * 0.5f));
            Assert.True(far[k] >= deepest - 1e-6f, $"cell {column},{row}: given {far[k]}, the box lies as deep as {deepest} in it");
            if (far[k] - deepest < 0.1f * span) close++;
        }
        Assert.True(count > 20 && close >= 0.9 * count, $"{close} of {count} cells' depths lie close to the box");
    }

    [Fact]
    public void A_sheet_lying_on_a_box_takes_nothing_from_its_cover_and_a_see_through_part_gives_none()
    {
        var eye = new Vector3(2f, 0.5f, -6f);
        var box = TestBoxes.Box(8);
        // An open strip just in front of the box's face towards the eye, across its middle, in a sub-mesh of its own.
        var vertices = box.Vertices.Concat([new Vec3(0.5f, 0.45f, -0.01f), new Vec3(3.5f, 0.45f, -0.01f), new Vec3(3.5f, 0.55f, -0.01f), new Vec3(0.5f, 0.55f, -0.01f)]).ToArray();
        int b = box.Vertices.Length;
        int[] strip = [b, b + 2, b + 1, b, b + 3, b + 2];
        var withStrip = new Mesh("box and strip", vertices, null, null, null, box.SubMeshes[0], strip);
        Assert.Equal(Cover(box, eye), Cover(withStrip, eye));
        // Seen through (its sub-mesh not drawn opaque), only the strip counts: nothing it covers is a whole cell.
        Assert.Empty(Cover(withStrip, eye, false, true));
    }

    [Fact]
    public void What_faces_away_or_reaches_behind_the_eye_covers_nothing()
    {
        // A lone square whose back is hidden, its front towards +z: seen from there it covers its middle, from
        // behind nothing.
        var square = new Mesh("square", [new Vec3(0, -1, 0.5f), new Vec3(4, -1, 0.5f), new Vec3(4, 2, 0.5f), new Vec3(0, 2, 0.5f)],
            null, null, null, [0, 2, 1, 0, 3, 2]) { BacksHidden = true };
        Assert.True(Cover(square, new Vector3(2, 0.5f, 7)).Count > 20);
        Assert.Empty(Cover(square, new Vector3(2, 0.5f, -6)));
        // A floor facing up that reaches from in front of the eye to behind it.
        var floor = new Mesh("floor", [new Vec3(-5, 0, -10), new Vec3(9, 0, -10), new Vec3(9, 0, 10), new Vec3(-5, 0, 10)],
            null, null, null, [0, 1, 2, 0, 2, 3]) { BacksHidden = true };
        Assert.True(Cover(floor, new Vector3(2, 3, -30)).Count > 20);
        Assert.Empty(Cover(floor, new Vector3(2, 1, 0)));
    }
}
