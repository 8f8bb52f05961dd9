using System.Numerics;

namespace TwirlIsles.Engine;

/// <summary>
/// Triangle geometry in the node's local space. Each sub-mesh is a list of triangle indices drawn with
/// the <see cref="MeshView"/>'s material of the same index. Meshes never change after creation.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public string Name { get; }
    public Vec3[] Vertices { get; }
    public Vec3[] Normals { get; }
    public Vec2[] Uvs { get; }

    /// <summary>Per-vertex colour multiplied with the material; null means white.</summary>
    public Rgba[] Colors { get; }

    public int[][] SubMeshes { get; }
    public int Id { get; }

    public Mesh(string name, Vec3[] vertices, Vec3[] normals, Vec2[] uvs, Rgba[] colors, params int[][] subMeshes)
    {
        Name = name;
        Vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        Normals = normals ?? new Vec3[vertices.Length];
        Uvs = uvs ?? new Vec2[vertices.Length];
        Colors = colors;
        SubMeshes = subMeshes is { Length: > 0 } ? subMeshes : throw new ArgumentException($"mesh '{name}' has no triangles");
        if (Normals.Length != vertices.Length || Uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException($"mesh '{name}' has attribute arrays of different lengths");
        foreach (var sm in SubMeshes)
        {
            if (sm.Length % 3 != 0) throw new ArgumentException($"mesh '{name}' has a sub-mesh that is not triangles");
            foreach (int i in sm)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}' indexes past its vertices");
        }
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>
    /// Set by the art for a mesh whose back faces never show although it is open: where it is open,
    /// other geometry closes it (an island's grass cap sits on its rock, which hides the cap's open
    /// underside and the rock's open top), or the open parts lie on its own surface (streaks on a cap) or
    /// hang close against other geometry (a cap's fringe over its rock). Seen through the notches of a
    /// hanging fringe, its inside only ever showed as specks of darker shade.
    /// </summary>
    public bool BacksHidden { get; init; }

    private bool[][] hiddenBacks;
    private MeshOutline outline;
    private MeshCover cover;

    /// <summary>Where the mesh has hard edges on screen (see <see cref="MeshOutline"/>), built the first time it is asked for.</summary>
    internal MeshOutline Outline => outline ??= new MeshOutline(this);

    private Vector3[] points;
    private FacePlanes facePlanes;

    /// <summary>The vertices' positions as vectors, made once (shared: not to be changed).</summary>
    internal Vector3[] Points => points ??= Array.ConvertAll(Vertices, v => new Vector3(v.x, v.y, v.z));

    /// <summary>The planes of its triangles (see <see cref="Engine.FacePlanes"/>), made once (shared).</summary>
    internal FacePlanes FacePlanes => facePlanes ??= new FacePlanes(this);

    /// <summary>Which cells of the screen the mesh covers (see <see cref="MeshCover"/>), built the first time it is asked for.</summary>
    internal MeshCover Cover => cover ??= new MeshCover(this);

    /// <summary>Whether every triangle's back is hidden (see <see cref="HiddenBacks"/>).</summary>
    public bool IsClosed => Array.TrueForAll(HiddenBacks, sub => Array.TrueForAll(sub, c => c));

    /// <summary>
    /// Per sub-mesh, per triangle: whether the back of the triangle can never be seen, so a backend may skip
    /// the triangle where it faces away. True for every triangle of a closed, consistently wound piece of the
    /// mesh: triangles that share an edge (vertices at the same position counted as one, whatever their
    /// normals or uvs) are one piece, closed when each of its edges is run as many times one way as the
    /// other. With <see cref="BacksHidden"/>, true for every triangle.
    /// </summary>
    public bool[][] HiddenBacks => hiddenBacks ??= FindHiddenBacks();

    /// <summary>
    /// Each vertex's corner: vertices at the same place (a tenth of a millimetre apart at most) share one,
    /// whatever their normals, uvs or colours. <paramref name="count"/> is how many corners there are.
    /// </summary>
    internal int[] Corners(out int count)
    {
        var ids = new Dictionary<(long, long, long), int>();
        var welded = new int[Vertices.Length];
        for (int i = 0; i < Vertices.Length; i++)
        {
            var v = Vertices[i];
            var key = ((long)MathF.Round(v.x * 1e4f), (long)MathF.Round(v.y * 1e4f), (long)MathF.Round(v.z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids.Add(key, id = ids.Count);
            welded[i] = id;
        }
        count = ids.Count;
        return welded;
    }

    /// <summary>Triangles in all sub-meshes together.</summary>
    internal int TriangleCount
    {
        get
        {
            int count = 0;
            foreach (var sm in SubMeshes) count += sm.Length / 3;
            return count;
        }
    }

    private bool[][] FindHiddenBacks()
    {
        if (BacksHidden) return Array.ConvertAll(SubMeshes, sm => Enumerable.Repeat(true, sm.Length / 3).ToArray());
        var welded = Corners(out _);
        int count = TriangleCount;
        // Pieces: triangles joined through shared edges (union-find). Edges: +1 one way, −1 the other.
        var piece = new int[count];
        for (int t = 0; t < count; t++) piece[t] = t;
        int Root(int t)
        {
            while (piece[t] != t) t = piece[t] = piece[piece[t]];
            return t;
        }
        var edges = new Dictionary<(int, int), (int balance, int triangle)>();
        void Edge(int a, int b, int triangle)
        {
            var key = a < b ? (a, b) : (b, a);
            int step = a < b ? 1 : -1;
            if (edges.TryGetValue(key, out var e))
            {
                piece[Root(triangle)] = Root(e.triangle);
                edges[key] = (e.balance + step, e.triangle);
            }
            else edges.Add(key, (step, triangle));
        }
        var corners = new int[count * 3];
        int n = 0;
        foreach (var sm in SubMeshes)
            for (int t = 0; t < sm.Length; t += 3, n++)
            {
                int a = corners[n * 3] = welded[sm[t]], b = corners[n * 3 + 1] = welded[sm[t + 1]], c = corners[n * 3 + 2] = welded[sm[t + 2]];
                if (a == b || b == c || c == a) continue;
                Edge(a, b, n);
                Edge(b, c, n);
                Edge(c, a, n);
            }
        var open = new bool[count];
        foreach (var (_, e) in edges)
            if (e.balance != 0) open[Root(e.triangle)] = true;
        var result = new bool[SubMeshes.Length][];
        n = 0;
        for (int s = 0; s < SubMeshes.Length; s++)
        {
            result[s] = new bool[SubMeshes[s].Length / 3];
            for (int t = 0; t < result[s].Length; t++, n++)
            {
                int a = corners[n * 3], b = corners[n * 3 + 1], c = corners[n * 3 + 2];
                if (a == b || b == c || c == a) continue;
                result[s][t] = !open[Root(n)];
            }
        }
        return result;
    }

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices)";
}
