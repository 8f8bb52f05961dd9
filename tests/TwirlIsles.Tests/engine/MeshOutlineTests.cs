using System.Numerics;
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>Where the edge smoothing lays its fringes: along a mesh's outline on screen and between its materials, outwards.</summary>
public class MeshOutlineTests
{
    private const float Width = 960, Height = 720, Pixels = 1.5f;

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
        var (fringes, toClip) = Look(TestBoxes.Box(pieces), new Vector3(x, y, z));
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
        var (fringes, _) = Look(TestBoxes.Box(8, topApart: true), new Vector3(-4, 4, -10));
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
        Assert.Equal(0, MeshOutline.For(TestBoxes.Box(8)).Find(toClip, new Vector4(40, 0.5f, -5, 1), Width, Height, Pixels, ref found, 0));
        var behind = Matrix4x4.CreateLookAt(new Vector3(2, 0.5f, -6), new Vector3(2, 0.5f, -12), Vector3.UnitY)
            * Lens;
        Assert.Equal(0, MeshOutline.For(TestBoxes.Box(8)).Find(behind, new Vector4(2, 0.5f, -6, 1), Width, Height, Pixels, ref found, 0));
    }
}
