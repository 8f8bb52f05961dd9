using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;

namespace TwirlIsles.Tests.Content;

/// <summary>The island meshes: closed wherever they are not meant to be open, and a walking surface that stays put.</summary>
public class TileMeshTests
{
    private static readonly CourseMeshes Meshes = ArtLibrary.Get().Meshes;

    /// <summary>
    /// Edges (by welded end points) that only one triangle runs along, or three: where the surface is open.
    /// An edge of a closed surface is run by two triangles.
    /// </summary>
    private static (Vec3, Vec3)[] OpenEdges(Mesh m)
    {
        static Vec3 Weld(Vec3 v) => new(MathF.Round(v.x * 1e4f) / 1e4f, MathF.Round(v.y * 1e4f) / 1e4f, MathF.Round(v.z * 1e4f) / 1e4f);
        static int Order(Vec3 a, Vec3 b) => a.x != b.x ? a.x.CompareTo(b.x) : a.y != b.y ? a.y.CompareTo(b.y) : a.z.CompareTo(b.z);
        var edges = new Dictionary<(Vec3, Vec3), int>();
        foreach (var sub in m.SubMeshes)
            for (int t = 0; t < sub.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    Vec3 a = Weld(m.Vertices[sub[t + e]]), b = Weld(m.Vertices[sub[t + (e + 1) % 3]]);
                    var key = Order(a, b) < 0 ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
        return edges.Where(e => e.Value % 2 == 1).Select(e => e.Key).ToArray();
    }

    [Fact]
    public void Tile_meshes_are_open_only_along_the_rims_meant_to_be_open()
    {
        // A crack or a T-junction anywhere on the cap's top, lip or sides, or on the rock, leaves an edge that
        // only one triangle runs along. The cap may be open along its fringe's hanging edge and under it (y ≤ 0.932), and
        // round the streaks lying on its top; the rock only along its top, which the cap covers.
        var cap = OpenEdges(Meshes.TileTop);
        Assert.NotEmpty(cap);
        Assert.All(cap, e => Assert.True(MathF.Max(e.Item1.y, e.Item2.y) <= 0.9321f || MathF.Min(e.Item1.y, e.Item2.y) >= 1.024f,
            $"open cap edge {e.Item1} - {e.Item2}"));

        var rock = OpenEdges(Meshes.TileBottom);
        Assert.NotEmpty(rock);
        foreach (var (a, b) in rock)
            foreach (var v in new[] { a, b })
            {
                Assert.Equal(0.5f, v.y, 4);
                // In the world the rock is scaled (2, 2, 1): its open top sits inside the cap's lip, below its top.
                Assert.True(MathF.Abs(v.x * 2) < 0.47f && MathF.Abs(v.z) < 2.75f, $"open rock edge at {v}");
            }
    }

    [Fact]
    public void The_tile_top_covers_its_outline_once_and_shades_from_its_middle_out()
    {
        // The walking surface: flat at y 1.02 over a rounded rectangle x ±0.435, z ±2.715, corner radius
        // 0.0825, lighter in the middle: the shade runs evenly from the centre out to the rim along every line
        // from the centre.
        const float y = 1.02f, halfX = 0.435f, halfZ = 2.715f, radius = 0.0825f;
        static float Outside(float x, float z)
        {
            float qx = MathF.Abs(x) - (halfX - radius), qz = MathF.Abs(z) - (halfZ - radius);
            return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qz, 0) * MathF.Max(qz, 0)) + MathF.Min(MathF.Max(qx, qz), 0) - radius;
        }
        var m = Meshes.TileTop;
        var flat = new List<int>();
        foreach (var sub in m.SubMeshes)
            for (int t = 0; t < sub.Length; t += 3)
                if (Enumerable.Range(0, 3).All(k => MathF.Abs(m.Vertices[sub[t + k]].y - y) < 1e-4f))
                    flat.AddRange(sub.Skip(t).Take(3));
        float shadeMiddle = PaletteLayout.GrassTop.Uv(0.1f).y, shadeRim = PaletteLayout.GrassTop.Uv(0.15f).y;

        float worst = 0;
        for (float x = -0.45f; x <= 0.45f; x += 0.0071f)
        for (float z = -2.73f; z <= 2.73f; z += 0.0173f)
        {
            float outside = Outside(x, z);
            if (MathF.Abs(outside) < 0.002f) continue; // on the rim itself the corners are drawn as short chords
            int covering = 0, inside = 0;
            float v = 0;
            for (int t = 0; t < flat.Count; t += 3)
            {
                Vec3 a = m.Vertices[flat[t]], b = m.Vertices[flat[t + 1]], c = m.Vertices[flat[t + 2]];
                float d = (b.z - c.z) * (a.x - c.x) + (c.x - b.x) * (a.z - c.z);
                Assert.True(MathF.Abs(d) > 1e-9f, $"a flat triangle of no area at {a}");
                float wa = ((b.z - c.z) * (x - c.x) + (c.x - b.x) * (z - c.z)) / d;
                float wb = ((c.z - a.z) * (x - c.x) + (a.x - c.x) * (z - c.z)) / d;
                float least = MathF.Min(MathF.Min(wa, wb), 1 - wa - wb);
                if (least < -1e-5f) continue;
                covering++;
                if (least > 1e-5f) inside++;
                v = wa * m.Uvs[flat[t]].y + wb * m.Uvs[flat[t + 1]].y + (1 - wa - wb) * m.Uvs[flat[t + 2]].y;
            }
            // Inside the outline every point is on the surface, and inside no more than one triangle.
            Assert.True(outside < 0 ? covering > 0 && inside <= 1 : covering == 0, $"({x}, {z}) is covered {covering} times, inside {inside}");
            if (covering == 0) continue;
            // How far out along its line from the centre the point is, the rim being 1.
            float lo = 0, hi = 1000;
            for (int i = 0; i < 60; i++)
            {
                float s = (lo + hi) / 2;
                if (Outside(x * s, z * s) < 0) lo = s; else hi = s;
            }
            float expected = shadeMiddle + (shadeRim - shadeMiddle) / lo;
            worst = MathF.Max(worst, MathF.Abs(v - expected) / (shadeRim - shadeMiddle));
        }
        Assert.True(worst < 0.02f, $"the shade strays {worst:P1} of its range from an even run out from the middle");
    }
}
