using TwirlIsles.Engine;
using L = TwirlIsles.Game.Content.Art.PaletteLayout;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Builds the course geometry: chunky low-poly islands, trees and props with flat facets, all
/// coloured through the shared palette so any theme can dress them.
/// </summary>
internal static class CourseMeshFactory
{
    private static readonly Func<Vec3, Rgba> White = _ => Rgba.white;

    public static CourseMeshes Build() => new()
    {
        TileBottom = TileBottom(),
        TileTop = TileTop(),
        StartTree = StartTree(),
        BridgeMesh = Bridge(),
        Step1 = Step(1),
        Step2 = Step(2),
        Step3 = Step(3),
        Sign = Sign(),
        GoldNugget = Nugget(),
        WaterStart = Water(WaterKind.Start),
        WaterFlat = Water(WaterKind.Flat),
        WaterFall = Water(WaterKind.Fall),
        WaterEnd = Water(WaterKind.End),
        Trees = new[] { RoundTree(), PineTree(), BushyTree() },
        DesertTrees = new[] { Saguaro(), Palm(), BarrelCactus() },
        Debris = new[] { Rocks(), Stump(), Crate() },
        // Per theme: meadow crate, desert pot, ice block, pumpkin, gift box, iron-bound basalt chest.
        Crates = new[] { Crate(), Pot(), IceBlock(), Pumpkin(), Gift(), IronChest() },
        Flowers = new[] { Daisy(), Tulip(), Buds() },
    };

    private enum WaterKind { Start, Flat, Fall, End }

    private static Rgba Grey(float k) => new(k, k, k, 1f);

    /// <summary>Darker towards the bottom of a part: soft ambient occlusion baked into vertex colours.</summary>
    private static Func<Vec3, Rgba> Ao(float yLow, float yHigh, float low, float high = 1f) =>
        p => Grey(Mathf.Lerp(low, high, Mathf.Clamp01((p.y - yLow) / (yHigh - yLow))));

    // ---- islands -------------------------------------------------------------------------------

    /// <summary>Points around a rounded rectangle in the xz plane, always in the same order and count.</summary>
    private static Vec3[] RoundRect(float y, float hw, float hd, float rx, float rz, int longSteps, int shortSteps, int cornerSteps)
    {
        var pts = new List<Vec3>();
        void Corner(float cx, float cz, float a0)
        {
            for (int i = 0; i <= cornerSteps; i++)
            {
                float a = (a0 + 90f * i / cornerSteps) * Mathf.Deg2Rad;
                pts.Add(new Vec3(cx + MathF.Cos(a) * rx, y, cz + MathF.Sin(a) * rz));
            }
        }
        void Side(float x0, float z0, float x1, float z1, int steps)
        {
            for (int i = 1; i < steps; i++)
            {
                float t = i / (float)steps;
                pts.Add(new Vec3(Mathf.Lerp(x0, x1, t), y, Mathf.Lerp(z0, z1, t)));
            }
        }
        float ix = hw - rx, iz = hd - rz;
        Corner(ix, iz, 0); Side(ix, hd, -ix, hd, shortSteps);
        Corner(-ix, iz, 90); Side(-hw, iz, -hw, -iz, longSteps);
        Corner(-ix, -iz, 180); Side(-ix, -hd, ix, -hd, shortSteps);
        Corner(ix, -iz, 270); Side(hw, -iz, hw, iz, longSteps);
        return pts.ToArray();
    }

    private static Mesh TileBottom()
    {
        // Mesh space: the node scales x and y by 2, so corner radii in x are halved to stay round in the world.
        var b = new MeshBuilder();
        float[] ys = { 0.5f, 0.41f, 0.29f, 0.13f, -0.06f, -0.27f, -0.46f, -0.58f };
        float[] sx = { 1.00f, 1.00f, 0.95f, 0.84f, 0.68f, 0.47f, 0.25f, 0.07f };
        float[] sz = { 1.00f, 0.995f, 0.975f, 0.94f, 0.89f, 0.82f, 0.72f, 0.55f };
        var rings = new Vec3[ys.Length][];
        for (int r = 0; r < ys.Length; r++)
        {
            float hw = 0.225f * sx[r], hd = 2.7f * sz[r];
            var ring = RoundRect(ys[r], hw, hd, MathF.Min(0.08f, hw * 0.7f), 0.16f, 8, 3, 2);
            if (r >= 2)
            {
                for (int i = 0; i < ring.Length; i++)
                {
                    float j = (Noise.Rand(i, r, 5) - 0.5f) * 0.1f;
                    float jy = (Noise.Rand(i, r, 9) - 0.5f) * 0.05f;
                    ring[i] = new Vec3(ring[i].x * (1 + j), ring[i].y + jy, ring[i].z * (1 + j * 0.12f));
                }
            }
            rings[r] = ring;
        }
        Swatch Pick(int band, int quad, Vec3 mid)
        {
            if (band == 0) return L.Earth;
            if (band == 1) return Noise.Rand(quad, band, 3) < 0.25f ? L.EarthDark : L.Earth;
            bool dark = ((band & 1) == 1) ^ (Noise.Rand(quad, band, 4) < 0.22f);
            return dark ? L.RockDark : L.Rock;
        }
        var tone = new Func<Vec3, Rgba>(p =>
        {
            float k = Mathf.Lerp(0.6f, 1f, Mathf.Clamp01((p.y + 0.6f) / 1.0f));
            if (p.y > 0.36f) k *= 0.86f; // in the shadow of the overhanging cap
            return Grey(k);
        });
        b.Loft(rings, Pick, r => Mathf.Clamp01(r / 7f), tone);
        b.Fan(rings[^1], new Vec3(0, -0.61f, 0), new Vec3(0, -1, 0), L.RockDark, 0.9f, 1f, _ => Grey(0.55f));
        // A narrow ledge turned in round the top makes the walls a closed piece, whose insides are never drawn;
        // only the ledge stays open, and the cap hides it.
        var ledge = RoundRect(0.5f, 0.22f, 2.69f, 0.075f, 0.15f, 8, 3, 2);
        for (int i = 0; i < ledge.Length; i++)
        {
            int j = (i + 1) % ledge.Length;
            b.Quad(rings[0][i], rings[0][j], ledge[j], ledge[i], new Vec3(0, 1, 0), L.Earth, 0.2f, Rgba.white);
        }
        // Open at the top, where the grass cap sits on it and hides it from above and from every side.
        return b.Build("TileBottom", backsHidden: true);
    }

    private static Mesh TileTop()
    {
        // Smooth-shaded soft slab: a flat top, a rounded lip, and a scalloped fringe hanging over the sides.
        var b = new MeshBuilder();
        const float hw = 0.47f, hd = 2.75f, rad = 0.1f;
        // The fringe needs every point along the long sides for its tufts. Above it nothing changes along
        // the middle of a long side (the lip turns only where it rounds the ends), so there the flat top and
        // the lip keep just the points near each end and run straight between them.
        var fine = new RingLayout(56, 10, 4);
        var plain = fine with { LongEnds = 5 };
        Vec3[] Ring(float y, float inset) => RoundRect(y, hw - inset, hd - inset, rad - inset * 0.5f, rad - inset * 0.5f, fine.LongSteps, fine.ShortSteps, fine.CornerSteps);
        var levels = new (float y, float inset, float up, Swatch sw, float shade, RingLayout ring)[]
        {
            (1.02f, 0.035f, 1.0f, L.GrassTop, 0.15f, plain),
            (1.012f, 0.011f, 0.75f, L.GrassTop, 0.3f, plain),
            (0.992f, 0.0f, 0.25f, L.GrassTop, 0.5f, plain),
            (0.992f, 0.0f, 0.25f, L.GrassSide, 0.15f, plain),
            (0.952f, 0.002f, -0.05f, L.GrassSide, 0.45f, fine),
            (0.9f, 0.014f, -0.45f, L.GrassSide, 0.85f, fine),
        };
        var rings = new Vec3[levels.Length][];
        for (int i = 0; i < levels.Length; i++) rings[i] = levels[i].ring.Select(Ring(levels[i].y, levels[i].inset));
        // Scallops: every other fringe point is lifted so the cap's lower edge reads as tufts of grass.
        for (int k = 0; k < rings[^1].Length; k++)
            if ((k & 1) == 1) rings[^1][k] = new Vec3(rings[^1][k].x * 0.995f, 0.932f, rings[^1][k].z * 0.999f);

        int[] Layer(int li)
        {
            var idx = new int[rings[li].Length];
            for (int k = 0; k < idx.Length; k++)
            {
                var p = rings[li][k];
                var radial = new Vec3(p.x, 0, p.z);
                // Radial direction of a rounded rectangle: away from the nearest point of its inner core line.
                var core = new Vec3(0, 0, Mathf.Clamp(p.z, -(hd - hw), hd - hw));
                radial = (radial - core).Normalized;
                var nrm = (radial * (1 - MathF.Abs(levels[li].up)) + new Vec3(0, levels[li].up, 0)).Normalized;
                float ao = p.y < 0.94f ? 0.82f : 1f;
                idx[k] = b.Vertex(p, nrm, levels[li].sw.Uv(levels[li].shade), Grey(ao));
            }
            return idx;
        }
        for (int li = 0; li + 1 < levels.Length; li++)
        {
            if (li == 2) continue; // the seam between the top and side swatches
            Band(b, Layer(li), levels[li].ring, Layer(li + 1), levels[li + 1].ring);
        }
        CapDetails(b);
        FlatTop(b, rings[0], plain, levels[0].sw, 0.1f, levels[0].shade);
        // Underneath, the grass shows only at the two ends, where it reaches past the rock's front and back;
        // the rest lies inside the rock.
        UnderEnds(b, Ring(0.915f, 0.03f), fine, 2.52f, L.GrassSide.Uv(0.9f), Grey(0.7f));
        // Open underneath, where it sits on the rock.
        return b.Build("TileTop", backsHidden: true);
    }

