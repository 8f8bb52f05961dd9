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

    private int closed = -1;

    /// <summary>
    /// Whether the mesh is a closed, consistently wound surface: every edge of every triangle (vertices at the
    /// same position counted as one, whatever their normals or uvs) is met by exactly as many triangles running
    /// it the other way. From outside such a mesh no back of a triangle can be seen, so a backend may skip them.
    /// </summary>
    public bool IsClosed
    {
        get
        {
            if (closed < 0) closed = FindClosed() ? 1 : 0;
            return closed == 1;
        }
    }

    private bool FindClosed()
    {
        // Weld vertices by position, a tenth of a millimetre apart at most.
        var ids = new Dictionary<(long, long, long), int>();
        var welded = new int[Vertices.Length];
        for (int i = 0; i < Vertices.Length; i++)
        {
            var v = Vertices[i];
            var key = ((long)MathF.Round(v.x * 1e4f), (long)MathF.Round(v.y * 1e4f), (long)MathF.Round(v.z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids.Add(key, id = ids.Count);
            welded[i] = id;
        }
        // Each directed edge counts +1, its reverse −1: a closed surface sums to zero on every edge.
        var balance = new Dictionary<(int, int), int>();
        void Edge(int a, int b)
        {
            if (a == b) return;
            var key = a < b ? (a, b) : (b, a);
            balance[key] = balance.GetValueOrDefault(key) + (a < b ? 1 : -1);
        }
        foreach (var sm in SubMeshes)
            for (int t = 0; t < sm.Length; t += 3)
            {
                int a = welded[sm[t]], b = welded[sm[t + 1]], c = welded[sm[t + 2]];
                if (a == b || b == c || c == a) continue;
                Edge(a, b);
                Edge(b, c);
                Edge(c, a);
            }
        foreach (var n in balance.Values)
            if (n != 0) return false;
        return balance.Count > 0;
    }

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices)";
}
