using Raylib_cs;
using TwirlIsles.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace TwirlIsles.Desktop;

/// <summary>
/// Uploads each engine <see cref="Engine.Mesh"/> once, keyed by its id: every sub-mesh becomes its own Raylib mesh
/// holding only the vertices it uses (positions, normals, uvs and colours; white where the mesh has none).
/// A sub-mesh of more than 65535 vertices is uploaded unindexed, since Raylib indices are 16-bit.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// One sub-mesh on the card: whole, in its own triangle order (for blending and two-sided drawing),
    /// and, where some of its triangles' backs never show, the version drawn with back faces culled: those
    /// triangles once, the others twice, once each way round, so they still show both sides in the one
    /// draw. Empty where no triangle's back is hidden; the whole itself where every one is.
    /// </summary>
    public readonly record struct Part(RlMesh Whole, RlMesh Culled);

    private readonly Dictionary<int, Part[]> meshes = new();

    public int Count => meshes.Count;

    public Part[] Get(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var parts)) return parts;
        parts = new Part[mesh.SubMeshes.Length];
        var closed = mesh.HiddenBacks;
        for (int s = 0; s < parts.Length; s++)
        {
            var triangles = mesh.SubMeshes[s];
            var whole = UploadSubMesh(mesh, triangles);
            int hidden = closed[s].Count(c => c);
            if (hidden == 0) parts[s] = new Part(whole, default);
            else if (hidden == closed[s].Length) parts[s] = new Part(whole, whole);
            else parts[s] = new Part(whole, UploadSubMesh(mesh, BothWaysOpen(triangles, closed[s])));
        }
        meshes.Add(mesh.Id, parts);
        return parts;
    }

    /// <summary>The triangles whose backs are hidden as they are; every other one also turned round.</summary>
    private static int[] BothWaysOpen(int[] triangles, bool[] hidden)
    {
        var list = new List<int>(triangles.Length * 2);
        list.AddRange(triangles);
        for (int t = 0; t < hidden.Length; t++)
            if (!hidden[t]) list.AddRange([triangles[t * 3], triangles[t * 3 + 2], triangles[t * 3 + 1]]);
        return list.ToArray();
    }

    private static unsafe RlMesh UploadSubMesh(Engine.Mesh mesh, int[] triangles)
    {
        var rl = new RlMesh();
        if (triangles.Length == 0) return rl;

        // Compact the vertices this sub-mesh uses, in first-use order.
        var remap = new int[mesh.Vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>(Math.Min(mesh.Vertices.Length, triangles.Length));
        foreach (int i in triangles)
            if (remap[i] < 0) { remap[i] = used.Count; used.Add(i); }

        bool indexed = used.Count <= ushort.MaxValue;
        int vertexCount = indexed ? used.Count : triangles.Length;
        rl.VertexCount = vertexCount;
        rl.TriangleCount = triangles.Length / 3;
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));

        for (int v = 0; v < vertexCount; v++)
        {
            int src = indexed ? used[v] : triangles[v];
            var p = mesh.Vertices[src];
            var n = mesh.Normals[src];
            var uv = mesh.Uvs[src];
            rl.Vertices[v * 3] = p.x; rl.Vertices[v * 3 + 1] = p.y; rl.Vertices[v * 3 + 2] = p.z;
            rl.Normals[v * 3] = n.x; rl.Normals[v * 3 + 1] = n.y; rl.Normals[v * 3 + 2] = n.z;
            rl.TexCoords[v * 2] = uv.x; rl.TexCoords[v * 2 + 1] = uv.y;
            var c = mesh.Colors != null ? mesh.Colors[src] : Rgba.white;
            rl.Colors[v * 4] = ToByte(c.r); rl.Colors[v * 4 + 1] = ToByte(c.g);
            rl.Colors[v * 4 + 2] = ToByte(c.b); rl.Colors[v * 4 + 3] = ToByte(c.a);
        }
        if (indexed)
        {
            rl.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (int k = 0; k < triangles.Length; k++) rl.Indices[k] = (ushort)remap[triangles[k]];
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    private static unsafe void Unload(RlMesh m)
    {
        if (m.VaoId != 0 || m.Vertices != null) Raylib.UnloadMesh(m);
    }

    internal static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    internal static Color ToColor(Rgba c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public unsafe void Dispose()
    {
        // UnloadMesh frees the CPU copies (allocated with MemAlloc above) and the GPU buffers.
        foreach (var parts in meshes.Values)
            foreach (var p in parts)
            {
                Unload(p.Whole);
                if (p.Culled.Vertices != p.Whole.Vertices) Unload(p.Culled);
            }
        meshes.Clear();
    }
}