    /// <summary>
    /// Which points of a <see cref="RoundRect"/> ring a part uses and where they sit: corner i starts at
    /// <see cref="Corner"/>(i) and side i runs from the end of corner i to the start of corner i + 1 (sides 0
    /// and 2 are the short ones at +z and −z, 1 and 3 the long ones at −x and +x). With
    /// <see cref="LongEnds"/> set, a long side keeps only that many points at each end.
    /// </summary>
    private readonly record struct RingLayout(int LongSteps, int ShortSteps, int CornerSteps, int LongEnds = 0)
    {
        private static bool IsLong(int side) => (side & 1) == 1;
        private int FullSteps(int side) => IsLong(side) ? LongSteps : ShortSteps;
        public int SideSteps(int side) => IsLong(side) && LongEnds > 0 ? 2 * LongEnds - 1 : FullSteps(side);
        public int Count => 4 * CornerSteps + SideSteps(0) + SideSteps(1) + SideSteps(2) + SideSteps(3);

        public int Corner(int i)
        {
            int at = 0;
            for (int c = 0; c < i; c++) at += CornerSteps + SideSteps(c);
            return at;
        }

        /// <summary>Index of point j (0..<see cref="SideSteps"/>) along side i.</summary>
        public int SidePoint(int side, int j) => (Corner(side) + CornerSteps + j) % Count;

        /// <summary>How far along its side point j is, 0 to 1, the same in every layout of the ring.</summary>
        public float SideParam(int side, int j) =>
            (IsLong(side) && LongEnds > 0 && j >= LongEnds ? j + LongSteps + 1 - 2 * LongEnds : j) / (float)FullSteps(side);

        /// <summary>This layout's points out of the whole ring.</summary>
        public Vec3[] Select(Vec3[] whole)
        {
            var full = this with { LongEnds = 0 };
            var picked = new Vec3[Count];
            for (int side = 0, at = 0; side < 4; side++)
            {
                for (int k = 0; k < CornerSteps; k++) picked[at++] = whole[full.Corner(side) + k];
                for (int j = 0; j < SideSteps(side); j++)
                    picked[at++] = whole[full.SidePoint(side, (int)MathF.Round(SideParam(side, j) * FullSteps(side)))];
            }
            return picked;
        }
    }

    /// <summary>
    /// Joins two rings of smooth-shaded vertices, one above the other, corner by corner and side by side.
    /// Where both have the same points it is a row of quads; where one has more along a side (the fringe
    /// under the plain lip), every point of both is a corner of the join, so no crack can open.
    /// </summary>
    private static void Band(MeshBuilder b, int[] upper, RingLayout upperRing, int[] lower, RingLayout lowerRing)
    {
        Action<int, int, int> tri = b.TriAlongNormals;
        for (int i = 0; i < 4; i++)
        {
            Zip(CornerRow(lower, lowerRing, i), CornerRow(upper, upperRing, i), tri);
            Zip(SideRow(lower, lowerRing, i), SideRow(upper, upperRing, i), tri);
        }
    }

    /// <summary>A run of vertices with how far along it each one is (0 to 1, rising).</summary>
    private readonly record struct Row(int[] At, float[] Along);

    private static Row CornerRow(int[] ring, RingLayout l, int corner)
    {
        var row = new Row(new int[l.CornerSteps + 1], new float[l.CornerSteps + 1]);
        for (int k = 0; k <= l.CornerSteps; k++) (row.At[k], row.Along[k]) = (ring[(l.Corner(corner) + k) % l.Count], k / (float)l.CornerSteps);
        return row;
    }

    private static Row SideRow(int[] ring, RingLayout l, int side)
    {
        int steps = l.SideSteps(side);
        var row = new Row(new int[steps + 1], new float[steps + 1]);
        for (int j = 0; j <= steps; j++) (row.At[j], row.Along[j]) = (ring[l.SidePoint(side, j)], l.SideParam(side, j));
        return row;
    }

    /// <summary>
    /// Joins two rows of vertices that run side by side (first with first, last with last) with triangles,
    /// always stepping along the row whose next segment is centred sooner: rows with the same points make
    /// quads, and a long segment facing many short ones is joined to the first half from its start and
    /// to the second half from its end.
    /// </summary>
    private static void Zip(Row outer, Row inner, Action<int, int, int> tri)
    {
        int i = 0, j = 0, m = outer.At.Length - 1, n = inner.At.Length - 1;
        while (i < m || j < n)
        {
            if (j == n || (i < m && outer.Along[i] + outer.Along[i + 1] <= inner.Along[j] + inner.Along[j + 1])) { tri(outer.At[i], outer.At[i + 1], inner.At[j]); i++; }
            else { tri(outer.At[i], inner.At[j + 1], inner.At[j]); j++; }
        }
    }

    /// <summary>
    /// The flat top of a tile cap, shaded from <paramref name="centreShade"/> in the middle to
    /// <paramref name="edgeShade"/> at the rim just as a fan from the centre to every rim point shades it,
    /// but without the fan's many slivers reaching in from the rim, which shade far more pixel blocks than
    /// they cover. Towards a straight side the shade changes only with the distance to that side, so a long
    /// side's middle is one triangle from the centre and a short side's points are gathered by rows parallel
    /// to it; the lines from the centre to the corners, where the shade bends, stay edges. The rim's points
    /// are the lip's, so the two meet without a crack.
    /// </summary>
    private static void FlatTop(MeshBuilder b, Vec3[] rim, RingLayout ring, Swatch sw, float centreShade, float edgeShade)
    {
        var up = new Vec3(0, 1, 0);
        var c = new Vec3(0, rim[0].y, 0);
        int V(Vec3 p, float t) => b.Vertex(p, up, sw.Uv(Mathf.Lerp(centreShade, edgeShade, t)), Rgba.white);
        void Flat(int p, int q, int r) => b.Tri(p, q, r, up);
        int centre = V(c, 0);
        // Rows inside a short side's rim, from the rim inwards: fraction of the way out, segments. One row
        // just inside the rim gathers its points best: the thin triangles along the rim cost least.
        (float t, int segs)[] shortRows = { (0.985f, 1) };
        // A long side's few points near each end are joined to one point a little way in towards the centre.
        const float endIn = 0.9f;
        // Per side, its vertices on the lines from the centre to the corner at its start and at its end.
        var starts = new Row[4];
        var ends = new Row[4];
        for (int side = 0; side < 4; side++)
        {
            int steps = ring.SideSteps(side);
            var rimRow = SideRow(new int[ring.Count], ring, side);
            for (int j = 0; j <= steps; j++) rimRow.At[j] = V(rim[ring.SidePoint(side, j)], 1);
            Vec3 a = rim[ring.SidePoint(side, 0)], z = rim[ring.SidePoint(side, steps)];
            Vec3 Towards(Vec3 p, float t) => c + (p - c) * t;
            if ((side & 1) == 1)
            {
                int half = steps / 2;
                int ya = V(Towards(a, endIn), endIn), yz = V(Towards(z, endIn), endIn);
                for (int j = 0; j < half; j++) Flat(ya, rimRow.At[j], rimRow.At[j + 1]);
                for (int j = half + 1; j < steps; j++) Flat(yz, rimRow.At[j], rimRow.At[j + 1]);
                Flat(centre, ya, rimRow.At[half]);
                Flat(centre, rimRow.At[half], rimRow.At[half + 1]);
                Flat(centre, rimRow.At[half + 1], yz);
                starts[side] = new Row([rimRow.At[0], ya], [0, 1 - endIn]);
                ends[side] = new Row([rimRow.At[^1], yz], [0, 1 - endIn]);
                continue;
            }
            var prev = rimRow;
            starts[side] = new Row(new int[shortRows.Length + 1], new float[shortRows.Length + 1]);
            ends[side] = new Row(new int[shortRows.Length + 1], new float[shortRows.Length + 1]);
            (starts[side].At[0], ends[side].At[0]) = (rimRow.At[0], rimRow.At[^1]);
            for (int r = 0; r < shortRows.Length; r++)
            {
                var (t, segs) = shortRows[r];
                var row = new Row(new int[segs + 1], new float[segs + 1]);
                for (int j = 0; j <= segs; j++) (row.At[j], row.Along[j]) = (V(Towards(Vec3.Lerp(a, z, j / (float)segs), t), t), j / (float)segs);
                Zip(prev, row, Flat);
                prev = row;
                (starts[side].At[r + 1], starts[side].Along[r + 1]) = (row.At[0], 1 - t);
                (ends[side].At[r + 1], ends[side].Along[r + 1]) = (row.At[^1], 1 - t);
            }
            for (int j = 0; j + 1 < prev.At.Length; j++) Flat(centre, prev.At[j], prev.At[j + 1]);
        }
        for (int corner = 0; corner < 4; corner++)
        {
            var before = ends[(corner + 3) % 4];
            var after = starts[corner];
            // The rounded corner itself: all rim, one shade.
            int start = ring.Corner(corner), first = before.At[0], prev = V(rim[start + 1], 1);
            for (int k = 2; k < ring.CornerSteps; k++)
            {
                int next = V(rim[start + k], 1);
                Flat(first, prev, next);
                prev = next;
            }
            Flat(first, prev, after.At[0]);
            // The thin wedge from the corner's chord in to the centre, between the two sides' lines.
            Zip(before, after, Flat);
            Flat(before.At[^1], after.At[^1], centre);
        }
    }

