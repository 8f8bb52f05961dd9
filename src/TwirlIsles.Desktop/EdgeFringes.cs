using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwirlIsles.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace TwirlIsles.Desktop;

/// <summary>
/// Smooths the stair steps along the world's meshes where the window got no multisampling (a software
/// renderer, some drivers): along each edge a mesh shows on screen (its outline, and borders between its
/// materials, found by <see cref="MeshOutline"/>) a fringe a pixel wide is drawn in the mesh's own colours,
/// fading from the edge outwards, over whatever lies behind. No second picture of the world is drawn or
/// copied: the fringes cost in proportion to the edges' length, not the window's size.
///
/// Fringes of one material go into one buffer, refilled each frame, and are drawn in one call with the
/// meshes' surface shader fed clip-space positions (<see cref="MeshShader"/>), so a fringe's texture, tint,
/// vertex colours and light match the triangle it spreads from.
/// </summary>
internal sealed unsafe class EdgeFringes : IDisposable
{
    /// <summary>How far the fringe reaches past an edge, in pixels.</summary>
    public const float Width = 1f;

    /// <summary>
    /// A border between two materials has the fringe lying on the neighbouring face, at the edge's own depth:
    /// pulled this far towards the eye (in clip-space z per unit of w) so that face does not hide it.
    /// </summary>
    private const float OverMeshBias = 2e-5f;

    /// <summary>The fringes of one material this frame.</summary>
    private sealed class Group
    {
        public Texture2D Texture;
        public Color Tint;
        public bool Unlit;
        public Vector2 Offset;
        public int Quads, Capacity, Uploaded;
        public RlMesh Mesh;
        public Vector3[] Positions = [];
        public Vector2[] Uvs = [], Ws = [];
        public Vector3[] Normals = [];
        public Color[] Colors = [];
        public ushort[] Indices = [];
    }

    private readonly MeshShader shader = new(clipSpace: true);
    private Material material;
    private readonly List<Group> groups = new();
    private int live;
    private MeshOutline.Fringe[] found = new MeshOutline.Fringe[256];

    /// <summary>
    /// Set up where the window's frame buffer does not smooth edges itself (see <see cref="WindowIsMultisampled"/>);
    /// null where it does, where TWIRL_EDGE_SMOOTHING=0, or where the shader would not compile.
    /// </summary>
    public static EdgeFringes CreateIfNeeded()
    {
        if (Environment.GetEnvironmentVariable("TWIRL_EDGE_SMOOTHING") == "0" || WindowIsMultisampled()) return null;
        var f = new EdgeFringes();
        if (f.shader.IsValid) return f;
        f.Dispose();
        return null;
    }

    private EdgeFringes()
    {
        material = Raylib.LoadMaterialDefault();
        if (shader.IsValid) material.Shader = shader.Shader;
    }

