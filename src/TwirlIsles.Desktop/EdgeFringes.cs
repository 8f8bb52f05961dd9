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
///
/// Each fringe is drawn as one wide line along its middle, half a pixel out from the edge, and every pixel it
/// touches takes the coverage of its own distance from the edge (the line carries the edge's equation in window
/// pixels). This software renderer shades whole 4×4 blocks of pixels: a thin quad is two triangles over the same
/// blocks, a line one primitive over them (a third fewer fragments shaded at 540×960, half the primitives).
/// </summary>
internal sealed unsafe class EdgeFringes : IDisposable
{
    /// <summary>How far the fringe reaches past an edge, in pixels.</summary>
    public const float Width = 1f;

    /// <summary>
    /// The width of the lines, across their major axis: every pixel whose centre lies within <see cref="Width"/>
    /// of the edge is within half of it of the line's middle whatever the slope (at most √2 / 2 at 45°).
    /// </summary>
    private const float LineWidth = 1.5f;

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
        public int Lines, Capacity, Uploaded;
        public RlMesh Mesh;
        public Vector3[] Positions = [];
        public Vector2[] Uvs = [], Ws = [];
        public Vector3[] Normals = [];
        public Color[] Colors = [];
        /// <summary>Per end, the fringe's edge in window pixels: (x, y) the unit normal outwards, z such that x·px + y·py + z is a pixel's distance out.</summary>
        public Vector4[] Edges = [];
    }

    private readonly MeshShader shader = new(clipSpace: true);
    private readonly int colourLoc;
    private readonly List<Group> groups = new();
    private int live;
    private MeshOutline.Fringe[] found = new MeshOutline.Fringe[256];

    /// <summary>
    /// Set up where the window's frame buffer does not smooth edges itself (see <see cref="WindowIsMultisampled"/>);
    /// null where it does, where TWIRL_EDGE_SMOOTHING=0, where the shader would not compile, or where OpenGL's
    /// line drawing cannot be reached.
    /// </summary>
    public static EdgeFringes CreateIfNeeded()
    {
        if (Environment.GetEnvironmentVariable("TWIRL_EDGE_SMOOTHING") == "0" || !GlLines.Available || WindowIsMultisampled()) return null;
        var f = new EdgeFringes();
        if (f.shader.IsValid) return f;
        f.Dispose();
        return null;
    }

    private EdgeFringes()
    {
        colourLoc = Raylib.GetShaderLocation(shader.Shader, "colDiffuse");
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
        for (int g = 0; g < live; g++) groups[g].Lines = 0;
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
        (group.Texture, group.Tint, group.Unlit, group.Offset, group.Lines) = (texture, tint, unlit, offset, 0);
        return live++;
    }

    /// <summary>
    /// One mesh's fringes as they were found, kept so that they can be drawn again while the mesh stays where it
    /// is on screen (see <see cref="AddAgain"/>): per fringe its group, and its two ends as the groups hold them.
    /// </summary>
    public sealed class Found
    {
        public int Count;
        public int[] Groups = [];
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uvs = [], Ws = [];
        public Color[] Colors = [];
        public Vector4[] Edges = [];

        public void Fit(int lines)
        {
            if (Groups.Length >= lines) return;
            int n = Math.Max(lines, Groups.Length * 2);
            Array.Resize(ref Groups, n);
            Array.Resize(ref Positions, n * 2);
            Array.Resize(ref Normals, n * 2);
            Array.Resize(ref Uvs, n * 2);
            Array.Resize(ref Ws, n * 2);
            Array.Resize(ref Colors, n * 2);
            Array.Resize(ref Edges, n * 2);
        }
    }

    /// <summary>
    /// Adds the fringes of one mesh drawn with <paramref name="world"/> (row vectors) through
    /// <paramref name="worldToClip"/>, seen from <paramref name="eye"/> (world space; w 0 for a direction towards
    /// the eye under a parallel projection). <paramref name="groupOf"/> gives each sub-mesh's group from
    /// <see cref="GroupFor"/>, or −1 for a sub-mesh without fringes. They are kept in <paramref name="keep"/> too.
    /// Fringes lying wholly in cells of <paramref name="coveredAbove"/> (under what is drawn opaque over the world
    /// later) are left out, and so are those lying wholly behind what <paramref name="behind"/> holds (nearer
    /// meshes, drawn already: their pixels would fail the depth test).
    /// </summary>
    public void Add(Engine.Mesh mesh, in Matrix4x4 world, in Matrix4x4 worldToClip, Vector4 eye, int width, int height, ReadOnlySpan<int> groupOf,
        Found keep, in CoveredCells coveredAbove = default, in DepthCover behind = default)
    {
        keep.Count = 0;
        if (!Matrix4x4.Invert(world, out var toLocal)) return;
        var localEye = eye.W == 0
            ? new Vector4(Vector3.Normalize(Vector3.TransformNormal(new Vector3(eye.X, eye.Y, eye.Z), toLocal)), 0)
            : new Vector4(Vector3.Transform(new Vector3(eye.X, eye.Y, eye.Z), toLocal), 1);
        var toClip = world * worldToClip;
        var outline = MeshOutline.For(mesh);
        int count = outline.Find(toClip, localEye, width, height, Width, ref found, 0);
        keep.Fit(count);
        // Normals go to world space through the inverse transpose (row vectors: n · (W⁻¹)ᵀ).
        var normalMatrix = Matrix4x4.Transpose(toLocal);
        var vertexNormals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colors;
        // Window pixels (y up, as gl_FragCoord) of a point in clip space.
        Vector2 Window(Vector4 c) => new((c.X / c.W + 1) * 0.5f * width, (c.Y / c.W + 1) * 0.5f * height);
        for (int i = 0; i < count; i++)
        {
            ref readonly var f = ref found[i];
            int g = f.SubMesh < groupOf.Length ? groupOf[f.SubMesh] : -1;
            if (g < 0 || coveredAbove.Hold(f.InnerA, f.InnerB, f.OuterA, f.OuterB, LineWidth)) continue;
            float bias = f.OverMesh ? OverMeshBias : 0;
            if (Behind(behind, (f.InnerA + f.OuterA) * 0.5f, (f.InnerB + f.OuterB) * 0.5f, bias)) continue;
            keep.Groups[keep.Count] = g;
            int v = keep.Count++ * 2;
            // The edge in window pixels: its first end, and the way out from it.
            var on = Window(f.InnerA);
            var outwards = Vector2.Normalize(Window(f.OuterA) - on);
            var edge = new Vector4(outwards, -Vector2.Dot(outwards, on), 0);
            End(v, f.InnerA, f.OuterA, bias, f.VertexA, edge);
            End(v + 1, f.InnerB, f.OuterB, bias, f.VertexB, edge);
        }
        AddAgain(keep);

        // Whether the line between these middles (clip space), pulled towards the eye by the bias, lies wholly behind.
        bool Behind(in DepthCover cover, Vector4 a, Vector4 b, float bias)
        {
            if (!(a.W > 1e-5f && b.W > 1e-5f)) return false;
            // Depth runs straight along the line between its ends'.
            return cover.Hides(WindowPixels.Of(a, width, height), WindowPixels.Of(b, width, height), MathF.Min(a.Z / a.W, b.Z / b.W) - bias, LineWidth);
        }

        void End(int at, Vector4 on, Vector4 off, float bias, int vertex, Vector4 edge)
        {
            // Half way out: the line's middle.
            var mid = (on + off) * 0.5f;
            keep.Positions[at] = new Vector3(mid.X, mid.Y, mid.Z - bias * mid.W);
            keep.Ws[at] = new Vector2(mid.W, 0);
            keep.Uvs[at] = new Vector2(uvs[vertex].x, uvs[vertex].y);
            var n = vertexNormals[vertex];
            keep.Normals[at] = Vector3.TransformNormal(new Vector3(n.x, n.y, n.z), normalMatrix);
            var c = colours != null ? colours[vertex] : Rgba.white;
            keep.Colors[at] = MeshCache.ToColor(c);
            keep.Edges[at] = edge;
        }
    }

    /// <summary>
    /// Adds a mesh's fringes as they were found before (see <see cref="Found"/>): right where the mesh lies on
    /// screen as it did then, seen the same way, with its sub-meshes in the same groups.
    /// </summary>
    public void AddAgain(Found lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var group = groups[lines.Groups[i]];
            if (group.Lines == group.Capacity && !Grow(group)) continue;
            int to = group.Lines++ * 2, from = i * 2;
            for (int k = 0; k < 2; k++)
            {
                group.Positions[to + k] = lines.Positions[from + k];
                group.Ws[to + k] = lines.Ws[from + k];
                group.Uvs[to + k] = lines.Uvs[from + k];
                group.Normals[to + k] = lines.Normals[from + k];
                group.Colors[to + k] = lines.Colors[from + k];
                group.Edges[to + k] = lines.Edges[from + k];
            }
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
            for (int g = 0; g < live; g++) n += groups[g].Lines;
            return n;
        }
    }

    /// <summary>Draws the next fringes under a veil (see <see cref="MeshShader.SetVeil"/>).</summary>
    public void SetVeil(Vector4 veil) => shader.SetVeil(veil);

    /// <summary>
    /// Draws this camera's fringes, each group in one call, over what is drawn so far: depth-tested, writing no
    /// depth, blended (premultiplied). <paramref name="again"/>: the same fringes as the last draw, already on
    /// the card. The caller's state stays as it was.
    /// </summary>
    public void Draw(bool again = false)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetLineWidth(LineWidth);
        for (int g = 0; g < live; g++)
        {
            var group = groups[g];
            if (group.Lines == 0) continue;
            bool fresh = group.Uploaded < group.Capacity;
            if (fresh) Upload(group);
            int vertices = group.Lines * 2;
            if (!again || fresh)
            {
                fixed (Vector3* p = group.Positions) Raylib.UpdateMeshBuffer(group.Mesh, 0, p, vertices * sizeof(Vector3), 0);
                fixed (Vector2* p = group.Uvs) Raylib.UpdateMeshBuffer(group.Mesh, 1, p, vertices * sizeof(Vector2), 0);
                fixed (Vector3* p = group.Normals) Raylib.UpdateMeshBuffer(group.Mesh, 2, p, vertices * sizeof(Vector3), 0);
                fixed (Color* p = group.Colors) Raylib.UpdateMeshBuffer(group.Mesh, 3, p, vertices * sizeof(Color), 0);
                fixed (Vector4* p = group.Edges) Raylib.UpdateMeshBuffer(group.Mesh, 4, p, vertices * sizeof(Vector4), 0);
                fixed (Vector2* p = group.Ws) Raylib.UpdateMeshBuffer(group.Mesh, 5, p, vertices * sizeof(Vector2), 0);
            }
            if (NoDraw) continue;
            var tint = new Vector4(group.Tint.R, group.Tint.G, group.Tint.B, group.Tint.A) / 255f;
            Raylib.SetShaderValue(shader.Shader, colourLoc, tint, ShaderUniformDataType.Vec4);
            shader.SetSurface(group.Offset, group.Unlit, opaque: false);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(group.Texture.Id);
            Rlgl.EnableVertexArray(group.Mesh.VaoId);
            GlLines.Draw(vertices);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
        }
        Rlgl.SetLineWidth(1);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Room for twice as many fringes (the frame's so far kept); the card's buffers follow at the next draw.
    /// False when the group is full: the edges past that stay unsmoothed.
    /// </summary>
    private static bool Grow(Group group)
    {
        int capacity = Math.Min(MaxLines, Math.Max(256, group.Capacity * 2));
        if (capacity == group.Capacity) return false;
        Array.Resize(ref group.Positions, capacity * 2);
        Array.Resize(ref group.Uvs, capacity * 2);
        Array.Resize(ref group.Ws, capacity * 2);
        Array.Resize(ref group.Normals, capacity * 2);
        Array.Resize(ref group.Colors, capacity * 2);
        Array.Resize(ref group.Edges, capacity * 2);
        group.Capacity = capacity;
        return true;
    }

    /// <summary>Lines in one group at most: past so many a frame, the edges left over stay unsmoothed.</summary>
    private const int MaxLines = 1 << 15;

    /// <summary>(Re)makes a group's buffers on the card at its capacity.</summary>
    private static void Upload(Group group)
    {
        Unload(group);
        int lines = group.Capacity;
        var mesh = new RlMesh { VertexCount = lines * 2, TriangleCount = lines };
        // Raylib reads the arrays only while uploading.
        fixed (Vector3* positions = group.Positions)
        fixed (Vector2* uvs = group.Uvs)
        fixed (Vector2* ws = group.Ws)
        fixed (Vector3* normals = group.Normals)
        fixed (Color* colours = group.Colors)
        fixed (Vector4* edges = group.Edges)
        {
            mesh.Vertices = (float*)positions;
            mesh.TexCoords = (float*)uvs;
            mesh.TexCoords2 = (float*)ws;
            mesh.Normals = (float*)normals;
            mesh.Colors = (byte*)colours;
            mesh.Tangents = (float*)edges;
            Raylib.UploadMesh(ref mesh, true);
        }
        mesh.Vertices = mesh.TexCoords = mesh.TexCoords2 = mesh.Normals = mesh.Tangents = null;
        mesh.Colors = null;
        group.Mesh = mesh;
        group.Uploaded = lines;
    }

    private static void Unload(Group group)
    {
        if (group.Mesh.VaoId == 0) return;
        // The arrays are the game's: only the card's buffers go.
        Raylib.UnloadMesh(group.Mesh);
        group.Mesh = default;
        group.Uploaded = 0;
    }

    public void Dispose()
    {
        foreach (var g in groups) Unload(g);
        groups.Clear();
        shader.Dispose();
    }

    /// <summary>
    /// OpenGL's own glDrawArrays, for the one primitive Raylib does not draw from a vertex array: lines. It has
    /// been in every OpenGL library since version 1.1 (libGL on Linux, opengl32 on Windows, the OpenGL framework
    /// on macOS), so it is looked up there by name.
    /// </summary>
    private static class GlLines
    {
        private const uint Lines = 0x0001;
        private static readonly delegate* unmanaged<uint, int, int, void> drawArrays = Find();

        public static bool Available => drawArrays != null;

        public static void Draw(int vertices) => drawArrays(Lines, 0, vertices);

        private static delegate* unmanaged<uint, int, int, void> Find()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glDrawArrays", out var entry))
                    return (delegate* unmanaged<uint, int, int, void>)entry;
            return null;
        }
    }
}
