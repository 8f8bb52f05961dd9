using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Accumulates triangles for a course mesh. Every triangle is emitted counter-clockwise as seen from
/// outside in the game's left-handed view (+x right, +y up, +z away): numerically Cross(b − a, c − a)
/// points into the solid. Callers give an outward hint and the builder orders the corners to match,
/// so no part can end up inside-out. Faces are flat-shaded unless a smooth helper is used.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vec3> verts = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<Rgba> colors = new();
    private readonly List<int>[] subs;

    /// <summary>Sub-mesh the next triangles go to.</summary>
    public int Sub;

    /// <summary>Multiplied into every vertex colour added, for ambient darkening of whole parts.</summary>
    public float Tone = 1f;

    public MeshBuilder(int subMeshes = 1)
    {
        subs = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) subs[i] = new List<int>();
    }

    public int Vertex(Vec3 p, Vec3 n, Vec2 uv, Rgba c)
    {
        verts.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(new Rgba(c.r * Tone, c.g * Tone, c.b * Tone, c.a));
        return verts.Count - 1;
    }

    public Vec3 VertexPos(int i) => verts[i];

    /// <summary>For smooth-shaded strips: orients the triangle by its corners' own normals.</summary>
    public void TriAlongNormals(int a, int b, int c) => Tri(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>Adds a triangle of existing vertices, ordered so its winding faces along <paramref name="outward"/>.</summary>
    public void Tri(int a, int b, int c, Vec3 outward)
    {
        var cr = Vec3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vec3.Dot(cr, outward) > 0) (b, c) = (c, b);
        subs[Sub].Add(a); subs[Sub].Add(b); subs[Sub].Add(c);
    }

    /// <summary>A flat triangle; its normal is the face normal turned to agree with the hint.</summary>
    public void Face(Vec3 a, Vec3 b, Vec3 c, Vec3 outward, Func<Vec3, Vec3, Vec2> uv, Func<Vec3, Rgba> tone)
    {
        var n = FaceNormal(a, b, c, outward);
        if (n == Vec3.zero) return;
        Face(a, b, c, uv(a, n), uv(b, n), uv(c, n), outward, tone);
    }

    /// <summary>A flat triangle with explicit UVs per corner.</summary>
    public void Face(Vec3 a, Vec3 b, Vec3 c, Vec2 ua, Vec2 ub, Vec2 uc, Vec3 outward, Func<Vec3, Rgba> tone)
    {
        var n = FaceNormal(a, b, c, outward);
        if (n == Vec3.zero) return;
        int ia = Vertex(a, n, ua, tone(a));
        int ib = Vertex(b, n, ub, tone(b));
        int ic = Vertex(c, n, uc, tone(c));
        Tri(ia, ib, ic, n);
    }

    private static Vec3 FaceNormal(Vec3 a, Vec3 b, Vec3 c, Vec3 outward)
    {
        var n = Vec3.Cross(b - a, c - a).Normalized;
        if (Vec3.Dot(n, outward) < 0) n = -n;
        return n;
    }

    /// <summary>A flat quad a-b-c-d (in ring order), split along a-c.</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 outward, Func<Vec3, Vec3, Vec2> uv, Func<Vec3, Rgba> tone)
    {
        Face(a, b, c, outward, uv, tone);
        Face(a, c, d, outward, uv, tone);
    }

    /// <summary>A flat quad of one swatch with a shade per corner.</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 outward, Swatch s, float shade, Rgba tone)
        => Quad(a, b, c, d, outward, (_, _) => s.Uv(shade), _ => tone);

    /// <param name="backsHidden">Open, but other geometry closes it wherever it is open (see <see cref="Mesh.BacksHidden"/>).</param>
    public Mesh Build(string name, bool backsHidden = false)
    {
        var arrays = new int[subs.Length][];
        for (int i = 0; i < subs.Length; i++) arrays[i] = subs[i].ToArray();
        return new Mesh(name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), arrays) { BacksHidden = backsHidden };
    }

    // ---- solids -------------------------------------------------------------------------------

    /// <summary>
    /// Connects closed rings of equal point count with flat quads. Ring i to i+1 uses swatch pick(i, quad).
    /// Outward for each quad is away from the line through the ring centres.
    /// </summary>
    public void Loft(Vec3[][] rings, Func<int, int, Vec3, Swatch> pick, Func<int, float> shade, Func<Vec3, Rgba> tone)
    {
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            var ra = rings[r]; var rb = rings[r + 1];
            var ca = Centre(ra); var cb = Centre(rb);
            int n = ra.Length;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var mid = (ra[i] + ra[j] + rb[i] + rb[j]) * 0.25f;
                var axis = ProjectOnSegment(mid, ca, cb);
                var outward = mid - axis;
                var sw = pick(r, i, mid);
                Vec2 ua = sw.Uv(shade(r)), ub = sw.Uv(shade(r + 1));
                Face(ra[i], ra[j], rb[j], ua, ua, ub, outward, tone);
                Face(ra[i], rb[j], rb[i], ua, ub, ub, outward, tone);
            }
        }
    }

    /// <summary>Closes a ring with a fan to a point (a cap or an apex).</summary>
    public void Fan(Vec3[] ring, Vec3 tip, Vec3 outward, Swatch s, float shadeRing, float shadeTip, Func<Vec3, Rgba> tone)
    {
        int n = ring.Length;
        for (int i = 0; i < n; i++)
        {
            var a = ring[i]; var b = ring[(i + 1) % n];
            var faceOut = outward == Vec3.zero ? ((a + b) * 0.5f - Centre(ring)) + (tip - Centre(ring)) : outward;
            Face(a, b, tip, s.Uv(shadeRing), s.Uv(shadeRing), s.Uv(shadeTip), faceOut, tone);
        }
    }

    /// <summary>A tapered tube between two points: sides flat-shaded, optional caps.</summary>
    public void Frustum(Vec3 a, Vec3 b, float ra, float rb, int sides, Swatch s, float shadeA, float shadeB,
        Func<Vec3, Rgba> tone, bool capA = false, bool capB = true, float twist = 0f, Swatch? capSwatch = null)
    {
        var ringA = Ring(a, b - a, ra, sides, twist);
        var ringB = rb > 1e-5f ? Ring(b, b - a, rb, sides, twist) : null;
        if (ringB == null)
        {
            Fan(ringA, b, Vec3.zero, s, shadeA, shadeB, tone);
        }
        else
        {
            Loft(new[] { ringA, ringB }, (_, _, _) => s, r => r == 0 ? shadeA : shadeB, tone);
            if (capB) Fan(ringB, b, b - a, capSwatch ?? s, 0.2f, 0.1f, tone);
        }
        if (capA) Fan(ringA, a, a - b, capSwatch ?? s, 0.7f, 0.7f, tone);
    }

    /// <summary>
    /// A low-poly lumpy ball. Faces facing up take <paramref name="top"/>, facing down <paramref name="bottom"/>,
    /// the rest <paramref name="middle"/>, which reads as soft lighting on flat facets.
    /// </summary>
    public void Blob(Vec3 c, Vec3 radii, int rings, int segments, float jitter, int seed,
        Swatch top, Swatch middle, Swatch bottom, Func<Vec3, Rgba> tone, float flattenBelow = float.NegativeInfinity)
    {
        var grid = new Vec3[rings + 1][];
        for (int r = 0; r <= rings; r++)
        {
            grid[r] = new Vec3[segments];
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float th = 2 * MathF.PI * (s + (r % 2) * 0.5f) / segments;
                float j = 1f + (Noise.Rand(r, s, seed) * 2 - 1) * jitter;
                if (r == 0 || r == rings) j = 1f + (Noise.Rand(r, 0, seed) * 2 - 1) * jitter * 0.5f;
                var p = new Vec3(MathF.Sin(phi) * MathF.Cos(th) * radii.x * j,
                    MathF.Cos(phi) * radii.y * j,
                    MathF.Sin(phi) * MathF.Sin(th) * radii.z * j) + c;
                if (p.y < flattenBelow) p.y = flattenBelow;
                grid[r][s] = p;
            }
        }
        Vec2 Pick(Vec3 n, Vec3 p)
        {
            var sw = n.y > 0.45f ? top : n.y < -0.35f ? bottom : middle;
            float shade = Math.Clamp(0.5f - n.y * 0.5f, 0f, 1f);
            return sw.Uv(shade);
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            var a = grid[r][s]; var b = grid[r][s1]; var d = grid[r + 1][s]; var e = grid[r + 1][s1];
            var mid = (a + b + d + e) * 0.25f;
            var outward = mid - c;
            if (r != 0) Face(a, b, e, outward, (p, n) => Pick(n, p), tone);
            if (r != rings - 1) Face(a, e, d, outward, (p, n) => Pick(n, p), tone);
        }
    }

    /// <summary>An oriented box from its centre, half extents and a yaw/roll (degrees) about y and z.</summary>
    public void Box(Vec3 c, Vec3 half, float yawDeg, float rollDeg, Func<Vec3, Swatch> pickByNormal, Func<Vec3, Rgba> tone)
    {
        var corners = new Vec3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vec3((i & 1) == 0 ? -half.x : half.x, (i & 2) == 0 ? -half.y : half.y, (i & 4) == 0 ? -half.z : half.z);
            corners[i] = c + RotateYZ(local, yawDeg, rollDeg);
        }
        int[][] faces =
        {
            new[] { 0, 2, 6, 4 }, new[] { 1, 5, 7, 3 }, // -x, +x
            new[] { 0, 4, 5, 1 }, new[] { 2, 3, 7, 6 }, // -y, +y
            new[] { 0, 1, 3, 2 }, new[] { 4, 6, 7, 5 }, // -z, +z
        };
        foreach (var f in faces)
        {
            var mid = (corners[f[0]] + corners[f[1]] + corners[f[2]] + corners[f[3]]) * 0.25f;
            var outward = mid - c;
            var n = outward.Normalized;
            var sw = pickByNormal(n);
            float shade = Math.Clamp(0.45f - n.y * 0.4f, 0f, 1f);
            Quad(corners[f[0]], corners[f[1]], corners[f[2]], corners[f[3]], outward, (_, _) => sw.Uv(shade), tone);
        }
    }

    public static Vec3 RotateYZ(Vec3 v, float yawDeg, float rollDeg)
    {
        float rz = rollDeg * Mathf.Deg2Rad, ry = yawDeg * Mathf.Deg2Rad;
        float cz = MathF.Cos(rz), sz = MathF.Sin(rz);
        var p = new Vec3(v.x * cz - v.y * sz, v.x * sz + v.y * cz, v.z);
        float cy = MathF.Cos(ry), sy = MathF.Sin(ry);
        return new Vec3(p.x * cy + p.z * sy, p.y, -p.x * sy + p.z * cy);
    }

    /// <summary>Points around an axis, for tubes.</summary>
    public static Vec3[] Ring(Vec3 centre, Vec3 axis, float radius, int sides, float twistDeg = 0f)
    {
        var n = axis.Normalized;
        var helper = MathF.Abs(n.y) < 0.9f ? new Vec3(0, 1, 0) : new Vec3(1, 0, 0);
        var u = Vec3.Cross(helper, n).Normalized;
        var v = Vec3.Cross(n, u).Normalized;
        var ring = new Vec3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides + twistDeg * Mathf.Deg2Rad;
            ring[i] = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
        }
        return ring;
    }

    public static Vec3 Centre(Vec3[] ring)
    {
        var s = Vec3.zero;
        foreach (var p in ring) s += p;
        return s / ring.Length;
    }

    private static Vec3 ProjectOnSegment(Vec3 p, Vec3 a, Vec3 b)
    {
        var ab = b - a;
        float l2 = Vec3.Dot(ab, ab);
        if (l2 < 1e-10f) return a;
        float t = Math.Clamp(Vec3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }
}