    /// <summary>The two ends of a cap's underside beyond |z| = <paramref name="cutZ"/>, in one flat colour.</summary>
    private static void UnderEnds(MeshBuilder b, Vec3[] ring, RingLayout layout, float cutZ, Vec2 uv, Rgba tone)
    {
        var down = new Vec3(0, -1, 0);
        float y = ring[0].y, halfX = ring[0].x;
        int V(Vec3 p) => b.Vertex(p, down, uv, tone);
        for (int end = 0; end < 2; end++)
        {
            float z = end == 0 ? cutZ : -cutZ;
            // Corners 0 and 1 round the +z end, 2 and 3 the −z end; both run from one long side to the other.
            var outline = new List<int> { V(new Vec3(end == 0 ? halfX : -halfX, y, z)) };
            for (int corner = end * 2; corner < end * 2 + 2; corner++)
                for (int k = 0; k <= layout.CornerSteps; k++) outline.Add(V(ring[(layout.Corner(corner) + k) % layout.Count]));
            outline.Add(V(new Vec3(end == 0 ? -halfX : halfX, y, z)));
            int mid = V(new Vec3(0, y, z));
            for (int k = 0; k + 1 < outline.Count; k++) b.Tri(mid, outline[k], outline[k + 1], down);
        }
    }

    /// <summary>
    /// Short jagged streaks lying on the walking surface in the theme's detail colour: tufts on grass,
    /// ripples on sand, cracks in ice, fallen leaves, sprinkles, and glowing veins in the lava basalt.
    /// </summary>
    private static void CapDetails(MeshBuilder b)
    {
        const float y = 1.0245f, halfX = 0.4f, halfZ = 2.62f;
        var up = new Vec3(0, 1, 0);
        var uv = L.CapDetail.Uv(0.2f);
        for (int i = 0; i < 22; i++)
        {
            float x = (Noise.Rand(i, 1, 71) * 2 - 1) * halfX * 0.8f;
            float z = (Noise.Rand(i, 2, 71) * 2 - 1) * halfZ;
            float dir = (Noise.Rand(i, 3, 71) - 0.5f) * 1.4f; // mostly across the tile
            int segments = 2 + (int)(Noise.Rand(i, 4, 71) * 3);
            float width = 0.018f + Noise.Rand(i, 5, 71) * 0.014f;
            var p = new Vec3(x, y, z);
            for (int k = 0; k < segments; k++)
            {
                float a = dir + (Noise.Rand(i, 10 + k, 71) - 0.5f) * 1.2f;
                float len = 0.06f + Noise.Rand(i, 20 + k, 71) * 0.07f;
                var d = new Vec3(MathF.Cos(a) * len, 0, MathF.Sin(a) * len * 2.2f);
                var q = p + d;
                if (MathF.Abs(q.x) > halfX || MathF.Abs(q.z) > halfZ) break;
                var side = new Vec3(-d.z, 0, d.x).Normalized * width;
                var taper = side * (k == segments - 1 ? 0.3f : 0.8f);
                b.Face(p - side, q + taper, q - taper, uv, uv, uv, up, White);
                b.Face(p - side, p + side, q + taper, uv, uv, uv, up, White);
                p = q;
            }
        }
    }

    // ---- vegetation ----------------------------------------------------------------------------

    private static void Trunk(MeshBuilder b, Vec3 a, Vec3 c, float r0, float r1, int sides = 6)
        => b.Frustum(a, c, r0, r1, sides, L.Trunk, 0.9f, 0.2f, Ao(a.y, a.y + 0.5f, 0.7f), capA: true, capB: true, capSwatch: L.TrunkDark);

    private static Mesh RoundTree()
    {
        var b = new MeshBuilder();
        b.Frustum(new Vec3(0, 0, 0), new Vec3(0, 0.09f, 0), 0.1f, 0.07f, 7, L.TrunkDark, 0.8f, 0.5f, _ => Grey(0.72f), capA: true, capB: true);
        Trunk(b, new Vec3(0, 0.08f, 0), new Vec3(0.02f, 0.78f, 0), 0.07f, 0.045f, 7);
        b.Blob(new Vec3(0.16f, 0.86f, -0.12f), new Vec3(0.2f, 0.18f, 0.2f), 4, 7, 0.1f, 31, L.LeavesLight, L.LeavesDark, L.LeavesDark, Ao(0.7f, 1.0f, 0.8f));
        b.Blob(new Vec3(0.0f, 1.05f, 0.0f), new Vec3(0.37f, 0.36f, 0.35f), 5, 9, 0.08f, 32, L.LeavesLight, L.LeavesLight, L.LeavesDark, Ao(0.7f, 1.3f, 0.82f));
        b.Blob(new Vec3(-0.17f, 0.92f, -0.16f), new Vec3(0.16f, 0.15f, 0.15f), 4, 6, 0.1f, 33, L.LeavesAlt, L.LeavesLight, L.LeavesDark, Ao(0.8f, 1.0f, 0.85f));
        return b.Build("TreeRound");
    }

    private static Mesh PineTree()
    {
        var b = new MeshBuilder();
        Trunk(b, new Vec3(0, 0, 0), new Vec3(0, 0.42f, 0), 0.075f, 0.055f, 6);
        var tiers = new (float y0, float r, float y1)[] { (0.26f, 0.42f, 0.9f), (0.66f, 0.33f, 1.3f), (1.04f, 0.24f, 1.76f) };
        for (int i = 0; i < tiers.Length; i++)
        {
            var (y0, r, y1) = tiers[i];
            var ring = MeshBuilder.Ring(new Vec3(0, y0, 0), new Vec3(0, 1, 0), r, 8, i * 22f);
            // A little droop at the rim makes each tier read as soft boughs.
            var inner = MeshBuilder.Ring(new Vec3(0, y0 + 0.07f, 0), new Vec3(0, 1, 0), r * 0.72f, 8, i * 22f + 22.5f);
            for (int k = 0; k < 8; k++) ring[k] = ring[k] + new Vec3(0, (k & 1) * 0.05f, 0);
            var tip = new Vec3(0, y1, 0);
            var tone = Ao(y0, y1, 0.78f);
            b.Loft(new[] { ring, inner }, (_, _, _) => L.LeavesDark, rr => rr == 0 ? 0.8f : 0.5f, tone);
            b.Fan(inner, tip, Vec3.zero, L.LeavesLight, 0.55f, 0.0f, tone);
            b.Fan(ring, new Vec3(0, y0 - 0.03f, 0), new Vec3(0, -1, 0), L.LeavesDark, 1f, 1f, _ => Grey(0.6f));
        }
        return b.Build("TreePine");
    }