    /// <summary>
    /// Whether the window's frame buffer really smooths edges. Drivers may report samples that their
    /// rasteriser never takes (this software renderer says four), so a slanted white triangle is drawn on
    /// black in a corner of the back buffer and read back: only multisampling leaves grey along its edge.
    /// </summary>
    public static bool WindowIsMultisampled()
    {
        const int n = 48;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w < n || h < n) return true;
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(n * 0.37f, n), new Vector2(n, n), Color.White);
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        bool grey = false;
        for (int y = 0; y < n && !grey; y++)
        for (int x = 0; x < n; x++)
        {
            byte v = pixels[(y * w + x) * 4];
            if (v > 24 && v < 232) { grey = true; break; }
        }
        Raylib.MemFree(pixels);
        Raylib.ClearBackground(Color.Black);
        return grey;
    }

    /// <summary>Starts a camera's fringes: none yet.</summary>
    public void Begin()
    {
        for (int g = 0; g < live; g++) groups[g].Quads = 0;
        live = 0;
    }

    /// <summary>
    /// The group the fringes of a material go to this camera (the same one for the same texture, tint, light
    /// and texture offset).
    /// </summary>
    public int GroupFor(Texture2D texture, Color tint, bool unlit, Vector2 offset)
    {
        for (int g = 0; g < live; g++)
        {
            var x = groups[g];
            if (x.Texture.Id == texture.Id && x.Unlit == unlit && x.Offset == offset
                && x.Tint.R == tint.R && x.Tint.G == tint.G && x.Tint.B == tint.B && x.Tint.A == tint.A) return g;
        }
        if (live == groups.Count) groups.Add(new Group());
        var group = groups[live];
        (group.Texture, group.Tint, group.Unlit, group.Offset, group.Quads) = (texture, tint, unlit, offset, 0);
        return live++;
    }

    /// <summary>
    /// Adds the fringes of one mesh drawn with <paramref name="world"/> (row vectors) through
    /// <paramref name="worldToClip"/>, seen from <paramref name="eye"/> (world space; w 0 for a direction towards
    /// the eye under a parallel projection). <paramref name="groupOf"/> gives each sub-mesh's group from
    /// <see cref="GroupFor"/>, or −1 for a sub-mesh without fringes.
    /// </summary>
    public void Add(Engine.Mesh mesh, in Matrix4x4 world, in Matrix4x4 worldToClip, Vector4 eye, int width, int height, ReadOnlySpan<int> groupOf)
    {
        if (!Matrix4x4.Invert(world, out var toLocal)) return;
        var localEye = eye.W == 0
            ? new Vector4(Vector3.Normalize(Vector3.TransformNormal(new Vector3(eye.X, eye.Y, eye.Z), toLocal)), 0)
            : new Vector4(Vector3.Transform(new Vector3(eye.X, eye.Y, eye.Z), toLocal), 1);
        var toClip = world * worldToClip;
        var outline = MeshOutline.For(mesh);
        int count = outline.Find(toClip, localEye, width, height, Width, ref found, 0);
        // Normals go to world space through the inverse transpose (row vectors: n · (W⁻¹)ᵀ).
        var normalMatrix = Matrix4x4.Transpose(toLocal);
        var vertexNormals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            ref readonly var f = ref found[i];
            int g = f.SubMesh < groupOf.Length ? groupOf[f.SubMesh] : -1;
            if (g < 0) continue;
            var group = groups[g];
            if (group.Quads == group.Capacity && !Grow(group)) continue;
            int v = group.Quads++ * 4;
            float bias = f.OverMesh ? OverMeshBias : 0;
            // Corners 0 and 1 on the edge, 3 and 2 out from them: each end's surface once for both.
            End(group, v, v + 3, f.InnerA, f.OuterA, bias, f.VertexA);
            End(group, v + 1, v + 2, f.InnerB, f.OuterB, bias, f.VertexB);
        }

        void End(Group group, int inner, int outer, Vector4 on, Vector4 off, float bias, int vertex)
        {
            group.Positions[inner] = new Vector3(on.X, on.Y, on.Z - bias * on.W);
            group.Positions[outer] = new Vector3(off.X, off.Y, off.Z - bias * off.W);
            group.Ws[inner] = group.Ws[outer] = new Vector2(on.W, 0);
            group.Uvs[inner] = group.Uvs[outer] = new Vector2(uvs[vertex].x, uvs[vertex].y);
            var n = vertexNormals[vertex];
            group.Normals[inner] = group.Normals[outer] = Vector3.TransformNormal(new Vector3(n.x, n.y, n.z), normalMatrix);
            var c = colours != null ? colours[vertex] : Rgba.white;
            var colour = new Color(MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), MeshCache.ToByte(c.a));
            group.Colors[inner] = colour;
            // Fading out to nothing.
            group.Colors[outer] = colour with { A = 0 };
        }
    }

    /// <summary>Tuning aid: find and fill the fringes but draw none (to time the two halves apart).</summary>
    internal static bool NoDraw;

    /// <summary>Fringes this camera holds so far (for tuning).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int g = 0; g < live; g++) n += groups[g].Quads;
            return n;
        }
    }

    /// <summary>
    /// Draws this camera's fringes, each group in one call, over what is drawn so far: depth-tested, writing no
    /// depth, blended (premultiplied), two-sided. The caller's state stays as it was.
    /// </summary>
    public void Draw()
    {
        for (int g = 0; g < live; g++)
        {
            var group = groups[g];
            if (group.Quads == 0) continue;
            if (group.Uploaded < group.Capacity) Upload(group);
            int vertices = group.Quads * 4;
            fixed (Vector3* p = group.Positions) Raylib.UpdateMeshBuffer(group.Mesh, 0, p, vertices * sizeof(Vector3), 0);
            fixed (Vector2* p = group.Uvs) Raylib.UpdateMeshBuffer(group.Mesh, 1, p, vertices * sizeof(Vector2), 0);
            fixed (Vector3* p = group.Normals) Raylib.UpdateMeshBuffer(group.Mesh, 2, p, vertices * sizeof(Vector3), 0);
            fixed (Color* p = group.Colors) Raylib.UpdateMeshBuffer(group.Mesh, 3, p, vertices * sizeof(Color), 0);
            fixed (Vector2* p = group.Ws) Raylib.UpdateMeshBuffer(group.Mesh, 5, p, vertices * sizeof(Vector2), 0);
            material.Maps[(int)MaterialMapIndex.Diffuse].Texture = group.Texture;
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = group.Tint;
            shader.SetSurface(group.Offset, group.Unlit, opaque: false);
            var mesh = group.Mesh;
            mesh.VertexCount = vertices;
            mesh.TriangleCount = group.Quads * 2;
            if (!NoDraw) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    /// <summary>
    /// Room for twice as many fringes (the frame's so far kept); the card's buffers follow at the next draw.
    /// False when the group is full: the edges past that stay unsmoothed.
    /// </summary>
    private static bool Grow(Group group)
    {
        int capacity = Math.Min(MaxQuads, Math.Max(256, group.Capacity * 2));
        if (capacity == group.Capacity) return false;
        Array.Resize(ref group.Positions, capacity * 4);
        Array.Resize(ref group.Uvs, capacity * 4);
        Array.Resize(ref group.Ws, capacity * 4);
        Array.Resize(ref group.Normals, capacity * 4);
        Array.Resize(ref group.Colors, capacity * 4);
        group.Capacity = capacity;
        return true;
    }

    /// <summary>Quads in one group: their corners must stay within 16-bit indices.</summary>
    private const int MaxQuads = 65536 / 4;

    /// <summary>(Re)makes a group's buffers on the card at its capacity, with the index pattern of its quads filled in once.</summary>
    private static void Upload(Group group)
    {
        Unload(group);
        int quads = group.Capacity;
        group.Indices = GC.AllocateArray<ushort>(quads * 6, pinned: true);
        for (int q = 0; q < quads; q++)
        {
            int i = q * 6, v = q * 4;
            (group.Indices[i], group.Indices[i + 1], group.Indices[i + 2]) = ((ushort)v, (ushort)(v + 1), (ushort)(v + 2));
            (group.Indices[i + 3], group.Indices[i + 4], group.Indices[i + 5]) = ((ushort)v, (ushort)(v + 2), (ushort)(v + 3));
        }
        var mesh = new RlMesh { VertexCount = quads * 4, TriangleCount = quads * 2 };
        // Raylib reads the arrays only while uploading, except for the indices: it draws indexed only while
        // the mesh has them (pinned for that).
        fixed (Vector3* positions = group.Positions)
        fixed (Vector2* uvs = group.Uvs)
        fixed (Vector2* ws = group.Ws)
        fixed (Vector3* normals = group.Normals)
        fixed (Color* colours = group.Colors)
        {
            mesh.Vertices = (float*)positions;
            mesh.TexCoords = (float*)uvs;
            mesh.TexCoords2 = (float*)ws;
            mesh.Normals = (float*)normals;
            mesh.Colors = (byte*)colours;
            mesh.Indices = (ushort*)Marshal.UnsafeAddrOfPinnedArrayElement(group.Indices, 0);
            Raylib.UploadMesh(ref mesh, true);
        }
        mesh.Vertices = mesh.TexCoords = mesh.TexCoords2 = mesh.Normals = null;
        mesh.Colors = null;
        group.Mesh = mesh;
        group.Uploaded = quads;
    }

    private static void Unload(Group group)
    {
        if (group.Mesh.VaoId == 0) return;
        // The arrays are the game's: only the card's buffers go.
        var mesh = group.Mesh;
        mesh.Indices = null;
        Raylib.UnloadMesh(mesh);
        group.Mesh = default;
        group.Uploaded = 0;
    }

    public void Dispose()
    {
        foreach (var g in groups) Unload(g);
        groups.Clear();
        shader.Dispose();
        // The shader and textures are owned elsewhere; only the material's map array is freed here.
        if (material.Maps != null) Raylib.MemFree(material.Maps);
        material = default;
    }
}
