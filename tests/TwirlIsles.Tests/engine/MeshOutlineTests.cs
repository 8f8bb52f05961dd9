using System.Numerics;
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>Where the edge smoothing lays its fringes: along a mesh's outline on screen and between its materials, outwards.</summary>
public class MeshOutlineTests
{
    private const float Width = 960, Height = 720, Pixels = 1.5f;

    /// <summary>
    /// A box 4 × 1 × 1 from the origin, flat shaded, its long faces cut into <paramref name="pieces"/> along x,
    /// wound as the game's meshes are (counter-clockwise seen from outside in the left-handed view, so that
    /// Cross(b − a, c − a) points into the solid). With <paramref name="topApart"/> its top is a second material.
    /// </summary>
    private static Mesh Box(int pieces, bool topApart = false)
    {
        var vertices = new List<Vec3>();
        var sides = new List<int>();
        var top = new List<int>();
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, List<int> into)
        {
            int b = vertices.Count;
            foreach (var p in new[] { p0, p1, p2, p3 }) vertices.Add(new Vec3(p.X, p.Y, p.Z));
            bool intoSolid = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0;
            into.AddRange(intoSolid ? [b, b + 1, b + 2, b, b + 2, b + 3] : [b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        const float length = 4;
        for (int k = 0; k < pieces; k++)
        {
            float x0 = length * k / pieces, x1 = length * (k + 1) / pieces;
            Quad(new(x0, 1, 0), new(x1, 1, 0), new(x1, 1, 1), new(x0, 1, 1), Vector3.UnitY, topApart ? top : sides);
            Quad(new(x0, 0, 0), new(x0, 0, 1), new(x1, 0, 1), new(x1, 0, 0), -Vector3.UnitY, sides);
            Quad(new(x0, 0, 0), new(x1, 0, 0), new(x1, 1, 0), new(x0, 1, 0), -Vector3.UnitZ, sides);
            Quad(new(x0, 0, 1), new(x0, 1, 1), new(x1, 1, 1), new(x1, 0, 1), Vector3.UnitZ, sides);
        }
        Quad(new(0, 0, 0), new(0, 1, 0), new(0, 1, 1), new(0, 0, 1), -Vector3.UnitX, sides);
        Quad(new(length, 0, 0), new(length, 0, 1), new(length, 1, 1), new(length, 1, 0), Vector3.UnitX, sides);
        return topApart
            ? new Mesh("box", vertices.ToArray(), null, null, null, sides.ToArray(), top.ToArray())
            : new Mesh("box", vertices.ToArray(), null, null, null, sides.ToArray());
    }

    private static readonly Vector3 Centre = new(2, 0.5f, 0.5f);
    private static readonly Matrix4x4 Lens = Matrix4x4.CreatePerspectiveFieldOfView(0.9f, Width / Height, 0.1f, 100);

    private static (MeshOutline.Fringe[] fringes, Matrix4x4 toClip) Look(Mesh mesh, Vector3 eye)
    {
        var toClip = Matrix4x4.CreateLookAt(eye, Centre, Vector3.UnitY) * Lens;
        var found = new MeshOutline.Fringe[4];
        int count = MeshOutline.For(mesh).Find(toClip, new Vector4(eye, 1), Width, Height, Pixels, ref found, 0);
        return (found[..count], toClip);
    }

    private static Vector2 Screen(Vector4 c) => new(c.X / c.W * Width / 2, c.Y / c.W * Height / 2);

    [Theory]
    // Three faces in sight (front, top, left end): a hexagon, whether the long edges come in one piece or eight.
    [InlineData(1, -4f, 4f, -10f, 6)]
    [InlineData(8, -4f, 4f, -10f, 6)]
    // From straight in front, level with it: only the front face, a rectangle.
    [InlineData(8, 2f, 0.5f, -12f, 4)]
    // Front and top: the outline of the two together.
    [InlineData(8, 2f, 4f, -12f, 6)]
    public void The_outline_is_fringed_once_per_straight_side_and_outwards(int pieces, float x, float y, float z, int sides)
    {
        var (fringes, toClip) = Look(Box(pieces), new Vector3(x, y, z));
        Assert.Equal(sides, fringes.Length);
        var centre = Screen(Vector4.Transform(new Vector4(Centre, 1), toClip));
        Assert.All(fringes, f =>
        {
            Assert.False(f.OverMesh);
            Vector2 a = Screen(f.InnerA), b = Screen(f.InnerB);
            Vector2 outA = Screen(f.OuterA) - a, outB = Screen(f.OuterB) - b;
            // The width asked for, square to the edge, away from the middle of the box.
            Assert.Equal(Pixels, outA.Length(), 3);
            Assert.Equal(Pixels, outB.Length(), 3);
            Assert.Equal(0, Vector2.Dot(outA, Vector2.Normalize(b - a)), 3);
            Assert.True(Vector2.Dot(outA, (a + b) / 2 - centre) > 0);
        });
        // Together the sides close around the box: every corner is the end of two of them.
        var ends = fringes.SelectMany(f => new[] { Screen(f.InnerA), Screen(f.InnerB) }).ToList();
        Assert.All(ends, e => Assert.Equal(2, ends.Count(o => Vector2.Distance(o, e) < 1e-2f)));
    }

    [Fact]
    public void Where_two_materials_meet_in_sight_the_earlier_one_is_spread_over_the_later()
    {
        var (fringes, _) = Look(Box(8, topApart: true), new Vector3(-4, 4, -10));
        // The hexagon, plus the top's two seen borders with the front and the left end.
        Assert.Equal(6, fringes.Count(f => !f.OverMesh));
        var borders = fringes.Where(f => f.OverMesh).ToArray();
        Assert.Equal(2, borders.Length);
        Assert.All(borders, f => Assert.Equal(0, f.SubMesh));
        // The top's far sides are its own outline.
        Assert.Equal(2, fringes.Count(f => !f.OverMesh && f.SubMesh == 1));
    }

    [Fact]
    public void Nothing_is_fringed_out_of_view_or_behind_the_eye()
    {
        // Far off to the side, and looking away from it.
        var toClip = Matrix4x4.CreateLookAt(new Vector3(40, 0.5f, -5), new Vector3(40, 0.5f, 5), Vector3.UnitY)
            * Lens;
        var found = Array.Empty<MeshOutline.Fringe>();
        Assert.Equal(0, MeshOutline.For(Box(8)).Find(toClip, new Vector4(40, 0.5f, -5, 1), Width, Height, Pixels, ref found, 0));
        var behind = Matrix4x4.CreateLookAt(new Vector3(2, 0.5f, -6), new Vector3(2, 0.5f, -12), Vector3.UnitY)
            * Lens;
        Assert.Equal(0, MeshOutline.For(Box(8)).Find(behind, new Vector4(2, 0.5f, -6, 1), Width, Height, Pixels, ref found, 0));
    }
}