    private static Mesh BushyTree()
    {
        var b = new MeshBuilder();
        Trunk(b, new Vec3(0, 0, 0), new Vec3(0, 0.5f, 0), 0.07f, 0.05f, 6);
        Trunk(b, new Vec3(0, 0.46f, 0), new Vec3(-0.16f, 0.78f, 0), 0.045f, 0.03f, 5);
        Trunk(b, new Vec3(0, 0.46f, 0), new Vec3(0.16f, 0.82f, 0.04f), 0.045f, 0.03f, 5);
        b.Blob(new Vec3(-0.18f, 0.8f, 0.0f), new Vec3(0.25f, 0.22f, 0.24f), 4, 8, 0.1f, 41, L.LeavesLight, L.LeavesLight, L.LeavesDark, Ao(0.55f, 1.0f, 0.8f));
        b.Blob(new Vec3(0.18f, 0.86f, 0.05f), new Vec3(0.24f, 0.22f, 0.24f), 4, 8, 0.1f, 42, L.LeavesAlt, L.LeavesAlt, L.LeavesDark, Ao(0.6f, 1.05f, 0.8f));
        b.Blob(new Vec3(0.0f, 1.04f, -0.04f), new Vec3(0.23f, 0.21f, 0.22f), 4, 8, 0.1f, 43, L.LeavesLight, L.LeavesLight, L.LeavesDark, Ao(0.8f, 1.25f, 0.85f));
        return b.Build("TreeBushy");
    }

    // ---- desert plants -------------------------------------------------------------------------

    private static Mesh Saguaro()
    {
        var b = new MeshBuilder();
        var tone = Ao(0, 0.6f, 0.75f);
        b.Frustum(new Vec3(0, 0, 0), new Vec3(0, 1.05f, 0), 0.11f, 0.095f, 8, L.LeavesLight, 0.6f, 0.2f, tone, capB: false);
        b.Blob(new Vec3(0, 1.05f, 0), new Vec3(0.095f, 0.08f, 0.095f), 3, 8, 0f, 81, L.LeavesLight, L.LeavesLight, L.LeavesLight, White);
        // Two arms: out, then up.
        foreach (var (side, h, reach, up) in new[] { (1f, 0.45f, 0.22f, 0.36f), (-1f, 0.62f, 0.18f, 0.28f) })
        {
            var root = new Vec3(0, h, 0);
            var elbow = new Vec3(side * reach, h + 0.04f, 0);
            var tip = elbow + new Vec3(0, up, 0);
            b.Frustum(root, elbow, 0.065f, 0.06f, 6, L.LeavesDark, 0.5f, 0.4f, tone, capB: false);
            b.Blob(elbow, new Vec3(0.06f, 0.06f, 0.06f), 3, 6, 0f, 82, L.LeavesDark, L.LeavesDark, L.LeavesDark, tone);
            b.Frustum(elbow, tip, 0.06f, 0.055f, 6, L.LeavesLight, 0.5f, 0.2f, tone, capB: false);
            b.Blob(tip, new Vec3(0.055f, 0.05f, 0.055f), 3, 6, 0f, 83, L.LeavesLight, L.LeavesLight, L.LeavesLight, White);
        }
        return b.Build("TreeSaguaro");
    }

    private static Mesh Palm()
    {
        var b = new MeshBuilder();
        // A leaning, ringed trunk of short segments.
        var p = Vec3.zero;
        for (int i = 0; i < 6; i++)
        {
            var q = p + new Vec3(0.035f + i * 0.008f, 0.19f, 0);
            b.Frustum(p, q, 0.07f - i * 0.006f, 0.062f - i * 0.006f, 6, (i & 1) == 0 ? L.Trunk : L.TrunkDark, 0.6f, 0.3f, Ao(0, 0.4f, 0.75f), capA: true, capB: true);
            p = q;
        }
        var crown = p;
        // Fronds: long drooping blades around the crown.
        for (int k = 0; k < 7; k++)
        {
            float a = k * MathF.Tau / 7 + 0.3f;
            var dir = new Vec3(MathF.Cos(a), 0, MathF.Sin(a) * 0.8f);
            var mid = crown + dir * 0.26f + new Vec3(0, 0.06f, 0);
            var end = crown + dir * 0.5f + new Vec3(0, -0.12f, 0);
            var side = new Vec3(-dir.z, 0, dir.x) * 0.07f;
            var nrm = new Vec3(0, 1, 0);
            b.Face(crown, mid + side, mid - side, L.LeavesLight.Uv(0.2f), L.LeavesLight.Uv(0.3f), L.LeavesLight.Uv(0.3f), nrm, White);
            b.Face(mid - side, mid + side, end, L.LeavesDark.Uv(0.3f), L.LeavesDark.Uv(0.3f), L.LeavesDark.Uv(0.6f), nrm, White);
            b.Face(crown, mid - side, mid + side, L.LeavesDark.Uv(0.5f), L.LeavesDark.Uv(0.6f), L.LeavesDark.Uv(0.6f), -nrm, _ => Grey(0.8f));
            b.Face(mid + side, mid - side, end, L.LeavesDark.Uv(0.6f), L.LeavesDark.Uv(0.6f), L.LeavesDark.Uv(0.8f), -nrm, _ => Grey(0.8f));
        }
        b.Blob(crown + new Vec3(0, 0.02f, 0), new Vec3(0.07f, 0.06f, 0.07f), 3, 6, 0.1f, 84, L.TrunkDark, L.TrunkDark, L.TrunkDark, White);
        return b.Build("TreePalm");
    }

