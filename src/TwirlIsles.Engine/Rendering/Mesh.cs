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

    public override string ToString() => $"Mesh({Name}, {Vertices.Length} vertices)";
}