    private static Mesh BarrelCactus()
    {
        var b = new MeshBuilder();
        b.Blob(new Vec3(0, 0.2f, 0), new Vec3(0.2f, 0.22f, 0.2f), 5, 10, 0.04f, 85, L.LeavesLight, L.LeavesLight, L.LeavesDark, Ao(0, 0.3f, 0.75f), 0f);
        b.Blob(new Vec3(0.22f, 0.1f, -0.1f), new Vec3(0.11f, 0.11f, 0.11f), 4, 8, 0.04f, 86, L.LeavesLight, L.LeavesDark, L.LeavesDark, Ao(0, 0.2f, 0.75f), 0f);
        // A flower on top.
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            b.Blob(new Vec3(MathF.Cos(a) * 0.05f, 0.44f, MathF.Sin(a) * 0.05f), new Vec3(0.04f, 0.02f, 0.04f), 2, 5, 0f, 87 + i, L.PetalA, L.PetalA, L.PetalA, White);
        }
        b.Blob(new Vec3(0, 0.45f, 0), new Vec3(0.025f, 0.02f, 0.025f), 2, 5, 0f, 93, L.FlowerCentre, L.FlowerCentre, L.FlowerCentre, White);
        return b.Build("TreeBarrelCactus");
    }

    // ---- crates of each theme ---------------------------------------------------------------------

    private static Mesh Pot()
    {
        var b = new MeshBuilder();
        var tone = Ao(0, 0.4f, 0.72f);
        b.Frustum(new Vec3(0, 0, 0), new Vec3(0, 0.12f, 0), 0.12f, 0.2f, 10, L.Earth, 0.7f, 0.4f, tone, capB: false);
        b.Frustum(new Vec3(0, 0.12f, 0), new Vec3(0, 0.28f, 0), 0.2f, 0.17f, 10, L.Earth, 0.4f, 0.2f, tone, capB: false);
        b.Frustum(new Vec3(0, 0.17f, 0), new Vec3(0, 0.21f, 0), 0.205f, 0.205f, 10, L.CrateTrim, 0.3f, 0.3f, tone, capB: false);
        b.Frustum(new Vec3(0, 0.28f, 0), new Vec3(0, 0.36f, 0), 0.1f, 0.12f, 10, L.EarthDark, 0.3f, 0.1f, White, capB: true, capSwatch: L.Shadow);
        return b.Build("DebrisPot");
    }

    private static Mesh IceBlock()
    {
        var b = new MeshBuilder();
        const float h = 0.18f, yaw = 18f;
        var c = new Vec3(0, h, 0);
        b.Box(c, new Vec3(h, h, h), yaw, 0, n => n.y > 0.5f ? L.Snow : L.CrateTrim, Ao(0, 0.36f, 0.8f));
        // A cap of snow, overhanging a little.
        b.Box(c + new Vec3(0, h + 0.02f, 0), new Vec3(h + 0.012f, 0.025f, h + 0.012f), yaw, 0, _ => L.Snow, White);
        return b.Build("DebrisIceBlock");
    }

    private static Mesh Pumpkin()
    {
        var b = new MeshBuilder();
        var tone = Ao(0, 0.3f, 0.75f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            var at = new Vec3(MathF.Cos(a) * 0.09f, 0.15f, MathF.Sin(a) * 0.09f);
            b.Blob(at, new Vec3(0.12f, 0.15f, 0.12f), 4, 8, 0.02f, 94 + i, L.LeavesLight, L.LeavesLight, L.LeavesDark, tone, 0f);
        }
        b.Frustum(new Vec3(0, 0.28f, 0), new Vec3(0.03f, 0.38f, 0), 0.025f, 0.018f, 5, L.Stem, 0.4f, 0.2f, White, capA: true);
        return b.Build("DebrisPumpkin");
    }

    private static Mesh Gift()
    {
        var b = new MeshBuilder();
        const float h = 0.17f, yaw = -12f;
        var c = new Vec3(0, h, 0);
        var tone = Ao(0, 0.34f, 0.8f);
        b.Box(c, new Vec3(h, h, h), yaw, 0, _ => L.PetalB, tone);
        b.Box(c, new Vec3(0.035f, h + 0.006f, h + 0.006f), yaw, 0, _ => L.CrateTrim, tone);
        b.Box(c, new Vec3(h + 0.006f, h + 0.006f, 0.035f), yaw, 0, _ => L.CrateTrim, tone);
        // The bow.
        b.Blob(c + new Vec3(-0.06f, h + 0.04f, 0), new Vec3(0.07f, 0.04f, 0.04f), 3, 6, 0f, 101, L.CrateTrim, L.CrateTrim, L.CrateTrim, White);
        b.Blob(c + new Vec3(0.06f, h + 0.04f, 0), new Vec3(0.07f, 0.04f, 0.04f), 3, 6, 0f, 102, L.CrateTrim, L.CrateTrim, L.CrateTrim, White);
        return b.Build("DebrisGift");
    }

    private static Mesh IronChest()
    {
        var b = new MeshBuilder();
        const float h = 0.18f, yaw = 10f;
        var c = new Vec3(0, h, 0);
        var tone = Ao(0, 0.36f, 0.75f);
        b.Box(c, new Vec3(h * 1.15f, h, h), yaw, 0, _ => L.RockDark, tone);
        for (int s = -1; s <= 1; s += 2)
            b.Box(c + MeshBuilder.RotateYZ(new Vec3(s * h * 0.6f, 0, 0), yaw, 0), new Vec3(0.03f, h + 0.008f, h + 0.008f), yaw, 0, _ => L.Metal, tone);
        // A glowing seam under the lid.
        b.Box(c + new Vec3(0, h * 0.35f, 0), new Vec3(h * 1.15f + 0.004f, 0.012f, h + 0.004f), yaw, 0, _ => L.CapDetail, White);
        return b.Build("DebrisIronChest");
    }

    private static Mesh Rocks()
    {
        var b = new MeshBuilder();
        b.Blob(new Vec3(0, 0.15f, 0), new Vec3(0.26f, 0.22f, 0.22f), 4, 7, 0.16f, 51, L.Debris, L.Debris, L.RockDark, Ao(0, 0.3f, 0.7f), 0f);
        b.Blob(new Vec3(0.22f, 0.07f, -0.12f), new Vec3(0.12f, 0.1f, 0.11f), 3, 6, 0.15f, 52, L.Debris, L.Debris, L.RockDark, Ao(0, 0.15f, 0.7f), 0f);
        b.Blob(new Vec3(-0.2f, 0.05f, -0.14f), new Vec3(0.08f, 0.07f, 0.08f), 3, 5, 0.15f, 53, L.Debris, L.RockDark, L.RockDark, Ao(0, 0.1f, 0.7f), 0f);
        return b.Build("DebrisRocks");
    }

    private static Mesh Stump()
    {
        var b = new MeshBuilder();
        var tone = Ao(0, 0.3f, 0.72f);
        b.Frustum(new Vec3(0, 0, 0), new Vec3(0, 0.3f, 0), 0.21f, 0.18f, 9, L.Trunk, 0.9f, 0.3f, tone, capA: true, capB: false);
        var rim = MeshBuilder.Ring(new Vec3(0, 0.3f, 0), new Vec3(0, 1, 0), 0.18f, 9);
        var inner = MeshBuilder.Ring(new Vec3(0, 0.315f, 0), new Vec3(0, 1, 0), 0.14f, 9);
        b.Loft(new[] { rim, inner }, (_, _, _) => L.WoodDark, _ => 0.3f, White);
        b.Fan(inner, new Vec3(0, 0.32f, 0), new Vec3(0, 1, 0), L.Wood, 0.2f, 0.05f, White);
        for (int i = 0; i < 3; i++)
        {
            float a = (i * 120f + 30f) * Mathf.Deg2Rad;
            var dir = new Vec3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Frustum(dir * 0.16f + new Vec3(0, 0.1f, 0), dir * 0.3f + new Vec3(0, 0.016f, 0), 0.06f, 0.015f, 5, L.Trunk, 0.6f, 0.9f, tone, capA: true);
        }
        return b.Build("DebrisStump");
    }

    private static Mesh Crate()
    {
        var b = new MeshBuilder();
        const float h = 0.19f, yaw = 14f;
        var c = new Vec3(0, h, 0);
        var tone = Ao(0, 0.38f, 0.75f);
        b.Box(c, new Vec3(h, h, h), yaw, 0, _ => L.Wood, tone);
        // Frame boards proud of every face edge.
        const float t = 0.028f;
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            b.Box(c + MeshBuilder.RotateYZ(new Vec3(sx * (h - t + 0.006f), 0, sz * (h - t + 0.006f)), yaw, 0), new Vec3(t, h + 0.004f, t), yaw, 0, _ => L.WoodDark, tone);
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            b.Box(c + MeshBuilder.RotateYZ(new Vec3(0, sy * (h - t + 0.006f), sz * (h - t + 0.006f)), yaw, 0), new Vec3(h + 0.004f, t, t), yaw, 0, _ => L.WoodDark, tone);
        // A diagonal brace across the front.
        var front = c + MeshBuilder.RotateYZ(new Vec3(0, 0, -h - 0.008f), yaw, 0);
        b.Box(front, new Vec3(h * 1.25f, t * 0.9f, 0.01f), yaw, 45f, _ => L.WoodDark, tone);
        return b.Build("DebrisCrate");
    }

    private static void Leaf(MeshBuilder b, Vec3 at, float angleDeg, float len)
    {
        float a = angleDeg * Mathf.Deg2Rad;
        var dir = new Vec3(MathF.Cos(a), 0.55f, MathF.Sin(a)).Normalized;
        b.Blob(at + dir * (len * 0.5f), new Vec3(len * 0.5f, 0.018f, len * 0.22f), 2, 6, 0f, 61, L.Stem, L.Stem, L.Stem, Ao(0, 0.1f, 0.75f));
    }

    private static Mesh Daisy()
    {
        var b = new MeshBuilder();
        b.Frustum(new Vec3(0, 0, 0), new Vec3(0.02f, 0.29f, 0), 0.018f, 0.014f, 5, L.Stem, 0.7f, 0.3f, Ao(0, 0.2f, 0.75f), capA: true);
        Leaf(b, new Vec3(0, 0.03f, 0), 200f, 0.14f);
        Leaf(b, new Vec3(0, 0.06f, 0), -20f, 0.12f);
        // The head faces the camera, tipped up a little so it reads from the course camera's height.
        var head = new Vec3(0.02f, 0.315f, -0.01f);
        var normal = new Vec3(0, 0.45f, -0.9f).Normalized;
        var u = Vec3.Cross(new Vec3(0, 1, 0), normal).Normalized;
        var v = Vec3.Cross(normal, u).Normalized;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI * 2 / 8;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            var p = head + dir * 0.075f;
            // A flattened blob along dir: squash it by building it in petal space.
            AddPetal(b, p, dir, normal, 0.055f, 0.026f, L.PetalB);
        }
        b.Blob(head - normal * 0.005f + normal * 0.01f, new Vec3(0.04f, 0.04f, 0.04f), 3, 6, 0.05f, 62, L.FlowerCentre, L.FlowerCentre, L.FlowerCentre, White);
        return b.Build("FlowerDaisy");
    }

    /// <summary>A petal: a flat kite in the flower's face, two-sided (the back sits a hair behind, darker).</summary>
    private static void AddPetal(MeshBuilder b, Vec3 centre, Vec3 dir, Vec3 normal, float halfLen, float halfWidth, Swatch s)
    {
        var side = Vec3.Cross(normal, dir).Normalized;
        for (int face = 0; face < 2; face++)
        {
            var off = face == 0 ? Vec3.zero : normal * -0.004f;
            var tipIn = centre - dir * halfLen + off;
            var tipOut = centre + dir * halfLen + off;
            var l = centre + side * halfWidth - dir * (halfLen * 0.1f) + off;
            var r = centre - side * halfWidth - dir * (halfLen * 0.1f) + off;
            var outward = face == 0 ? normal : -normal;
            float inShade = face == 0 ? 0.55f : 0.85f, outShade = face == 0 ? 0.05f : 0.8f;
            var tone = face == 0 ? White : (_ => Grey(0.8f));
            b.Face(tipIn, l, tipOut, s.Uv(inShade), s.Uv(outShade * 2f), s.Uv(outShade), outward, tone);
            b.Face(tipIn, tipOut, r, s.Uv(inShade), s.Uv(outShade), s.Uv(outShade * 2f), outward, tone);
        }
    }

    private static Mesh Tulip()
    {
        var b = new MeshBuilder();
        b.Frustum(new Vec3(0, 0, 0), new Vec3(-0.01f, 0.3f, 0), 0.018f, 0.015f, 5, L.Stem, 0.7f, 0.3f, Ao(0, 0.2f, 0.75f), capA: true);
        Leaf(b, new Vec3(0, 0.02f, 0), 160f, 0.17f);
        Leaf(b, new Vec3(0, 0.02f, 0), 10f, 0.15f);
        var c = new Vec3(-0.01f, 0.325f, 0);
        b.Blob(c, new Vec3(0.075f, 0.075f, 0.075f), 4, 7, 0.04f, 63, L.PetalA, L.PetalA, L.PetalA, Ao(0.28f, 0.4f, 0.8f));
        for (int i = 0; i < 3; i++)
        {
            float a = (i * 120f - 90f) * Mathf.Deg2Rad;
            var off = new Vec3(MathF.Cos(a) * 0.05f, 0.03f, MathF.Sin(a) * 0.05f);
            b.Frustum(c + off, c + off * 1.15f + new Vec3(0, 0.08f, 0), 0.045f, 0f, 5, L.PetalA, 0.6f, 0.1f, White, capA: true);
        }
        return b.Build("FlowerTulip");
    }

    private static Mesh Buds()
    {
        var b = new MeshBuilder();
        var tops = new[] { new Vec3(-0.07f, 0.24f, 0.02f), new Vec3(0.02f, 0.33f, -0.02f), new Vec3(0.09f, 0.2f, 0.03f) };
        for (int i = 0; i < tops.Length; i++)
        {
            b.Frustum(new Vec3(0, 0, 0), tops[i], 0.016f, 0.012f, 5, L.Stem, 0.7f, 0.3f, Ao(0, 0.2f, 0.75f), capA: true);
            var s = i == 1 ? L.PetalB : L.PetalA;
            b.Blob(tops[i] + new Vec3(0, 0.035f, 0), new Vec3(0.05f, 0.045f, 0.05f), 3, 6, 0.06f, 70 + i, s, s, s, Ao(tops[i].y, tops[i].y + 0.08f, 0.82f));
            b.Blob(tops[i] + new Vec3(0, 0.075f, 0), new Vec3(0.018f, 0.014f, 0.018f), 2, 5, 0f, 80 + i, L.FlowerCentre, L.FlowerCentre, L.FlowerCentre, White);
        }
        Leaf(b, new Vec3(0, 0.02f, 0), 190f, 0.15f);
        Leaf(b, new Vec3(0, 0.02f, 0), -10f, 0.13f);
        Leaf(b, new Vec3(0, 0.02f, 0), 80f, 0.1f);
        return b.Build("FlowerBuds");
    }

    private static Mesh StartTree()
    {
        var b = new MeshBuilder();
        var baseTone = Ao(0, 0.6f, 0.7f);
        // Roots flaring out so the tree sits firmly on its tile.
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90f + 20f) * Mathf.Deg2Rad;
            var dir = new Vec3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Frustum(dir * 0.08f + new Vec3(0, 0.18f, 0), dir * 0.32f, 0.08f, 0.02f, 5, L.Trunk, 0.5f, 0.9f, baseTone, capA: true);
        }
        b.Frustum(new Vec3(0, 0, 0), new Vec3(-0.04f, 0.7f, 0), 0.15f, 0.11f, 8, L.Trunk, 0.9f, 0.4f, baseTone, capA: true, capB: true);
        b.Frustum(new Vec3(-0.04f, 0.68f, 0), new Vec3(-0.14f, 1.42f, 0), 0.11f, 0.075f, 8, L.Trunk, 0.4f, 0.1f, Ao(0.6f, 1.4f, 0.85f), capA: true);
        // The sleeping branch: its top stays at y ≈ 1.05 from the trunk to x = 1.2.
        b.Frustum(new Vec3(-0.06f, 0.97f, 0), new Vec3(0.6f, 0.985f, 0), 0.075f, 0.066f, 7, L.Trunk, 0.3f, 0.5f, Ao(0.9f, 1.06f, 0.8f), capA: true, capB: true);
        b.Frustum(new Vec3(0.6f, 0.985f, 0), new Vec3(1.22f, 1.0f, 0), 0.066f, 0.048f, 7, L.Trunk, 0.5f, 0.6f, Ao(0.92f, 1.05f, 0.8f), capA: true, capB: true);
        b.Frustum(new Vec3(1.22f, 1.0f, 0), new Vec3(1.36f, 1.08f, 0.02f), 0.048f, 0.02f, 6, L.Trunk, 0.6f, 0.6f, White, capA: true);
        b.Blob(new Vec3(1.38f, 1.13f, 0.1f), new Vec3(0.11f, 0.09f, 0.1f), 3, 6, 0.1f, 91, L.LeavesLight, L.LeavesLight, L.LeavesDark, White);
        b.Blob(new Vec3(1.3f, 1.06f, 0.14f), new Vec3(0.07f, 0.06f, 0.07f), 3, 5, 0.1f, 92, L.LeavesAlt, L.LeavesLight, L.LeavesDark, White);
        // A twig reaching up-left and the crown well clear of the branch's sleeping spot.
        b.Frustum(new Vec3(-0.12f, 1.25f, 0), new Vec3(-0.5f, 1.5f, -0.05f), 0.045f, 0.02f, 5, L.Trunk, 0.3f, 0.3f, White, capA: true);
        b.Blob(new Vec3(-0.2f, 1.72f, 0.05f), new Vec3(0.5f, 0.4f, 0.45f), 5, 10, 0.08f, 93, L.LeavesLight, L.LeavesLight, L.LeavesDark, Ao(1.3f, 2.0f, 0.8f));
        b.Blob(new Vec3(0.22f, 1.6f, 0.12f), new Vec3(0.3f, 0.26f, 0.3f), 4, 8, 0.1f, 94, L.LeavesAlt, L.LeavesLight, L.LeavesDark, Ao(1.35f, 1.85f, 0.8f));
        b.Blob(new Vec3(-0.6f, 1.55f, -0.05f), new Vec3(0.22f, 0.2f, 0.22f), 4, 7, 0.1f, 95, L.LeavesLight, L.LeavesDark, L.LeavesDark, Ao(1.35f, 1.75f, 0.8f));
        return b.Build("StartTree");
    }

    // ---- props ---------------------------------------------------------------------------------

    /// <summary>The bridge deck's walking surface height at x, in the Bridge node's space.</summary>
    public static float BridgeDeck(float x) => 0.12f * x * x;

    private static void Plank(MeshBuilder b, float x, float y, float halfLen, float halfDepth, float roll, float yaw, Func<Vec3, Rgba> tone)
    {
        b.Box(new Vec3(x, y - 0.06f, 0), new Vec3(halfLen, 0.06f, halfDepth), yaw, roll,
            n => n.y > 0.5f ? L.Plank : L.WoodDark, tone);
    }

    private static void RopeLine(MeshBuilder b, Func<float, Vec3> at, float x0, float x1, int segments, float r)
    {
        for (int i = 0; i < segments; i++)
        {
            var p0 = at(Mathf.Lerp(x0, x1, i / (float)segments));
            var p1 = at(Mathf.Lerp(x0, x1, (i + 1) / (float)segments));
            b.Frustum(p0, p1, r, r, 4, L.Rope, 0.3f, 0.5f, White, capA: true, capB: true);
        }
    }

    private static Mesh Bridge()
    {
        var b = new MeshBuilder();
        var tone = Ao(-0.2f, 0.1f, 0.8f);
        for (int k = 1; k < 16; k++)
        {
            float x = -1f + k * 0.125f;
            if (k == 4 || k == 8 || k == 12) continue; // Step1..3 hang here and wobble on their own
            float slope = MathF.Atan(0.24f * x) * Mathf.Rad2Deg;
            float jitter = (Noise.Rand(k, 0, 101) - 0.5f);
            Plank(b, x, BridgeDeck(x), 0.053f, 0.42f + jitter * 0.05f, slope + jitter * 3f, jitter * 4f, tone);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float z = side * 0.45f;
            // Deck ropes under the plank ends, handrails above, and hangers between them.
            RopeLine(b, x => new Vec3(x, BridgeDeck(x) - 0.07f, z), -1.02f, 1.02f, 16, 0.018f);
            RopeLine(b, x => new Vec3(x, 0.42f + 0.26f * x * x, z), -1.02f, 1.02f, 16, 0.02f);
            for (int h = -3; h <= 3; h += 2)
            {
                float x = h * 0.25f;
                b.Frustum(new Vec3(x, BridgeDeck(x) - 0.05f, z), new Vec3(x, 0.42f + 0.26f * x * x, z), 0.011f, 0.011f, 4, L.Rope, 0.4f, 0.4f, White, capA: true, capB: true);
            }
            for (int end = -1; end <= 1; end += 2)
            {
                float x = end * 1.04f;
                var foot = new Vec3(x, BridgeDeck(1f) - 0.35f, z);
                var top = new Vec3(x, 0.74f, z);
                b.Frustum(foot, top, 0.05f, 0.045f, 6, L.Post, 0.8f, 0.2f, Ao(foot.y, top.y, 0.7f), capA: true, capB: true);
                b.Blob(top, new Vec3(0.055f, 0.04f, 0.055f), 3, 6, 0f, 111, L.Post, L.Post, L.Post, White);
                b.Frustum(top + new Vec3(0, -0.09f, 0), top + new Vec3(0, -0.05f, 0), 0.056f, 0.056f, 6, L.Rope, 0.3f, 0.4f, White, capB: false);
            }
        }
        return b.Build("Bridge");
    }

    private static Mesh Step(int variant)
    {
        var b = new MeshBuilder();
        float jitter = variant switch { 1 => -0.4f, 2 => 0.1f, _ => 0.45f };
        float halfDepth = 0.42f + jitter * 0.05f;
        b.Tone = variant == 3 ? 0.92f : 1f;
        b.Box(new Vec3(0, -0.06f, 0), new Vec3(0.053f, 0.06f, halfDepth), jitter * 5f, 0, n => n.y > 0.5f ? L.Plank : L.WoodDark, Ao(-0.12f, 0f, 0.8f));
        b.Tone = 1f;
        for (int s = -1; s <= 1; s += 2)
        {
            var nail = MeshBuilder.RotateYZ(new Vec3(0, 0, s * (halfDepth - 0.06f)), jitter * 5f, 0);
            b.Box(nail + new Vec3(0, 0.004f, 0), new Vec3(0.012f, 0.006f, 0.012f), 45f, 0, _ => L.Metal, White);
        }
        return b.Build("Step" + variant);
    }

    private static Mesh Sign()
    {
        var b = new MeshBuilder();
        b.Box(new Vec3(0, 0.33f, 0.02f), new Vec3(0.04f, 0.33f, 0.04f), 0, 0, _ => L.Post, Ao(0, 0.4f, 0.7f));
        const float roll = -4f;
        var c = new Vec3(0, 0.66f, 0);
        var tone = Ao(0.45f, 0.9f, 0.85f);
        b.Box(c, new Vec3(0.29f, 0.2f, 0.03f), 0, roll, n => n.z < -0.5f ? L.SignBoard : L.WoodDark, tone);
        // Frame and paint sit just proud of the board's front face (toward the camera, −z).
        Vec3 Front(float x, float y, float dz) => c + MeshBuilder.RotateYZ(new Vec3(x, y, -0.03f - dz), 0, roll);
        b.Box(Front(0, 0.18f, 0.008f), new Vec3(0.29f, 0.022f, 0.008f), 0, roll, _ => L.WoodDark, tone);
        b.Box(Front(0, -0.18f, 0.008f), new Vec3(0.29f, 0.022f, 0.008f), 0, roll, _ => L.WoodDark, tone);
        // A painted warning triangle with an exclamation mark.
        var t0 = Front(0, 0.15f, 0.006f); var t1 = Front(-0.17f, -0.14f, 0.006f); var t2 = Front(0.17f, -0.14f, 0.006f);
        var nrm = new Vec3(0, 0, -1);
        b.Face(t0, t1, t2, L.SignPaint.Uv(0.2f), L.SignPaint.Uv(0.6f), L.SignPaint.Uv(0.6f), nrm, White);
        b.Box(Front(0, 0.015f, 0.012f), new Vec3(0.022f, 0.068f, 0.006f), 0, roll, _ => L.SignPaintLight, White);
        b.Box(Front(0, -0.098f, 0.012f), new Vec3(0.022f, 0.022f, 0.006f), 0, roll, _ => L.SignPaintLight, White);
        b.Blob(new Vec3(0, 0.87f, 0.02f), new Vec3(0.045f, 0.03f, 0.045f), 2, 6, 0f, 121, L.Post, L.Post, L.Post, White);
        return b.Build("Sign");
    }

    private static Mesh Nugget()
    {
        var b = new MeshBuilder();
        var light = new Vec3(-0.4f, 0.8f, -0.45f).Normalized;
        var c = Vec3.zero;
        // Built by hand rather than with Blob so each facet can pick highlight / body / shadow gold.
        int rings = 4, segs = 7;
        var grid = new Vec3[rings + 1][];
        var radii = new Vec3(0.19f, 0.15f, 0.16f);
        for (int r = 0; r <= rings; r++)
        {
            grid[r] = new Vec3[segs];
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segs; s++)
            {
                float th = 2 * MathF.PI * (s + (r % 2) * 0.5f) / segs;
                float j = r == 0 || r == rings ? 0.92f : 0.82f + Noise.Rand(r, s, 131) * 0.36f;
                grid[r][s] = new Vec3(MathF.Sin(phi) * MathF.Cos(th) * radii.x * j, MathF.Cos(phi) * radii.y * j,
                    MathF.Sin(phi) * MathF.Sin(th) * radii.z * j);
            }
        }
        Vec2 Pick(Vec3 n)
        {
            float l = Vec3.Dot(n, light);
            var sw = l > 0.55f ? L.GoldLight : l < -0.15f ? L.GoldDark : L.Gold;
            return sw.Uv(Math.Clamp(0.5f - l * 0.5f, 0f, 1f));
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segs; s++)
        {
            int s1 = (s + 1) % segs;
            var a = grid[r][s]; var bb = grid[r][s1]; var d = grid[r + 1][s]; var e = grid[r + 1][s1];
            var outward = (a + bb + d + e) * 0.25f - c;
            if (r != 0) b.Face(a, bb, e, outward, (_, n) => Pick(n), White);
            if (r != rings - 1) b.Face(a, e, d, outward, (_, n) => Pick(n), White);
        }
        return b.Build("GoldNugget");
    }

    // ---- water ---------------------------------------------------------------------------------

    private const float StreamHalf = 0.2f, BankOuter = 0.32f, WaterY = 0.028f;

    private static Mesh Water(WaterKind kind)
    {
        var b = new MeshBuilder(2);
        float x0 = -0.5f, x1 = 0.5f;
        Vec3 poolCentre = Vec3.zero;
        float poolR = 0f;
        if (kind == WaterKind.Start) { poolCentre = new Vec3(-0.1f, 0, 0.02f); poolR = 0.3f; x0 = -0.1f; }
        if (kind == WaterKind.End) { poolCentre = new Vec3(0.1f, 0, 0.02f); poolR = 0.3f; x1 = 0.1f; }
        if (kind == WaterKind.Fall) x1 = 0.47f;

        // Sub-mesh 0: banks and stones from the palette.
        b.Sub = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            float bx0 = x0, bx1 = x1;
            if (kind == WaterKind.Start) bx0 = poolCentre.x + poolR * 0.6f;
            if (kind == WaterKind.End) bx1 = poolCentre.x - poolR * 0.6f;
            Bank(b, bx0, bx1, side, kind == WaterKind.Fall);
        }
        if (poolR > 0) PoolRim(b, poolCentre, poolR, kind == WaterKind.Start);
        int stones = kind == WaterKind.Flat ? 4 : 3;
        for (int i = 0; i < stones; i++)
        {
            float sx = Mathf.Lerp(x0 + 0.08f, x1 - 0.08f, (i + 0.5f) / stones) + (Noise.Rand(i, (int)kind, 141) - 0.5f) * 0.1f;
            float side = (i & 1) == 0 ? -1 : 1;
            float z = side * (BankOuter + 0.02f);
            b.Blob(new Vec3(sx, 0.03f, z), new Vec3(0.05f, 0.04f, 0.045f), 3, 6, 0.15f, 150 + i + (int)kind * 10, L.BankStone, L.BankStone, L.RockDark, Ao(0, 0.06f, 0.75f), 0f);
        }

        // Sub-mesh 1: the water surface. u across the stream, v = distance along the flow.
        b.Sub = 1;
        var up = new Vec3(0, 1, 0);
        int steps = Math.Max(2, (int)MathF.Round((x1 - x0) / 0.125f));
        for (int i = 0; i < steps; i++)
        {
            float xa = Mathf.Lerp(x0, x1, i / (float)steps), xb = Mathf.Lerp(x0, x1, (i + 1) / (float)steps);
            int a0 = b.Vertex(new Vec3(xa, WaterY, -StreamHalf), up, new Vec2(0, xa + 0.5f), Grey(0.9f));
            int a1 = b.Vertex(new Vec3(xa, WaterY, StreamHalf), up, new Vec2(1, xa + 0.5f), Grey(0.9f));
            int b0 = b.Vertex(new Vec3(xb, WaterY, -StreamHalf), up, new Vec2(0, xb + 0.5f), Grey(0.9f));
            int b1 = b.Vertex(new Vec3(xb, WaterY, StreamHalf), up, new Vec2(1, xb + 0.5f), Grey(0.9f));
            int mA = b.Vertex(new Vec3(xa, WaterY + 0.002f, 0), up, new Vec2(0.5f, xa + 0.5f), Rgba.white);
            int mB = b.Vertex(new Vec3(xb, WaterY + 0.002f, 0), up, new Vec2(0.5f, xb + 0.5f), Rgba.white);
            b.Tri(a0, mA, mB, up); b.Tri(a0, mB, b0, up);
            b.Tri(mA, a1, b1, up); b.Tri(mA, b1, mB, up);
        }
        if (poolR > 0)
        {
            // The pool is mapped the same planar way so its ripples drift with the stream.
            int ctr = b.Vertex(poolCentre + new Vec3(0, WaterY, 0), up, new Vec2(0.5f + poolCentre.z / (2 * StreamHalf), poolCentre.x + 0.5f), Rgba.white);
            const int segs = 18;
            var rim = new int[segs];
            for (int s = 0; s < segs; s++)
            {
                float a = 2 * MathF.PI * s / segs;
                var p = poolCentre + new Vec3(MathF.Cos(a) * poolR * 0.92f, WaterY - 0.001f, MathF.Sin(a) * poolR * 0.92f);
                rim[s] = b.Vertex(p, up, new Vec2(0.5f + p.z / (2 * StreamHalf), p.x + 0.5f), Grey(0.88f));
            }
            for (int s = 0; s < segs; s++) b.Tri(ctr, rim[s], rim[(s + 1) % segs], up);
        }
        if (kind == WaterKind.Fall) Fall(b, x1);
        return b.Build("Water" + kind);
    }

    private static void Bank(MeshBuilder b, float x0, float x1, int side, bool openEnd)
    {
        // A soft ridge: inner slope down to the water, rounded crest, outer slope to the tile surface.
        float[] zs = { StreamHalf - 0.01f, StreamHalf + 0.03f, 0.27f, BankOuter };
        float[] hs = { 0.012f, 0.05f, 0.055f, 0.0f };
        int steps = Math.Max(2, (int)MathF.Round((x1 - x0) / 0.1f));
        for (int i = 0; i < steps; i++)
        {
            float xa = Mathf.Lerp(x0, x1, i / (float)steps), xb = Mathf.Lerp(x0, x1, (i + 1) / (float)steps);
            for (int k = 0; k + 1 < zs.Length; k++)
            {
                float ja = Noise.Rand(i, k, 160 + side) * 0.012f, jb = Noise.Rand(i + 1, k, 160 + side) * 0.012f;
                var a = new Vec3(xa, hs[k] + ja, side * zs[k]);
                var bq = new Vec3(xb, hs[k] + jb, side * zs[k]);
                var c = new Vec3(xb, hs[k + 1] + jb, side * zs[k + 1]);
                var d = new Vec3(xa, hs[k + 1] + ja, side * zs[k + 1]);
                var outward = new Vec3(0, 1, 0) + new Vec3(0, 0, side * (k == 2 ? 1f : k == 0 ? -1f : 0f));
                b.Quad(a, bq, c, d, outward, k == 0 ? L.BankStone : L.WaterBank, 0.2f + k * 0.2f, Grey(k == 0 ? 0.85f : 1f));
            }
        }
        if (openEnd)
        {
            // Where the stream tips over the edge the bank ends in a small boulder.
            b.Blob(new Vec3(x1 - 0.02f, 0.04f, side * 0.27f), new Vec3(0.07f, 0.06f, 0.07f), 3, 6, 0.12f, 170 + side, L.BankStone, L.BankStone, L.RockDark, Ao(0, 0.08f, 0.75f), 0f);
        }
    }

    private static void PoolRim(MeshBuilder b, Vec3 c, float r, bool opensRight)
    {
        const int stones = 9;
        for (int i = 0; i < stones; i++)
        {
            float a = (opensRight ? 40f : 220f) + i * (280f / (stones - 1));
            float rad = a * Mathf.Deg2Rad;
            var p = c + new Vec3(MathF.Cos(rad) * (r + 0.02f), 0.035f, MathF.Sin(rad) * (r + 0.02f));
            float s = 0.06f + Noise.Rand(i, 0, 181) * 0.025f;
            b.Blob(p, new Vec3(s, s * 0.8f, s), 3, 6, 0.14f, 190 + i, L.BankStone, L.BankStone, L.RockDark, Ao(0, 0.07f, 0.72f), 0f);
        }
        // A mossy ring under the stones.
        var outer = MeshBuilder.Ring(c + new Vec3(0, 0.012f, 0), new Vec3(0, 1, 0), r + 0.09f, 18);
        var inner = MeshBuilder.Ring(c + new Vec3(0, 0.02f, 0), new Vec3(0, 1, 0), r * 0.92f, 18);
        b.Loft(new[] { outer, inner }, (_, _, _) => L.WaterBank, _ => 0.3f, White);
    }

    private static void Fall(MeshBuilder b, float edgeX)
    {
        // The falling ribbon: an oval tube swept along the lip and down, v continuing from the stream.
        var path = new List<Vec3>();
        path.Add(new Vec3(edgeX - 0.02f, WaterY - 0.015f, 0));
        for (int i = 1; i <= 5; i++)
        {
            float t = i / 5f;
            float a = t * MathF.PI * 0.5f;
            path.Add(new Vec3(edgeX + MathF.Sin(a) * 0.09f, WaterY - 0.015f - (1 - MathF.Cos(a)) * 0.12f, 0));
        }
        for (int i = 1; i <= 8; i++)
        {
            float t = i / 8f;
            path.Add(new Vec3(edgeX + 0.09f + t * 0.05f, WaterY - 0.135f - t * 2.9f, 0));
        }
        float v = edgeX - 0.02f + 0.5f;
        const int sides = 10;
        int[] prev = null;
        for (int i = 0; i < path.Count; i++)
        {
            var tangent = i + 1 < path.Count ? path[i + 1] - path[i] : path[i] - path[i - 1];
            if (i > 0) v += (path[i] - path[i - 1]).Length;
            tangent = tangent.Normalized;
            var across = new Vec3(0, 0, 1);
            var outN = Vec3.Cross(across, tangent).Normalized; // perpendicular to the flow in the xy plane
            if (outN.x < 0) outN = -outN;
            float spread = 1f + (path[i].y < -0.2f ? MathF.Min(1f, -path[i].y / 3f) * 0.25f : 0f);
            float fade = Mathf.Clamp01((path[i].y + 3.0f) / 1.2f);
            var ring = new int[sides + 1];
            for (int s = 0; s <= sides; s++)
            {
                float a = 2 * MathF.PI * s / sides;
                var n = outN * MathF.Cos(a) + across * MathF.Sin(a);
                // The tube starts as a flat slit inside the stream so its open end never shows.
                float thick = i == 0 ? 0f : i == 1 ? 0.6f : 1f;
                var p = path[i] + outN * (MathF.Cos(a) * 0.05f * thick) + across * (MathF.Sin(a) * StreamHalf * spread);
                ring[s] = b.Vertex(p, n.Normalized, new Vec2(s / (float)sides, v), new Rgba(1, 1, 1, fade));
            }
            if (prev != null)
            {
                for (int s = 0; s < sides; s++)
                {
                    var mid = b.VertexPos(prev[s]) + b.VertexPos(ring[s + 1]);
                    var outward = mid * 0.5f - path[i];
                    b.Tri(prev[s], prev[s + 1], ring[s + 1], outward);
                    b.Tri(prev[s], ring[s + 1], ring[s], outward);
                }
            }
            prev = ring;
        }
    }
}
